/*
 * Adds a click counter to the catcher that lies behind the HUD, then taps one empty point and the
 * Hire button, first with no panel open and again under a pop-up. The counter and the game's
 * Spawned number are compared after each tap, so a tap that reaches the wrong receiver, or both,
 * shows up.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.UI;

/// <summary>Taps reach the world's catcher at the back only where no HUD or panel is hit.</summary>
[Collection("Game")]
public sealed class ScreenInputTests
{
    private sealed class WorldTaps : Component, IPointerClickHandler
    {
        public int Count { get; private set; }

        public void OnPointerClick(PointerEventData e) => Count++;
    }

    [Fact]
    public void The_world_gets_the_taps_that_hit_no_ui_and_none_behind_a_button_or_a_pop_up()
    {
        using var game = new HudGame(money: 1000, firstGame: false);
        var catcher = game.Mgr.controllerFiled!;
        Assert.Equal(0, catcher.SiblingIndex);
        var world = catcher.AddComponent<WorldTaps>();
        // The point has to stay clear of the HUD; the IsPointerInUI check fails first if the
        // layout ever covers it.
        var empty = new Vector2(270, 560);

        Assert.False(game.Mgr.IsPointerInUI(empty));
        game.Host.Click(empty);
        Assert.Equal(1, world.Count);

        var hire = game.Below.btnEmploy.SceneObject;
        Assert.True(game.Mgr.IsPointerInUI(UiTestDriver.CenterOf(hire)));
        game.Tap(hire);
        Assert.Equal(1, world.Count);
        Assert.Equal(1, game.Spawned);

        // A pop-up's backdrop covers the screen: the world behind it gets nothing.
        ProbePanel.Register(game.Mgr, Panel.StatisticsPanel, own: false);
        game.Mgr.OpenPanel(Panel.StatisticsPanel, true);
        game.Run(0.5);
        game.Host.Click(empty);
        // Hire did spawn a worker before, so an unchanged Spawned means the backdrop took this
        // tap.
        game.Tap(hire);
        Assert.Equal(1, world.Count);
        Assert.Equal(1, game.Spawned);
    }
}
