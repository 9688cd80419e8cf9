using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Store;
using Fernhollow.Game.Tests.Content;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Integration;

/// <summary>The program's own scene registration and start-up of the services, run headless on a temp folder.</summary>
[Collection("Game")]
public sealed class ShippedStartUpTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fh-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.ResetAll();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_start_scene_starts_the_services_in_their_order_and_shows_its_loading_bar()
    {
        using var logs = new LogCapture();
        using var bundle = new ContentBundle();
        using var host = new HeadlessHost();
        using (var boot = new GameBoot(new GameBootOptions
        {
            DataFolder = folder,
            Settings = GameSettings.Defaults,
            Clock = host.Clock,
            StreamingAssetsFolder = bundle.Folder,
        }))
        {
            Program.RegisterScenes(host.Runtime, boot);
            host.Runtime.Scenes.LoadScene(Program.StartScene);
            host.RunFor(1.5);

            var started = logs.Lines.Where(l => l.Text.StartsWith("Service started: ", StringComparison.Ordinal)).Select(l => l.Text[17..]);
            Assert.Equal(["NetManager", "TimeSys", "ResSvc", "SqlManager", "VornOnlineGameHelper", "DataManager"], started);
            Assert.Empty(logs.Errors);

            var tool = SceneObject.Find(GameBoot.ServiceObjectName)!;
            Assert.Same(boot.Net, tool.GetComponent<NetManager>());
            Assert.Same(DataManager.Instance, tool.GetComponent<DataManager>());
            Assert.Same(SqlManager.Instance, boot.Store);
            Assert.Equal(SqlStoreState.Open, boot.Store!.State);
            Assert.NotNull(boot.Server);
            Assert.NotNull(boot.Res!.abRes);

            var screen = SceneObject.Find("StartCanvas")!;
            var bar = screen.GetComponent<PlaceholderStartScene>()!;
            Assert.InRange(bar.Progress, 0.4f, 0.6f);
            Assert.Equal(bar.Progress, screen.FindChild("Bar/Fill")!.GetComponent<Image>()!.FillAmount);
        }

        Assert.True(File.Exists(Path.Combine(folder, "SaveData.db")));
    }
}
