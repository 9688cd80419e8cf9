/*
 * Builds the worker pop-up's widget tree in code and hands the logic half of the class the
 * references it drives. Build creates every row and skin button once and parks them in builtRows
 * and builtSkins; Init later enters them into the dictionaries, adds the click handlers and fills
 * in the first prices. Most labels therefore start empty and get their text when the panel opens.
 * The skin strip is laid out with the same PageWidth and FirstPageX that PageTurn and ResetPage
 * move it by, so the two halves must agree on them. Build comes first, then Install places the
 * panel, and Sample opens it with prepared data.
 */
using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World.Look;

namespace Fernhollow.Panels.Workers;

/// <summary>The worker panel's widgets: the money, the four rows and the paged skin grid.</summary>
public sealed partial class WorkerUpdatePanel
{
    public static readonly Vector2 CardSize = new(960f, 1560f);

    private static readonly Vector2 RowSize = new(860f, 150f);
    /// <summary>
    /// Three buttons set SkinColumn apart span 2 * 265 + 240 = 770, which fits the 796-wide mask
    /// with a 25 gap between neighbours.
    /// </summary>
    private static readonly Vector2 SkinSize = new(240f, 360f);
    private const float SkinColumn = 265f;
    private const int SkinsPerPage = 3;

    /// <summary>The diamonds shown on a locked skin's badge (the backend charges what it decides).</summary>
    private static int BadgePrice(WorkerModelType skin) => skin switch
    {
        WorkerModelType.B => 10,
        WorkerModelType.C => 20,
        WorkerModelType.D => 30,
        WorkerModelType.E => 40,
        WorkerModelType.F => 60,
        WorkerModelType.G => 80,
        WorkerModelType.H => 100,
        _ => 0,
    };

    /// <summary>Builds the panel, hidden, under the static canvas, and registers it as panel 7.</summary>
    public static WorkerUpdatePanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var (wrapper, card) = UiWidgets.PopUp("WorkerUpdatePanel", site.Canvas, CardSize);

        // The lack-of-diamonds tip hides the whole pop-up (backdrop too) through the wrapper's group.
        wrapper.AddComponent<CanvasGroup>();
        // The panel component sits on the card, while the CanvasGroup is on the wrapper around it;
        // Inter finds that group through ShownObject to make the pop-up opaque again.
        var panel = card.AddComponent<WorkerUpdatePanel>();
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero).SceneObject;
        float top = CardSize.Y * 0.5f;
        var ribbon = UiWidgets.Ribbon("Ribbon", body, new Vector2(640, 120), new Vector2(0, top - 10f), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtTitle = UiWidgets.Label("txtTitle", ribbon.SceneObject, string.Empty, UiLook.TitleSize, new Vector2(620, 100), Vector2.Zero, UiLook.White);
        panel.btnClose = UiWidgets.CloseButton(body, CardSize.X, CardSize.Y).Button;

        UiWidgets.CoinIcon("CoinIcon", body, 80, new Vector2(-170, top - 140f));
        panel.txtYield = UiWidgets.Label("txtYield", body, string.Empty, UiLook.TitleSize - 4, new Vector2(420, 90), new Vector2(70, top - 140f), UiLook.Ink, TextAnchor.MiddleLeft);

        var rows = UiWidgets.Card("Imgbg1", body, new Vector2(880, 660), new Vector2(0, 240), color: UiLook.CreamDark).SceneObject;
        // Only this row's return value is kept: its label behind the button is worded by
        // GetLanguageTxt, whereas the other three carry a fixed "Max".
        panel.txtActivated = BuildRow(panel, rows, UpGrade.AutoEmployUnit, 240f, UiArt.People);
        BuildRow(panel, rows, UpGrade.WorkerSpeedUnit, 80f, UiArt.Clock);
        BuildRow(panel, rows, UpGrade.WorkerPowerUnit, -80f, UiArt.Arrow);
        BuildRow(panel, rows, UpGrade.SuperWorkerUnit, -240f, UiArt.Hat);

        var skins = UiWidgets.Card("Imgbg2", body, new Vector2(880, 580), new Vector2(0, -420), color: UiLook.CreamDark).SceneObject;
        panel.txtSelectContent = UiWidgets.Label("txtSelectContent", skins, string.Empty, UiLook.BodySize, new Vector2(800, 70), new Vector2(0, 240), UiLook.Ink);
        // The mask is one page wide and clips the three-page group sliding inside it, so the other
        // two pages stay out of sight.
        var mask = UiWidgets.Rect("mask", skins, new Vector2(PageWidth, 400), new Vector2(0, -30)).SceneObject;
        mask.AddComponent<RectMask>();
        panel.unitGroup = UiWidgets.Rect("Group", mask, new Vector2(PageWidth * 3f, 400), new Vector2(FirstPageX, 0));
        // The order here decides page and column. Nine entries fill exactly the three pages
        // PageState knows; a tenth would land on a page that PageTurn can't reach, so adding a
        // skin means extending PageState, the group's width and PageTurn's right-hand limit.
        WorkerModelType[] order = [WorkerModelType.A, WorkerModelType.B, WorkerModelType.C, WorkerModelType.D, WorkerModelType.E, WorkerModelType.F, WorkerModelType.G, WorkerModelType.H, WorkerModelType.Random];
        for (int i = 0; i < order.Length; i++)
        {
            int page = i / SkinsPerPage;
            int column = i % SkinsPerPage;
            // Cancels the group's own offset so that each page's middle column is centred in the
            // mask when that page is on show. For H, i = 7 gives page 2, column 1 and x = -794 +
            // 1592 + 0 = 798; PageTurn then puts the group at 794 - 1592 = -798, and the two add
            // up to 0.
            float x = -FirstPageX + (PageWidth * page) + ((column - 1) * SkinColumn);
            panel.builtSkins.Add(SkinButton(panel.unitGroup.SceneObject, order[i], new Vector2(x, 0)));
        }

        // The page buttons hang on the skin card rather than the mask, which ends at 398 and would
        // cut them off at 420. They are made after the mask so that they lie over the strip where
        // the two overlap, from 380 to 398.
        panel.btnLeft = PageButton(skins, "BtnLeft", new Vector2(-420, -30), left: true);
        panel.btnRight = PageButton(skins, "BtnRight", new Vector2(420, -30), left: false);
        site.Ui.RegisterPanel(Panel.WorkerUpdatePanel, panel, wrapper);
        return panel;
    }

    /// <summary>The bottom bar's worker button opens the panel (it does so itself); the panel sits with the other pop-ups.</summary>
    public static void Install(WorkerUpdatePanel panel, PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        site.PlaceWithPopUps(panel);
    }

    /// <summary>
    /// Opens the panel with money for some rows and not others; state "skins" owns A, C and E with C worn, so the
    /// grid shows each look.
    /// </summary>
    public static void Sample(WorkerUpdatePanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        if (DataManager.Instance is { CurrentMapYield: { } map } dm)
        {
            // Leaves just enough for one speed level and 10 to spare; the other rows are usable
            // only if their price is no higher than that sum. The amount is set before the event
            // goes out because OnMoney reads it back from the map.
            map.TotalRevenue.SetBigValue(map.mapSaveData.currentWorkerMoveSpeedUpdatePrice + 10);
            GameManager.SendEvt(EvtID.ShowTotalIncome, map.TotalRevenue.BigValue);
            if (dm.hadWorkerSkinLst.Count == 0)
            {
                dm.GetCurModelType();
            }

            if (string.Equals(state, "skins", StringComparison.Ordinal))
            {
                // Three owned skins also open the Random button, which needs at least two. This is
                // done before OpenPanel because Inter reads the owned and worn skins as it opens.
                UserInfo.workerTypeLst = "A1C1E";
                dm.SetOrUpdateWorkerSkinLst();
                dm.SaveCurrentModelType(WorkerModelType.C);
            }
        }

        // Runs even without a current map, in which case the panel opens on whatever data there
        // is. The flag passed is the panel's own: Init clears it and UnInit sets it again.
        site.Ui.OpenPanel(Panel.WorkerUpdatePanel, panel.isFirstOpenPanel);
    }

    /// <summary>
    /// Builds one upgrade row, queues it in builtRows for Init, and returns the label behind the
    /// buy button. Hiding the button is all it takes to reveal that label, so no other code has to
    /// switch it on.
    /// </summary>
    private static Text BuildRow(WorkerUpdatePanel panel, SceneObject parent, UpGrade kind, float y, Sprite icon)
    {
        var row = UiWidgets.Rect(kind.ToString(), parent, RowSize, new Vector2(0, y)).SceneObject;
        var plate = UiWidgets.Picture("Plate", row, UiArt.Round, RowSize - new Vector2(0, 14), Vector2.Zero, UiLook.Cream);
        plate.Type = ImageType.Sliced;
        var badge = UiWidgets.Picture("Icon", row, UiArt.Circle, new Vector2(100, 100), new Vector2(-360, 0), UiLook.Teal);
        UiWidgets.Picture("Glyph", badge.SceneObject, icon, new Vector2(64, 64), Vector2.Zero);
        // The auto-hire row has no value line, so its label is centred; on the others it moves up
        // 24 to leave room for the value at -30.
        float labelY = kind == UpGrade.AutoEmployUnit ? 0f : 24f;
        var label = UiWidgets.Label("Text", row, string.Empty, UiLook.SmallSize + 2, new Vector2(330, 70), new Vector2(-125, labelY), UiLook.Ink, TextAnchor.MiddleLeft);
        Text? value = null;
        if (kind != UpGrade.AutoEmployUnit)
        {
            // SetValue and SetBuffColor test for the null this leaves on the auto-hire row.
            value = UiWidgets.Label("txt", row, string.Empty, UiLook.BodySize, new Vector2(330, 60), new Vector2(-125, -30), UiLook.Ink, TextAnchor.MiddleLeft);
        }

        // Behind the buy button: what the row says once the button has gone (bought, or at its last level).
        var done = UiWidgets.Label("Done", row, kind == UpGrade.AutoEmployUnit ? string.Empty : "Max", UiLook.BodySize, new Vector2(250, 100), new Vector2(285, 0), UiLook.Green);
        var look = UiWidgets.Button("BtnBuy", row, new Vector2(250, 110), new Vector2(285, 0), UiLook.Green, UiLook.GreenEdge);
        var price = UiWidgets.Label("Text", look.Content, string.Empty, UiLook.BodySize - 2, new Vector2(240, 90), Vector2.Zero, UiLook.White);
        var unit = new UpdateWorkerUnit { type = kind.ToString(), txtContent = label, btnUpdate = look.Button, lookUpdate = look, txtPrice = price, txtNum = value };
        panel.builtRows.Add((kind, unit));
        return done;
    }

    /// <summary>
    /// Builds one skin button with all its states stacked on top of each other; InitWorkerSkinUnit
    /// then switches the lock, tick, name and price on or off and recolours the frame. Later
    /// children cover earlier ones, so the order of creation matters.
    /// </summary>
    private static SelectWorkerSkinUnit SkinButton(SceneObject strip, WorkerModelType skin, Vector2 position)
    {
        string name = skin == WorkerModelType.Random ? "BtnWorkerRand" : "BtnWorker" + skin;
        var rt = UiWidgets.Rect(name, strip, SkinSize, position);
        var obj = rt.SceneObject;
        var frame = Ui.CreateImage("Frame", obj, SkinSize, Vector2.Zero, UiLook.CreamDark, UiArt.Round);
        frame.Type = ImageType.Sliced;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = frame;
        // 24 smaller than the frame, which leaves a 12-wide border showing; that border is what
        // carries the locked, normal or worn colour.
        var inner = UiWidgets.Picture("Inner", obj, UiArt.Round, SkinSize - new Vector2(24, 24), Vector2.Zero, UiLook.Cream);
        inner.Type = ImageType.Sliced;
        if (skin == WorkerModelType.Random)
        {
            var dice = UiWidgets.Picture("Dice", obj, UiArt.Circle, new Vector2(170, 170), new Vector2(0, 40), UiLook.Orange);
            UiWidgets.Label("Mark", dice.SceneObject, "?", 120, new Vector2(170, 170), Vector2.Zero, UiLook.White);
        }
        else
        {
            Portrait(obj, skin);
        }

        var text = UiWidgets.Label("Text", obj, string.Empty, UiLook.SmallSize, new Vector2(230, 60), new Vector2(0, -135), UiLook.Ink);
        // Shares its place with the name above, which works because InitWorkerSkinUnit shows
        // exactly one of the two. Random keeps its name even when locked, so its badge of 0 is not
        // shown.
        var price = UiWidgets.Rect("ImgPrice", obj, new Vector2(200, 60), new Vector2(0, -135)).SceneObject;
        UiWidgets.Picture("Diamond", price, UiArt.Diamond, new Vector2(52, 52), new Vector2(-45, 0));
        UiWidgets.Label("Num", price, BadgePrice(skin).ToString(CultureInfo.InvariantCulture), UiLook.BodySize, new Vector2(110, 60), new Vector2(30, 0), UiLook.Ink, TextAnchor.MiddleLeft);

        // A translucent veil, so the portrait stays visible under it. It reaches from -92 to 168
        // and so stops above the name and price line, whose top is at -105, keeping the price
        // readable on a locked skin.
        var lockObj = UiWidgets.Picture("ImgLock", obj, UiArt.Round, SkinSize - new Vector2(24, 100), new Vector2(0, 38), new Rgba(0.2f, 0.15f, 0.1f, 0.45f));
        lockObj.Type = ImageType.Sliced;
        Padlock(lockObj.SceneObject);

        // Pokes out past the button's corner, to 126 across and 188 up, yet stays inside the mask:
        // in the last column its edge is at 265 + 126 = 391, against 398.
        var tick = UiWidgets.Picture("ImgTick", obj, UiArt.Circle, new Vector2(76, 76), new Vector2(88, 150), UiLook.Green);
        UiWidgets.Label("Check", tick.SceneObject, "\u2713", 56, new Vector2(76, 76), Vector2.Zero, UiLook.White);
        tick.SceneObject.SetActive(false);
        return new SelectWorkerSkinUnit
        {
            skin = skin, txtType = text, imgSelectBox = frame, imgPrice = price, imgTick = tick.SceneObject, imgLock = lockObj.SceneObject, btnSelect = button,
        };
    }

    /// <summary>A skin's worker, flat: overalls, face and hat in the colours the world's workers wear.</summary>
    private static void Portrait(SceneObject parent, WorkerModelType skin)
    {
        var (overalls, hatColor, _) = WorkerLook.Skin(skin);
        var figure = UiWidgets.Rect("Figure", parent, new Vector2(200, 240), new Vector2(0, 40)).SceneObject;
        // Body, head and hat overlap, so they are made from the bottom up: the head covers the top
        // of the body and the hat covers the top of the head.
        var bodyImg = UiWidgets.Picture("Body", figure, UiArt.Round, new Vector2(120, 120), new Vector2(0, -50), overalls);
        bodyImg.Type = ImageType.Sliced;
        UiWidgets.Picture("Head", figure, UiArt.Circle, new Vector2(92, 92), new Vector2(0, 40), Rgba.FromBytes(0xF5, 0xC9, 0x9B));
        UiWidgets.Picture("Hat", figure, UiArt.Hat, new Vector2(120, 84), new Vector2(0, 88), hatColor);
    }

    private static void Padlock(SceneObject parent)
    {
        var gold = Rgba.FromBytes(0xFF, 0xC8, 0x2E);
        // The shackle is a disc of 70 with an opaque disc of 40 painted over it, leaving a ring 15
        // thick. The lock body comes last and hides the ring's lower part, so this order has to
        // stay.
        UiWidgets.Picture("Shackle", parent, UiArt.Circle, new Vector2(70, 70), new Vector2(0, 30), UiLook.InkSoft);
        UiWidgets.Picture("Hole", parent, UiArt.Circle, new Vector2(40, 40), new Vector2(0, 30), new Rgba(0.35f, 0.3f, 0.25f, 1f));
        var lockBody = UiWidgets.Picture("LockBody", parent, UiArt.Round, new Vector2(96, 76), new Vector2(0, -16), gold);
        lockBody.Type = ImageType.Sliced;
        UiWidgets.Picture("KeyHole", lockBody.SceneObject, UiArt.Circle, new Vector2(18, 18), Vector2.Zero, UiLook.Ink);
    }

    private static Button PageButton(SceneObject parent, string name, Vector2 position, bool left)
    {
        var look = UiWidgets.Button(name, parent, new Vector2(80, 120), position, UiLook.Orange, UiLook.OrangeEdge);
        var arrow = UiWidgets.Picture("Arrow", look.Content, UiArt.Arrow, new Vector2(56, 56), Vector2.Zero);
        // One arrow picture serves both buttons, turned a quarter either way; the power row uses
        // it unturned.
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, left ? 90f : -90f);

        return look.Button;
    }
}
