/*
 * Checks the tutorial aids on the shipped HUD: the shrinking spotlight, the filter that decides
 * which taps it takes, and the finger. The hire button serves as target for the spotlight and the
 * filter, and a building of the world as the finger's. The tests compare positions and radii right
 * after a call or after a counted number of frames, and make sure that hiding or closing leaves no
 * tap area and no followed object behind.
 */
using System.Numerics;
using Fernhollow.Engine.UI;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Game.Tests.UI;

/// <summary>The tutorial's spotlight, its hit filter and the finger, on the shipped HUD.</summary>
[Collection("Game")]
public sealed class GuideWidgetTests
{
    [Fact]
    public void The_spotlight_opens_on_the_whole_screen_and_shrinks_onto_its_target_in_real_time_while_the_game_stands_still()
    {
        using var game = new HudGame(world: true);
        var circle = game.Mgr.maskCircle!;
        var hire = game.Mgr.belowPanel!.btnEmploy.RectTransform;
        // With the time scale at 0, a shrink driven by game time would stand still; the radius
        // must change all the same.
        game.Host.Runtime.Time.TimeScale = 0f;
        circle.ShowGuideTarget(hire, true, 0.5f);
        // Read before any frame runs, so this is the full start radius that the second showing has
        // to return to.
        float start = circle.DrawnRadius;
        Assert.True(start > circle.Radius * 3f);
        Assert.True(circle.GetComponent<Image>()!.Enabled);

        // A second showing while it shrinks starts again from the larger start radius.
        game.Step(10);
        Assert.InRange(circle.DrawnRadius, circle.Radius, start);
        circle.ShowGuideTarget(hire, true, 0.5f);
        Assert.Equal(start, circle.DrawnRadius, 3);
        // 40 frames are about 0.67 s, longer than the 0.5 s shrink, so the radius must have
        // settled on its final value.
        game.Step(40);
        Assert.Equal(circle.Radius, circle.DrawnRadius, 3);
        game.Host.Runtime.Time.TimeScale = 1f;

        // Its centre is the target's, in canvas units; hidden, it takes no tap.
        var canvas = hire.Canvas!.RootCanvas;
        var expected = canvas.ScreenToCanvas(hire.ScreenCenter);
        Assert.Equal(expected.X, circle.Center.X, 1);
        Assert.Equal(expected.Y, circle.Center.Y, 1);
        game.Mgr.HideGuideTarget();
        Assert.False(circle.GetComponent<Image>()!.RaycastTarget);
    }

    [Fact]
    public void The_spotlight_takes_the_taps_outside_its_target_and_every_tap_without_one()
    {
        using var game = new HudGame();
        var filter = game.Mgr.maskCircle!.GetComponent<GuidanceEventPenetrate>()!;
        var hire = game.Mgr.belowPanel!.btnEmploy.RectTransform;
        Vector2 inside = hire.ScreenCenter, outside = new(10f, 900f);
        // True means the spotlight takes the tap, false lets it through to what lies below.
        // Without a target the whole screen is blocked; with one, just the target's area opens.
        Assert.True(filter.IsRaycastLocationValid(inside));
        Assert.True(filter.IsRaycastLocationValid(outside));
        filter.SetTarget(hire);
        Assert.False(filter.IsRaycastLocationValid(inside));
        Assert.True(filter.IsRaycastLocationValid(outside));
    }

    [Fact]
    public void The_finger_stays_put_without_a_world_object_and_forgets_it_when_closed()
    {
        using var game = new HudGame(world: true);
        var finger = game.Mgr.guideFinger!;
        var move = finger.GetComponent<GuideFingerMove>()!;
        game.Mgr.GuideEffect(new Vector2(200f, 300f));
        var rt = finger.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(200f + UIManager.FingerOffsetX, 300f), rt.Position);
        // With nothing to follow, KeepPos must leave the finger where GuideEffect put it: at the
        // given point, shifted sideways by FingerOffsetX.
        move.KeepPos();
        Assert.Equal(new Vector2(200f + UIManager.FingerOffsetX, 300f), rt.Position);

        var house = game.World!.BuildMgr.ABuildLst[0].Transform;
        game.Mgr.GuideEffect(new Vector2(200f, 300f), house);
        Assert.Same(house, move.follow);
        game.Mgr.CloseGuideEffect();
        // Closing has to drop the followed building, or a later finger without a world object
        // could still be drawn towards it.
        Assert.Null(move.follow);
        Assert.False(finger.ActiveSelf);
        Assert.False(game.Mgr.teachMask!.ActiveSelf);
    }
}
