using System.Collections;
using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// One map of the map list: its name and, when it is open, "You are here" or "Go"; a locked map shows its unlock
/// button, which costs tickets. Tapping an open map travels there; a tap that ends a drag of the list is ignored
/// until half a second after the drag moved.
/// </summary>
public sealed class MapItem
{
    public const float DragHoldSeconds = 0.5f;
    public const float UnlockBlockSeconds = 5f;

    public readonly Button btnUnlock;
    public readonly ButtonLook lookUnlock;
    public readonly string type;
    public readonly int id;
    public readonly EventTrigger screenEvent;
    public bool isLock;
    public readonly Text txtNum;
    public readonly Text txtName;
    public readonly Text txtInter;
    public readonly ScrollView? scroll;
    public bool dragNow;
    public readonly SceneObject imgLoading;
    public readonly Image transImg;

    private readonly ChangeMapPanel panel;
    private RoutineHandle? dragHold;

    /// <summary>Makes the entry of one entry object of the list (named as "SeaSide_1002").</summary>
    public MapItem(SceneObject entry, ChangeMapPanel panel, ScrollView? scroll)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(panel);
        this.panel = panel;
        this.scroll = scroll;
        transImg = entry.GetComponent<Image>() ?? entry.AddComponent<Image>();
        transImg.Color = Rgba.White with { A = 0.5f };
        var unlock = entry.FindChild("BtnUnlock") ?? throw new InvalidOperationException(entry.Name + " has no \"BtnUnlock\"");
        btnUnlock = unlock.GetComponent<Button>() ?? throw new InvalidOperationException(entry.Name + ": its unlock button has no Button");
        lookUnlock = unlock.GetComponent<ButtonLook>()!;
        txtNum = Find<Text>(unlock, "txtNum");
        txtName = Find<Text>(entry, "txtName");
        txtInter = Find<Text>(entry, "txtInter");
        imgLoading = Find(unlock, "imgLoading") ?? Find(entry, "imgLoading") ?? throw new InvalidOperationException(entry.Name + " has no \"imgLoading\"");
        imgLoading.SetActive(false);

        type = entry.Name;
        int cut = type.IndexOf('_', StringComparison.Ordinal);
        id = cut >= 0 && int.TryParse(type.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
        isLock = IsLocked(id);
        transImg.Color = Rgba.White with { A = isLock ? 0.5f : 1f };

        screenEvent = entry.GetComponent<EventTrigger>() ?? entry.AddComponent<EventTrigger>();
        screenEvent.Click = _ => OnTap();
        screenEvent.BeginDrag = e =>
        {
            dragNow = true;
            scroll?.OnBeginDrag(e);
        };
        screenEvent.EndDrag = e => scroll?.OnEndDrag(e);
        screenEvent.Drag = e =>
        {
            scroll?.OnDrag(e);
            dragHold?.Stop();
            dragHold = RunLasting(ClearDragLater());
        };
        btnUnlock.onClick.AddListener(OnUnlock);
        UpdateBtnState();
    }

    public MapType Map => (MapType)id;

    /// <summary>The ticket cost of a locked map (0 for InLand, which is never locked).</summary>
    public static int UnlockCost(int mapId) => mapId switch
    {
        (int)MapType.SeaSide => Constant.unlockMapTicketNum1002,
        (int)MapType.City => Constant.unlockMapTicketNum1003,
        _ => 0,
    };

    /// <summary>The unlock button and the labels after the save row's lock and the tickets held.</summary>
    public void UpdateBtnState()
    {
        isLock = IsLocked(id);
        switch (id)
        {
            case (int)MapType.InLand:
                UIRoot.SetActive(btnUnlock, false);
                UIRoot.SetActive(txtInter, true);
                break;
            case (int)MapType.SeaSide or (int)MapType.City when isLock:
                UIRoot.SetActive(btnUnlock, true);
                UIRoot.SetActive(txtInter, false);
                int cost = UnlockCost(id);
                if (UserInfo.ticketNum >= cost)
                {
                    lookUnlock.SetColors(UiLook.Green, UiLook.GreenEdge);
                    btnUnlock.btnType = BtnType.Normal;
                    txtNum.Value = I18N.GetStr(3000);
                }
                else
                {
                    lookUnlock.SetColors(UiLook.Grey, UiLook.GreyEdge);
                    btnUnlock.btnType = BtnType.CantUnlockMap;
                    txtNum.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", UserInfo.ticketNum, cost);
                }

                break;
            case (int)MapType.SeaSide or (int)MapType.City:
                UIRoot.SetActive(btnUnlock, false);
                UIRoot.SetActive(txtInter, true);
                break;
        }

        transImg.Color = Rgba.White with { A = isLock ? 0.5f : 1f };
    }

    /// <summary>The labels in the current language.</summary>
    public void GetLanguageTxt(MapType current)
    {
        txtInter.Value = I18N.GetStr(id == (int)current ? 110 : 6001);
        txtName.Value = I18N.GetStr(type switch
        {
            "InLand_1001" => 6002,
            "SeaSide_1002" => 6003,
            "City_1003" => 6004,
            _ => 6002,
        });
    }

    /// <summary>A tap on the entry's body: travel to the map, or close the list when it is the current one.</summary>
    public void OnTap()
    {
        if (isLock || dragNow)
        {
            return;
        }

        panel.GoToMap(this);
    }

    /// <summary>The unlock button: the server creates the map and takes the tickets; taps are held off for 5 s.</summary>
    public void OnUnlock()
    {
        if (!isLock || btnUnlock.btnType == BtnType.CantUnlockMap)
        {
            return;
        }

        imgLoading.SetActive(true);
        UIManager.instance?.SetMask(true);
        RunLasting(EndUnlockBlock());
        panel.SendUnlock(this);
    }

    /// <summary>The server confirmed the unlock: the save row is open, and the entry shows "Go".</summary>
    public void Unlocked()
    {
        if (DataManager.Instance is { } model && model.mapDic.TryGetValue(Map, out var yield))
        {
            yield.mapSaveData.islock = false;
            model.UpdateSpecificMapDataToDBWithoutNetUpload(Map, nameof(MapSaveData.islock));
            if (!model.unlockMapID.Contains(id))
            {
                model.unlockMapID.Add(id);
            }
        }

        isLock = false;
        UIRoot.SetActive(btnUnlock, false);
        UIRoot.SetActive(txtInter, true);
        transImg.Color = Rgba.White;
        Log.Info("解锁地图成功：" + type);
    }

    /// <summary>Runs a routine on the screen manager, which outlives the list's closing (a hidden panel's routines stop).</summary>
    private RoutineHandle RunLasting(IEnumerator routine) => ((Component?)UIManager.instance ?? panel).Run(routine);

    private static bool IsLocked(int mapId) =>
        DataManager.Instance?.mapDic.TryGetValue((MapType)mapId, out var yield) != true || yield!.mapSaveData.islock;

    private IEnumerator ClearDragLater()
    {
        yield return Wait.Seconds(DragHoldSeconds);
        dragNow = false;
        dragHold = null;
    }

    private IEnumerator EndUnlockBlock()
    {
        yield return Wait.Seconds(UnlockBlockSeconds);
        UIManager.instance?.SetMask(false);
        imgLoading.SetActive(false);
    }

    private static SceneObject? Find(SceneObject parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Name == name)
            {
                return child;
            }

            if (Find(child, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    private static T Find<T>(SceneObject parent, string name)
        where T : Component =>
        Find(parent, name)?.GetComponent<T>() ?? throw new InvalidOperationException(parent.Name + " has no \"" + name + "\"");
}
