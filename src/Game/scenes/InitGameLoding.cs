using System.Collections;
using System.Globalization;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using ExitPanel = Fernhollow.UI.ExitPanel;

namespace Fernhollow.Scenes;

/// <summary>
/// The start scene's controller on the service object "VornTool": the log file, the services started in order, the
/// internet check, the device login, the hand-off of the reply to the account, the clock and the model, and the
/// loading bar, which follows the real loading and activates the map scene only when the model has both its local
/// and its server data and the scene is loaded.
/// </summary>
public sealed class InitGameLoding : Component
{
    public const string PlayTimesKey = "PlayTimes";

    /// <summary>Seconds of loading after which the tip line says the game is stuck.</summary>
    public const double StuckSeconds = 100;

    /// <summary>The fixed texts of the exit dialog by type.</summary>
    public static string ExitText(int type) => type switch
    {
        1 => "Network error, try again",
        2 => "Verification failed. Exit and retry",
        _ => "Network error, please quit the game,check the network",
    };

    public bool isDebug;
    public bool isLocalDebug;
    public bool isLog = true;

    public Text? lodingTxt;
    public Image? LodingUIBar;
    public ExitPanel? exitPanel;
    public Text? txtTip;

    public NetManager? netMgr;
    public DataManager? dataMgr;
    public SqlManager? sqlMgr;
    public ProcessDeepLinkMgr? deepLinkMgr;

    /// <summary>Starts the services on "VornTool" in their order (the game's boot gives it).</summary>
    public Action? startServices;

    /// <summary>The login succeeded and the model's start-up has begun.</summary>
    public bool initialized;

    /// <summary>Seconds the loading has been running.</summary>
    public double TimeCount;

    private readonly string[] percentTexts = new string[101];
    private bool stuckShown;
    private bool sequenceStarted;
    private int shownPercent = -1;

    public static InitGameLoding? Instance { get; private set; }

    /// <summary>Forgets the start scene's instance (a fresh game).</summary>
    internal static void ResetStatics() => Instance = null;

    /// <summary>The bar's fill, 0 to 1, as last shown.</summary>
    public float Progress { get; private set; }

    /// <summary>The map scene's load, once started.</summary>
    public SceneLoadOperation? MapLoad { get; private set; }

    /// <summary>Where the start-up is (for the log, the tests and the benchmark).</summary>
    public string Stage { get; private set; } = "created";

    public ModelServices? Model => ModelServices.Current;

    protected override void OnCreate()
    {
        Instance = this;
        Log.Enabled = isLog;
        OutputLogFile.Open(Device.PersistentDataPath);
        Log.Info("Fernhollow starting. Data folder: " + Device.PersistentDataPath);
    }

    /// <summary>Runs the start when the first frame comes, unless the scene already did (it starts it as it is built).</summary>
    protected override void OnStart() => StartSequence();

    /// <summary>
    /// The start: services in order, then the internet check, the login and the loading routine. Runs once; the
    /// start scene calls it as soon as it is built, so the login is on its way while the window opens.
    /// </summary>
    public void StartSequence()
    {
        if (sequenceStarted)
        {
            return;
        }

        sequenceStarted = true;
        TimeCount = 0;
        Stage = "services";
        if (sqlMgr != null)
        {
            sqlMgr.showTipCB = SetTxt;
        }

        startServices?.Invoke();
        SetProgress(0.1f);
        if (netMgr == null || !netMgr.CheckIntenetState())
        {
            Stage = "no internet";
            ShowExitPanelForError(0);
            return;
        }

        if (GameBoot.Current is { } boot && !boot.BackendReady())
        {
            Stage = "waiting for the local backend";
            Run(LoginWhenBackendReady(boot));
        }
        else
        {
            LoginUnlessBackendFailed();
        }

        // The tables do not depend on the account: they are read while the backend starts and the login travels.
        Model?.Startup.PreloadTables();
        Run(Loding());
    }

    private IEnumerator LoginWhenBackendReady(GameBoot boot)
    {
        while (!boot.BackendReady())
        {
            yield return null;
        }

        LoginUnlessBackendFailed();
    }

    /// <summary>The text of the exit dialog when the game's own server could not start.</summary>
    public const int BackendFailedText = 96;

    /// <summary>The login, unless the game's own server could not start: then that is what the player is told, not a network error.</summary>
    private void LoginUnlessBackendFailed()
    {
        if (GameBoot.Current is { LocalBackendFailed: true })
        {
            Stage = "the local backend did not start";
            string text = I18N.GetStr(BackendFailedText);
            ShowExitPanelMessage(text.Length > 0 ? text : "The game's built-in server could not start.");
            return;
        }

        DeviceValidation();
    }

    /// <summary>Logs the device in; the reply goes to <see cref="OnLoginReply"/>.</summary>
    public void DeviceValidation()
    {
        Stage = "login";
        netMgr!.AutuDevice(OnLoginReply, () =>
        {
            Log.Error("网络连接错误");
            Stage = "login failed";
            ShowExitPanelForError(1);
        });
    }

    /// <summary>The login reply: the account record, the token and the clock are applied by the client; then the model starts.</summary>
    public void OnLoginReply(string reply)
    {
        var outcome = netMgr!.ApplyValidationReply(reply, out var rsp);
        if (outcome != ValidationOutcome.Applied)
        {
            Stage = "login " + outcome.ToString().ToLowerInvariant();
            if (outcome != ValidationOutcome.Failed)
            {
                // The client has logged the refusal with its message.
                SetTxt(2, string.Empty);
            }

            initialized = false;
            return;
        }

        Log.Info("设备验证成功了。");
        Log.Info("uid: " + UserInfo.uid + " mapID: " + UserInfo.curMap.ToString(CultureInfo.InvariantCulture));
        initialized = true;
        SetPlayTimes();
        SetProgress(0.3f);
        deepLinkMgr?.InitMgr();
        Stage = "model";
        if (Model is { } services)
        {
            // A restore that cannot reach the server asks here, on the start screen, whether to try again.
            services.Restore.OpenRetryPanel = retry =>
            {
                Stage = "restore waits for the player";
                if (exitPanel is { IsDestroyed: false } dialog)
                {
                    dialog.ShowRetry(ExitText(1), retry);
                }
                else
                {
                    retry();
                }
            };
            services.Startup.InitMgr();
        }
        ApplyLanguageOption();
    }

    /// <summary>The launch counter: absent 1, below 6 one more, otherwise 1 again.</summary>
    public static void SetPlayTimes()
    {
        var prefs = Device.Prefs;
        int times = prefs.HasKey(PlayTimesKey) ? prefs.GetInt(PlayTimesKey) : 0;
        prefs.SetInt(PlayTimesKey, prefs.HasKey(PlayTimesKey) && times < 6 ? times + 1 : 1);
        prefs.Save();
    }

    /// <summary>The tip line: the fixed text of the type (store failures 86 to 91 followed by the store's message).</summary>
    public void SetTxt(int type, string str)
    {
        string? text = type switch
        {
            0 => "Network error, please quit the game,\ncheck the network",
            1 => "Game error, try again",
            2 => "Verification failed. Exit and retry",
            86 => "Data table query data failed:\n" + str,
            87 => "Failed to update data in datatable:\n" + str,
            88 => "Data table delete data failed:\n" + str,
            89 => "Data table insert failed:\n" + str,
            90 => "Failed to delete table:\n" + str,
            91 => "Data table creation failed:\n" + str,
            _ => null,
        };
        if (text != null && txtTip != null)
        {
            txtTip.Value = text;
            txtTip.SceneObject.Active = true;
        }

        SetTipAni();
        Log.Warn("Start tip: " + (text ?? str));
    }

    /// <summary>The tip line swells to 1.1 times its size over 2 s, so the message is noticed.</summary>
    public void SetTipAni()
    {
        if (txtTip == null)
        {
            return;
        }

        var t = txtTip.Transform;
        Tweening.Kill(t);
        t.LocalScale = Vector3.One;
        t.TweenScale(1.1f, 2f);
    }

    public void ShowExitPanelForError(int type) => ShowExitPanelMessage(ExitText(type));

    public void ShowExitPanelMessage(string message)
    {
        if (exitPanel == null)
        {
            Log.Warn("Exit notice (no dialog to show it): " + message);
            return;
        }

        exitPanel.ShowTip(message);
    }

    public void ShowPanelToUpdateBound(string url) => exitPanel?.ShowUpdateTip(url);

    /// <summary>
    /// The loading routine: waits for the login, loads the account's map scene with its activation held back, and
    /// lets it activate once the model's local and server data are in. The bar shows how far the loading is.
    /// </summary>
    public IEnumerator Loding()
    {
        while (!initialized)
        {
            yield return null;
        }

        int scene = UserInfo.curMap - 1000;
        if (scene is < 1 or > 3)
        {
            scene = 1;
        }

        Stage = "loading map " + scene.ToString(CultureInfo.InvariantCulture);
        MapLoad = Runtime.Scenes.LoadSceneAsync(scene);
        MapLoad.AllowSceneActivation = false;
        while (!MapLoad.IsDone)
        {
            TimeCount += Runtime.Time.UnscaledDeltaTime;
            var model = dataMgr;
            bool local = model?.loadDataSuccess ?? false;
            bool server = model?.loadDataSuccessNet ?? false;
            float target = 0.3f + (local ? 0.3f : 0f) + (server ? 0.25f : 0f) + (0.15f * Math.Min(1f, MapLoad.Progress / 0.9f));
            SetProgress(Math.Max(Progress, target));
            if (!stuckShown && TimeCount >= StuckSeconds)
            {
                stuckShown = true;
                SetTxt(1, string.Empty);
            }

            if (local && server && MapLoad.Progress >= 0.9f && !MapLoad.AllowSceneActivation)
            {
                SetProgress(1f);
                Stage = "activating map " + scene.ToString(CultureInfo.InvariantCulture);
                MapLoad.AllowSceneActivation = true;
            }

            yield return null;
        }
    }

    private void SetProgress(float value)
    {
        Progress = Math.Clamp(value, 0f, 1f);
        if (LodingUIBar != null)
        {
            LodingUIBar.FillAmount = Progress;
        }

        int percent = (int)(Progress * 100f);
        if (percent != shownPercent && lodingTxt != null)
        {
            shownPercent = percent;
            lodingTxt.Value = percentTexts[percent] ??= percent.ToString("N0", CultureInfo.InvariantCulture) + " %";
        }
    }

    private void ApplyLanguageOption()
    {
        var model = dataMgr;
        if (model == null || GameBoot.Current?.Options.Language is not { } lang)
        {
            return;
        }

        model.curLanguage = lang switch { "zh" => Language.Simplified, "zh_tw" => Language.Traditional, _ => Language.English };
        if (DataManager.setting is { } row)
        {
            row.Language = (int)model.curLanguage;
            ModelStartup.UpdateDataForSetting(row);
        }
    }
}
