/*
 * Exercises tween sequences: where parts and callbacks fall in time, looping, ending from inside a
 * callback, killing by target or id, and reuse of ended tweens. A test builds its tweens first and
 * then calls Step, which advances the runtime by whole frames; nothing moves in between. Callbacks
 * write to a shared log, often with the frame number, so one comparison checks both order and
 * timing. Several tests end by checking that the runtime's TweenSystem holds no tween, which shows
 * that finished sequences are removed.
 */
using System.Numerics;
using Fernhollow.Engine.Tweens;

namespace Fernhollow.Engine.Tests.Tweens;

/// <summary>Sequences on a manual clock, in frames of 1/8 s (exact in binary, so boundaries land on frames).</summary>
[Collection("UI")]
public sealed class SequenceTests : IDisposable
{
    private const float Dt = 0.125f;
    /// <summary>
    /// Tweens are started through static calls that name no runtime, yet they are counted in this
    /// one, so it must exist before a test starts any.
    /// </summary>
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

    private string Frame(string what) => $"{what}@{runtime.Time.FrameCount}";

    /// <summary>
    /// Linear easing makes a value equal elapsed time over duration, so expected values follow by
    /// division. Without it a tween eases with OutQuad.
    /// </summary>
    private ValueTween<float> Linear(Func<float> get, Action<float> set, float end, float duration) =>
        (ValueTween<float>)Tweening.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void PartsPlayAtTheirPlacesAndCallbacksFireOnceInTimeOrder()
    {
        float a = 0, b = 0, c = 0, d = 0;
        // Places on the time line: A 0 to 0.25, B joined at A's start, 0 to 0.125, a gap until
        // 0.5, the callback at 0.5, C inserted at 0.125 to 0.375, and D 0.5 to 0.625. Insert does
        // not move the end, so D still follows the gap.
        var seq = Tweening.Sequence()
            .Append(Linear(() => a, x => a = x, 1, 0.25f).OnComplete(() => log.Add(Frame("A"))))
            .Join(Linear(() => b, x => b = x, 1, 0.125f).OnComplete(() => log.Add(Frame("B"))))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add(Frame("callback")))
            .Insert(0.125f, Linear(() => c, x => c = x, 1, 0.25f).OnStart(() => log.Add(Frame("C starts"))).OnComplete(() => log.Add(Frame("C"))))
            .Append(Linear(() => d, x => d = x, 1, 0.125f));
        seq.OnComplete(() => log.Add(Frame("sequence")));
        Assert.Equal(0.625f, seq.Duration, 5);

        Step();
        // At 0.125 s A is halfway, B has ended, and C has just started but is still at 0.
        Assert.Equal((0.5f, 1f, 0f, 0f), (a, b, c, d));
        Step();
        Assert.Equal((1f, 0.5f), (a, c));
        Step(2);
        Assert.Equal((1f, 0f), (c, d));
        Step();
        Assert.Equal(1f, d);
        // A frame number is the time over 0.125: C ends at 0.375, frame 3, and the callback at 0.5
        // falls in frame 4. B and C's start share frame 1, where B comes first.
        Assert.Equal(["B@1", "C starts@1", "A@2", "C@3", "callback@4", "sequence@5"], log);
        Assert.True(seq.IsComplete);
        Assert.Equal(0, TweenSystem.Of(runtime).Count);
    }

    [Fact]
    public void ALoopingSequenceRestartsItsPartsFromTheirStartValues()
    {
        float x = 0;
        int calls = 0, steps = 0;
        var seq = Tweening.Sequence()
            .Append(Linear(() => x, v => x = v, 1, 0.25f))
            .AppendCallback(() => calls++);
        seq.SetLoops(3).OnStepComplete(_ => steps++).OnComplete(() => log.Add(Frame("done")));

        Step(3);
        Assert.Equal(0.5f, x, 4); // second loop, halfway: back from 1 to the start value 0, then on
        Assert.Equal((1, 1), (calls, steps));
        Step(3);
        Assert.Equal(1f, x, 4);
        // The callback runs in all three loops, but OnStepComplete fires only between loops, so it
        // counts 2; the last loop ends with OnComplete instead.
        Assert.Equal((3, 2), (calls, steps));
        Assert.Equal(["done@6"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASequenceKilledOrCompletedFromItsOwnCallbackEndsCleanly(bool complete)
    {
        float x = 0, y = 0;
        // Declared before it is built because the callback refers to it; the callback runs only
        // during Step, when it is set.
        Sequence? seq = null;
        seq = Tweening.Sequence()
            .Append(Linear(() => x, v => x = v, 1, 0.25f))
            .AppendCallback(() =>
            {
                if (complete)
                {
                    seq!.Complete();
                }
                else
                {
                    seq!.Kill();
                }
            })
            .AppendCallback(() => log.Add("after"))
            .Append(Linear(() => y, v => y = v, 1, 0.25f).OnKill(() => log.Add("y killed")));
        seq.OnComplete(() => log.Add("complete")).OnKill(() => log.Add("killed"));

        Step(6);
        Assert.Equal(1f, x);
        Assert.Equal(complete ? 1f : 0f, y);
        // Completing plays the rest at once, so "after" is logged and y jumps to 1. Killing skips
        // the rest, leaves y at 0, and tells the unplayed part before the sequence itself.
        Assert.Equal(complete ? ["after", "complete"] : ["y killed", "killed"], log);
        Assert.Equal((true, complete), (seq.IsDone, seq.IsComplete));
        Assert.Equal(0, TweenSystem.Of(runtime).Count);
    }

    [Fact]
    public void ASequenceIsKilledAndCompletedAsOneAndItsPartsAreNotTweensOfTheirOwn()
    {
        var thing = new SceneObject("Thing");
        float glow = 0;
        var open = Tweening.Sequence(thing)
            .Append(thing.Transform.TweenScale(2f, 0.5f))
            .Join(Linear(() => glow, v => glow = v, 1, 0.5f));
        open.SetId("open");
        var close = Tweening.Sequence(thing).Append(thing.Transform.TweenLocalMove(new Vector3(5, 0, 0), 0.5f));
        close.SetId("close");
        Step();

        // A part is played by its sequence only: killing its target by itself leaves it running.
        Assert.Equal(0, Tweening.Kill(thing.Transform));
        // Counts the sequence as one, not its two parts, and moves both parts to their end values
        // from a quarter of the way.
        Assert.Equal(1, Tweening.KillById("open", complete: true));
        Assert.Equal((2f, 1f), (thing.Transform.LocalScale.X, glow));
        Assert.True(open.IsComplete);

        float stoppedAt = thing.Transform.LocalPosition.X;
        Assert.Equal(1, Tweening.KillById("close"));
        Step(4);
        Assert.True(close.IsKilled);
        // Strictly between start 0 and end 5, so the move had begun and was not finished when it
        // was killed.
        Assert.InRange(stoppedAt, 0.1f, 4.9f);
        Assert.Equal(stoppedAt, thing.Transform.LocalPosition.X); // stopped where it was
        Assert.Equal(0, TweenSystem.Of(runtime).Count);
    }

    [Fact]
    public void ARecyclableTweenIsReusedFreshOnceItHasEndedAndOthersNeverAre()
    {
        var badge = new SceneObject("Badge");
        var first = badge.Transform.TweenScale(2f, 0.125f).SetRecyclable().SetEase(Ease.Linear).SetId("pop").OnComplete(() => log.Add("first done"));
        var kept = badge.Transform.TweenLocalMove(new Vector3(1, 0, 0), 0.125f);
        Step(2);
        Assert.Equal(["first done"], log);

        // The ended recyclable tween comes back for the next start, with none of its old settings.
        var second = badge.Transform.TweenScale(1f, 0.25f);
        // It is the same object, so a reference kept to a recyclable tween after its end may come
        // to control a different one.
        Assert.Same(first, second);
        Assert.Equal((false, null, Ease.OutQuad, 0.25f), (second.IsDone, second.Id, second.Ease, second.Duration));
        Step(3);
        // The old completion callback must be cleared as well, or the second run would log "first
        // done" again.
        Assert.Equal(["first done"], log);
        Assert.Equal(1f, badge.Transform.LocalScale.X, 4);

        // One that was not marked is never handed out again.
        Assert.True(kept.IsComplete);
        Assert.NotSame(kept, badge.Transform.TweenLocalMove(Vector3.Zero, 0.125f));
    }

    [Fact]
    public void KillingATargetLeavesItsEndlessLoopsUnlessAsked()
    {
        var hand = new SceneObject("Hand");
        var bob = hand.Transform.TweenLocalMoveY(20f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        var punch = hand.Transform.TweenPunchScale(new Vector3(0.2f), 0.3f);
        Step();
        // Only the punch is counted; the endless bob has the same target but is skipped. The later
        // call counts 1 again because the punch is already gone.
        Assert.Equal(1, Tweening.Kill(hand.Transform));
        Assert.True(punch.IsKilled);
        Assert.False(bob.IsDone);
        Assert.Equal(1, Tweening.Kill(hand.Transform, includeEndless: true));
        Assert.True(bob.IsKilled);
    }
}
