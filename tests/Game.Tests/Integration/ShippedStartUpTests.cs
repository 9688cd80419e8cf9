/*
 * Boots the game through GameBoot on a HeadlessHost and steps it by hand, sharing the host's clock
 * so that game time moves only with the frames. The first test follows the start scene from its
 * first frame until the map scene takes over, checking service order, loading bar and written
 * files. The second boots once per language case and reads the loading label. Both leave values in
 * statics, which is why the locale is put back and Dispose resets the game.
 */
using Fernhollow.Ads;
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

/// <summary>The program's own boot and start-up of the services, run headless on a temp folder.</summary>
[Collection("Game")]
public sealed class ShippedStartUpTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, not the folder, so the boot is also tested on a data folder that
    /// does not exist yet.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fh-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.ResetAll();
        try
        {
            // A file still held open makes the delete throw; the folder then stays in the temp
            // directory and the test's result is not affected.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_start_scene_starts_the_services_in_their_order_and_shows_its_loading_bar()
    {
        // Capturing starts before the boot, since the service order is read from the lines logged
        // while it runs.
        using var logs = new LogCapture();
        using var bundle = new ContentBundle();
        using var host = new HeadlessHost();
        // The boot has its own block so that it is disposed before the files are checked, while
        // the host and the bundle outlive it.
        using (var boot = new GameBoot(new GameBootOptions
        {
            DataFolder = folder,
            Settings = GameSettings.Defaults,
            Clock = host.Clock,
            StreamingAssetsFolder = bundle.Folder,
        }))
        {
            boot.Boot(host.Runtime);
            host.Step();
            var start = InitGameLoding.Instance!;
            var bar = SceneObject.Find("StartCanvas")!.FindChild("LodingBarBack/LodingUIBar")!.GetComponent<Image>()!;
            // After one frame the bar must be under way but neither empty nor full, and the image
            // has to show that same value.
            Assert.InRange(start.Progress, 0.05f, 0.95f);
            Assert.Equal(start.Progress, bar.FillAmount);

            // Cuts the 17 characters of "Service started: " to leave the service's name. The
            // comparison includes the order, so moving a service in the start-up fails here.
            var started = logs.Lines.Where(l => l.Text.StartsWith("Service started: ", StringComparison.Ordinal)).Select(l => l.Text[17..]);
            Assert.Equal(["NetManager", "TimeSys", "ResSvc", "SqlManager", "VornOnlineGameHelper", "VornAdsManager", "DataManager"], started);
            Assert.Empty(logs.Errors);

            var tool = SceneObject.Find(GameBoot.ServiceObjectName)!;
            // The boot's properties, the static instances and the components on the service object
            // must all lead to the same objects; a second copy would split the state.
            Assert.Same(boot.Net, tool.GetComponent<NetManager>());
            Assert.Same(DataManager.Instance, tool.GetComponent<DataManager>());
            Assert.Same(VornAdsManager.Instance, tool.GetComponent<VornAdsManager>());
            Assert.NotNull(VornAdsManager.Instance);
            Assert.Same(SqlManager.Instance, boot.Store);
            Assert.Equal(SqlStoreState.Open, boot.Store!.State);
            Assert.NotNull(boot.Server);
            Assert.NotNull(boot.Res!.abRes);

            // The bar follows the loading: it only grows, and it is full when the map scene takes over.
            float last = start.Progress;
            // Scene 0 is the start scene and scene 1 the map. The cap of 600 frames turns a stuck
            // loading into a failed check below instead of an endless loop.
            for (int frame = 0; frame < 600 && host.Runtime.Scenes.ActiveScene.BuildIndex == 0; frame++)
            {
                // Replies arrive in real time while frames run as fast as they can, so each pass
                // gives pending requests up to 50 ms. If they take longer, the frame is stepped
                // anyway.
                SpinWait.SpinUntil(() => boot.Net!.PendingRequests == 0, 50);
                host.Step();
                Assert.True(start.Progress >= last, "the bar went back");
                last = start.Progress;
            }

            Assert.Equal(1, host.Runtime.Scenes.ActiveScene.BuildIndex);
            Assert.Equal(1f, start.Progress);
        }

        // Everything the run wrote is in the boot's data folder: the save, the log, the preferences, the install id.
        foreach (var file in new[] { "SaveData.db", OutputLogFile.FileName, Fernhollow.Engine.Platform.Device.PrefsFileName, DeviceInfo.InstallIdFile })
        {
            Assert.True(File.Exists(Path.Combine(folder, file)), file);
        }

        // The path outlives the boot that set it, as it is still the test's folder after the
        // disposal.
        Assert.Equal(Path.GetFullPath(folder), Fernhollow.Engine.Platform.Device.PersistentDataPath);
    }

    /// <summary>
    /// Without a requested language the device's locale decides, and one the game has no texts for,
    /// such as fr-FR, falls back to English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", null, "加载中")]
    [InlineData("zh-TW", null, "加載中")]
    [InlineData("fr-FR", null, "Loading")]
    [InlineData("zh-CN", "en", "Loading")] // the language asked for wins over the device's
    [InlineData("en-US", "zh_tw", "加載中")]
    public void The_start_screen_says_loading_in_one_language(string locale, string? lang, string shown)
    {
        using var bundle = new ContentBundle();
        using var host = new HeadlessHost();
        // Set before the boot, which chooses the language from it.
        Fernhollow.Engine.Platform.Device.SystemLocale = locale;
        try
        {
            using var boot = new GameBoot(new GameBootOptions
            {
                DataFolder = folder,
                Settings = GameSettings.Defaults,
                Clock = host.Clock,
                StreamingAssetsFolder = bundle.Folder,
                Language = lang,
            });
            boot.Boot(host.Runtime);
            host.Step();
            var canvas = SceneObject.Find(StartScene.CanvasName)!;
            var texts = new List<Text>();
            canvas.GetComponentsInChildren(texts);
            // Looks for any of the known loading labels, so a screen showing two languages at once
            // fails at Single before the value is compared.
            var loading = Assert.Single(texts, t => StartScene.LoadingLabels.Contains(t.Value));
            Assert.Equal(shown, loading.Value);
        }
        finally
        {
            // The locale is static and would otherwise decide the language of later tests, even
            // after a failed check.
            Fernhollow.Engine.Platform.Device.SystemLocale = string.Empty;
        }
    }
}
