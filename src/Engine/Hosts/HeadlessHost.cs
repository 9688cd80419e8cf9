using System.Numerics;

namespace Fernhollow.Engine.Hosts;

/// <summary>
/// Runs the engine without a window: a manual clock that moves by each frame's time, and input posted by the caller.
/// Tests build a scene, step frames and tap or drag by screen position (pixels, y up from the bottom-left corner).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(DateTime? startUtc = null)
    {
        Clock = startUtc is { } start ? new ManualClock(DateTime.SpecifyKind(start, DateTimeKind.Utc)) : new ManualClock();
        Runtime = new Runtime(Clock);
    }

    public Runtime Runtime { get; }

    public ManualClock Clock { get; }

    /// <summary>
    /// The window's state and frame rates, as the window host keeps them (the game's own rates where a test sets
    /// them); <see cref="Minimise"/> and <see cref="SetFocused"/> change it as a player would.
    /// </summary>
    public FramePacer Window { get; set; } = new(FramePacing.Steady(60));

    /// <summary>The window goes to the taskbar (true) or comes back: the runtime hears it at once, before any frame.</summary>
    public void Minimise(bool minimised = true) => Window.SetMinimised(Runtime, minimised, Runtime.Time.RealTimeSinceStartup);

    /// <summary>Another window takes the focus (false), or this one gets it back.</summary>
    public void SetFocused(bool focused) => Window.SetFocused(Runtime, focused, Runtime.Time.RealTimeSinceStartup);

    /// <summary>
    /// Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each. The wall clock moves by the whole
    /// <paramref name="dt"/> even when the frame loop clamps a long frame, as a real clock would.
    /// </summary>
    public void Step(int frames = 1, float dt = DefaultFrameTime)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Clock.AdvanceSeconds(dt);
            Runtime.Step(dt);
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until at least <paramref name="seconds"/> have passed.</summary>
    public void RunFor(double seconds, float dt = DefaultFrameTime)
    {
        int frames = (int)Math.Ceiling((seconds / dt) - 1e-6);
        Step(Math.Max(frames, 0), dt);
    }

    public void PointerDown(Vector2 screenPixelsYUp) => Runtime.Input.PostPointerDown(screenPixelsYUp);

    public void PointerMove(Vector2 screenPixelsYUp) => Runtime.Input.PostPointerMove(screenPixelsYUp);

    public void PointerUp(Vector2 screenPixelsYUp) => Runtime.Input.PostPointerUp(screenPixelsYUp);

    public void Wheel(Vector2 screenPixelsYUp, float delta) => Runtime.Input.PostWheel(screenPixelsYUp, delta);

    public void PressKey(Key key) => Runtime.Input.PostKey(key);

    /// <summary>Types <paramref name="text"/> as the keyboard would, one character after another.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            Runtime.Input.PostChar(rune.Value);
        }
    }

    /// <summary>A tap: press, one frame, release, one frame.</summary>
    public void Click(Vector2 screenPixelsYUp)
    {
        PointerDown(screenPixelsYUp);
        Step();
        PointerUp(screenPixelsYUp);
        Step();
    }

    /// <summary>A drag from <paramref name="from"/> to <paramref name="to"/> over <paramref name="moves"/> frames, then release.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 10)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= moves; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)moves));
            Step();
        }

        PointerUp(to);
        Step();
    }

    public void Dispose() => Runtime.Dispose();
}
