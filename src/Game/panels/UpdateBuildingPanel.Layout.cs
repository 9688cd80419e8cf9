using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>The level panel's card: title, house label and level, the stage picture over its plot's colour with the bar, figures and the two buy buttons.</summary>
public sealed partial class UpdateBuildingPanel
{
    public static readonly Vector2 CardSize = new(900f, 1320f);

    /// <summary>Builds the panel, hidden, in its wrapper under the static canvas, and registers it as panel 10.</summary>
    public static UpdateBuildingPanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var ui = site.Ui;
        var canvas = site.Canvas;
        var (wrapper, card) = UiWidgets.PopUp("UpdateBuildingPanel", canvas, CardSize);
        var panel = card.AddComponent<UpdateBuildingPanel>();
        panel.spPlot =
        [
            Rgba.FromBytes(0xD8, 0xEE, 0xFB), Rgba.FromBytes(0xFF, 0xE6, 0xCC),
            Rgba.FromBytes(0xDD, 0xF5, 0xDA), Rgba.FromBytes(0xEA, 0xE2, 0xFA),
        ];
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero).SceneObject;
        var ribbon = UiWidgets.Ribbon("Ribbon", body, new Vector2(600, 130), new Vector2(0, (CardSize.Y * 0.5f) - 10f), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtTitle = UiWidgets.Label("txtTitle", ribbon.SceneObject, string.Empty, UiLook.TitleSize, new Vector2(580, 110), Vector2.Zero, UiLook.White);
        panel.txtBuildingType = UiWidgets.Label("txtBuildingType", body, string.Empty, UiLook.BodySize + 4, new Vector2(560, 70), new Vector2(-120, 500), UiLook.Ink, TextAnchor.MiddleLeft);
        panel.txtLevel = UiWidgets.Label("txtLevel", body, string.Empty, UiLook.BodySize + 4, new Vector2(300, 70), new Vector2(250, 500), UiLook.Orange, TextAnchor.MiddleRight);
        panel.txtLevel.Outline = UiLook.OrangeEdge;

        // The picture of the house's stage over its plot's colour, with the page buttons at its sides.
        panel.imgBg = Ui.CreateImage("imgBg", body, new Vector2(780, 520), new Vector2(0, 180), Rgba.White, UiArt.Round);
        panel.imgBg.Type = ImageType.Sliced;
        panel.imgBg.RaycastTarget = false;
        panel.imgBuilding = UiWidgets.Picture("imgBuilding", panel.imgBg.SceneObject, UiArt.Circle, new Vector2(460, 460), new Vector2(0, 0));
        panel.btnLeft = PageButton(panel.imgBg.SceneObject, "btnLeft", -330, 180f);
        panel.btnRight = PageButton(panel.imgBg.SceneObject, "btnRight", 330, 0f);

        // The bar toward the next stage, and the hint of what the stage brings.
        var barBack = Ui.CreateImage("imgFillBack", body, new Vector2(600, 44), new Vector2(-70, -125), UiLook.CreamDark, UiArt.Round);
        barBack.Type = ImageType.Sliced;
        barBack.PixelsPerUnitMultiplier = 3f;
        barBack.RaycastTarget = false;
        panel.imgFill = Ui.CreateImage("imgFill", barBack.SceneObject, new Vector2(592, 36), Vector2.Zero, UiLook.Green, UiArt.Round);
        panel.imgFill.Type = ImageType.Filled;
        panel.imgFill.FillMethod = FillMethod.Horizontal;
        panel.imgFill.RaycastTarget = false;
        var tip = Ui.CreateImage("imgShowTip", body, new Vector2(170, 60), new Vector2(345, -125), UiLook.Teal, UiArt.Round);
        tip.Type = ImageType.Sliced;
        tip.PixelsPerUnitMultiplier = 2.5f;
        tip.RaycastTarget = false;
        panel.imgShowTip = tip.SceneObject;
        panel.txtSpeedMul = UiWidgets.Label("txtSpeedMul", tip.SceneObject, string.Empty, UiLook.SmallSize - 4, new Vector2(166, 56), Vector2.Zero, UiLook.White);

        panel.txtSpeed = UiWidgets.Label("txtSpeed", body, string.Empty, UiLook.BodySize, new Vector2(760, 64), new Vector2(0, -215), UiLook.Ink, TextAnchor.MiddleLeft);
        panel.txtYield = UiWidgets.Label("txtYield", body, string.Empty, UiLook.BodySize, new Vector2(760, 64), new Vector2(0, -285), UiLook.Ink, TextAnchor.MiddleLeft);

        // Buy with money (green, with its price) or ten levels for an ad (orange); one shows at a time.
        var buy = UiWidgets.Button("btnUpdateByYield", body, new Vector2(560, 170), new Vector2(0, -470), UiLook.Green, UiLook.GreenEdge);
        panel.btnUpdateByYield = buy.Button;
        panel.txtBtnUpdate = UiWidgets.Label("txtBtnUpdate", buy.Content, string.Empty, UiLook.BodySize, new Vector2(520, 64), new Vector2(0, 34), UiLook.White);
        panel.txtUpdatePrice = UiWidgets.Label("txtUpdatePrice", buy.Content, string.Empty, UiLook.TitleSize - 8, new Vector2(520, 70), new Vector2(0, -30), UiLook.White);
        var badge = UiWidgets.Picture("imgDiscount", buy.SceneObject, UiArt.Circle, new Vector2(120, 120), new Vector2(260, 70), UiLook.Red);
        UiWidgets.Label("txtDiscount", badge.SceneObject, "-50%", UiLook.SmallSize, new Vector2(120, 60), Vector2.Zero, UiLook.White);
        panel.imgDiscount = badge.SceneObject;
        badge.SceneObject.SetActive(false);

        panel.lookAdv = UiWidgets.Button("btnUpdateByAdv", body, new Vector2(560, 170), new Vector2(0, -470), UiLook.Orange, UiLook.OrangeEdge);
        panel.btnUpdateByAdv = panel.lookAdv.Button;
        panel.txtBtnAddTen = UiWidgets.Label("txtBtnAddTen", panel.lookAdv.Content, string.Empty, UiLook.BodySize + 4, new Vector2(520, 120), Vector2.Zero, UiLook.White);
        var spinner = UiWidgets.Picture("Spinner", panel.lookAdv.Content, UiArt.Spinner, new Vector2(80, 80), Vector2.Zero, UiLook.White).SceneObject;
        panel.netLoadingTip = spinner.AddComponent<NetLoading>();
        spinner.SetActive(false);
        panel.btnUpdateByAdv.SceneObject.SetActive(false);

        panel.btnClose = UiWidgets.CloseButton(body, CardSize.X, CardSize.Y).Button;
        ui.RegisterPanel(Panel.UpdateBuildingPanel, panel, wrapper);
        return panel;
    }

    /// <summary>Joins the panel to its scene: it sits with the pop-ups, and the world gets its level-up ad bubbles.</summary>
    public static void Install(UpdateBuildingPanel panel, PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        site.PlaceWithPopUps(panel);
        if (site.World is { } world)
        {
            AdvUpdateLevelUnit.Install(world);
        }
    }

    /// <summary>
    /// Opens the panel on the second house of plot A at level 57 between its two finished neighbours, with money for
    /// a level ("ad": without, so the ad offer shows; "discount": while the level discount runs).
    /// </summary>
    public static void Sample(UpdateBuildingPanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        var data = DataManager.Instance;
        if (data?.CurrentMapYield is not { } map)
        {
            return;
        }

        foreach (var place in new[] { 1, 2, 3 })
        {
            if (data.GetSpecificBuildingCfg(Constant.GetBuildingName(map.mapType, "A", place)) is { } row)
            {
                row.isBuild = true;
                row.isBuildComplete = true;
            }
        }

        string name = Constant.GetBuildingName(map.mapType, "A", 2);
        var house = site.World?.BuildMgr.GetBuilding(name);
        if ((house?.buildConfig ?? data.GetSpecificBuildingCfg(name)) is not { } cfg)
        {
            return;
        }

        cfg.level = 57;
        map.mapSaveData.updateBuildingDiscountTime = state == "discount" ? 10 : 0;
        cfg.viewUpdatePrice = state == "discount" ? cfg.updatePrice / 2 : cfg.updatePrice;
        map.TotalRevenue.SetBigValue(state == "ad" ? BigInteger.Zero : cfg.updatePrice * 20);
        GameManager.SendEvt(EvtID.ShowTotalIncome, map.TotalRevenue.BigValue);
        site.Ui.OpenPanel(Panel.UpdateBuildingPanel, panel.isFirstOpenPanel, house ?? (object)cfg, false);
    }

    /// <summary>A round page button with an arrow (turned to point left for the previous house).</summary>
    private static Button PageButton(SceneObject parent, string name, float x, float turn)
    {
        var look = UiWidgets.Button(name, parent, new Vector2(110, 110), new Vector2(x, 0), UiLook.Orange, UiLook.OrangeEdge, round: true);
        var arrow = UiWidgets.Picture("Arrow", look.Content, UiArt.Arrow, new Vector2(60, 60), Vector2.Zero);
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, turn - 90f);
        return look.Button;
    }
}
