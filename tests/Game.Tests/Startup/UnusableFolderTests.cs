using Fernhollow.Engine.Platform;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>A data folder that cannot be used: the game plays in a folder of its own and tells the player, in the window, that this run is not kept.</summary>
[Collection("Game")]
public sealed class UnusableFolderTests : IDisposable
{
    private readonly StartupFolders folders = new();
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
            asked = Path.Combine(file, "data");
        }
        else
        {
            asked = "/proc/fernhollow-data";
        }

        using var game = new StartupDriver(asked, folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap), what);
        Assert.Contains(reason, Device.DataFolderProblem, StringComparison.Ordinal);
        Assert.StartsWith(Device.FallbackRoot, Device.PersistentDataPath, StringComparison.Ordinal);

        var tip = UIManager.instance!.netTipPanel!;
        Assert.True(tip.SceneObject.ActiveSelf, "no dialog");
        Assert.Equal("Your save folder cannot be written: progress in this game will not be kept.", tip.txtContent.Value);
        Assert.Empty(Directory.GetFiles(Device.FallbackRoot, ".write-probe", SearchOption.AllDirectories));
        Assert.False(Directory.Exists(asked));
        game.Quit();
    }
}
