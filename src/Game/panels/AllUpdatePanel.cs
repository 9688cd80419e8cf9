using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Util;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Panels;

/// <summary>
/// The upgrade list (panel 16): the one-time items of the current map, one row each, bought once with money. It is
/// built when the map starts and lives for the whole scene; closed, it is parked off screen rather than hidden, so
/// its rows follow every money change and the bottom bar's upgrade button shows a red dot while any item is
/// affordable. It keeps the map's held and bought item names, saves them and uploads them per plot.
/// </summary>
public sealed partial class AllUpdatePanel : UIRoot
{
    public const float OpenScale = 1.55f;
    public const float ParkedScale = 0.2f;
    public const float AnimSeconds = 0.3f;

    /// <summary>Seconds after a purchase in which the list takes no other: the row below slides up under a double tap.</summary>
    public const float PurchasePause = 0.4f;
    public static readonly Vector2 CardSize = new(660f, 1040f);

    public bool isFirstOpenPanel = true;
    public ScrollView sr = null!;
    public Text txtTitle = null!;
    public Text txtYield = null!;
    public Button btnClose = null!;
    public SceneObject updateUnitParent = null!;
    public readonly List<UpdateUnit> updateUnitLst = new(16);
    public UpdateUnitItemLst itemLst = new();
    public readonly Queue<(MapType map, string plot, int place)> unitQue = new(36);

    /// <summary>True while at least one shown row is affordable (the bottom bar's red dot).</summary>
    public bool isShowRedPoint;

    private readonly SpendGuard guard = new();
    private readonly List<SceneObject> visit = new(16);
    private readonly EvtHandler onLanguage;
    private readonly EvtHandler onItemBought;
    private readonly EvtHandler onMoneyState;
    private readonly EvtHandler onMoneyText;
    private readonly Action<UpdateItemContent> show;
    private readonly Func<string, bool> isShown;
    private UpgradeOffers? offers;
    private int animSerial;
    private bool listening;
    private double purchaseOpensAt;

    public AllUpdatePanel()
    {
        onLanguage = (_, _, _) => txtTitle.Value = I18N.GetStr(2800);
        onItemBought = (p1, _, _) => OnItemBought(p1 as string);
        onMoneyState = (_, _, _) => UpdateBtnState(false);
        onMoneyText = (p1, _, _) => OnMoneyText(p1);
        show = item => SetUpdateUnitItem(item);
        isShown = IsRowShown;
    }

    /// <summary>The parked list counts as closed: the registry's "any panel open" test and its close-all look here.</summary>
    public override bool IsShown => IsOpen;

    /// <summary>Called once by the build manager when the map starts (not through the registry).</summary>
    public override void Init(object? obj)
    {
        base.Init(obj);
        isFirstOpenPanel = false;
        var data = DataManager.Instance;
        if (data != null && data.netDownloadUpdateItemLstDic.TryGetValue((int)data.currentMap, out var saved))
        {
            itemLst = saved;
            Log.Info("hold:" + string.Concat(itemLst.holdLst.Select(n => n + "//")) + "*********complete:" + string.Concat(itemLst.hadCompleteLst.Select(n => n + "//")));
        }
        else
        {
            itemLst = new UpdateUnitItemLst();
        }

        offers = data != null && mapYield != null ? new UpgradeOffers(data, mapYield, itemLst, show, isShown) : null;
        SetMoneyText();
        txtTitle.Value = I18N.GetStr(2800);
        Listen();
        InitUpdateUnit();
        Park();
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);
        SetMoneyText();
        txtTitle.Value = I18N.GetStr(2800);
        Listen();
        SearchUpdataUnitItem();
        DequeueUpdateUnitItem(false);
        UpdateBtnState(true);
        sr.VerticalNormalizedPosition = 1f;
        SetPanelUIAni(true, PanelFit.Scale(this, CardSize + new Vector2(0f, 80f), OpenScale), null, null);
    }

    /// <summary>Closing by its button: the red dot brought up to date, the lists saved, the list parked again. Its listeners stay.</summary>
    public override void Exit()
    {
        base.Exit();
        UpdateBtnState(false);
        unitQue.Clear();
        if (DataManager.Instance is { } data)
        {
            data.UpdateAllUpdateItemToDB(data.currentMap, itemLst);
        }

        CloseDuringGuide();
        SetPanelUIAni(false, OpenScale, null, null);
    }

    /// <summary>Closing everything at once: parked at once, without saving.</summary>
    public override void CloseForAll()
    {
        IsOpen = false;
        ClosePanel();
    }

    /// <summary>Parks the list off screen at a fifth of its size, without <see cref="Exit"/>.</summary>
    public void ClosePanel()
    {
        animSerial++;
        Tweening.Kill(Transform);
        if (canvasGroup != null)
        {
            Tweening.Kill(canvasGroup);
        }

        Park();
    }

    public override void UnInit()
    {
        base.UnInit();
        isFirstOpenPanel = true;
        updateUnitLst.Clear();
    }

    /// <summary>Open: back on screen, growing to <paramref name="openSize"/> in 0.3 s. Close: a fade and a shrink to 0.2, then parked.</summary>
    public override void SetPanelUIAni(bool isInOrOut, float openSize, Action? open, Action? close)
    {
        int serial = ++animSerial;
        Tweening.Kill(Transform);
        if (canvasGroup != null)
        {
            Tweening.Kill(canvasGroup);
        }

        if (isInOrOut)
        {
            RectTransform.AnchoredPosition = Vector2.Zero;
            if (canvasGroup != null)
            {
                canvasGroup.Alpha = 1f;
            }

            Transform.TweenScale(new Vector3(openSize), AnimSeconds).SetEase(Ease.OutBack).OnComplete(() =>
            {
                if (serial == animSerial)
                {
                    open?.Invoke();
                }
            });
            return;
        }

        SetCanvasGroupAlpha();
        Transform.TweenScale(new Vector3(ParkedScale), AnimSeconds).SetEase(Ease.InQuad).OnComplete(() =>
        {
            if (serial != animSerial)
            {
                return;
            }

            Park();
            close?.Invoke();
        });
    }

    /// <summary>A house was finished: its items join the list.</summary>
    public void MakeNewTip((MapType map, string plot, int place) house)
    {
        Log.Info("创建升级项目：" + house.map + "_" + house.plot + house.place.ToString(System.Globalization.CultureInfo.InvariantCulture));
        offers?.SetUpdateUnit(house);
        UpdateBtnState(false);
    }

    /// <summary>True when some shown row's price is at most the map's money.</summary>
    public bool CheckUpdateUnitState()
    {
        if (updateUnitParent == null || updateUnitParent.ChildCount == 0 || mapYield == null)
        {
            return false;
        }

        // The same money the rows' buttons go by: spends still being paid are not there to spend again.
        var money = guard.Available(mapYield);
        for (int i = 0; i < updateUnitParent.ChildCount; i++)
        {
            var child = updateUnitParent.GetChild(i);
            if (child.ActiveSelf && child.GetComponent<UpdateUnit>() is { data: not null } row && row.Price <= money)
            {
                return true;
            }
        }

        return false;
    }

    public UpdateUnitItemLst GetUpdateUnitItemLst() => itemLst;

    /// <summary>True (and the pause begun) when no other purchase of the list came in the last <see cref="PurchasePause"/> seconds.</summary>
    public bool TryTakePurchase()
    {
        double now = Runtime.Time.Time;
        if (now < purchaseOpensAt)
        {
            return false;
        }

        purchaseOpensAt = now + PurchasePause;
        return true;
    }

    /// <summary>
    /// Affordability of every shown row: affordable rows can be bought (and, with <paramref name="arrange"/>, move to
    /// the top), the others are grey (and move to the bottom). Then the bottom bar's red dot.
    /// </summary>
    public void UpdateBtnState(bool arrange)
    {
        if (updateUnitParent == null)
        {
            return;
        }

        var money = guard.Available(mapYield);
        visit.Clear();
        for (int i = 0; i < updateUnitParent.ChildCount; i++)
        {
            visit.Add(updateUnitParent.GetChild(i));
        }

        int count = 0;
        foreach (var child in visit)
        {
            if (!child.ActiveSelf || child.GetComponent<UpdateUnit>() is not { data: not null } row)
            {
                continue;
            }

            bool affordable = row.Price <= money;
            row.SetAffordable(affordable);
            if (affordable)
            {
                count++;
            }

            if (arrange)
            {
                if (affordable)
                {
                    child.SetAsFirstSibling();
                }
                else
                {
                    child.SetAsLastSibling();
                }
            }
        }

        visit.Clear();
        isShowRedPoint = count > 0;
        UIManager.instance?.belowPanel?.CheckUpdateUnitIsComplete(isShowRedPoint);
    }

    /// <summary>The rows shown now, in their order on screen.</summary>
    public IEnumerable<UpdateUnit> ShownRows()
    {
        for (int i = 0; i < updateUnitParent.ChildCount; i++)
        {
            if (updateUnitParent.GetChild(i) is { ActiveSelf: true } child && child.GetComponent<UpdateUnit>() is { data: not null } row)
            {
                yield return row;
            }
        }
    }

    /// <summary>Restores the saved lists, or offers the items of every finished house.</summary>
    private void InitUpdateUnit()
    {
        if (offers == null)
        {
            return;
        }

        if (itemLst.holdLst.Count > 0 || itemLst.hadCompleteLst.Count > 0)
        {
            offers.InitUpdateUnitItemFromNet();
            SearchUpdataUnitItem();
            DequeueUpdateUnitItem(true);
            Log.Info("加载本地或网络的升级项目数据");
        }
        else
        {
            SearchUpdataUnitItem();
            DequeueUpdateUnitItem(false);
            Log.Info("从游戏内已有内容加载升级项目列表");
        }

        UpdateBtnState(true);
    }

    /// <summary>Queues every finished house of the map, plot by plot, in house order.</summary>
    private void SearchUpdataUnitItem()
    {
        if (BuildManager.Instance is not { } build)
        {
            return;
        }

        List<Building>[] plots = [build.ABuildLst, build.BBuildLst, build.CBuildLst, build.DBuildLst];
        foreach (var plot in plots)
        {
            foreach (var house in plot)
            {
                if (house.buildConfig is { isBuildComplete: true })
                {
                    unitQue.Enqueue(house.typeParse);
                }
            }
        }
    }

    private void DequeueUpdateUnitItem(bool isIgnoreItemLst)
    {
        while (unitQue.TryDequeue(out var house))
        {
            if (isIgnoreItemLst)
            {
                offers?.SetUpdateUnitIgnoreItemLst(house);
            }
            else
            {
                offers?.SetUpdateUnit(house);
            }
        }
    }

    /// <summary>Shows an item in a free row of the pool, or in a new one.</summary>
    private void SetUpdateUnitItem(UpdateItemContent item)
    {
        UpdateUnit? row = null;
        foreach (var r in updateUnitLst)
        {
            if (!r.SceneObject.ActiveSelf)
            {
                row = r;
                break;
            }
        }

        if (row == null)
        {
            row = UpdateUnit.Build(updateUnitParent);
            row.guard = guard;
            row.list = this;
            updateUnitLst.Add(row);
        }

        row.SceneObject.SetActive(true);
        row.SceneObject.SetAsLastSibling();
        row.Init(item, DataManager.Instance?.curLanguage ?? Language.English);
        Log.Info("生产升级项目成功：" + item.unitName);
    }

    private bool IsRowShown(string name)
    {
        foreach (var r in updateUnitLst)
        {
            if (r.SceneObject.ActiveSelf && r.data?.unitName == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>An item was bought: it moves to the bought names (automatic yield starts), the lists are saved and uploaded.</summary>
    private void OnItemBought(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        if (!itemLst.hadCompleteLst.Contains(name))
        {
            itemLst.hadCompleteLst.Add(name);
        }

        itemLst.holdLst.Remove(name);

        // Automatic yield: the house switches now, in the drain that took its price.
        if (name.EndsWith(UpgradeOffers.Auto, StringComparison.Ordinal)
            && Constant.TryParseBuildingType(name[..^UpgradeOffers.Auto.Length], out var house))
        {
            BuildManager.Instance?.ChangeBuildingAutoYeild(house);
        }

        if (DataManager.Instance is not { } data)
        {
            return;
        }

        data.UpdateAllUpdateItemToDB(data.currentMap, itemLst);
        data.isChangeUpdateItemLst = true;
        data.SaveUpdateUnitItemLstNet();
        UpdateBtnState(false);
    }

    private void OnMoneyText(object? value)
    {
        if (IsOpen && value is BigInteger money)
        {
            txtYield.Value = Constant.GetYieldStr(UtilManager.FormatCurrency(money));
        }
    }

    private void SetMoneyText() =>
        txtYield.Value = Constant.GetYieldStr(UtilManager.FormatCurrency(mapYield?.TotalRevenue.BigValue ?? BigInteger.Zero));

    /// <summary>The list's listeners, for the whole scene (an equal second registration adds nothing).</summary>
    private void Listen()
    {
        GameManager.AddEvtListener(EvtID.ChangeLanguage, onLanguage, this);
        GameManager.AddEvtListener(EvtID.UpdateUnitItemHadUse, onItemBought, this);
        GameManager.AddEvtListener(EvtID.ShowTotalIncome, onMoneyState, this);
        GameManager.AddEvtListener(EvtID.ShowTotalIncome, onMoneyText, this);
        if (!listening)
        {
            listening = true;
            btnClose.onClick.AddListener(CloseFromButton);
        }
    }

    private RectTransform RectTransform => GetComponent<RectTransform>()!;

    private void Park()
    {
        var size = Runtime.Screen;
        RectTransform.AnchoredPosition = new Vector2(2f * Math.Max(size.Width, 1080), 2f * Math.Max(size.Height, 1920));
        Transform.LocalScale = new Vector3(ParkedScale);
    }
}
