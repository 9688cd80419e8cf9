/*
 * Lists the game's maps as cards in a scrolling popup and carries out what a tap on one asks for.
 * Build creates the objects, and Init later wraps every child of unitGroup in a MapItem, so the
 * entries must exist before the first opening. Ticket and language events then refresh those items
 * through mapItemDic. A tap arrives at GoToMap, which saves the current map and starts the
 * ChangeMap routine; unlocking goes through SendUnlock, and the entry opens in the reply callback.
 * Changing ties the routine and its failure path together by blocking further taps while a change
 * is pending.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The map list: InLand, SeaSide and City. An open map other than the current one is a tap away: the current map
/// is saved and uploaded, the server is told, and the game loads the other map's scene. A locked map is unlocked
/// with tickets (50 for SeaSide, 110 for City); it counts as open only once the server confirmed it.
/// </summary>
public sealed partial class ChangeMapPanel : UIRoot
{
    public static readonly Vector2 CardSize = new(900f, 1240f);
    /// <summary>
    /// The order is the order of display from top to bottom, and the index also picks the card's
    /// tint in Build.
    /// </summary>
    public static readonly string[] EntryNames = ["InLand_1001", "SeaSide_1002", "City_1003"];

    public SceneObject unitGroup = null!;
    public ScrollView scroll = null!;
    public Button btnClose = null!;
    public Dictionary<string, MapItem> mapItemDic = [];
    public bool isFirstTimeToOpen = true;
    public bool isSaveDataSucc;
    public Text txtTitle = null!;

    /// <summary>
    /// Kept in fields so that Init and Inter hand Listen the same delegate instance each time
    /// instead of a new lambda.
    /// </summary>
    private readonly EvtHandler onTickets;
    private readonly EvtHandler onLanguage;

    public ChangeMapPanel()
    {
        onTickets = (_, _, _) => UpdateAllBtnState();
        onLanguage = (_, _, _) => GetLanguageTxt();
    }

    /// <summary>True from a tap on another map until the server refused the change (a success leaves the scene).</summary>
    public bool Changing { get; private set; }

    /// <summary>The entry keyed "SeaSide_1002" (the tutorial points at its unlock button).</summary>
    public MapItem? ReturnSeaSideMapUiUnit() => mapItemDic.GetValueOrDefault("SeaSide_1002");

    public override void Init(object? obj)
    {
        base.Init(obj);
        isFirstTimeToOpen = false;
        mapItemDic = [];
        SetPanelUIAni(true, 1f, null, null);
        // The key is the item's own type, not the loop index; two children with the same type
        // would leave just the later one in the dictionary, and the earlier would miss every
        // refresh.
        for (int i = 0; i < unitGroup.ChildCount; i++)
        {
            var item = new MapItem(unitGroup.GetChild(i), this, scroll);
            mapItemDic[item.type] = item;
        }

        Listen(EvtID.WhenChangeTicket, onTickets);
        btnClose.onClick.AddListener(() => UIManager.instance?.ClosePanel(Panel.ChangeMapPanel, 1));
        // Must follow the loop above, since the texts are written by walking mapItemDic; run
        // earlier, it would set the title alone.
        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, onLanguage);
    }

    /// <summary>
    /// Reopening keeps the items made by Init and only refreshes their button states and texts from
    /// the current data.
    /// </summary>
    public override void Inter(object? obj)
    {
        base.Inter(obj);
        SetPanelUIAni(true, 1f, null, null);
        Listen(EvtID.WhenChangeTicket, onTickets);
        UpdateAllBtnState();
        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, onLanguage);
    }

    public override void Exit()
    {
        base.Exit();
        CloseDuringGuide();
        SetPanelUIAni(false, 1f, null, null);
    }

    public override void UnInit()
    {
        base.UnInit();
        // Until Init fills the dictionary again, the refresh methods find no entries and
        // ReturnSeaSideMapUiUnit returns null; the flag below marks the next opening as a first
        // one.
        mapItemDic.Clear();
        isFirstTimeToOpen = true;
    }

    public void UpdateAllBtnState()
    {
        foreach (var item in mapItemDic.Values)
        {
            item.UpdateBtnState();
        }
    }

    public void GetLanguageTxt()
    {
        txtTitle.Value = I18N.GetStr(6000);
        // Without a DataManager the list treats InLand as the current map, the same fallback
        // SendUnlock uses.
        var current = DataManager.Instance?.currentMap ?? MapType.InLand;
        foreach (var item in mapItemDic.Values)
        {
            item.GetLanguageTxt(current);
        }
    }

    /// <summary>An open map was tapped: the current one closes the list; another one starts the change.</summary>
    public void GoToMap(MapItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Drops taps that arrive when the list is not open, and a second tap during a pending
        // change, which would otherwise save and request twice.
        if (!IsOpen || Changing)
        {
            return;
        }

        var model = DataManager.Instance;
        if (model == null || item.Map == model.currentMap)
        {
            UIManager.instance?.ClosePanel(Panel.ChangeMapPanel, 1);
            return;
        }

        ChangedForGuide();
        Changing = true;
        isSaveDataSucc = false;
        // Both saves run before the request is started, while currentMap still names the map being
        // left; after a switch the data could be filed under the wrong map.
        model.UpdateAllMapDataToDB(model.currentMap);
        model.SaveMapYieldDataNet(0);
        Run(ChangeMap(item.id));
    }

    /// <summary>Asks the server to create the map of <paramref name="item"/>; the tickets are its to take.</summary>
    public void SendUnlock(MapItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var current = DataManager.Instance?.currentMap ?? MapType.InLand;
        // The message is the wanted map's id, a "#", then the save data made for the current map
        // and that id; an id of 1002 gives "1002#" followed by the data.
        string msg = item.id.ToString(CultureInfo.InvariantCulture) + "#" + DataManager.InitNetMapSaveData((int)current, item.id);
        NetManager.Instance?.InvokeNetActionDic(nameof(NetMsgType.UnlockMap), null, msg, _ =>
        {
            // Checked when the reply arrives, not when the request is sent, so an entry opened in
            // the meantime is not unlocked again and the guide is not told twice.
            if (item.isLock)
            {
                item.Unlocked();
                UnlockedForGuide(item);
            }
        });
    }

    private IEnumerator ChangeMap(int mapId)
    {
        // Gives control back once, so the request goes out on a later step than the tap that
        // started the routine.
        yield return null;
        if (NetManager.Instance is not { } net)
        {
            // With no NetManager no reply could ever come, so the failure path is taken here;
            // otherwise Changing would stay true and block every later tap.
            ChangeFailed();
            yield break;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.ChangeMap), ChangeFailed, mapId.ToString(CultureInfo.InvariantCulture), _ =>
        {
            // Changing is left true on success, so the list accepts no other map while the loading
            // panel is up.
            UIManager.instance?.OpenLoadingPanel();
        });
    }

    private void ChangeFailed()
    {
        Changing = false;
        UIManager.instance?.ClosePanel(Panel.LoadingPanel, 1);
    }

    /// <summary>Builds the list, hidden, under the static canvas, and registers it as panel 18.</summary>
    public static ChangeMapPanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var (wrapper, card) = UiWidgets.PopUp("ChangeMapPanel", site.Canvas, CardSize);
        var panel = card.AddComponent<ChangeMapPanel>();
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero);
        // Half the card's height less 10 puts the ribbon's centre at 1240 / 2 - 10 = 610, so it
        // straddles the card's top edge.
        var ribbon = UiWidgets.Ribbon("Ribbon", body.SceneObject, new Vector2(620, 120), new Vector2(0, (CardSize.Y * 0.5f) - 10f), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtTitle = UiWidgets.Label("txtTitle", ribbon.SceneObject, string.Empty, UiLook.TitleSize, new Vector2(600, 100), Vector2.Zero, UiLook.White);
        panel.btnClose = UiWidgets.CloseButton(body.SceneObject, CardSize.X, CardSize.Y).Button;

        var viewport = UiWidgets.Rect("Viewport", body.SceneObject, new Vector2(800, 1040), new Vector2(0, -40));
        viewport.SceneObject.AddComponent<RectMask>();
        var content = UiWidgets.Rect("unitGroup", viewport.SceneObject, new Vector2(800, 1040), Vector2.Zero, UiWidgets.Top);
        content.Pivot = UiWidgets.Top;
        content.AnchoredPosition = Vector2.Zero;
        panel.scroll = viewport.SceneObject.AddComponent<ScrollView>();
        panel.scroll.Viewport = viewport;
        panel.scroll.Content = content;
        panel.unitGroup = content.SceneObject;
        // One tint per entry name: the loop indexes both arrays with i, so a fourth name needs a
        // fourth tint or Build throws.
        var tints = new[] { Rgba.FromBytes(0x9C, 0xD3, 0x6B), Rgba.FromBytes(0x7F, 0xC8, 0xE8), Rgba.FromBytes(0xC9, 0xB8, 0xE6) };
        for (int i = 0; i < EntryNames.Length; i++)
        {
            // A step of 345 against a card height of 320 leaves gaps of 25: the offsets are -10,
            // -355 and -700, and the three cards span 1010 of the content's 1040.
            Entry(content.SceneObject, EntryNames[i], new Vector2(0, -10 - (i * 345)), tints[i]);
        }

        site.Ui.RegisterPanel(Panel.ChangeMapPanel, panel, wrapper);
        return panel;
    }

    public static void Install(ChangeMapPanel panel, PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        site.PlaceWithPopUps(panel);
        // Plain assignment, so the panel installed last is the one the guide hooks act on.
        site.Ui.armChangeMap = panel.InitGuideToChangeMap;
        site.Ui.armUnlockMap = panel.InitGuideToUnlockMap;
    }

    /// <summary>Opens the list as the bottom bar's map button does.</summary>
    public static void Sample(ChangeMapPanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        _ = state;
        site.Ui.OpenPanel(Panel.ChangeMapPanel, panel.isFirstTimeToOpen, null, false);
    }

    /// <summary>One entry object: a picture card with the map's name, its state label and the unlock button.</summary>
    private static void Entry(SceneObject parent, string name, Vector2 position, Rgba tint)
    {
        var rt = UiWidgets.Rect(name, parent, new Vector2(780, 320), position, UiWidgets.Top);
        var entry = rt.SceneObject;
        var image = entry.AddComponent<Image>();
        image.Sprite = UiArt.Round;
        image.Type = ImageType.Sliced;
        var scene = UiWidgets.Card("Scene", entry, new Vector2(300, 260), new Vector2(-220, 0), color: tint);
        // The picture, pin and labels ignore raycasts so that a tap on them reaches the entry's
        // own image behind.
        scene.RaycastTarget = false;
        var pin = UiWidgets.Picture("Pin", scene.SceneObject, UiArt.Pin, new Vector2(110, 110), Vector2.Zero, UiLook.White);
        pin.RaycastTarget = false;
        var title = UiWidgets.Label("txtName", entry, string.Empty, UiLook.TitleSize - 8, new Vector2(420, 100), new Vector2(150, 70), UiLook.Ink);
        title.RaycastTarget = false;
        var inter = UiWidgets.Label("txtInter", entry, string.Empty, UiLook.BodySize, new Vector2(420, 90), new Vector2(150, -60), UiLook.Green);
        inter.RaycastTarget = false;
        // Shares its centre (150, -60) with txtInter, so the two overlap whenever both are
        // visible.
        var unlock = UiWidgets.Button("BtnUnlock", entry, new Vector2(340, 120), new Vector2(150, -60), UiLook.Green, UiLook.GreenEdge);
        UiWidgets.Picture("Ticket", unlock.Content, UiArt.Ticket, new Vector2(64, 64), new Vector2(-120, 0));
        UiWidgets.Label("txtNum", unlock.Content, string.Empty, UiLook.BodySize, new Vector2(240, 100), new Vector2(30, 0), UiLook.White);
        var loading = UiWidgets.Picture("imgLoading", unlock.Content, UiArt.Spinner, new Vector2(70, 70), new Vector2(200, 0), UiLook.Ink).SceneObject;
        loading.AddComponent<NetLoading>();
        // Starts hidden, so the spinner does not show until something activates it.
        loading.SetActive(false);
    }
}
