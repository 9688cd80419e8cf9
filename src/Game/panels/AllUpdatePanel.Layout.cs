using System.Numerics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>The upgrade list's card: drawn at its size before the 1.55 scale it opens to.</summary>
public sealed partial class AllUpdatePanel
{
    /// <summary>Builds the list, parked, on its own object under the static canvas, and registers it as panel 16.</summary>
    public static AllUpdatePanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var ui = site.Ui;
        var canvas = site.Canvas;
        var rt = Ui.CreateRect("AllUpdatePanel", canvas, CardSize);
        var root = rt.SceneObject;
        root.AddComponent<CanvasGroup>();
        var panel = root.AddComponent<AllUpdatePanel>();
        var body = UiWidgets.Card("Card", root, CardSize, Vector2.Zero);
        var ribbon = UiWidgets.Ribbon("Ribbon", body.SceneObject, new Vector2(420, 84), new Vector2(0, (CardSize.Y * 0.5f) - 6f), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtTitle = UiWidgets.Label("txtTitle", ribbon.SceneObject, string.Empty, 41f, new Vector2(400, 70), Vector2.Zero, UiLook.White);

        var moneyBar = Ui.CreateImage("MoneyBar", body.SceneObject, new Vector2(420, 70), new Vector2(0, (CardSize.Y * 0.5f) - 110f), UiLook.CreamDark, UiArt.Round);
        moneyBar.Type = ImageType.Sliced;
        moneyBar.PixelsPerUnitMultiplier = 2f;
        moneyBar.RaycastTarget = false;
        UiWidgets.CoinIcon("Coin", moneyBar.SceneObject, 56, new Vector2(-165, 0));
        panel.txtYield = UiWidgets.Label("txtYield", moneyBar.SceneObject, string.Empty, 36f, new Vector2(300, 60), new Vector2(20, 0), UiLook.Ink);

        (panel.sr, panel.updateUnitParent) = PanelList.Create(body.SceneObject, "Scroll", "Content", new Vector2(CardSize.X - 40f, CardSize.Y - 200f), new Vector2(0, -70f), spacing: 14f, sidePadding: 10f);

        var close = UiWidgets.CloseButton(body.SceneObject, CardSize.X, CardSize.Y);
        close.Transform.LocalScale = new Vector3(0.7f);
        panel.btnClose = close.Button;

        ui.RegisterPanel(Panel.AllUpdatePanel, panel, null);
        panel.Park();
        return panel;
    }

    /// <summary>
    /// Joins the list to its scene: it sits with the pop-ups, the build manager builds it once the houses are set up
    /// and hands it every house that finishes, the bottom bar's red dot asks it, and the snapshot uploads its lists.
    /// </summary>
    public static void Install(AllUpdatePanel panel, PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        var ui = site.Ui;
        site.PlaceWithPopUps(panel);
        if (ui.belowPanel is { } below)
        {
            below.updateUnitState = panel.CheckUpdateUnitState;
        }

        ui.updateUnitItems = () => panel.WasInitialised ? panel.GetUpdateUnitItemLst() : null;
        ui.armAutoYield = panel.InitGuideToSetAutoYield;
        if (site.World is { } world)
        {
            world.BuildMgr.startUpgradeList = () =>
            {
                panel.Init(null);
                ui.belowPanel?.CheckUpdateUnitState();
            };
            world.BuildMgr.makeNewTip = panel.MakeNewTip;
        }
    }

    /// <summary>
    /// Opens the list with plot A's first three houses finished and money for some of their items ("rich": for all,
    /// "poor": for none).
    /// </summary>
    public static void Sample(AllUpdatePanel panel, PanelSite site, string? state)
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
            var name = Constant.GetBuildingName(map.mapType, "A", place);
            if (data.GetSpecificBuildingCfg(name) is { } row)
            {
                row.isBuild = true;
                row.isBuildComplete = true;
                panel.MakeNewTip(Constant.ParseBuildingType(name));
            }
        }

        map.TotalRevenue.SetBigValue(state switch { "rich" => 1_000_000_000, "poor" => 10, _ => 900 });
        GameManager.SendEvt(EvtID.ShowTotalIncome, map.TotalRevenue.BigValue);
        site.Ui.OpenPanel(Panel.AllUpdatePanel, panel.isFirstOpenPanel, null, true);
    }
}
