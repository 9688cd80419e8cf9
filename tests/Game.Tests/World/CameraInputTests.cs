/*
 * Plays pointer input into a WorldGame and checks what the camera rig and the world do with it.
 * Drags move the rig until a limit clears triggerMove, glides clear the same flag while they run,
 * and taps go through the drag handler to the house, buyable-grid or speed-up reaction. Tests
 * replace the hit callbacks with recorders and compare WorldTaps before and after, so a tap that
 * should not count is noticed. Screen points depend on the camera, so the rig is placed and a
 * frame run before a world position is converted for a click.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;
using Fernhollow.State;
using Fernhollow.World;

namespace Fernhollow.Game.Tests.World;

/// <summary>The camera rig, the pan limits and glide, and what taps and drags on the world do.</summary>
[Collection("Game")]
public sealed class CameraInputTests
{
    /// <summary>
    /// The x value is half of the 540 px screen width that the pan distance is worked out from.
    /// </summary>
    private static readonly Vector2 Centre = new(270f, 480f);

    [Fact]
    public void A_drag_pans_the_rig_against_the_finger_by_forty_units_a_screen_width()
    {
        using var game = new WorldGame();
        var rig = game.Content.Cam.Transform;
        var start = rig.Position;

        // Ten moves of 10.8 px: the first one makes it a drag, the nine after it (97.2 px) move the rig.
        game.Host.Drag(Centre, Centre + new Vector2(108f, 0f));
        float moved = Vector3.Distance(start, rig.Position);
        // 40 units for 540 px gives 40 * 97.2 / 540 = 7.2 units; the 10.8 px of the first move are
        // not made up later.
        Assert.Equal(40f * 97.2f / 540f, moved, 3);
        Assert.Equal(start.Y, rig.Position.Y);
        var right = game.Content.Camera.Transform.Right;
        // The finger goes right, so the rig must go left along the camera's own right axis, which
        // makes the dot product negative.
        Assert.True(Vector3.Dot(rig.Position - start, right) < -3.5f, "the world follows the finger");
    }

    [Fact]
    public void Dragging_onto_a_limit_stops_the_pan_and_the_rig_springs_back_to_the_last_free_position()
    {
        using var game = new WorldGame();
        var cam = game.Content.Cam;
        var rig = cam.Transform;
        Vector3? stoppedAt = null;
        game.Host.PointerDown(new Vector2(520f, 480f));
        game.Frame();
        // && binds before ||, so the loop goes on until the pan stops, for 400 moves at most, but
        // always makes at least 60. The moves after an early stop check that the rig stays still.
        for (int i = 1; i <= 400 && stoppedAt == null || i <= 60; i++)
        {
            game.Host.PointerMove(new Vector2(520f - (i * 4f), 480f + (i * 4f)));
            game.Frame();
            if (!game.Content.Input.triggerMove)
            {
                stoppedAt ??= rig.Position;
                Assert.Equal(stoppedAt.Value, rig.Position);
            }
        }

        Assert.NotNull(stoppedAt);
        // This is where the 60th move ended, 520 - 240 and 480 + 240, so after a stop within 60
        // moves the release adds no movement.
        game.Host.PointerUp(new Vector2(280f, 720f));
        game.Frame();
        Assert.True(game.Content.Input.triggerMove);
        game.RunFor(0.35);
        Assert.True(Vector3.Distance(rig.Position, cam.lastpos) < 0.01f);
        Assert.InRange(rig.Position.X, cam.boundsMin.X, cam.boundsMax.X);
        // The bounds are two-dimensional: their Y holds the limit for the world's Z.
        Assert.InRange(rig.Position.Z, cam.boundsMin.Y, cam.boundsMax.Y);
    }

    [Fact]
    public void The_glide_goes_once_to_a_far_target_and_never_to_a_near_or_shown_one()
    {
        using var game = new WorldGame();
        var cam = game.Content.Cam;
        var rig = cam.Transform;
        var far = game.House("D6").Transform;
        var other = game.House("C8").Transform;

        cam.CamMoveToGrid(far);
        Assert.True(cam.IsGliding);
        Assert.False(game.Content.Input.triggerMove);
        // A request during a running glide is dropped and not entered in hadShowLst, so it does
        // not count as shown.
        cam.CamMoveToGrid(other);
        Assert.DoesNotContain(other, cam.hadShowLst);
        game.RunFor(0.55);
        Assert.False(cam.IsGliding);
        Assert.True(game.Content.Input.triggerMove);
        Assert.Equal(far.Position.X, rig.Position.X, 2);
        Assert.Equal(far.Position.Z, rig.Position.Z, 2);

        // Shown once: a second request leaves the rig where the player put it.
        game.Host.Drag(Centre, Centre + new Vector2(0f, 40f));
        game.RunFor(0.5);
        var placed = rig.Position;
        cam.CamMoveToGrid(far);
        game.RunFor(0.6);
        Assert.Equal(placed, rig.Position);

        // A target 14.9 units away: no glide, the pan stays free.
        var near = new SceneObject("Near");
        near.Transform.Position = rig.Position + new Vector3(14.9f, 0f, 0f);
        cam.CamMoveToGrid(near.Transform);
        Assert.False(cam.IsGliding);
        Assert.True(game.Content.Input.triggerMove);
        Assert.DoesNotContain(near.Transform, cam.hadShowLst);
    }

    [Fact]
    public void A_camera_on_the_scene_rig_itself_looks_at_the_start_and_glides_by_its_view_centre()
    {
        // The prepare step puts the main camera on the rig's own object, so moving the rig moves
        // the camera itself.
        using var game = new WorldGame(prepare: _ =>
        {
            var rig = new SceneObject(MapSceneContent.CamPointName) { Tag = Camera.MainCameraTag };
            rig.AddComponent<Camera>();
        });
        var cam = game.Content.Cam;
        Assert.Same(cam.SceneObject, game.Content.Camera.SceneObject);
        var start = game.Content.Plan.ViewCentre;
        Assert.True(Vector3.Distance(start, cam.Focus) < 0.01f, "view centre " + cam.Focus);
        // The camera stands high above the ground here, so its position is not the place it looks
        // at; Focus is what the glide has to bring onto the house.
        Assert.True(cam.Transform.Position.Y > 20f);

        var far = game.House("D6").Transform;
        cam.CamMoveToGrid(far);
        game.RunFor(0.6);
        Assert.Equal(far.Position.X, cam.Focus.X, 2);
        Assert.Equal(far.Position.Z, cam.Focus.Z, 2);

        // The house under the view centre is where a tap in the middle of the screen lands.
        var houses = new List<SceneObject>();
        game.Content.Input.rayHitBuilding = hit => houses.Add(hit.Collider.SceneObject.Parent!);
        // The house is marked as built and given its tap collider first, since the click finds it
        // through a collider.
        game.Row("D6").isBuild = true;
        game.House("D6").SetTapCollider(true);
        game.Host.Click(game.ScreenOf(far.Position + new Vector3(0f, 2f, 0f)));
        Assert.Equal([far.Owner], houses);
    }

    [Fact]
    public void A_tap_hits_a_house_a_buyable_grid_or_speeds_up_the_workers()
    {
        using var game = new WorldGame();
        var houses = new List<SceneObject>();
        var grids = new List<SceneObject>();
        // The recorders take the place of the real reactions, so a hit is only noted and opens or
        // buys nothing.
        game.Content.Input.rayHitBuilding = hit => houses.Add(hit.Collider.SceneObject);
        game.Content.Input.rayHitBuyGrid = hit => grids.Add(hit.Collider.SceneObject);
        var worker = game.Hire()!;
        game.Frame(2);
        var a1 = game.House("A1");
        game.LookAt(a1.Transform.Position);
        game.Frame();

        game.Host.Click(game.ScreenOf(a1.Transform.Position + new Vector3(0f, 3f, 0f)));
        Assert.Single(houses);
        // The collider that was hit sits on a child object, so the house is its parent.
        Assert.Same(a1.SceneObject, houses[0].Parent);

        // A stand-alone object with the buyable tag and a box collider is enough to be reported as
        // a grid.
        var grid = new SceneObject("A2") { Tag = Constant.TagCanBuyGrid };
        grid.Transform.Position = game.House("A2").Transform.Position + new Vector3(0f, 0.5f, 0f);
        grid.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        game.Host.Click(game.ScreenOf(grid.Transform.Position));
        Assert.Single(grids);

        // Empty ground (a road): nothing is bought, every worker gets the boost.
        var road = game.MapMgr.strollPoints[0].Position;
        game.LookAt(road);
        game.Frame();
        game.Host.Click(game.ScreenOf(road));
        // Both lists still hold their one earlier entry, so the road tap was reported as neither a
        // house nor a grid.
        Assert.Single(grids);
        Assert.Single(houses);
        Assert.True(worker.GetNavCon()!.upSpeed);
    }

    [Fact]
    public void Fast_drags_and_drags_from_the_hud_neither_tap_nor_buy()
    {
        using var game = new WorldGame();
        var grids = 0;
        game.Content.Input.rayHitBuyGrid = _ => grids++;
        var cam = game.Content.Cam;
        var grid = new SceneObject("A2") { Tag = Constant.TagCanBuyGrid };
        grid.Transform.Position = cam.Transform.Position;
        // The wide box is centred on the rig, so a release that wrongly counted as a tap would
        // find a grid to buy.
        grid.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);

        // A flick: one big move in a single frame, released over the buyable grid.
        int taps = game.Content.Drag.WorldTaps;
        game.Host.PointerDown(new Vector2(100f, 480f));
        game.Frame();
        game.Host.PointerMove(new Vector2(300f, 500f));
        game.Frame();
        game.Host.PointerUp(new Vector2(300f, 500f));
        game.Frame();
        Assert.Equal(taps, game.Content.Drag.WorldTaps);
        Assert.Equal(0, grids);

        // The HUD lies above the catcher: a drag or a tap that starts on it never reaches the world.
        var hud = Ui.CreateCanvas("StaticCanvas", 10);
        var button = Ui.CreateImage("BtnHire", hud.SceneObject, new Vector2(1080f, 400f), new Vector2(0f, -760f), Rgba.White);
        game.RunFor(0.5);
        var before = cam.Transform.Position;
        var onButton = button.RectTransform.ScreenCenter;
        game.Host.Drag(onButton, onButton + new Vector2(200f, 0f));
        game.Host.Click(onButton);
        game.RunFor(0.5);
        Assert.Equal(before, cam.Transform.Position);
        Assert.Equal(taps, game.Content.Drag.WorldTaps);
    }

    [Fact]
    public void A_tap_right_after_a_drag_is_part_of_the_drag()
    {
        using var game = new WorldGame();
        int taps = game.Content.Drag.WorldTaps;
        game.Host.Drag(Centre, Centre + new Vector2(30f, 0f));
        game.Host.Click(Centre);
        Assert.Equal(taps, game.Content.Drag.WorldTaps);
        // The wait lets the time after a drag in which taps are ignored run out; the same click
        // then counts once.
        game.RunFor(0.2);
        game.Host.Click(Centre);
        Assert.Equal(taps + 1, game.Content.Drag.WorldTaps);
    }

    /// <summary>
    /// The expected sizes fit growth in steps of 0.1 until 1.5 is reached: 1.0 needs five steps,
    /// while 1.45 takes one and ends at 1.55 instead of being set to 1.5. Larger sizes stay as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.5f)]
    [InlineData(1.45f, 1.55f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(20f, 20f)]
    public void The_camera_never_gets_smaller_than_one_and_a_half(float size, float after)
    {
        using var game = new WorldGame();
        game.Content.Camera.OrthographicSize = size;
        game.Frame(10);
        Assert.Equal(after, game.Content.Camera.OrthographicSize, 3);
    }

    [Fact]
    public void The_speed_up_lesson_ends_on_a_tap_or_after_fifteen_seconds()
    {
        using var game = new WorldGame();
        var drag = game.Content.Drag;
        int shown = 0, finished = 0;
        drag.showGuide = _ => shown++;
        drag.guideFinished = () => finished++;
        drag.stepLst = new Fernhollow.Framework.Records.GuideStep { Id = 1 };
        // The lesson is prepared first and shown only when the ClickAddSpeed event arrives.
        drag.InitGuideToAddSpeed(1);
        Fernhollow.Framework.GameManager.SendEvt(Fernhollow.Framework.Events.EvtID.ClickAddSpeed);
        game.Frame(2);
        Assert.Equal(1, shown);
        // Two frames and 14.5 s stay under the 15 s limit; the next second passes it, and the step
        // is then marked as done.
        game.RunFor(14.5);
        Assert.Equal(0, finished);
        game.RunFor(1);
        Assert.Equal(1, finished);
        Assert.Equal(1, drag.stepLst.SpeedUp);

        using var second = new WorldGame();
        var tapped = second.Content.Drag;
        // Both games add to the same counter, so the final 2 is one end by time and one by tap.
        tapped.guideFinished = () => finished++;
        tapped.InitGuideToAddSpeed(1);
        Fernhollow.Framework.GameManager.SendEvt(Fernhollow.Framework.Events.EvtID.ClickAddSpeed);
        second.Frame(2);
        // The tap comes a few frames after the start, far too early for the timer to have ended
        // the lesson.
        second.Host.Click(Centre);
        second.Frame(2);
        Assert.Equal(2, finished);
    }
}
