using Fernhollow.Engine;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;
using Fernhollow.World.Layout;

namespace Fernhollow.Panels;

/// <summary>
/// Joins the upgrade screens to a map scene: the upgrade list (built when the houses are set up, fed by every house
/// that finishes, its red dot on the bottom bar, its lists for the snapshot), the building level panel, the
/// statistics page, and the level-up ad bubbles that the map's ad pass binds and parks. The map-scene builder calls
/// <see cref="Install"/> once, after the HUD and the world are built and before the managers start.
/// </summary>
public static class UpgradeWiring
{
    public static AllUpdatePanel Install(UIManager ui, MapSceneContent world)
    {
        var canvas = ui.SceneObject;
        var list = ui.GetPanel(Panel.AllUpdatePanel) as AllUpdatePanel ?? AllUpdatePanel.Build(ui, canvas);
        var level = ui.GetPanel(Panel.UpdateBuildingPanel) as UpdateBuildingPanel ?? UpdateBuildingPanel.Build(ui, canvas);
        var stats = ui.GetPanel(Panel.StatisticsPanel) as StatisticsPanel ?? StatisticsPanel.Build(ui, canvas);

        // The pop-ups sit under the retry dialog, the network tip and the toasts.
        var retry = canvas.FindChild("RetryPanel");
        foreach (var shown in new[] { list.ShownObject, level.ShownObject, stats.ShownObject })
        {
            if (retry != null && shown.Parent == canvas)
            {
                shown.SetSiblingIndex(retry.SiblingIndex);
            }
        }

        var build = world.BuildMgr;
        build.startUpgradeList = () =>
        {
            list.Init(null);
            ui.belowPanel?.CheckUpdateUnitState();
        };
        build.makeNewTip = list.MakeNewTip;
        if (ui.belowPanel is { } below)
        {
            below.updateUnitState = list.CheckUpdateUnitState;
        }

        ui.updateUnitItems = () => list.WasInitialised ? list.GetUpdateUnitItemLst() : null;

        var group = world.UnitGroupMgr.SceneObject;
        MapWorldBuilder.BuildUnitPools(group, (name, parent) =>
            name.StartsWith(Constant.AdvUpdateLevelUnit, StringComparison.Ordinal) && parent.FindChild(name) == null
                ? AdvUpdateLevelUnit.Create(name, parent)
                : null);
        world.MapMgr.advBubbleBinder = house =>
        {
            if (house.uiPoint != null && FreeBubble(group) is { } bubble)
            {
                bubble.Init(house.uiPoint);
            }
        };
        world.MapMgr.advBubbleParker = () => ParkBubbles(group);
        return list;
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

    private static void ParkBubbles(SceneObject group)
    {
        for (int i = 0; i < group.ChildCount; i++)
        {
            var child = group.GetChild(i);
            if (child.Name.Contains(Constant.AdvUpdateLevelUnit, StringComparison.Ordinal) && child.GetComponent<AdvUpdateLevelUnit>() is { } bubble)
            {
                bubble.UnInit();
            }
        }
    }
}
