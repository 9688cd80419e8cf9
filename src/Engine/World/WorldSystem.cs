using System.Runtime.CompilerServices;

namespace Fernhollow.Engine.World;

/// <summary>
/// The world of one runtime: its colliders, cameras, navigation agents, renderers, labels and particle systems.
/// Made on first use; it adds one engine system after the components' Tick that moves the agents and then
/// reports trigger enters and exits, and registers its render pass (drawn only by the window host).
/// </summary>
public sealed class WorldSystem
{
    private static readonly ConditionalWeakTable<Runtime, WorldSystem> Worlds = new();

    private Scene? surfaceScene;

    private WorldSystem(Runtime runtime)
    {
        Runtime = runtime;
        Navigation = new NavigationWorld(runtime);
        RenderPass = new WorldRenderPass(this);
        runtime.AddSystem(FramePhase.AfterTick, 0, Step);
        runtime.RenderPasses.Add(RenderPass);
        runtime.Scenes.SceneUnloading += OnSceneUnloading;
    }

    public Runtime Runtime { get; }

    /// <summary>The pass that draws this world in the window (light, shadows); registered with the runtime, owned by the host.</summary>
    public WorldRenderPass RenderPass { get; }

    /// <summary>
    /// The navigation surface agents walk on (built from the map by the scene), or null. It belongs to the scene
    /// that was active when it was set: unloading that scene clears it, so the next map starts without the old one.
    /// </summary>
    public NavSurface? NavSurface
    {
        get => Navigation.Surface;
        set
        {
            Navigation.Surface = value;
            surfaceScene = value == null ? null : Runtime.Scenes.ActiveScene;
        }
    }

    /// <summary>The camera the world is seen through: the first enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (c.SceneObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    internal PhysicsWorld Physics { get; } = new();

    internal WorldBatcher Batcher { get; } = new();

    internal NavigationWorld Navigation { get; }

    internal List<Camera> Cameras { get; } = [];

    internal List<MeshRenderer> Renderers { get; } = [];

    internal List<WorldLabel> Labels { get; } = [];

    internal List<ParticleSystem> ParticleSystems { get; } = [];

    public static WorldSystem Of(Runtime runtime) => Worlds.GetValue(runtime, static r => new WorldSystem(r));

    /// <summary>The world of the running engine.</summary>
    public static WorldSystem Current => Of(Runtime.Current ?? throw new InvalidOperationException("No engine runtime."));

    private void OnSceneUnloading(Scene scene)
    {
        if (surfaceScene == scene)
        {
            NavSurface = null;
        }
    }

    private void Step(float dt)
    {
        Navigation.Step(dt);
        Physics.StepTriggers();
    }
}
