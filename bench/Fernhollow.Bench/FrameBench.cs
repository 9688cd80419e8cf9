using System.Collections;
using BenchmarkDotNet.Attributes;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;

namespace Fernhollow.Bench;

/// <summary>
/// One headless frame of a scene with 2,000 objects: 20 roots of 99 children each, every fourth object with a
/// component that ticks, plus a running routine, a repeating delayed call and a repeating timer task.
/// Target: under 50 µs median, no managed allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    public const int Roots = 20;
    public const int ChildrenPerRoot = 99;

    private HeadlessHost host = null!;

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
    public void Setup() => host = BuildScene();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();

    private static void Populate(SceneObject o, ref int n)
    {
        if (n++ % 4 == 0)
        {
            o.AddComponent<Spinner>();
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
