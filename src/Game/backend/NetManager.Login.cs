using System.Collections;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Util;

namespace Fernhollow.Backend;

/// <summary>Device validation, the account sign-in and the account login.</summary>
public sealed partial class NetManager
{
    private const float LoginWatchdogSeconds = 5f;
    private const float LoginDelaySeconds = 1.5f;

    /// <summary>2 after an account sign-in.</summary>
    public static int accountType;

    /// <summary>The signed-in account's user id.</summary>
    public static string uid = string.Empty;

    public static string iconUrl = string.Empty;

    public static string playerName = string.Empty;

    public static string playerEmail = string.Empty;

    private static string idToken = string.Empty;

    private SignInConfiguration? configuration;
    private Action? failCB;
    private RoutineHandle? loginLoadingCor;

    /// <summary>The platform's sign-in; none means every sign-in faults.</summary>
    public static ISignInProvider? SignInProvider { get; set; }

    /// <summary>True once the latest device validation has been applied.</summary>
    public bool isDVSucee { get; private set; }

    /// <summary>Whether the last sign-in produced an ID token for the account login (the token itself stays private).</summary>
    public static bool HasIdToken => idToken.Length > 0;

    /// <summary>The device description JSON object, or empty text when it cannot be had.</summary>
    public string GetDevice()
    {
        try
        {
            return DeviceInfo.Describe(packageName);
        }
        catch (Exception e)
        {
            Log.Write("AutoDevice失败:" + e.Message, LogLevel.Error, e.StackTrace ?? string.Empty);
            return string.Empty;
        }
    }

    /// <summary>Sends the device validation POST; the reply text goes to successCB, a transport failure to failCB.</summary>
    public void AutuDevice(Action<string>? successCB, Action? failCB)
    {
        string body = "{\"device\":" + DeviceOrEmptyObject() + "}";
        string param;
        try
        {
            param = EncryptBase64(body);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Device validation not sent: " + e.GetType().Name);
            failCB?.Invoke();
            return;
        }

        PostMsg(NetMsgPaths.DeviceValidation, string.Empty, AES_RCS, settings.Platform, false, param, successCB, failCB);
    }

    /// <summary>Validates the device again and applies the reply; a failure ends at the exit notice.</summary>
    public void DeviceValidation()
    {
        isDVSucee = false;
        AutuDevice(reply => ApplyValidationReply(reply, out _), ValidationTransportFailed);
    }

    /// <summary>
    /// Reads a device-validation reply and applies it: the reward flag, the account record, the login token and
    /// the review flag, in that order, and only once every entry has been read. Every other outcome shows its
    /// exit notice and changes nothing.
    /// </summary>
    public ValidationOutcome ApplyValidationReply(string? reply, out RspGameData rsp)
    {
        if (string.IsNullOrEmpty(reply) || !WireJson.TryReadEnvelope(reply, out rsp))
        {
            rsp = new RspGameData();
            ValidationTransportFailed();
            return ValidationOutcome.Failed;
        }

        if (rsp.code != 1)
        {
            ShowExitPanelMessage(rsp.message);
            Log.Error("设备验证失败:" + rsp.message);
            return ValidationOutcome.Refused;
        }

        var data = rsp.data;
        if (data.TryGetBool("hasUpdate", out bool hasUpdate) && hasUpdate)
        {
            data.TryGetBool("force", out bool force);
            if (force)
            {
                string updateUrl = data.GetText("updateUrl") ?? string.Empty;
                ShowPanelToUpdateBound(IsWebAddress(updateUrl) ? updateUrl : string.Empty);
                Log.Error("设备验证失败:" + rsp.message);
                return ValidationOutcome.UpdateRequired;
            }
        }

        if (!data.TryGetObject("appInfo", out var appInfo) || !data.TryGetObject("userInfo", out var userInfo)
            || !data.TryGetValue("token", out var tokenValue) || tokenValue.ValueKind != System.Text.Json.JsonValueKind.String
            || tokenValue.GetString() is not { } newToken || !IsHeaderSafe(newToken))
        {
            Log.Error("设备验证失败: the reply lacks appInfo, userInfo or a usable token");
            ValidationTransportFailed();
            return ValidationOutcome.Failed;
        }

        if (appInfo.TryGetBool("isReward", out bool isReward))
        {
            Hooks.SetIsReward(isReward);
        }

        Hooks.ChangeUserInfo(userInfo);
        token = newToken;
        data.TryGetBool("reviewMode", out bool reviewMode);
        Hooks.SetReviewMode(reviewMode);
        Hooks.SetOnlineServerTime(appInfo.GetText("time"));
        loginUnderWay = false;
        isDVSucee = true;
        return ValidationOutcome.Applied;
    }

    /// <summary>Builds the sign-in configuration: the web client id, with an ID token and the e-mail.</summary>
    public void InitGoogleAccount() => configuration = new SignInConfiguration(GoogleToken, RequestIdToken: true, RequestEmail: true);

    /// <summary>
    /// Interactive sign-in, then the account login and a second validation. <paramref name="failCB"/> runs at
    /// most once per sign-in: without internet at once, when the watchdog finds the game in front again after
    /// 5 s, or when the login fails.
    /// </summary>
    public void LoginGoogle(Action? failCB)
    {
        if (!CheckIntenetState())
        {
            failCB?.Invoke();
            return;
        }

        var once = Once(failCB);
        this.failCB = once;
        var provider = SignInProvider;
        var runtime = Runtime;
        if (provider == null)
        {
            MainThreadPosts.Post(runtime, () => OnAuthenticationFinished(SignInResult.Fault("no sign-in provider"), once));
        }
        else
        {
            provider.Configure(configuration ?? new SignInConfiguration(GoogleToken, true, true));
            MainThreadPosts.Begin();
            // The watchdog runs from the moment the account is chosen: the player may take any time to choose it.
            provider.SignIn(
                () => MainThreadPosts.Post(runtime, () => StartWatchdog(once)),
                result => MainThreadPosts.PostEnd(runtime, () => OnAuthenticationFinished(result, once)));
            return;
        }

        StartWatchdog(once);
    }

    /// <summary>Silent sign-in: refreshes only the avatar; nothing goes to the backend.</summary>
    public void LoginGoogleSilently()
    {
        var provider = SignInProvider;
        if (provider == null)
        {
            Log.Warn("Silent sign-in skipped: no sign-in provider");
            return;
        }

        var runtime = Runtime;
        provider.Configure(new SignInConfiguration(GoogleToken, RequestIdToken: true, RequestEmail: false));
        MainThreadPosts.Begin();
        provider.SignInSilently(result => MainThreadPosts.PostEnd(runtime, () =>
        {
            if (IsDestroyed)
            {
                return;
            }

            switch (result.Status)
            {
                case SignInStatus.Faulted:
                    Log.Error("Silent sign-in failed: " + result.Error);
                    break;
                case SignInStatus.Cancelled:
                    Log.Info("Canceled");
                    break;
                default:
                    iconUrl = result.AvatarUrl ?? string.Empty;
                    Hooks.SetPrefString("icon", iconUrl);
                    Log.Info("Welcome back");
                    break;
            }
        }));
    }

    /// <summary>The account login, 1.5 s after a sign-in: sends the account and its ID token; on success validates again.</summary>
    public IEnumerator SendMsgToApplyRegister(int type, Action? failCB)
    {
        yield return Wait.Seconds(LoginDelaySeconds);

        // The login may move this device to another account: no progress upload is sent from here until the
        // validation after it says which account the device is, and those already out are answered first, so none
        // of them reaches the backend after the login.
        loginUnderWay = true;
        double until = Runtime.Time.RealTimeSinceStartup + RequestTimeout.TotalSeconds;
        yield return Wait.Until(() => PendingRequests == 0 || Runtime.Time.RealTimeSinceStartup >= until);
        var request = new ReqRegister
        {
            device = DeviceOrEmptyObject(),
            account = uid,
            accountType = type,
            icon = iconUrl,
            name = playerName,
            mail = playerEmail,
        };
        string param;
        try
        {
            param = EncryptBase64(JsonUtil.ObjToJson(request));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("申请登录失败: " + e.GetType().Name);
            loginUnderWay = false;
            LoginFailed(failCB);
            yield break;
        }

        // The ID token goes beside the record, as its own form field, and the backend verifies it.
        PostMsg(NetMsgPaths.AccountLogin, null, AES_RCS, settings.Platform, true, param, [new("idToken", idToken)], reply =>
        {
            Hooks.CloseNoAdvTip();
            StopWatchdog(failCB);
            if (!WireJson.TryReadEnvelope(reply, out var rsp) || rsp.code != 1)
            {
                loginUnderWay = false;
                Log.Error("申请登录失败：" + (rsp.message.Length > 0 ? rsp.message : "no valid reply"));
                Hooks.PopNoAdvTip(BackendHooks.NetErrorText, 0);
                failCB?.Invoke();
                return;
            }

            DeviceValidation();
            Run(UICB());
        }, () =>
        {
            LoginFailed(failCB);

            // No answer: the backend may have taken the login all the same. The uploads wait until a validation
            // says which account this device is; one is asked for now, and a failed one changes nothing.
            AutuDevice(reply =>
            {
                if (WireJson.TryReadEnvelope(reply, out var again) && again.code == 1)
                {
                    ApplyValidationReply(reply, out _);
                }
            }, () => Log.Warn("The login had no answer and the device could not be validated: progress uploads wait."));
        });
    }

    /// <summary>Waits for the second validation, then announces the registration.</summary>
    public IEnumerator UICB()
    {
        Log.Info("等待设备二次验证中");
        yield return Wait.Until(() => isDVSucee);
        Hooks.SendEvt(EvtID.Register);
        Log.Info("申请登录成功。");
        isDVSucee = false;
    }

    public void ShowPanelToUpdateBound(string message) => Hooks.OpenExitPanel(message, 1);

    public void ShowExitPanelMessage(string message) => Hooks.OpenExitPanel(message, 0);

    public void ShowExitPanelForError(int type) => Hooks.OpenExitPanel(
        type switch
        {
            1 => "Network error, try again",
            2 => "Verification failed. Exit and retry",
            _ => "Network error, please quit the game,check the network",
        },
        0);

    private static void ResetSignInStatics()
    {
        accountType = 0;
        uid = string.Empty;
        iconUrl = string.Empty;
        playerName = string.Empty;
        playerEmail = string.Empty;
        idToken = string.Empty;
        SignInProvider = null;
    }

    /// <summary>A header value must not carry control characters (they would split the header).</summary>
    private static bool IsHeaderSafe(string value)
    {
        foreach (char c in value)
        {
            if (c < ' ' || c == '\u007f')
            {
                return false;
            }
        }

        return value.Length <= 4096;
    }

    private static Action? Once(Action? action)
    {
        if (action == null)
        {
            return null;
        }

        bool done = false;
        return () =>
        {
            if (!done)
            {
                done = true;
                action();
            }
        };
    }

    /// <summary>The device description, or an empty object when there is none, so the body is always JSON.</summary>
    private string DeviceOrEmptyObject()
    {
        string device = GetDevice();
        return WireJson.TryParse(device, out var parsed) && parsed.ValueKind == System.Text.Json.JsonValueKind.Object ? device : "{}";
    }

    private void ValidationTransportFailed()
    {
        Log.Error("网络连接错误");
        ShowExitPanelForError(1);
    }

    private void OnAuthenticationFinished(SignInResult result, Action? failCB)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (result.Status == SignInStatus.Succeeded && (string.IsNullOrEmpty(result.UserId) || string.IsNullOrEmpty(result.IdToken)))
        {
            result = SignInResult.Fault("the sign-in returned no user id or ID token");
        }

        switch (result.Status)
        {
            case SignInStatus.Faulted:
                Log.Error("谷歌登录失败：" + result.Error);
                Hooks.SetAfterAdv(false);
                Hooks.PopNoAdvTip(BackendHooks.NetErrorText, 0);
                StopWatchdog(failCB);
                Hooks.OpenRetryPanel(Hooks.OpenAccountPanel);
                return;
            case SignInStatus.Cancelled:
                // The player said no: the sign-in button is usable again at once.
                Log.Info("谷歌登录任务被取消了 Canceled");
                StopWatchdog(failCB);
                failCB?.Invoke();
                return;
        }

        accountType = 2;
        uid = result.UserId;
        iconUrl = result.AvatarUrl ?? string.Empty;
        playerEmail = result.Email ?? string.Empty;
        Hooks.SetPrefString("icon", iconUrl);
        playerName = result.DisplayName ?? string.Empty;
        idToken = result.IdToken;
        Run(SendMsgToApplyRegister(2, failCB));
        Hooks.ClearDeepLinkUrl();
    }

    private IEnumerator LoadingClose(float seconds, Action? failCB)
    {
        // The field is left alone: by now it may hold the watchdog of a later sign-in, which must stay stoppable.
        yield return Wait.RealSeconds(seconds);
        if (Hooks.AppHasFocus)
        {
            failCB?.Invoke();
        }
    }

    private void StartWatchdog(Action? once)
    {
        if (!IsDestroyed)
        {
            loginLoadingCor = Run(LoadingClose(LoginWatchdogSeconds, once));
        }
    }

    private void StopWatchdog(Action? failCB)
    {
        try
        {
            Stop(loginLoadingCor);
            loginLoadingCor = null;
        }
        catch (Exception e)
        {
            failCB?.Invoke();
            Log.Error("Sign-in watchdog not stopped: " + e.GetType().Name);
        }
    }

    private void LoginFailed(Action? failCB)
    {
        StopWatchdog(failCB);
        Hooks.PopNoAdvTip(BackendHooks.NetErrorText, 0);
        Log.Error("申请登录失败");
        failCB?.Invoke();
    }
}
