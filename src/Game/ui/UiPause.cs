using Fernhollow.Engine;
using Fernhollow.Framework;

namespace Fernhollow.UI;

/// <summary>
/// The game's pause flag as the HUD reads and sets it (the game is paused while an ad shows): the map scene's hub
/// pause, or the engine's pause flag where no map scene runs.
/// </summary>
public static class UiPause
{
    public static bool IsPaused => GameManager.Instance is { } hub ? hub.Pause : Runtime.Current?.GamePaused ?? false;

    public static void Set(bool paused)
    {
        if (GameManager.Instance is { } hub)
        {
            hub.Pause = paused;
        }
        else if (Runtime.Current is { } runtime)
        {
            runtime.GamePaused = paused;
        }
    }
}
