using Fernhollow.Framework;

namespace Fernhollow.UI;

/// <summary>
/// The game's pause as the HUD reads and sets it (hiring and auto-buy refuse while paused): the one switch of
/// <see cref="GameManager"/>, which keeps the engine's pause flag with it.
/// </summary>
public static class UiPause
{
    public static bool IsPaused => GameManager.IsGamePaused;

    public static void Set(bool paused) => GameManager.SetGamePaused(paused);
}
