/*
 * Exercises single tweens (delay, completion order, loops, counters, pausing, killing and punches)
 * and the easing and smoothing functions beside them. Tests start tweens, advance the runtime with
 * Step in frames of 0.1 s, and compare values or the log that callbacks fill. Since 0.1 is not
 * exact in binary, values are compared with a tolerance and many tests run a frame or more past
 * the expected end. The last two tests call the maths directly and need no frames.
 */
using System.Numerics;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;

namespace Fernhollow.Engine.Tests.Tweens;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because tweens and UI
/// objects are created through static calls.
/// </summary>
[Collection("UI")]
public sealed class TweenTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly Runtime runtime = new(new ManualClock());
    private readonly List<string> log = [];

    public void Dispose() => runtime.Dispose();

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            runtime.Step(Dt);
        }
    }

    [Fact]
    public void MoveReachesItsEndExactlyAfterDelayPlusDuration()
    {
        var obj = new SceneObject("Thing");
        // Ends after 0.2 + 0.5 = 0.7 s, in frame 7. After four frames 0.2 s of the move has
        // passed, 0.2 / 0.5 * 10 = 4, and after six it must not have completed.
        var t = obj.Transform.TweenMove(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.2f).OnComplete(() => log.Add("done"));
        Step(2);
        Assert.Equal(0f, obj.Transform.Position.X, 3); // still in the delay
        Step(2);
        Assert.Equal(4f, obj.Transform.Position.X, 3);
        Step(2);
        Assert.Empty(log);
        Step();
        Assert.Equal(10f, obj.Transform.Position.X, 4);
        Assert.Equal(["done"], log);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void CompletionsComeInTimeThenCreationOrderAndCallbacksMayStartOrKillTweens()
    {
        float v = 0;
        Tweening.To(() => v, x => v = x, 1, 0.3f).OnComplete(() =>
        {
            log.Add("A");

            // Made inside a completion: counts from the next frame, so it ends two frames later.
            Tweening.To(() => v, x => v = x, 2, 0.2f).OnComplete(() => log.Add($"D@{runtime.Time.FrameCount}"));
        });
        Tweening.To(() => v, x => v = x, 1, 0.2f).OnComplete(() => log.Add("B"));
        Tweening.To(() => v, x => v = x, 1, 0.3f).OnComplete(() => log.Add("C"));
        Step(6);
        // B ends in frame 2. A and C both end in frame 3, where A comes first because it was
        // created first. D starts inside A's completion and ends in frame 5.
        Assert.Equal(["B", "A", "C", "D@5"], log);

        // Kill during update: a tween that kills a later one, and one that kills itself, complete neither.
        Tween? victim = null;
        Tween? self = null;
        int victimUpdates = 0;
        Tweening.To(() => v, x => v = x, 0, 1f).OnUpdate(() => victim!.Kill()).OnComplete(() => log.Add("killer"));
        // Created after the killer, so it is updated later in the same frame; it is dead before
        // its first update, and its count stays 0.
        victim = Tweening.To(() => v, x => v = x, 0, 1f).OnUpdate(() => victimUpdates++).OnComplete(() => log.Add("victim"));
        self = Tweening.To(() => v, x => v = x, 0, 1f).OnUpdate(() => self!.Kill()).OnComplete(() => log.Add("self"));
        Step(12);
        Assert.Equal(0, victimUpdates);
        Assert.True(victim.IsKilled);
        Assert.True(self.IsKilled);
        Assert.Equal(["B", "A", "C", "D@5", "killer"], log);
    }

    [Fact]
    public void LoopsRestartYoyoAndRunForEverUntilKilled()
    {
        float a = 0, b = 0, c = 0;
        int steps = 0;
        Tweening.To(() => a, x => a = x, 1, 0.2f).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(_ => steps++).OnComplete(() => log.Add("a"));
        Tweening.To(() => b, x => b = x, 1, 0.2f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => log.Add("b"));
        var endless = Tweening.To(() => c, x => c = x, 1, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Step(3);
        // At 0.3 s the second loop, which runs from 1 back to 0, is half done.
        Assert.Equal(0.5f, b, 3); // on its way back
        Step(3);
        Assert.Equal(1f, a, 4);
        Assert.Equal(0f, b, 4);
        // Three loops give two step callbacks, because the last loop reports through OnComplete.
        Assert.Equal(2, steps);
        Assert.Equal(["b", "a"], log);
        Step(50);
        Assert.False(endless.IsDone);
        endless.Kill();
        // One more frame after the kill, before the system is checked to hold no tween.
        Step();
        Assert.True(endless.IsKilled);
        Assert.Equal(0, TweenSystem.Of(runtime).Count);
    }

    [Fact]
    public void CounterStepsThroughEveryShownNumberAndEndsOnTheTarget()
    {
        var seen = new List<long>();
        Tweening.Counter(0, 10, 1f, seen.Add);
        Step(12);
        // Eleven values: the start 0, then one number for each of ten frames. The two extra frames
        // add nothing.
        Assert.Equal([0L, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10], seen);

        // Fewer frames than numbers: numbers are skipped, but the last one is always the target.
        var big = new List<long>();
        Tweening.Counter(1000, 1_000_000, 0.35f, big.Add);
        Step(5);
        Assert.Equal(1000, big[0]);
        Assert.Equal(1_000_000, big[^1]);
        // Equal to its own sorted copy, so the shown number never goes down.
        Assert.True(big.SequenceEqual(big.Order()));
    }

    [Fact]
    public void PauseWithGameTimeScaleUnscaledAndManualPause()
    {
        float ui = 0, world = 0, real = 0, manual = 0;
        Tweening.To(() => ui, x => ui = x, 1, 1f).SetEase(Ease.Linear).SetPauseWithGame();
        Tweening.To(() => world, x => world = x, 1, 1f).SetEase(Ease.Linear);
        Tweening.To(() => real, x => real = x, 1, 1f).SetEase(Ease.Linear).SetUnscaled();
        var m = Tweening.To(() => manual, x => manual = x, 1, 1f).SetEase(Ease.Linear);
        m.Pause();
        runtime.GamePaused = true;
        // With the game paused, only the tween that asked to pause with it stands still; the
        // others gain 0.3 s.
        Step(3);
        Assert.Equal(0f, ui, 4);
        Assert.Equal(0.3f, world, 3);
        runtime.GamePaused = false;
        runtime.Time.TimeScale = 0f;
        Step(2);
        Assert.Equal(0f, ui, 4); // scaled time stands still
        Assert.Equal(0.3f, world, 3);
        // Unscaled time ignores both the pause and the zero time scale, so all five frames count:
        // 0.5.
        Assert.Equal(0.5f, real, 3);
        Assert.Equal(0f, manual, 4);
        m.Play();
        runtime.Time.TimeScale = 1f;
        Step();
        // Frames spent paused are not made up: after Play a single frame has counted.
        Assert.Equal(0.1f, manual, 3);
    }

    [Fact]
    public void TweensOfDestroyedObjectsEndQuietlyAndKillByTargetOrId()
    {
        var canvas = Ui.CreateCanvas("C");
        var image = Ui.CreateImage("Img", canvas.SceneObject, new Vector2(100, 100));
        image.TweenFade(0f, 1f).OnComplete(() => log.Add("fade"));
        image.RectTransform.TweenAnchorPos(new Vector2(0, 550), 1f).OnComplete(() => log.Add("move"));
        image.Transform.TweenScale(2f, 1f).SetId("pulse").OnComplete(() => log.Add("scale"));
        Step(2);
        Assert.Equal(1, Tweening.KillById("pulse"));
        // Returns 1 because only the anchor move has this RectTransform as its target; the fade
        // goes on. With complete the move jumps to its end and logs.
        Assert.Equal(1, Tweening.Kill(image.RectTransform, complete: true));
        Assert.Equal(["move"], log);
        Assert.Equal(new Vector2(0, 550), image.RectTransform.AnchoredPosition);
        SceneObject.Destroy(image.SceneObject);
        Step(20);
        // The fade would have ended within these 2 s, but its image is destroyed, so it goes
        // without calling OnComplete. The killed scale logs nothing either.
        Assert.Equal(["move"], log);
        Assert.Equal(0, TweenSystem.Of(runtime).Count);
    }

    [Fact]
    public void PunchesSwingAndReturnToTheStart()
    {
        var obj = new SceneObject("Btn");
        obj.Transform.LocalScale = new Vector3(1.2f);
        float maxSeen = 0;
        obj.Transform.TweenPunchScale(new Vector3(0.3f), 1f, vibrato: 5).OnUpdate(() => maxSeen = MathF.Max(maxSeen, obj.Transform.LocalScale.X));
        var rot = new SceneObject("Shake");
        rot.Transform.TweenPunchRotation(new Vector3(0, 0, 25), 0.5f);
        Step(11);
        // The punch swings around the scale it found, 1.2, and must settle there, not at 1.
        Assert.Equal(1.2f, obj.Transform.LocalScale.X, 4);
        Assert.True(maxSeen > 1.3f);
        // A dot product above 0.9999 means less than about 1.7 degrees from no rotation.
        Assert.True(Quaternion.Dot(rot.Transform.LocalRotation, Quaternion.Identity) > 0.9999f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Just before the end an ease must already be near 1, so none may reach it by a jump; the
        // range leaves room for slight overshoot.
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
    }

    /// <summary>
    /// Taken from the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Fact]
    public void SmoothDampApproachesWithoutOvershoot()
    {
        float v = 0f, x = 100f;
        for (int i = 0; i < 300; i++)
        {
            // The velocity in v carries over from call to call, so the same variable must be
            // passed each time. The 300 steps cover 5 s, ten times the smooth time.
            x = Smoothing.SmoothDamp(x, 10f, ref v, 0.5f, 1f / 60f);
            Assert.True(x >= 10f);
        }

        Assert.Equal(10f, x, 1);
    }
}
