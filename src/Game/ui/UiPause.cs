using Fernhollow.Engine;

namespace Fernhollow.UI;

/// <summary>
/// The game's pause flag as the HUD reads and sets it (the game is paused while an ad shows). It follows the
/// engine's pause flag of the running engine, which the game's pause sets.
/// </summary>
public static class UiPause
{
    public static bool IsPaused => Runtime.Current?.GamePaused ?? false;

    public static void Set(bool paused)
    {
        if (Runtime.Current is { } runtime)
        {
            runtime.GamePaused = paused;
        }
    }
}
