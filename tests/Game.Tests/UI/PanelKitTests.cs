using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.UI;

/// <summary>
/// The panel table the map scene is built from: one row per id in id order, each panel of its own built and
/// registered under its id by the composition, found by its class name, and shown by its sample.
/// </summary>
[Collection("Game")]
public sealed class PanelKitTests
{
    public static TheoryData<string> PanelsWithBuilders()
    {
        var names = new TheoryData<string>();
        foreach (var row in PanelKit.Rows)
        {
            if (row.Build != null)
            {
                names.Add(row.PanelName!);
            }
        }

        return names;
    }

    [Fact]
    public void The_table_has_one_row_per_id_in_id_order_and_the_screen_manager_routes_by_it()
    {
        var ids = Enum.GetValues<Panel>();
        Assert.Equal(ids.Length, PanelKit.Rows.Length);
        for (int i = 0; i < ids.Length; i++)
        {
            Assert.Equal(i, (int)PanelKit.Rows[i].Route.Id);
        }

        using var game = new HudGame();
        Assert.Equal(PanelKit.Routes, game.Mgr.PanelRoutes);
        Assert.Throws<ArgumentException>(() => UIManager.Build(game.Mgr.SceneObject, [.. PanelKit.Routes.Reverse()]));
    }

    [Theory]
    [MemberData(nameof(PanelsWithBuilders))]
    public void A_panel_of_the_table_stands_in_the_map_scene_under_its_id_and_its_sample_shows_it(string name)
    {
        using var game = new HudGame();
        var row = PanelKit.Find(name)!;
        var panel = game.Mgr.GetPanel(row.Route.Id);
        Assert.NotNull(panel);
        Assert.Equal(name, panel.GetType().Name);
        Assert.Equal(row.Route.Id, panel.PanelId);
        Assert.False(panel.IsShown);

        Assert.NotNull(row.Sample);
        row.Sample(panel, new PanelSite(game.Mgr, null), null);
        game.Run(1);
        Assert.True(panel.IsShown);
        Assert.True(panel.IsOpen);

        game.Mgr.ClosePanel(row.Route.Id, 1);
        game.Run(1);
        Assert.False(panel.IsShown);
        Assert.Null(PanelKit.Find("NoSuchPanel"));
    }
}
