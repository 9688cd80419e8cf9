using Fernhollow.Backend;
using Fernhollow.Engine;

namespace Fernhollow.Scenes;

/// <summary>What a run of the game starts from: the data folder, the backend and, for tests, the clock and the screens.</summary>
public sealed class GameBootOptions
{
    /// <summary>
    /// The persistent data folder of every file the game writes: the save file, the preferences, the log, the local
    /// backend's folder, the image cache, the install id.
    /// </summary>
    public required string DataFolder { get; init; }

    /// <summary>A backend address to use (<c>--backend URL</c>); null starts the local backend in-process under <see cref="DataFolder"/>.</summary>
    public string? BackendUrl { get; init; }

    /// <summary>
    /// False runs without a backend when no <see cref="BackendUrl"/> is given: the client keeps the settings' address
    /// and no local backend starts (benchmarks of the model alone). True by default.
    /// </summary>
    public bool StartLocalBackend { get; init; } = true;

    /// <summary>The deployment values (the settings file by default).</summary>
    public GameSettings? Settings { get; init; }

    /// <summary>The timer service's clock; null takes the runtime's clock.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Where the backend client's replies meet the rest of the game; null keeps the client's own base hooks.</summary>
    public BackendHooks? Hooks { get; init; }

    /// <summary>The streaming-assets folder that holds the asset bundle; null is the one beside the program.</summary>
    public string? StreamingAssetsFolder { get; init; }

    /// <summary>The game's fonts; text is measured with their real widths from the start, with or without a window.</summary>
    public string FontsFolder { get; init; } = GameBoot.DefaultFontsFolder;

    /// <summary>Passed to the phone bridge at start; also the developer switch with which the snapshot saves but sends nothing.</summary>
    public bool IsDebug { get; init; }

    /// <summary>The developer switch that drops every backend operation.</summary>
    public bool IsLocalDebug { get; init; }

    /// <summary>Whether the log is on (console and file).</summary>
    public bool IsLog { get; init; } = true;

    /// <summary>"zh", "zh_tw" or "en" from the command line; null follows the game.</summary>
    public string? Language { get; init; }

    /// <summary>False (<c>--ads off</c>) starts no ad network: every ad offer answers that no ad is available.</summary>
    public bool Ads { get; init; } = true;

    /// <summary>The link the game was started with, if any.</summary>
    public string? DeepLink { get; init; }
}
