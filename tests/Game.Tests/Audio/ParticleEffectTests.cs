/*
 * Starts the whole game up to the map scene for each test, then fires the effect hooks by hand and
 * steps a fixed number of frames to see what is alive, where, and for how long. xUnit builds a new
 * instance per test, so each one gets its own start-up in the constructor and its own teardown in
 * Dispose. The managers are reached through static instances, and the shared "Game" collection
 * keeps these tests from running in parallel with others that use them. Frame counts convert to
 * seconds at 60 to the second, and the assertions sit a few frames either side of each expected
 * moment.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Game.Tests.Audio;

/// <summary>
/// The map scene's particle effects on the shipped start-up, headless, frames of 1/60 s on the manual clock: the
/// world tap's and the upgrade button's timings, which effect each tap type plays, and the world's hit and stage
/// bursts through the hooks the houses call.
/// </summary>
[Collection("Game")]
public sealed class ParticleEffectTests : IDisposable
{
    private readonly StartupFolders folders = new();
    private readonly StartupDriver game;

    public ParticleEffectTests()
    {
        // The effect manager and the map objects are only looked up once the map is reached. A
        // start-up that stalls fails here, with the stage it stopped at and the logged errors.
        game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap), "stuck at " + game.Start.Stage + ": " + string.Join(" | ", game.Logs.Errors));
    }

    public void Dispose()
    {
        // The running game is shut down before the folders it was started on are released.
        game.Dispose();
        folders.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so a missing manager fails with a clear message instead of a null
    /// reference inside a test.
    /// </summary>
    private static ParticleEffectManager Effects => ParticleEffectManager.Instance ?? throw new InvalidOperationException("no effect manager");

    private static WorldLooks Looks => BuildManager.Instance!.Looks;

    private static Vector2 At(Transform? effect) => effect!.Owner.GetComponent<RectTransform>()!.AnchoredPosition;

    private static int Live(Transform? effect) => effect!.Owner.GetComponent<UiParticles>()!.Live.Count;

    [Fact]
    public void Two_world_taps_apart_move_the_tap_effect_to_the_second_point_and_it_rests_0_3_s_after_that()
    {
        var drag = SceneObject.Find(ScreenDragEvent.CatcherName)!.GetComponent<ScreenDragEvent>()!;
        // An effect's anchored position is measured in its parent's space, so the expected point
        // is the screen point converted through the parent's transform, not the raw tap.
        var canvas = Effects.normalClickEffect!.Owner.Parent!.GetComponent<RectTransform>()!;
        var first = new Vector2(100, 300);
        var second = new Vector2(400, 700);

        drag.tapEffect!(first);
        Assert.Equal(canvas.ScreenToLocalPoint(first), At(Effects.normalClickEffect));
        Assert.True(Live(Effects.normalClickEffect) > 0);
        // 12 frames are 0.2 s, so the second tap lands while the first tap's 0.3 s wait still has
        // 0.1 s, or 6 frames, to run.
        game.Frame(12);
        drag.tapEffect(second);
        var point = canvas.ScreenToLocalPoint(second);

        // The first tap's wait would have ended 0.1 s after the second tap: it was stopped.
        game.Frame(8);
        Assert.Equal(point, At(Effects.normalClickEffect));
        // 16 frames after the second tap is 0.267 s, still inside its wait. The 4 frames after
        // that make 0.333 s, when the effect must be back at zero.
        game.Frame(8);
        Assert.Equal(point, At(Effects.normalClickEffect));
        game.Frame(4);
        Assert.Equal(Vector2.Zero, At(Effects.normalClickEffect));
        Assert.Null(Effects.cb);
    }

    [Fact]
    public void The_upgrade_button_effect_goes_off_1_s_after_the_first_press_although_a_second_press_came_between()
    {
        var effect = Effects.clickUpdateBuildingEffect!.Owner;
        Assert.False(effect.Active);
        Effects.ClickEffect(EffectType.ClickUpdateBuildingEffect);
        Assert.True(effect.Active);
        Assert.True(Live(Effects.clickUpdateBuildingEffect) > 0);
        // The second press comes at 0.5 s. 26 frames later it is 0.933 s since the first press and
        // the effect is still on; 6 more make 1.033 s and it is off, only 0.533 s after the second
        // press. A press in between therefore does not lengthen the wait.
        game.Frame(30);
        Effects.ClickEffect(EffectType.ClickUpdateBuildingEffect);
        game.Frame(26);
        Assert.True(effect.Active);
        game.Frame(6);
        Assert.False(effect.Active);
    }

    /// <summary>
    /// Pairs each type with the key of the one effect it must play in the test's dictionary, or
    /// with null where none of them may play. The strings must match those keys exactly, since they
    /// are compared by name.
    /// </summary>
    public static TheoryData<EffectType, string?> TapTypes() => new()
    {
        { EffectType.ClickGreenEffectBuyWorker, "clickGreenEffectBuyWorker" },
        { EffectType.UpdateBuildingImgPurpleEffect, "updateBuildingImgPurpleEffect" },
        { EffectType.ClickYellowEffectWorkerCap, "clickYellowEffectWorkerCap" },
        { EffectType.ClickYellowEffectWorkerEmploySpeed, "clickYellowEffectWorkerEmploySpeed" },
        { EffectType.HeroEffect, null },
        { EffectType.WorkerHitEffect, null },
        { EffectType.None, null },
    };

    [Theory]
    [MemberData(nameof(TapTypes))]
    public void Each_tap_type_bursts_its_own_effect_and_the_others_nothing(EffectType type, string? played)
    {
        // normalClickEffect is no row's expected answer; it is listed so that a tap type setting
        // off the world tap's effect would be caught.
        var effects = new Dictionary<string, Transform?>
        {
            ["clickGreenEffectBuyWorker"] = Effects.clickGreenEffectBuyWorker,
            ["updateBuildingImgPurpleEffect"] = Effects.updateBuildingImgPurpleEffect,
            ["clickYellowEffectWorkerCap"] = Effects.clickYellowEffectWorkerCap,
            ["clickYellowEffectWorkerEmploySpeed"] = Effects.clickYellowEffectWorkerEmploySpeed,
            ["normalClickEffect"] = Effects.normalClickEffect,
        };

        // The bottom bar's buttons, all shown, reach the manager through their hook.
        var below = UIManager.instance!.belowPanel!;
        below.UpBtnAndBG();
        below.clickEffect!(type);
        foreach (var (name, effect) in effects)
        {
            // Both directions are checked at once: the named effect must have live particles and
            // the others none. With a null expectation no name is equal, so all five must be
            // empty.
            Assert.True((Live(effect) > 0) == (name == played), name);
        }

        Assert.False(Effects.clickUpdateBuildingEffect!.Owner.Active);
        // After 60 frames, a full second, the burst must have died out by itself.
        game.Frame(60);
        Assert.All(effects.Values, e => Assert.Equal(0, Live(e)));
    }

    [Fact]
    public void A_workers_hit_throws_chips_at_the_point_and_a_new_stage_bursts_gold_over_the_house()
    {
        var hitAt = new Vector3(3, 1, -2);
        // Two hits on the same point with no frame between them leave 12 chips in total.
        Looks.playHitEffect!(hitAt);
        Looks.playHitEffect(hitAt);
        var chips = SceneObject.Find(ParticleEffectManager.WorkerHitEffectName)!.GetComponent<ParticleSystem>()!;
        Assert.Equal(hitAt, chips.Transform.Position);
        Assert.Equal(12, chips.ParticleCount);

        var house = MapManager.Instance!.buildLst[0].Owner.GetComponent<Building>()!;
        Looks.playStageEffect!(house);
        // The stage burst gets one frame before its particles are counted, whereas the chips above
        // are counted at once.
        game.Frame();
        var burst = house.uiPoint!.Owner.FindChild(ParticleEffectManager.UpdateBuildingEffectName)!.GetComponent<ParticleSystem>()!;
        Assert.True(burst.ParticleCount > 20);
        // 90 frames are 1.5 s, by which time both the gold burst and the earlier chips must be
        // gone.
        game.Frame(90);
        Assert.Equal(0, burst.ParticleCount);
        Assert.Equal(0, chips.ParticleCount);

        // The next stage reuses the house's effect.
        Looks.playStageEffect(house);
        // Assert.Single fails if a second child of that name was added to the house's point.
        Assert.Single(house.uiPoint.Owner.Children, c => c.Name == ParticleEffectManager.UpdateBuildingEffectName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_stage_buzzes_the_phone_only_with_the_vibration_switch_on(bool on)
    {
        DataManager.setting!.Vibrate = on;
        Looks.playStageEffect!(MapManager.Instance!.buildLst[0].Owner.GetComponent<Building>()!);
        // With no phone attached, the log line is the evidence of the buzz. Comparing with the
        // switch also requires the line to be absent when it is off.
        Assert.Equal(on, game.Logs.Has("Vibrate 130 ms, amplitude 100."));
    }
}
