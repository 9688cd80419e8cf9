/*
 * Builds the sunshine card in code and prepares it for play or for a sample showing. Build creates
 * the widgets, stores those that the panel logic later reads or changes in the panel's fields, and
 * registers the finished panel. Install then gives the panel its burst callback, which the claim
 * logic uses to animate a granted prize before closing. Sample sets up a chosen state and opens
 * the panel with a payload made by Offer, in the same dictionary form that the panel reads when it
 * opens.
 */
using System.Numerics;
using System.Text.Json;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Panels;

/// <summary>The sunshine card: the title ribbon, the sun behind the prize's picture and amount, its text, and the two claim buttons.</summary>
public sealed partial class SunPrizePanel
{
    public static readonly Vector2 CardSize = new(860f, 1060f);

    /// <summary>Builds the panel, hidden, in its wrapper under the static canvas, and registers it as panel 14.</summary>
    public static SunPrizePanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        // The panel component sits on the card, while the wrapper around it is what gets
        // registered below.
        var (wrapper, card) = UiWidgets.PopUp("SunPrizePanel", site.Canvas, CardSize);
        var panel = card.AddComponent<SunPrizePanel>();
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero).SceneObject;
        float top = CardSize.Y * 0.5f;
        var ribbon = UiWidgets.Ribbon("Ribbon", body, new Vector2(620, 130), new Vector2(0, top - 10f), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtTitle = UiWidgets.Label("txtTitle", ribbon.SceneObject, string.Empty, UiLook.TitleSize, new Vector2(600, 116), Vector2.Zero, UiLook.White);
        panel.btnClose = UiWidgets.CloseButton(body, CardSize.X, CardSize.Y).Button;

        // The sun shines behind the prize.
        UiWidgets.Picture("imgSun", body, UiArt.Sun, new Vector2(420, 420), new Vector2(0, 200)).RaycastTarget = false;
        // Sun, disc and prize pictures share the centre (0, 200) and nest by size: 420, then 250,
        // then at most 180. Moving one means moving all three.
        var disc = UiWidgets.Picture("imgPrizeBack", body, UiArt.Circle, new Vector2(250, 250), new Vector2(0, 200), UiLook.Cream);
        disc.RaycastTarget = false;
        var pictures = UiWidgets.Rect("imgPrize", body, new Vector2(220, 220), new Vector2(0, 200)).SceneObject;
        // Order matters: ShowPrize picks a picture by index, 0 for Yield, 1 for Discount and 2 for
        // Diamond, so a reordered list would show the wrong prize.
        panel.imgPrizeLst =
        [
            Prize(pictures, "imgYield", UiArt.YieldDouble, 180f),
            Prize(pictures, "imgDiscount", UiArt.Discount, 180f),
            Prize(pictures, "imgDiamond", UiArt.Diamond, 150f),
        ];
        panel.txtNum = UiWidgets.Label("txtNum", body, string.Empty, UiLook.TitleSize + 6, new Vector2(600, 100), new Vector2(0, -40), UiLook.Orange);
        panel.txtNum.Outline = UiLook.OrangeEdge;
        panel.txtContent = UiWidgets.Label("txtContent", body, string.Empty, UiLook.BodySize, new Vector2(740, 150), new Vector2(0, -160), UiLook.Ink);
        panel.txtContent.Wrap = true;

        // Claim for an ad, or for five diamonds.
        float y = -(top - 130f);
        // With a card height of 1060, top is 530 and y is -400. The two 340-wide buttons at x -190
        // and 190 leave a gap of 40 between them and 70 to each card edge.
        panel.lookAdv = UiWidgets.Button("btnAdv", body, new Vector2(340, 140), new Vector2(-190, y), UiLook.Orange, UiLook.OrangeEdge);
        panel.btnAdv = panel.lookAdv.Button;
        UiWidgets.Picture("imgAdv", panel.lookAdv.Content, UiArt.Arrow, new Vector2(54, 54), new Vector2(-110, 0)).Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        panel.txtBtnAdv = UiWidgets.Label("txtBtnAdv", panel.lookAdv.Content, string.Empty, UiLook.BodySize + 4, new Vector2(230, 110), new Vector2(36, 0), UiLook.White);
        panel.netLoadingTip = PanelSpinner.Add(panel.lookAdv.Content);

        panel.lookDiamond = UiWidgets.Button("btnDiamond", body, new Vector2(340, 140), new Vector2(190, y), UiLook.Teal, UiLook.TealEdge);
        panel.btnDiamond = panel.lookDiamond.Button;
        UiWidgets.Picture("DiamondIcon", panel.lookDiamond.Content, UiArt.Diamond, new Vector2(60, 60), new Vector2(-112, 0));
        // Taken from DiamondPrice, so the price shown matches the one OnDiamond checks. Language
        // changes leave it alone; only its colour is updated later.
        panel.txtDiamondImg = UiWidgets.Label("txtDiamondImg", panel.lookDiamond.Content, "\u00d7" + DiamondPrice, UiLook.BodySize, new Vector2(80, 100), new Vector2(-50, 0), UiLook.White);
        panel.txtBtnDiamond = UiWidgets.Label("txtBtnDiamond", panel.lookDiamond.Content, string.Empty, UiLook.BodySize + 4, new Vector2(190, 110), new Vector2(70, 0), UiLook.White);
        panel.netLoadingBtnDiamond = PanelSpinner.Add(panel.lookDiamond.Content);
        // Registered last, when the fields are filled: Init uses the buttons and their looks
        // without null checks.
        site.Ui.RegisterPanel(Panel.SunPrizePanel, panel, wrapper);
        return panel;
    }

    /// <summary>The income and diamond prizes burst from the middle of the screen to their counters.</summary>
    public static void Install(SunPrizePanel panel, PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        site.PlaceWithPopUps(panel);
        var born = site.Ui.Transform;
        panel.burst = (kind, done) =>
        {
            // Looked up at each burst, not once at installation, so an explosion created later is
            // still found.
            if (TipExplosion.Instance is { } explosion)
            {
                explosion.StartExplosion(kind, born, null, done, 1f);
            }
            else
            {
                // Without an explosion the callback must still run: it closes the panel, and after
                // a granted claim isClick stays set until the panel is reopened.
                done();
            }
        };
    }

    /// <summary>
    /// Opens a discount of 30 minutes with diamonds enough; states "yield" and "diamond" offer those prizes, "poor"
    /// leaves 4 diamonds, and "sun" shows the falling sun on the map instead of the panel.
    /// </summary>
    public static void Sample(SunPrizePanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        // Returns before the diamond count is touched or the panel is opened.
        if (state == "sun")
        {
            (site.Ui.starCreate as StarCreate)?.star?.Init(Offer(StarType.Discount, 30));
            return;
        }

        // "poor" gives 5 - 1 = 4, one short of the price, so the diamond button turns grey; other
        // states get 25.
        int diamonds = state == "poor" ? DiamondPrice - 1 : 25;
        // Set before the panel opens, because SetDiamondBtn reads this count to decide whether the
        // button is usable.
        UserInfo.diamondNum = diamonds;
        GameManager.SendEvt(EvtID.ChangeDiamond, null, diamonds);
        // "poor", null and unknown states fall through to the 30-minute discount.
        var (type, num) = state switch
        {
            "yield" => (StarType.Yield, 30),
            "diamond" => (StarType.Diamond, 5),
            _ => (StarType.Discount, 30),
        };
        site.Ui.OpenPanel(Panel.SunPrizePanel, panel.isFirstTimeToOpenPanel, Offer(type, num));
    }

    /// <summary>A prize as the server offers it: {"type": kind, "rewardNum": amount}.</summary>
    public static Dictionary<string, JsonElement> Offer(StarType type, int num) => new()
    {
        ["type"] = JsonSerializer.SerializeToElement((int)type),
        ["rewardNum"] = JsonSerializer.SerializeToElement(num),
    };

    private static SceneObject Prize(SceneObject parent, string name, Sprite sprite, float size)
    {
        var picture = UiWidgets.Picture(name, parent, sprite, new Vector2(size, size), Vector2.Zero);
        picture.RaycastTarget = false;
        // Starts hidden; ShowPrize later activates the one picture that matches the offer.
        picture.SceneObject.SetActive(false);
        return picture.SceneObject;
    }
}
