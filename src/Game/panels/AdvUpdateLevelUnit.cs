using System.Collections;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;
using Fernhollow.World.Layout;

namespace Fernhollow.Panels;

/// <summary>
/// The bubble over a house that offers a rewarded ad lifting it to level 50 in quick steps. The map's ad pass takes
/// a free bubble (tag "Untagged"), binds it over a house and frees it again; a bubble frees itself when its house
/// reaches level 50 and after a granted ad, whose level-ups run on without it.
/// </summary>
public sealed class AdvUpdateLevelUnit : LogicUnit
{
    public const float DefaultYOffsetScale = 0.078f;
    public const double TickMs = 50;
    public static readonly Vector2 Size = new(380f, 210f);

    public Text txtBtnFont = null!;
    public Text txtContent = null!;
    public Button btnAdv = null!;
    public ButtonLook lookAdv = null!;

    /// <summary>The house's name ("InLand_A1"); empty while free.</summary>
    public string type = string.Empty;
    public float yOffsetScale = DefaultYOffsetScale;
    public float yOffset;

    private readonly EvtHandler onLanguage;
    private readonly EvtHandler onLevel;
    private readonly Action onClick;
    private RoutineHandle? cor;
    private Building? house;
    private int serial;

    public AdvUpdateLevelUnit()
    {
        onLanguage = (_, _, _) => SetTexts();
        onLevel = (p1, p2, _) => OnLevel(p1, p2);
        onClick = BtnEvent;
    }

    /// <summary>True while the bubble is over a house.</summary>
    public bool InUse => SceneObject.Tag == Constant.TagHadSet;

    /// <summary>Takes the bubble into use over the house whose anchor <paramref name="anchor"/> is.</summary>
    public void Init(Transform anchor)
    {
        serial++;
        lookAdv.SetUsable(true);
        SetActive(netLoadingTip, false);
        yOffset = yOffsetScale * Runtime.Screen.Height;
        follow = anchor;
        SceneObject.Tag = Constant.TagHadSet;
        house = anchor.Parent?.Owner.GetComponent<Building>();
        type = house?.type ?? string.Empty;
        SetTexts();
        GameManager.AddEvtListener(EvtID.ChangeLanguage, onLanguage, this);
        InitLogicUnit();
        btnAdv.onClick.RemoveListener(onClick);
        btnAdv.onClick.AddListener(onClick);
        GameManager.AddEvtListener(EvtID.WhenChangeBuildingLevel, onLevel, this);
        SceneObject.SetActive(true);
        SceneObject.SetAsLastSibling();
        KeepPos();
    }

    /// <summary>Frees the bubble: parked off screen, tagged free, its listeners and its button's action dropped.</summary>
    public void UnInit()
    {
        serial++;
        cor?.Stop();
        cor = null;
        follow = null;
        house = null;
        type = string.Empty;
        if (UIManager.instance?.outSideGroup?.GetComponent<RectTransform>() is { } parking)
        {
            Rect.Position = parking.Position;
        }

        SceneObject.Tag = SceneObject.Untagged;
        UnInitLogicUnit();
        GameManager.RmvTargetListener(this);
        btnAdv.onClick.RemoveListener(onClick);
        SceneObject.SetActive(false);
    }

    public override void KeepPos()
    {
        if (follow == null)
        {
            return;
        }

        base.KeepPos();
        Rect.Position += new Vector2(0f, yOffset);
    }

    /// <summary>The ad button: a rewarded ad, recorded with the server, then the house's level-ups to 50.</summary>
    public void BtnEvent()
    {
        if (house == null || !lookAdv.Usable)
        {
            return;
        }

        var target = house;
        int mine = serial;
        lookAdv.SetUsable(false);
        cor = Run(ShowNetLoadingTip(1.5f, lookAdv.Content.Transform));
        RewardedAd.Show(() => AdWatched(mine, target), () => NoAd(mine));
    }

    private void AdWatched(int mine, Building target)
    {
        if (mine != serial)
        {
            return;
        }

        var net = NetManager.Instance;
        if (net == null)
        {
            AdFailed(mine);
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.RecordAdvTime), () => AdFailed(mine), string.Empty, _ =>
        {
            if (mine == serial)
            {
                Run(UpdateBuildingWork(target));
            }
        });
    }

    private void AdFailed(int mine)
    {
        if (mine != serial)
        {
            return;
        }

        StopSpinner();
        UIManager.instance?.OpenNetTipPanel(I18N.GetStr(BackendHooks.NetErrorText));
        lookAdv.SetUsable(true);
        Log.Error("记录升级建筑看广告失败,网络错误");
    }

    private void NoAd(int mine)
    {
        GameManager.afterAdv = false;
        if (mine != serial)
        {
            return;
        }

        StopSpinner();
        UIManager.instance?.PopNoAdvTip(92, 0);
        lookAdv.SetUsable(true);
    }

    /// <summary>Once the game runs again: one level-up every 50 ms up to level 50, the house redrawn after the last; the bubble goes at once.</summary>
    private IEnumerator UpdateBuildingWork(Building target)
    {
        yield return Wait.Until(static () => !GameManager.IsGamePaused);
        object tuple = target.typeParse;
        string name = target.type;
        int times = Constant.BuildingUpdateAdvLevelLimit - (target.buildConfig?.level ?? Constant.BuildingUpdateAdvLevelLimit);
        if (times > 0 && DataManager.Instance?.timeSys is { } timers)
        {
            timers.AddTimeTask(_ => GameManager.SendEvt(EvtID.AdvUpdateBuilding, tuple), _ =>
            {
                BuildManager.Instance?.SetBuildingAppearance([name]);
                DataManager.TodayUpdateBuildingTimes += times;
            }, TickMs, TimeUnit.Millisecond, times);
        }

        StopSpinner();
        UnInit();
    }

    private void StopSpinner()
    {
        cor?.Stop();
        cor = null;
        CloseNetLoadingTip(lookAdv.Content.Transform);
    }

    private void OnLevel(object? tuple, object? level)
    {
        if (tuple is ValueTuple<MapType, string, int> t && level is int l && l >= Constant.BuildingUpdateAdvLevelLimit
            && Constant.GetBuildingName(t.Item1, t.Item2, t.Item3) == type)
        {
            UnInit();
        }
    }

    private void SetTexts()
    {
        txtBtnFont.Value = I18N.GetStr(3301);
        txtContent.Value = I18N.GetStr(3300);
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null && obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    /// <summary>
    /// Puts the free bubbles under the world's unit group and gives the map's ad pass its two calls: bind a free
    /// bubble over a house, and free every bubble at the start of a pass.
    /// </summary>
    public static void Install(MapSceneContent world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var group = world.UnitGroupMgr.SceneObject;
        MapWorldBuilder.BuildUnitPools(group, (name, parent) =>
            name.StartsWith(Constant.AdvUpdateLevelUnit, StringComparison.Ordinal) && parent.FindChild(name) == null ? Create(name, parent) : null);
        world.MapMgr.advBubbleBinder = house =>
        {
            if (house.uiPoint != null && FreeBubble(group) is { } bubble)
            {
                bubble.Init(house.uiPoint);
            }
        };
        world.MapMgr.advBubbleParker = () =>
        {
            for (int i = 0; i < group.ChildCount; i++)
            {
                if (group.GetChild(i) is var child && child.Name.Contains(Constant.AdvUpdateLevelUnit, StringComparison.Ordinal)
                    && child.GetComponent<AdvUpdateLevelUnit>() is { } bubble)
                {
                    bubble.UnInit();
                }
            }
        };
    }

    /// <summary>The first bubble of the group that is free (tag "Untagged").</summary>
    private static AdvUpdateLevelUnit? FreeBubble(SceneObject group)
    {
        for (int i = 0; i < group.ChildCount; i++)
        {
            var child = group.GetChild(i);
            if (child.Name.Contains(Constant.AdvUpdateLevelUnit, StringComparison.Ordinal) && child.Tag == SceneObject.Untagged
                && child.GetComponent<AdvUpdateLevelUnit>() is { } bubble)
            {
                return bubble;
            }
        }

        return null;
    }

    /// <summary>Builds one free bubble (hidden) under the unit group.</summary>
    public static SceneObject Create(string name, SceneObject unitGroup)
    {
        var rt = Ui.CreateRect(name, unitGroup, Size);
        var unit = rt.SceneObject.AddComponent<AdvUpdateLevelUnit>();
        var edge = Ui.CreateImage("Edge", rt.SceneObject, Size + new Vector2(10f, 10f), Vector2.Zero, UiLook.Ink, UiArt.Round);
        edge.Type = ImageType.Sliced;
        edge.RaycastTarget = false;
        var card = Ui.CreateImage("Card", rt.SceneObject, Size, Vector2.Zero, UiLook.Cream, UiArt.Round);
        card.Type = ImageType.Sliced;
        card.RaycastTarget = false;
        var tail = Ui.CreateImage("Tail", rt.SceneObject, new Vector2(40f, 40f), new Vector2(0f, -Size.Y * 0.5f - 6f), UiLook.Cream, UiArt.Circle);
        tail.RaycastTarget = false;
        unit.txtContent = Ui.CreateText("txtContent", rt.SceneObject, string.Empty, 34f, new Vector2(Size.X - 30f, 96f), new Vector2(0f, 46f));
        unit.txtContent.Color = UiLook.Ink;
        unit.txtContent.Wrap = true;
        unit.lookAdv = UiWidgets.Button("btnAdv", rt.SceneObject, new Vector2(260f, 84f), new Vector2(0f, -50f), UiLook.Orange, UiLook.OrangeEdge);
        unit.btnAdv = unit.lookAdv.Button;
        unit.txtBtnFont = UiWidgets.Label("txtBtnFont", unit.lookAdv.Content, string.Empty, 34f, new Vector2(230f, 70f), Vector2.Zero, UiLook.White);
        var spinner = UiWidgets.Picture("Spinner", unit.lookAdv.Content, UiArt.Spinner, new Vector2(56f, 56f), Vector2.Zero, Rgba.White).SceneObject;
        spinner.AddComponent<NetLoading>();
        spinner.SetActive(false);
        unit.netLoadingTip = spinner;
        return rt.SceneObject;
    }
}
