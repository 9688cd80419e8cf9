using BenchmarkDotNet.Attributes;

namespace Fernhollow.Bench;

/// <summary>
/// One headless frame of a full map (36 houses with their bubbles, 50 workers, 10 passers-by, the world widgets, the HUD):
/// the steady state of a map in play. Target: under 0.3 ms median, no managed allocation.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WorldSimBench
{
    private WorldSimSetup setup = null!;

    /// <summary>With the HUD (the map in play) or the world alone.</summary>
    [Params(true, false)]
    public bool Hud { get; set; }

    [GlobalSetup]
    public void Setup() => setup = new WorldSimSetup(withHud: Hud);

    [GlobalCleanup]
    public void Cleanup() => setup.Dispose();

    [Benchmark]
    public void FullMapFrame() => setup.Host.Step();

    /// <summary>A frame in which the camera is dragged: every widget re-placed on its house.</summary>
    [Benchmark]
    public void FullMapFrameWhilePanning() => setup.Content.Input.RunOnDragUI();
}
