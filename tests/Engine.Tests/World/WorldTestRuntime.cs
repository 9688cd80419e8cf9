namespace Fernhollow.Engine.Tests.World;

/// <summary>World tests share the engine's current runtime, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "Engine world";
}

/// <summary>A fresh runtime on a manual clock with a 540 x 960 screen; steps frames of 1/60 s.</summary>
internal sealed class WorldTestRuntime : IDisposable
{
    public WorldTestRuntime()
    {
        Runtime = new Runtime(new ManualClock());
        Runtime.Screen.Width = 540;
        Runtime.Screen.Height = 960;
    }

    public Runtime Runtime { get; }

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(dt);
        }
    }

    public void Dispose() => Runtime.Dispose();
}
