using Fernhollow.Backend;
using Fernhollow.Scenes;

namespace Fernhollow.Game.Tests;

/// <summary>How far a <see cref="TestGame"/> starts and on what.</summary>
internal sealed class TestGameOptions
{
    /// <summary>The data folder; null makes one of the game's own in the temp folder, removed with it.</summary>
    public string? Folder { get; init; }

    /// <summary>The local backend in-process under the data folder (true) or none at all, every operation dropped.</summary>
    public bool Backend { get; init; }

    /// <summary>A backend address instead of the local one.</summary>
    public string? BackendUrl { get; init; }

    public BackendHooks? Hooks { get; init; }

    /// <summary>The deployment values; null takes the shipped defaults.</summary>
    public GameSettings? Settings { get; init; }

    public DateTime? Start { get; init; }

    /// <summary>The seed of the world's randomness; null leaves it as it is.</summary>
    public int? Seed { get; init; }

    /// <summary>The streaming-assets folder with the asset bundle; null packs one of the game's own.</summary>
    public string? StreamingAssets { get; init; }

    /// <summary>A folder of configuration tables packed into that bundle in place of the shipped ones; null packs the shipped tables.</summary>
    public string? Tables { get; init; }

    /// <summary>The stand-in ads on (the shipped settings) or off, as <c>--ads</c> sets them; off unless a test asks.</summary>
    public bool Ads { get; init; }

    /// <summary>The link the game is started with (<c>--deeplink</c>); null starts it without one.</summary>
    public string? DeepLink { get; init; }

    /// <summary>What the device says of the internet from the start.</summary>
    public bool Internet { get; init; } = true;

    /// <summary>
    /// The shipped start: the scenes registered and the start scene loaded, whose controller starts the services,
    /// logs in and opens the account's map as frames run. The other steps below are then the game's own.
    /// </summary>
    public bool StartScene { get; init; }

    /// <summary>The services on "VornTool" started (false: the boot alone).</summary>
    public bool Services { get; init; } = true;

    /// <summary>
    /// False plays without a backend client, as the world does on its own: the client made with the services is
    /// forgotten once they have started and the model's uploads are wired to nothing, so a purchase, a plot unlock
    /// and a finished house take their road for a run with no backend at once. For a game without a backend only.
    /// </summary>
    public bool BackendClient { get; init; } = true;

    /// <summary>The device login, waited for.</summary>
    public bool Login { get; init; }

    /// <summary>The account's coins before the model starts; null leaves them.</summary>
    public int? Coins { get; init; }

    /// <summary>
    /// A map scene over the started model: what of it to compose (the map, the HUD, the world); the test game
    /// enters the map itself, so the hub is never built. Null stops after the services.
    /// </summary>
    public MapSceneOptions? Scene { get; init; }

    /// <summary>Runs once the model has entered the map, before the scene is composed.</summary>
    public Action<TestGame>? BeforeScene { get; init; }

    /// <summary>Runs once the scene is composed, before its managers start.</summary>
    public Action<MapSceneComposition>? BeforeStart { get; init; }
}
