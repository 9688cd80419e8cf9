using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;
using Fernhollow.World.Overlays;

namespace Fernhollow.Panels;

/// <summary>
/// Joins the build pipeline of a map scene: the widgets over houses, the plot bubbles, the build-reward panel
/// (panel 11), the icon burst, and the build manager's calls into the screens (reward panel, retry dialog, tips,
/// the upgrade panel for a tapped house). The map-scene builder calls <see cref="Install"/> once, after the HUD and
/// the world are built and before the managers start.
/// </summary>
public static class BuildWiring
{
    public static UnlockBuildingPanel Install(UIManager ui, MapSceneContent world)
    {
        var canvas = ui.SceneObject;
        var panel = ui.GetPanel(Panel.UnlockBuildingPanel) as UnlockBuildingPanel ?? UnlockBuildingPanel.Build(ui, canvas);

        // The reward card sits with the other pop-ups: under the retry dialog, the network tip and the toasts.
        var retry = canvas.FindChild("RetryPanel");
        if (retry != null && panel.ShownObject.Parent == canvas)
        {
            panel.ShownObject.SetSiblingIndex(retry.SiblingIndex);
        }

        if (canvas.GetComponent<TipExplosion>() == null)
        {
            canvas.AddComponent<TipExplosion>();
        }

        OverlayLooks.Install(world.UnitGroupMgr.SceneObject);
        PrgBuildingYieldUnit.isGamePaused = static () => GameManager.IsGamePaused;

        // A new game starts with the top bar's left column (wheel, box, shop) out of view; it slides in when the
        // first build reward has been collected and the card has closed.
        panel.afterClose = () => ui.topPanel?.SetLeftPinAni();

        var build = world.BuildMgr;
        build.openRewardPanel = t => ui.OpenPanel(Panel.UnlockBuildingPanel, panel.isFirstOpenPanel, t, false);
        build.rewardPanelShown = () => panel.ShownObject.ActiveSelf;
        build.openRetryPanel = ui.OpenRetryPanel;
        build.closeNoAdvTip = ui.CloseNoAdvTip;
        build.showPlotUnlock = plot => OverlayLooks.ShowPlotUnlock(plot);
        build.openUpgradePanel = hit =>
            ui.OpenPanel(Panel.UpdateBuildingPanel, ui.GetPanel(Panel.UpdateBuildingPanel)?.WasInitialised != true, hit, false);
        return panel;
    }
}
