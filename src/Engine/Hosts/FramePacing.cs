using System.Globalization;

namespace Fernhollow.Engine.Hosts;

/// <summary>
/// How often the window host draws: at <see cref="ActiveFps"/> while the player is at it or the view moves, at
/// <see cref="IdleFps"/> once nothing has asked for that for <see cref="IdleAfterSeconds"/>, at
/// <see cref="UnfocusedFps"/> while another window has the focus. A minimised window draws nothing; its loop still
/// wakes <see cref="MinimisedFps"/> times a second so timers, requests and the window's own events go on.
/// A rate of 0 means as fast as the machine goes.
/// </summary>
public sealed class FramePacing
{
    public const string Usage = "ACTIVE[:IDLE[:UNFOCUSED]]";

    public int ActiveFps { get; init; } = 60;

    public int IdleFps { get; init; } = 60;

    public int UnfocusedFps { get; init; } = 60;

    public int MinimisedFps { get; init; } = 10;

    /// <summary>Seconds without input or a moving view after which the idle rate applies.</summary>
    public double IdleAfterSeconds { get; init; } = 2.0;

    /// <summary>The rates as <see cref="TryParse"/> reads them: active, idle and unfocused.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{ActiveFps}:{IdleFps}:{UnfocusedFps}");

    /// <summary>One rate whatever the window does (measured runs, samples).</summary>
    public static FramePacing Steady(int fps) => new() { ActiveFps = fps, IdleFps = fps, UnfocusedFps = fps };

    /// <summary>
    /// Reads "60", "60:30" or "60:30:10" (active, idle, unfocused frames per second, each 1 to 1000 or 0 for
    /// unlimited); a missing idle or unfocused rate keeps the default's. False, and null, when it cannot be read.
    /// </summary>
    public static bool TryParse(string text, FramePacing defaults, out FramePacing? pacing)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        pacing = null;
        var parts = (text ?? string.Empty).Split(':');
        if (parts.Length > 3)
        {
            return false;
        }

        Span<int> rates = [defaults.ActiveFps, defaults.IdleFps, defaults.UnfocusedFps];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps > 1000)
            {
                return false;
            }

            rates[i] = fps;
        }

        pacing = new FramePacing
        {
            ActiveFps = rates[0],
            IdleFps = rates[1],
            UnfocusedFps = rates[2],
            MinimisedFps = defaults.MinimisedFps,
            IdleAfterSeconds = defaults.IdleAfterSeconds,
        };
        return true;
    }
}
