using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Scenes;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>
/// A <see cref="TestGame"/> stopped at the first step of the game's own <see cref="GameBoot"/>: the "VornTool" object
/// with its started <see cref="NetManager"/>, pointed at a backend, with recording hooks, a temp data folder and the
/// log captured. Frames are stepped by hand; waiting for a reply steps frames until the request has been handed to
/// its callback.
/// </summary>
public sealed class NetFixture : IDisposable
{
    private readonly List<string> logs = [];
    private readonly Action<LogMessage> capture;
    private readonly TestGame game;

    public NetFixture(string baseUrl, GameSettings? settings = null)
    {
        capture = m =>
        {
            lock (logs)
            {
                logs.Add(m.Text + "\n" + m.StackTrace);
            }
        };
        Log.MessageReceived += capture;
        game = new TestGame(new TestGameOptions
        {
            BackendUrl = baseUrl,
            Settings = settings,
            Hooks = Hooks,
            Services = false,
        });
        Net = Boot.StartBackendClient();
        VornTool = Boot.VornTool!;
    }

    public GameBoot Boot => game.Boot;

    public Runtime Runtime => game.Host.Runtime;

    public SceneObject VornTool { get; }

    public NetManager Net { get; }

    public RecordingHooks Hooks { get; } = new();

    public string DataFolder => game.Folder;

    public string LogText
    {
        get
        {
            lock (logs)
            {
                return string.Join("\n", logs);
            }
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. While a reply or a picture is on its way, each frame
    /// first waits for it to be handed to the frame loop (the network answers in real time); otherwise frames run
    /// on at once.
    /// </summary>
    public void Pump(Func<bool> condition, int timeoutMs = 10000) => FramePump.Until(condition, () => Runtime.Step(1f / 60f), timeoutMs);

    /// <summary>Steps until every request has been handed to its callback.</summary>
    public void Settle(int timeoutMs = 10000)
    {
        Pump(() => Net.PendingRequests == 0, timeoutMs);
        Runtime.Step(1f / 60f);
    }

    /// <summary>Steps game time by whole frames.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(1f / 60f);
        }
    }

    /// <summary>Runs an operation and waits for its reply to be handled; returns what came back.</summary>
    public OpResult Invoke(string id, string msg)
    {
        var result = new OpResult();
        Net.InvokeNetActionDic(id, () => result.Fails++, msg, o =>
        {
            result.Oks++;
            result.Value = o;
        });
        Settle();
        return result;
    }

    public void Dispose()
    {
        Log.MessageReceived -= capture;
        game.Dispose();
    }
}
