using System.Collections;
using BenchmarkDotNet.Attributes;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Tweens;

namespace Fernhollow.Bench;

/// <summary>
/// One headless frame of a scene with 2,000 objects: 20 roots of 99 children each, every fourth object with a
/// component that ticks, plus a running routine, a repeating delayed call and a repeating timer task.
/// Target: under 50 µs median, no managed allocation per frame. <see cref="FrameWithTweens"/> adds 50 endless
/// tweens and 10 looping sequences (and a routine waiting on <c>Wait.Seconds</c>): still nothing allocated per
/// frame. <see cref="StartTween"/> and <see cref="WaitSeconds"/> show what starting one costs.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    public const int Roots = 20;
    public const int ChildrenPerRoot = 99;

    private HeadlessHost host = null!;
    private HeadlessHost tweenHost = null!;
    private SceneObject tweened = null!;
    private int starts;

    public static HeadlessHost BuildScene()
    {
        var host = new HeadlessHost();
        var runtime = host.Runtime;
        var timers = new TimerScheduler(host.Clock);
        long fired = 0;
        timers.AddTask(_ => fired++, null, 100, TimerUnit.Millisecond, 0);
        runtime.AddSystem(FramePhase.AfterTick, 0, _ => timers.Tick());

        int n = 0;
        for (int r = 0; r < Roots; r++)
        {
            var root = new SceneObject("Root" + r);
            Populate(root, ref n);
            for (int c = 0; c < ChildrenPerRoot; c++)
            {
                Populate(new SceneObject("Child" + c, root), ref n);
            }
        }

        var driver = new SceneObject("Driver").AddComponent<Spinner>();
        driver.Run(EveryFrame());
        driver.Every(0.1f, 0.1f, () => fired++);
        host.Step(10);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        tweenHost = BuildScene();
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("Pulse" + i);
            o.Transform.TweenScale(1.2f, 0.5f + (i * 0.01f)).SetLoops(-1, Fernhollow.Engine.Tweens.LoopType.Yoyo);
        }

        for (int i = 0; i < 10; i++)
        {
            var o = new SceneObject("Panel" + i);
            Fernhollow.Engine.Tweens.Tweening.Sequence(o)
                .Append(o.Transform.TweenLocalMove(new System.Numerics.Vector3(0, 10, 0), 0.2f))
                .Join(o.Transform.TweenScale(1.1f, 0.2f))
                .AppendInterval(0.1f)
                .AppendCallback(static () => { })
                .Append(o.Transform.TweenLocalMove(System.Numerics.Vector3.Zero, 0.2f))
                .SetLoops(-1);
        }

        var waiter = new SceneObject("Waiter").AddComponent<Spinner>();
        waiter.Run(Waiting());
        tweened = new SceneObject("Tweened");
        tweenHost.Step(10);
        host = BuildScene();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        tweenHost.Dispose();
    }

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>A frame with 50 endless tweens, 10 looping sequences and a routine waiting half a second at a time.</summary>
    [Benchmark]
    public void FrameWithTweens() => tweenHost.Step();

    /// <summary>Starting a scale tween (killed at once; a frame every 256 starts drops the dead ones).</summary>
    [Benchmark]
    public object StartTween()
    {
        var t = tweened.Transform.TweenScale(1.1f, 0.5f);
        t.Kill();
        if (++starts % 256 == 0)
        {
            tweenHost.Step();
        }

        return t;
    }

    /// <summary>The same with the tween marked recyclable: the ended ones are reused.</summary>
    [Benchmark]
    public object StartRecyclableTween()
    {
        var t = tweened.Transform.TweenScale(1.1f, 0.5f).SetRecyclable();
        t.Kill();
        if (++starts % 256 == 0)
        {
            tweenHost.Step();
        }

        return t;
    }

    [Benchmark]
    public object WaitSeconds() => Wait.Seconds(0.5f);

    private static void Populate(SceneObject o, ref int n)
    {
        if (n++ % 4 == 0)
        {
            o.AddComponent<Spinner>();
        }
    }

    private static IEnumerator Waiting()
    {
        while (true)
        {
            yield return Wait.Seconds(0.5f);
        }
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>A component that does a little work each frame.</summary>
    public sealed class Spinner : Component
    {
        public float Angle { get; private set; }

        protected override void Tick(float dt) => Angle = (Angle + (90f * dt)) % 360f;
    }
}
