using System.Diagnostics;
using Fernhollow.Engine.Hosts;
using Fernhollow.Framework;
using Fernhollow.Framework.Store;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>
/// The shipped start-up run headless: a <see cref="TestGame"/> on a data folder with the real asset bundle, the
/// backend at the given address (or the local one started under the data folder), and the start scene loaded by the
/// game's boot, then stepped frame by frame on a manual clock. While requests are out it steps zero-length frames
/// until their replies are handed over, so the game's clock only moves by the frames a test asks for.
/// </summary>
internal sealed class StartupDriver : IDisposable
{
    /// <summary>The game time every driver starts at unless told: a fixed day, so tests do not depend on the date.</summary>
    public static readonly DateTime DefaultStart = TestGame.DefaultStart;

    private readonly TestGame game;

    public StartupDriver(string dataFolder, string streamingAssets, string? backendUrl = null, bool internet = true, DateTime? start = null, bool ads = false, string? deepLink = null)
    {
        game = new TestGame(new TestGameOptions
        {
            Folder = dataFolder,
            Backend = true,
            BackendUrl = backendUrl,
            StreamingAssets = streamingAssets,
            Start = start,
            Internet = internet,
            StartScene = true,
            Ads = ads,
            DeepLink = deepLink,
        });
    }

    public string DataFolder => game.Folder;

    public HeadlessHost Host => game.Host;

    public GameBoot Boot => game.Boot;

    public LogCapture Logs => game.Logs;

    public DataManager Model => DataManager.Instance ?? throw new InvalidOperationException("no model");

    public ModelServices Services => ModelServices.Current ?? throw new InvalidOperationException("no model services");

    public InitGameLoding Start => InitGameLoding.Instance ?? throw new InvalidOperationException("no start controller");

    public int ActiveScene => Host.Runtime.Scenes.ActiveScene.BuildIndex;

    public bool InMap => ActiveScene is >= 1 and <= 3 && MapHub.Instance is { Started: true } && Model.loadGameSuccess;

    public SqlManager Store => SqlManager.Instance ?? throw new InvalidOperationException("no store");

    /// <summary>Steps frames until <paramref name="condition"/> holds (true) or <paramref name="maxFrames"/> frames passed (false).</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }

    /// <summary>For a game played as one whose tutorial is over: the whole tutorial is marked done, as a game opened by a link does.</summary>
    public static void EndTutorial() => GameManager.Instance?.DeepLinkGuideOver();

    /// <summary>One frame of 1/60 s, after the replies of every request in flight were handed over.</summary>
    public void Frame(int frames = 1)
    {
        for (int i = 0; i < frames && !Host.Runtime.QuitRequested; i++)
        {
            Settle();
            Host.Step();
        }

        Settle();
    }

    /// <summary>Runs the game for <paramref name="seconds"/> of game time.</summary>
    public void RunFor(double seconds) => Frame((int)Math.Ceiling(seconds * 60));

    /// <summary>Waits on the replies themselves: zero-length frames hand each finished request to its callback.</summary>
    public void Settle(int timeoutMs = 15000)
    {
        // The local backend starts beside the start scene: wait for it itself.
        Boot.WaitForBackend();
        if (Boot.Net is not { } net)
        {
            return;
        }

        var watch = Stopwatch.StartNew();
        var spin = default(SpinWait);
        // A snapshot encodes and sends its uploads on a worker: it counts as in flight until it has sent them.
        while (net.PendingRequests > 0 || ModelServices.Current?.Uploads.SnapshotRunning == true)
        {
            if (watch.ElapsedMilliseconds > timeoutMs)
            {
                throw new TimeoutException("the backend did not answer in " + timeoutMs + " ms");
            }

            spin.SpinOnce();
            Host.Runtime.Step(0f);
        }
    }

    /// <summary>Closes the game as closing the window does.</summary>
    public void Quit()
    {
        Host.Runtime.Quit();
        Settle();
    }

    public string LogFile => File.ReadAllText(Path.Combine(DataFolder, OutputLogFile.FileName));

    public void Dispose()
    {
        if (!Host.Runtime.IsQuitting)
        {
            Quit();
        }

        OutputLogFile.Current?.Dispose();
        game.Dispose();
    }
}
