namespace Fernhollow.Engine.Hosts;

/// <summary>
/// The window's state as the hosts see it (focused, minimised) and how long the next frame should take. A change of
/// state reaches the runtime at once (focus, then the application's pause), so a minimised game runs its background
/// path in the frame the window went away; input, a moving view and any change of state bring the full rate back at
/// once. Times are seconds on any steady clock the host chooses.
/// </summary>
public sealed class FramePacer(FramePacing pacing)
{
    private double lastActivity = double.NegativeInfinity;

    public FramePacing Pacing { get; } = pacing ?? throw new ArgumentNullException(nameof(pacing));

    public bool Focused { get; private set; } = true;

    public bool Minimised { get; private set; }

    /// <summary>Whether frames are drawn and shown (not while minimised).</summary>
    public bool Draws => !Minimised;

    public void SetFocused(Runtime runtime, bool focused, double now)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        NoteActivity(now);
        if (focused == Focused)
        {
            return;
        }

        Focused = focused;
        runtime.SetFocus(focused);
    }

    public void SetMinimised(Runtime runtime, bool minimised, double now)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        NoteActivity(now);
        if (minimised == Minimised)
        {
            return;
        }

        Minimised = minimised;
        runtime.SetApplicationPaused(minimised);
    }

    /// <summary>The player did something, or something on screen moves fast: the active rate, from now on.</summary>
    public void NoteActivity(double now) => lastActivity = now;

    /// <summary>The rate the frame starting at <paramref name="now"/> runs at (0: unlimited).</summary>
    public int FramesPerSecond(double now) =>
        Minimised ? Pacing.MinimisedFps
        : !Focused ? Pacing.UnfocusedFps
        : now - lastActivity < Pacing.IdleAfterSeconds ? Pacing.ActiveFps
        : Pacing.IdleFps;

    /// <summary>Seconds the frame starting at <paramref name="now"/> should last; 0 draws the next one at once.</summary>
    public double FrameSeconds(double now)
    {
        int fps = FramesPerSecond(now);
        return fps <= 0 ? 0.0 : 1.0 / fps;
    }
}
