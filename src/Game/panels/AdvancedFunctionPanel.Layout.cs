/*
 * Creates the widgets of the advanced-function card in code and stores their handles in the fields
 * that the rest of the class drives. Build lays two pages of equal size on one body, the
 * requirement page and the result page, and InitBoundPanel later shows one and hides the other.
 * The requirement rows are not kept in fields: Init walks the children of missionGroup and turns
 * each into a MissionItem by its object name, so Build has to run before the first opening. Sample
 * fills the shared account state and requirement record first, then opens the panel through the
 * usual path.
 */
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Account;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>The advanced-function panel's card: the requirement page with its three rows, and the result page.</summary>
public sealed partial class AdvancedFunctionPanel
{
    public static readonly Vector2 CardSize = new(900f, 1240f);
    /// <summary>
    /// Rows 200 high placed 220 apart leave gaps of 20, and three of them take 640 of the group's
    /// 660.
    /// </summary>
    public static readonly Vector2 RowSize = new(820f, 200f);

    /// <summary>The tick of a met row and of the activated page.</summary>
    public const string TickMark = "\u2713";

    /// <summary>Builds the panel, hidden, under the static canvas, and registers it as panel 22.</summary>
    public static AdvancedFunctionPanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var (wrapper, card) = UiWidgets.PopUp("AdvancedFunctionPanel", site.Canvas, CardSize);
        var panel = card.AddComponent<AdvancedFunctionPanel>();
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero).SceneObject;
        // 620 - 10 = 610, so a ribbon 130 high reaches from 545 to 675 and stands 55 above the
        // card's upper edge.
        float top = (CardSize.Y * 0.5f) - 10f;

        panel.missionPanel = Ui.CreateRect("missionPanel", body, CardSize).SceneObject;
        panel.imgMissionTitleBg = UiWidgets.Ribbon("imgMissionTitleBg", panel.missionPanel, new Vector2(700, 130), new Vector2(0, top), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtTitleMisson = UiWidgets.Label("txtTitleMisson", panel.imgMissionTitleBg.SceneObject, string.Empty, UiLook.TitleSize, new Vector2(680, 110), Vector2.Zero, UiLook.White);
        panel.missionGroup = Ui.CreateRect("missionGroup", panel.missionPanel, new Vector2(RowSize.X, 660), new Vector2(0, 130)).SceneObject;
        // MissionItem.TypeOf reads the requirement type from this name, and Init skips a row whose
        // type is already taken, so each name must give a different type.
        Row(panel.missionGroup, "Mission_1", UiArt.People, new Vector2(0, 220), counted: false);
        Row(panel.missionGroup, "Mission_2", UiArt.Wheel, Vector2.Zero, counted: true);
        Row(panel.missionGroup, "Mission_3", UiArt.Pin, new Vector2(0, -220), counted: true);
        // Both the look and its Button are kept: UpdateState greys the look through SetUsable,
        // while Init and OnActivate use the Button for the click and its Interactable state.
        panel.lookActive = UiWidgets.Button("btnActive", panel.missionPanel, new Vector2(480, 150), new Vector2(0, -430), UiLook.Orange, UiLook.OrangeEdge);
        panel.btnActive = panel.lookActive.Button;
        panel.txtBtnUnlock = UiWidgets.Label("txtBtnUnlock", panel.lookActive.Content, string.Empty, UiLook.BodySize + 6, new Vector2(440, 120), Vector2.Zero, UiLook.White);
        var spin = UiWidgets.Picture("netLoadingTip", panel.lookActive.Content, UiArt.Spinner, new Vector2(80, 80), Vector2.Zero, UiLook.White).SceneObject;
        panel.netLoadingTip = spin.AddComponent<NetLoading>();
        // Hidden until OnActivate starts the waiting routine; StopSpinner also uses this tip on
        // every opening.
        spin.SetActive(false);

        panel.boundPanel = Ui.CreateRect("boundPanel", body, CardSize).SceneObject;
        var ribbon = UiWidgets.Ribbon("Ribbon", panel.boundPanel, new Vector2(700, 130), new Vector2(0, top), UiLook.Teal, UiLook.TealEdge);
        panel.txtTitleBound = UiWidgets.Label("txtTitleBound", ribbon.SceneObject, string.Empty, UiLook.TitleSize, new Vector2(680, 110), Vector2.Zero, UiLook.White);
        var icon = UiWidgets.Picture("imgActivationIcon", panel.boundPanel, UiArt.Circle, new Vector2(280, 280), new Vector2(0, 200), UiLook.Green);
        UiWidgets.Label("Tick", icon.SceneObject, TickMark, 180f, new Vector2(280, 280), Vector2.Zero, UiLook.White);
        panel.imgActivationIcon = icon.SceneObject;
        panel.txtActivation = UiWidgets.Label("txtActivation", panel.boundPanel, string.Empty, UiLook.BodySize + 4, new Vector2(780, 100), new Vector2(0, -50), UiLook.Ink);
        // The tip spans y -160 to 360, over both the icon and the activation text, so
        // ShowActiveSuccPanel and ShowRefusal must each switch one set off when showing the other.
        panel.txtBoundTip = UiWidgets.Label("txtBoundTip", panel.boundPanel, string.Empty, 40f, new Vector2(760, 520), new Vector2(0, 100), UiLook.Ink);
        panel.txtBoundTip.Wrap = true;
        // Both OK buttons get the same position, so a result page has to leave only one of them
        // active.
        panel.btnOK_ClosePanel = OkButton(panel.boundPanel, "btnOK_ClosePanel", UiLook.Green, UiLook.GreenEdge);
        panel.btnOK_ShowMissionPanel = OkButton(panel.boundPanel, "btnOK_ShowMissionPanel", UiLook.Orange, UiLook.OrangeEdge);
        panel.boundPanel.SetActive(false);

        // Hangs on the body, not on a page, so it stays available when the pages switch.
        panel.btnClose = UiWidgets.CloseButton(body, CardSize.X, CardSize.Y).Button;
        // Registered last, when the fields that Init and Inter use without null checks are set.
        site.Ui.RegisterPanel(Panel.AdvancedFunctionPanel, panel, wrapper);
        return panel;
    }

    public static void Install(AdvancedFunctionPanel panel, PanelSite site) => site.PlaceWithPopUps(panel);

    /// <summary>
    /// Opens the panel as the top bar does, on a record of 6 spins and 10 houses with the account signed in, 7 spins
    /// made and 4 houses built; "ready" has all three met, "activated" shows the activated page, "bound" the page of
    /// a game account linked to another web account.
    /// </summary>
    public static void Sample(AdvancedFunctionPanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        // Requirements reads the record through this manager; without one it is all zero and Init
        // would withdraw the panel.
        var mgr = ProcessDeepLinkMgr.Instance;
        if (mgr == null)
        {
            mgr = new SceneObject(nameof(ProcessDeepLinkMgr)).AddComponent<ProcessDeepLinkMgr>();
            mgr.InitMgr();
        }

        UserInfo.status = 1;
        UserInfo.wid = "48213";
        // Must precede OpenPanel, because Init tests the required spins. 7 of 6 spins passes; 12
        // of 10 houses passes too, but 4 of 10 keeps the activation button off.
        mgr.adfMission = new AdfMission(true, true, 6, 7, 10, state == "ready" ? 12 : 4);
        // Any other state, "ready" and null included, opens the requirement list.
        int page = state switch { "activated" => ActivatedPage, "bound" => GameBoundElsewherePage, _ => RequirementPage };
        site.Ui.OpenPanel(Panel.AdvancedFunctionPanel, !panel.WasInitialised, page, false);
    }

    /// <summary>
    /// One requirement row: its picture, wording, progress, go button (with "Text" under its face) and tick; a row
    /// without a count (the sign-in) has its wording in the middle.
    /// </summary>
    private static void Row(SceneObject parent, string name, Sprite picture, Vector2 position, bool counted)
    {
        // Nothing is returned: the row is found again as a child of its parent.
        var plate = Ui.CreateImage(name, parent, RowSize, position, UiLook.CreamDark, UiArt.Round);
        plate.Type = ImageType.Sliced;
        var row = plate.SceneObject;
        var disc = UiWidgets.Picture("Icon", row, UiArt.Circle, new Vector2(120, 120), new Vector2(-330, 0), UiLook.White);
        UiWidgets.Picture("Picture", disc.SceneObject, picture, new Vector2(84, 84), Vector2.Zero, picture == UiArt.Wheel ? null : UiLook.Teal);
        // With a count the wording moves up 30, so its lower edge at -25 clears the count's upper
        // edge at -30.
        var txt = UiWidgets.Label("txt", row, string.Empty, UiLook.BodySize, new Vector2(440, 110), new Vector2(-30, counted ? 30 : 0), UiLook.Ink, TextAnchor.MiddleLeft);
        txt.Wrap = true;
        UiWidgets.Label("txtNum", row, string.Empty, UiLook.SmallSize + 4, new Vector2(440, 56), new Vector2(-30, -58), UiLook.InkSoft, TextAnchor.MiddleLeft);
        var go = UiWidgets.Button("BtnGO", row, new Vector2(170, 100), new Vector2(300, 0), UiLook.Green, UiLook.GreenEdge);
        UiWidgets.Label("Text", go.Content, string.Empty, UiLook.BodySize, new Vector2(160, 90), Vector2.Zero, UiLook.White);
        var tick = UiWidgets.Picture("ImgTick", row, UiArt.Circle, new Vector2(100, 100), new Vector2(300, 0), UiLook.Green);
        UiWidgets.Label("Tick", tick.SceneObject, TickMark, 64f, new Vector2(100, 100), Vector2.Zero, UiLook.White);
        // Tick and go button share the centre x = 300, so the row starts with only the button
        // showing.
        tick.SceneObject.SetActive(false);
    }

    private static Button OkButton(SceneObject parent, string name, Rgba face, Rgba edge)
    {
        var look = UiWidgets.Button(name, parent, new Vector2(360, 130), new Vector2(0, -430), face, edge);
        // A fixed caption, which GetLanguageTxt does not change.
        UiWidgets.Label("txtOk", look.Content, "OK", UiLook.BodySize + 4, new Vector2(340, 110), Vector2.Zero, UiLook.White);
        return look.Button;
    }
}
