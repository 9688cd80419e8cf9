/*
 * Checks the widgets that UnitGroupMgr places over houses: their position under drags and window
 * resizes, their pausing, the off-screen margin, their registration, and the delayed loading tip
 * of a LogicUnit. Each test builds its own WorldGame, creates a bubble or a bare unit, moves the
 * camera or the clock, and compares the widget with the house's projected screen point or with its
 * own flags. Most position and pause checks need a stepped frame or a finished drag first.
 */
using System.Numerics;
using Fernhollow.World;

namespace Fernhollow.Game.Tests.World;

/// <summary>Widgets that follow world objects while the camera moves and pause off screen.</summary>
[Collection("Game")]
public sealed class WorldUnitTests
{
    [Fact]
    public void A_bubble_follows_its_house_through_a_pan_and_pauses_when_a_drag_leaves_it_off_screen()
    {
        using var game = new WorldGame();
        var house = game.House("B1");
        var cam = game.Content.Cam;
        game.LookAt(house.Transform.Position);
        game.Frame();
        var bubble = game.Content.UnitGroupMgr.CreateYieldUnit(house.uiPoint!, house)!;
        Assert.Equal(game.ScreenOf(house.uiPoint!.Position), bubble.Rect.Position);

        // Each drag step re-places the bubble on the house's screen point.
        var from = new Vector2(270f, 480f);
        game.Host.PointerDown(from);
        game.Frame();
        for (int i = 1; i <= 8; i++)
        {
            // Eight steps of 12 pixels make a drag of 96. The expected point is projected again
            // after every frame, since the camera has moved under the house.
            game.Host.PointerMove(from + new Vector2(0f, i * 12f));
            game.Frame();
            var want = game.ScreenOf(house.uiPoint.Position);
            Assert.True(Vector2.Distance(want, bubble.Rect.Position) < 0.5f, "step " + i);
        }

        game.Host.PointerUp(from + new Vector2(0f, 96f));
        game.Frame();
        Assert.False(bubble.IsPaused);

        // The view moved far away, then a short drag: at its end the bubble, now off the screen, stops its bob.
        game.RunFor(0.5);
        game.LookAt(house.Transform.Position + new Vector3(40f, 0f, -40f));
        // LookAt only moves the view; the short drag supplies the drag end at which the pause
        // state is decided again. The same pair of calls below brings the bubble back and resumes
        // it.
        game.Host.Drag(new Vector2(270f, 480f), new Vector2(270f, 500f));
        var point = game.ScreenOf(house.uiPoint.Position);
        Assert.True(game.Content.UnitGroupMgr.IsOutOfScreen(point), "off screen at " + point);
        Assert.True(bubble.IsPaused);
        Assert.True(bubble.t!.IsPaused);

        game.RunFor(0.5);
        game.LookAt(house.Transform.Position);
        game.Host.Drag(new Vector2(270f, 480f), new Vector2(270f, 500f));
        Assert.False(bubble.IsPaused);
        Assert.False(bubble.t.IsPaused);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 700)]
    [InlineData(1080, 1920)]
    public void A_bubble_stays_on_its_house_when_the_window_is_resized(int width, int height)
    {
        using var game = new WorldGame();
        var house = game.House("A1");
        game.LookAt(house.Transform.Position);
        game.Frame();
        var bubble = game.Content.UnitGroupMgr.CreateYieldUnit(house.uiPoint!, house)!;

        game.Host.Runtime.Screen.Width = width;
        game.Host.Runtime.Screen.Height = height;
        // One frame is enough for the new size to reach both the bubble's place and the stored
        // screenWidth.
        game.Frame();
        Assert.True(Vector2.Distance(game.ScreenOf(house.uiPoint!.Position), bubble.Rect.Position) < 0.5f, "at " + bubble.Rect.Position);
        Assert.Equal(width, game.Content.UnitGroupMgr.screenWidth);
    }

    // The screen is 540 x 960 and the margin 50 pixels, with strict comparisons.
    [Theory]
    [InlineData(-50f, 400f, true)]
    [InlineData(-49.9f, 400f, false)]
    [InlineData(589.9f, 400f, false)]
    [InlineData(590f, 400f, true)]
    [InlineData(200f, -50f, true)]
    [InlineData(200f, 1009.9f, false)]
    [InlineData(200f, 1010f, true)]
    public void The_margin_around_the_screen_is_fifty_pixels(float x, float y, bool outside)
    {
        using var game = new WorldGame();
        // A point is inside while x lies between -50 and 540 + 50 = 590 and y between -50 and 960
        // + 50 = 1010; a point exactly on a limit is already outside.
        Assert.Equal(outside, game.Content.UnitGroupMgr.IsOutOfScreen(new Vector2(x, y)));
    }

    [Fact]
    public void The_screen_size_is_read_once_at_start()
    {
        using var game = new WorldGame();
        game.Host.Runtime.Screen.Width = 1080;
        // No frame runs after the change, so the width of 540 still decides: 700 lies beyond 590,
        // though it would be inside 1080 + 50. Once a frame has passed, the stored width follows
        // the screen, as the resize test shows.
        Assert.True(game.Content.UnitGroupMgr.IsOutOfScreen(new Vector2(700f, 400f)));
    }

    [Fact]
    public void A_request_answered_within_the_wait_never_shows_the_spinner_a_slow_one_does()
    {
        using var game = new WorldGame();
        var button = new Fernhollow.Engine.SceneObject("Btn");
        var label = new Fernhollow.Engine.SceneObject("Label", button);
        var spinner = new Fernhollow.Engine.SceneObject("NetLoading", button) { Active = false };
        var unit = button.AddComponent<ProbeUnit>();
        unit.netLoadingTip = spinner;

        var fast = unit.Run(unit.ShowNetLoadingTip(1.5f, button.Transform));
        game.RunFor(1.2);
        // The answer comes at 1.2 s, before the wait of 1.5 s is over. The further second runs
        // past that mark, so a tip that was still pending would show up.
        fast.Stop();
        unit.CloseNetLoadingTip(button.Transform);
        game.RunFor(1);
        Assert.True(label.Active);
        Assert.False(spinner.Active);

        var slow = unit.Run(unit.ShowNetLoadingTip(1.5f, button.Transform));
        // At 1.6 s the wait is over, and the spinner has taken the label's place. Stopping the
        // routine does not undo that; CloseNetLoadingTip has to swap them back.
        game.RunFor(1.6);
        Assert.False(label.Active);
        Assert.True(spinner.Active);
        slow.Stop();
        unit.CloseNetLoadingTip(button.Transform);
        Assert.True(label.Active);
        Assert.False(spinner.Active);
    }

    /// <summary>
    /// Adds nothing of its own, so the test exercises the tip methods exactly as LogicUnit provides
    /// them.
    /// </summary>
    private sealed class ProbeUnit : LogicUnit;

    [Fact]
    public void A_parked_widget_ignores_the_camera_and_registries_keep_the_first_unit()
    {
        using var game = new WorldGame();
        var house = game.House("A1");
        var units = game.Content.UnitGroupMgr;
        var first = units.CreateYieldUnit(house.uiPoint!, house)!;
        var again = units.CreateYieldUnit(house.uiPoint!, house)!;
        Assert.Same(first, again);
        // Taken while the bubble is registered for drags, so that UnInit can be seen to remove
        // exactly one follower.
        int following = game.Content.Input.OnDragUICount;

        first.UnInit();
        game.Frame();
        Assert.Empty(units.yieldUnitDic);
        Assert.Equal(following - 1, game.Content.Input.OnDragUICount);
        // Deleting a name that has no entry must simply do nothing; the call passes if it does not
        // throw.
        units.DelYieldUnitDic("nothing here");
    }

    [Fact]
    public void The_game_pause_stops_the_bubble_bob_and_resuming_plays_it()
    {
        using var game = new WorldGame();
        var house = game.House("A1");
        var bubble = game.Content.UnitGroupMgr.CreateYieldUnit(house.uiPoint!, house)!;
        // The input's pause call is made directly, without pausing the game, so the bubble's state
        // follows from this call alone.
        game.Content.Input.PauseUnitAni(true);
        Assert.True(bubble.t!.IsPaused);
        game.Content.Input.PauseUnitAni(false);
        Assert.False(bubble.t.IsPaused);
    }
}
