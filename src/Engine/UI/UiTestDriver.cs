using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// Drives UI objects through real posted pointer input, for tests: find an object by name, tap it at its
/// centre, double-tap, hold, drag. Each call steps frames (by default <see cref="Runtime.Step"/>; pass the
/// headless host's step so its clock moves too).
/// </summary>
public sealed class UiTestDriver
{
    private readonly Runtime runtime;
    private readonly Action<float> step;

    public UiTestDriver(Runtime runtime, Action<float>? step = null, float frameTime = 1f / 60f)
    {
        this.runtime = runtime;
        this.step = step ?? runtime.Step;
        FrameTime = frameTime;
    }

    public float FrameTime { get; }

    /// <summary>Taps an object of the runtime at its screen centre: down, a frame, up, a frame.</summary>
    public static void Tap(Runtime runtime, SceneObject obj) => new UiTestDriver(runtime).Tap(obj);

    /// <summary>An active UI object by name, searched under every active canvas (depth first), or null.</summary>
    public SceneObject? Find(string name)
    {
        var canvases = UiSystem.Of(runtime).Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var found = FindUnder(canvases[i].SceneObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public SceneObject Get(string name) => Find(name) ?? throw new InvalidOperationException($"No active UI object named '{name}'.");

    /// <summary>The centre of the object's rectangle in screen pixels (y up).</summary>
    public static Vector2 CenterOf(SceneObject obj) =>
        (obj.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{obj.Name}' has no rect transform.")).ScreenCenter;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            step(FrameTime);
        }
    }

    public void Tap(string name) => Tap(Get(name));

    public void Tap(SceneObject obj)
    {
        var p = CenterOf(obj);
        runtime.Input.PostPointerMove(p);
        runtime.Input.PostPointerDown(p);
        Step();
        runtime.Input.PostPointerUp(p);
        Step();
    }

    public void DoubleTap(SceneObject obj)
    {
        Tap(obj);
        Tap(obj);
    }

    /// <summary>Presses the object, holds it for <paramref name="seconds"/> of frames, then releases.</summary>
    public void LongPress(SceneObject obj, float seconds)
    {
        var p = CenterOf(obj);
        runtime.Input.PostPointerDown(p);
        Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime)));
        runtime.Input.PostPointerUp(p);
        Step();
    }

    /// <summary>Presses at the object's centre, moves by <paramref name="screenDelta"/> pixels in steps, releases.</summary>
    public void Drag(SceneObject obj, Vector2 screenDelta, int steps = 10) => Drag(CenterOf(obj), screenDelta, steps);

    public void Drag(Vector2 from, Vector2 screenDelta, int steps = 10)
    {
        steps = Math.Max(1, steps);
        runtime.Input.PostPointerDown(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            runtime.Input.PostPointerMove(from + (screenDelta * (i / (float)steps)));
            Step();
        }

        runtime.Input.PostPointerUp(from + screenDelta);
        Step();
    }

    private static SceneObject? FindUnder(SceneObject root, string name)
    {
        if (!root.ActiveInHierarchy)
        {
            return null;
        }

        if (string.Equals(root.Name, name, StringComparison.Ordinal))
        {
            return root;
        }

        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = FindUnder(root.GetChild(i), name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
