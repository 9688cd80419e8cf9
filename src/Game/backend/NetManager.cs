using System.Net.Http.Headers;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Util;

namespace Fernhollow.Backend;

/// <summary>
/// The game's only client of the backend, a component on the persistent service object "VornTool".
/// Sends form POSTs (device validation, account login) and GETs with the login token, hands the reply text or a
/// failure to callbacks on the main thread, owns the operation table and the sign-in flow, and caches remote images.
/// Requests run on <see cref="HttpClient"/>; completions are posted to the frame loop, and a request whose component
/// is gone by then calls nobody.
/// </summary>
public sealed partial class NetManager : Component
{
    /// <summary>The name of the login-token header.</summary>
    public const string tokenName = "token";

    /// <summary>The login token every GET carries; empty until device validation sets it. Kept in the account record.</summary>
    public static string token
    {
        get => UserInfo.AccessToken;
        set => UserInfo.AccessToken = value ?? string.Empty;
    }

    /// <summary>False selects the production backend and key, true the developers' local test ones.</summary>
    public static bool islocal;

    private static GameSettings settings = GameSettings.Defaults;
    private static string? backendOverride;
    private static BackendHooks hooks = new();

    private int pending;
    private readonly object encryptGate = new();
    private Task encryptChain = Task.CompletedTask;

    public static NetManager? Instance { get; private set; }

    /// <summary>The deployment values in use (see <see cref="Configure"/>).</summary>
    public static GameSettings Settings => settings;

    /// <summary>Where the reply handlers write their results.</summary>
    public static BackendHooks Hooks
    {
        get => hooks;
        set => hooks = value ?? new BackendHooks();
    }

    public static string Official_Url => settings.OfficialUrl;

    public static string Local_Url => settings.LocalUrl;

    public static string Official_AES_Key => settings.AesKey;

    public static string Local_AES_Key => settings.AesKey;

    public static string Iv => settings.AesIv;

    public static string AES_RCS => settings.Rcs;

    public static string packageName => settings.PackageName;

    /// <summary>The web client id given to the sign-in provider.</summary>
    public static string GoogleToken => settings.SignInClientId;

    /// <summary>The base URL: the <c>--backend</c> address when one is set, else the local or production one.</summary>
    public static string Url => backendOverride ?? (islocal ? Local_Url : Official_Url);

    public static string AES_Key => islocal ? Local_AES_Key : Official_AES_Key;

    /// <summary>Time-out of every request, GET and POST alike.</summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Requests sent and not yet handed to their callbacks.</summary>
    public int PendingRequests => Volatile.Read(ref pending);

    /// <summary>
    /// Start-up configuration, before <see cref="InitMgr"/>: the settings file's values and, when given, the base
    /// URL that replaces both configured ones (<c>--backend URL</c>, or the in-process local backend).
    /// </summary>
    public static void Configure(GameSettings values, string? backendUrl = null)
    {
        settings = values ?? GameSettings.Defaults;
        islocal = settings.UseLocalTestBackend;
        RequestTimeout = TimeSpan.FromSeconds(settings.RequestTimeoutSeconds);
        SetBackendUrl(backendUrl);
    }

    /// <summary>Points every request at <paramref name="url"/> (http or https); null or empty goes back to the configured ones.</summary>
    public static void SetBackendUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            backendOverride = null;
            return;
        }

        if (!IsWebAddress(url))
        {
            Log.Error("Backend address ignored: only http and https are allowed");
            return;
        }

        backendOverride = url.TrimEnd('/');
    }

    /// <summary>Forgets the instance, the login, the signed-in account, the image cache's and the install id's folders (a test or a fresh game starts clean).</summary>
    public static void ResetStatics()
    {
        Instance = null;
        token = string.Empty;
        islocal = false;
        settings = GameSettings.Defaults;
        backendOverride = null;
        hooks = new BackendHooks();
        RequestTimeout = TimeSpan.FromSeconds(10);
        ResetSignInStatics();
        ImageCache.ResetStatics();
        MainThreadPosts.Reset();
        DeviceInfo.Reset();
    }

    /// <summary>The "param" encoding of a request: AES in Base64, every "+" written as "%2B" and nothing else escaped.</summary>
    public static string Encrypt(string str) => EncryptBase64(str).Replace("+", "%2B", StringComparison.Ordinal);

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) => Device.TryParseWebUrl(url, out _);

    /// <summary>Starts the manager once: becomes the instance, fills the operation table, prepares sign-in.</summary>
    public void InitMgr()
    {
        Instance ??= this;
        netFuncDic = new NetFuncDic(this);
        netFuncDic.SetGetAction();
        netFuncDic.SetGetActionWithParam();
        InitGoogleAccount();
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    /// <summary>The operation table, filled by <see cref="InitMgr"/>.</summary>
    public NetFuncDic netFuncDic { get; private set; } = null!;

    /// <summary>Runs the backend operation named <paramref name="id"/> (a <see cref="NetMsgType"/> name).</summary>
    public void InvokeNetActionDic(string id, Action? failCB, string? msg, Action<object?>? successCB)
    {
        if (Hooks.IsLocalDebug)
        {
            return;
        }

        if (netFuncDic == null)
        {
            Log.Error("Backend operation " + id + " dropped: the backend client is not started");
            return;
        }

        if (HoldsBack(id, failCB))
        {
            return;
        }

        netFuncDic.InvokeActionItem(id, msg ?? string.Empty, successCB, failCB);
    }

    /// <summary>True when the device reports any internet reachability.</summary>
    public bool CheckIntenetState() => Hooks.InternetReachable;

    /// <summary>GET of <see cref="Url"/> + <paramref name="url"/> with the token header.</summary>
    public void GetMsg(string url, Action<string>? successCB, Action? failCB) => HttpGet(url, null, successCB, failCB);

    /// <summary>GET with the request JSON as "?param=": encrypted when <paramref name="isEncrypt"/> is true (every caller passes true).</summary>
    public void GetMsg(string url, string jsonBody, Action<string>? successCB, Action? failCB, bool isEncrypt)
    {
        if (isEncrypt && TryMakeUri(url, null, out _))
        {
            // The encryption, the costliest part of a request, runs on a worker, the requests starting in the order
            // they were made: a frame that sends many (the snapshot's houses) does not wait for them.
            var runtime = Runtime;
            Interlocked.Increment(ref pending);
            MainThreadPosts.Begin();
            lock (encryptGate)
            {
                encryptChain = encryptChain.ContinueWith(_ => EncryptAndSend(url, jsonBody, successCB, failCB, runtime), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            }

            return;
        }

        string value;
        try
        {
            value = isEncrypt ? Encrypt(jsonBody) : jsonBody;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Request to " + url + " not sent: " + e.GetType().Name);
            failCB?.Invoke();
            return;
        }

        HttpGet(url, "?param=" + value, successCB, failCB);
    }

    /// <summary>
    /// Form POST of one field "param" (<paramref name="bodyJson"/>, already encrypted by the caller) to
    /// <see cref="Url"/> + <paramref name="url"/>, with the optional "token", "rcs" and "platform" headers.
    /// </summary>
    public void PostMsg(string url, string? contentTypeValue, string? rcsValue, string? platformValue, bool takeToken, string bodyJson, Action<string>? successCB, Action? failCB) =>
        PostMsg(url, contentTypeValue, rcsValue, platformValue, takeToken, bodyJson, null, successCB, failCB);

    /// <summary>The form POST with further form fields after "param" (the account login's "idToken").</summary>
    internal void PostMsg(string url, string? contentTypeValue, string? rcsValue, string? platformValue, bool takeToken, string bodyJson, KeyValuePair<string, string>[]? extraFields, Action<string>? successCB, Action? failCB)
    {
        if (!TryMakeUri(url, null, out var uri))
        {
            Complete(HttpResult.Failure("bad address"), null, successCB, failCB);
            return;
        }

        var request = new HttpRequestMessage(HttpMethod.Post, uri)
        {
            Content = new FormUrlEncodedContent([new KeyValuePair<string, string>("param", bodyJson ?? string.Empty), .. extraFields ?? []]),
        };
        if (!string.IsNullOrEmpty(contentTypeValue) && MediaTypeHeaderValue.TryParse(contentTypeValue, out var type))
        {
            request.Content.Headers.ContentType = type;
        }

        if (takeToken)
        {
            request.Headers.TryAddWithoutValidation(tokenName, token ?? string.Empty);
        }

        if (!string.IsNullOrEmpty(rcsValue))
        {
            request.Headers.TryAddWithoutValidation("rcs", rcsValue);
        }

        if (!string.IsNullOrEmpty(platformValue))
        {
            request.Headers.TryAddWithoutValidation("platform", platformValue);
        }

        Send(request, null, successCB, failCB);
    }

    /// <summary>The request cipher in standard Base64; throws when the configured key or IV cannot be used.</summary>
    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    internal static string EncryptBase64(string str)
    {
        string cipher = UtilManager.AESEncrypt(str, AES_Key, Iv);
        return cipher.Length > 0 ? cipher : throw new InvalidOperationException("The configured cipher key or IV cannot be used.");
    }

    private static bool TryMakeUri(string path, string? query, out Uri uri)
    {
        string full = Url + path + query;
        if (Uri.TryCreate(full, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            return true;
        }

        Log.Error("Backend address is not an http or https address");
        return false;
    }

    private void HttpGet(string path, string? query, Action<string>? successCB, Action? failCB)
    {
        if (!TryMakeUri(path, query, out var uri))
        {
            Complete(HttpResult.Failure("bad address"), path, successCB, failCB);
            return;
        }

        var request = new HttpRequestMessage(HttpMethod.Get, uri);
        request.Headers.TryAddWithoutValidation(tokenName, token ?? string.Empty);
        Send(request, path, successCB, failCB);
    }

    /// <summary>Encrypts the request and starts it (on a worker; the request is already counted as pending).</summary>
    private void EncryptAndSend(string url, string jsonBody, Action<string>? successCB, Action? failCB, Runtime runtime)
    {
        HttpRequestMessage request;
        try
        {
            if (!TryMakeUri(url, "?param=" + Encrypt(jsonBody), out var uri))
            {
                throw new UriFormatException("bad address");
            }

            request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.TryAddWithoutValidation(tokenName, token ?? string.Empty);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            MainThreadPosts.PostEnd(runtime, () =>
            {
                Interlocked.Decrement(ref pending);
                Log.Error("Request to " + url + " not sent: " + e.GetType().Name);
                if (!IsDestroyed)
                {
                    failCB?.Invoke();
                }
            });
            return;
        }

        _ = SendAndPost(request, url, successCB, failCB, runtime);
    }

    private void Send(HttpRequestMessage request, string? logPath, Action<string>? successCB, Action? failCB)
    {
        var runtime = Runtime;
        Interlocked.Increment(ref pending);
        MainThreadPosts.Begin();
        _ = SendAndPost(request, logPath, successCB, failCB, runtime);
    }

    private async Task SendAndPost(HttpRequestMessage request, string? logPath, Action<string>? successCB, Action? failCB, Runtime runtime)
    {
        var result = await HttpChannel.SendAsync(request, RequestTimeout).ConfigureAwait(false);
        MainThreadPosts.PostEnd(runtime, () =>
        {
            Interlocked.Decrement(ref pending);
            if (!IsDestroyed)
            {
                // A GET carries the token; its refusal is still an envelope for the operation to read.
                if (logPath != null && result.Ok && IsTokenRefusal(result.Body))
                {
                    OnTokenRefused();
                }

                Complete(result, logPath, successCB, failCB);
            }
        });
    }

    /// <summary>Hands a result to its callback; a failed GET also logs its path (never the query or the token).</summary>
    private static void Complete(HttpResult result, string? logPath, Action<string>? successCB, Action? failCB)
    {
        if (result.Ok)
        {
            successCB?.Invoke(result.Body);
            return;
        }

        failCB?.Invoke();
        if (logPath != null)
        {
            Log.Error("网络请求出错：\n链接内容：" + logPath + "\n错误信息：" + result.Error);
        }
    }
}
