/*
 * Proves that a storage failure met on the normal start-up path ends in a dialog with its own
 * wording. One test sends an unusable path through Device.Init and boots the game in whatever
 * folder the device chose; the other blocks only the built-in server's folder. Both work inside
 * the same temporary folders. The constructor points the static fallback root into them, which has
 * to happen before Device.Init picks a folder.
 */
using Fernhollow.Engine.Platform;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>A data folder that cannot be used: the game plays in a folder of its own and tells the player, in the window, that this run is not kept.</summary>
[Collection("Game")]
public sealed class UnusableFolderTests : IDisposable
{
    private readonly StartupFolders folders = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// redirect; Dispose puts it back because the static property outlives the test.
    /// </summary>
    private readonly string originalFallbackRoot = Device.FallbackRoot;

    public UnusableFolderTests() => Device.FallbackRoot = Path.Combine(folders.Root, "fallback");

    public void Dispose()
    {
        Device.FallbackRoot = originalFallbackRoot;
        folders.Dispose();
    }

    [Theory]
    [InlineData("below a file", "is a file, not a folder")]
    [InlineData("a system folder", "system folder")]
    public void An_unusable_data_folder_is_said_in_the_window_and_nothing_is_left_behind(string what, string reason)
    {
        string asked;
        if (what == "below a file")
        {
            string file = Path.Combine(folders.Root, "a-file");
            File.WriteAllText(file, "not a folder");
            // A path below an ordinary file cannot become a directory, whatever rights the test
            // runs with.
            asked = Path.Combine(file, "data");
        }
        else
        {
            asked = "/proc/fernhollow-data";
        }

        // As the program starts: the device picks the folder it can use, and the game boots in that one.
        Device.Init(asked);
        using var game = new StartupDriver(Device.PersistentDataPath, folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap), what);
        Assert.Contains(reason, Device.DataFolderProblem, StringComparison.Ordinal);
        Assert.StartsWith(Device.FallbackRoot, Device.PersistentDataPath, StringComparison.Ordinal);

        var tip = UIManager.instance!.netTipPanel!;
        Assert.True(tip.SceneObject.ActiveSelf, "no dialog");
        Assert.Equal("Your save folder cannot be written: progress in this game will not be kept.", tip.txtContent.Value);
        // The search covers the whole fallback tree, because the game's folder lies somewhere
        // below that root.
        Assert.Empty(Directory.GetFiles(Device.FallbackRoot, ".write-probe", SearchOption.AllDirectories));
        Assert.False(Directory.Exists(asked));
        game.Quit();
    }

    [Fact]
    public void A_built_in_server_that_cannot_start_is_said_so_instead_of_a_network_error()
    {
        string data = folders.Install("a");
        // An ordinary file under the server's folder name keeps that folder from being created,
        // while the rest of the data folder stays usable.
        File.WriteAllText(Path.Combine(data, Fernhollow.Backend.LocalBackendHost.FolderName), "a file where the server keeps its folder");
        using var game = new StartupDriver(data, folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.Start.Stage == "the local backend did not start", 300), game.Start.Stage);
        Assert.True(game.Boot.LocalBackendFailed);
        Assert.Equal("The game's built-in server could not start.", game.Start.exitPanel!.txtContent.Value);
        Assert.DoesNotContain("Network error", game.Start.exitPanel.txtContent.Value, StringComparison.Ordinal);
    }
}
