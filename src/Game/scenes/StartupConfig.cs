using Fernhollow.Engine;

namespace Fernhollow.Scenes;

/// <summary>What the start-up is given from outside: the command line, or a test's own folders and clock.</summary>
public sealed class StartupConfig
{
    /// <summary>The run's configuration (set by the boot before the start scene is built).</summary>
    public static StartupConfig Current { get; set; } = new();

    /// <summary>The save, preferences and log folder; null means the device's data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Where the asset bundle sits; null means "StreamingAssets" beside the program.</summary>
    public string? StreamingAssets { get; init; }

    /// <summary>"zh", "zh_tw" or "en" from the command line; null follows the game.</summary>
    public string? Language { get; init; }

    /// <summary>The link the game was started with, if any.</summary>
    public string? DeepLink { get; init; }

    /// <summary>The clock of the timer service; null means the runtime's.</summary>
    public IClock? Clock { get; init; }

    /// <summary>The developer switch: the snapshot saves but sends nothing.</summary>
    public bool IsDebug { get; init; }

    /// <summary>The developer switch that drops every backend operation.</summary>
    public bool IsLocalDebug { get; init; }

    /// <summary>Whether the log is on.</summary>
    public bool IsLog { get; init; } = true;
}
