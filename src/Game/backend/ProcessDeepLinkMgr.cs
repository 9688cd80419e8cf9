using System.Collections;
using System.Globalization;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Util;
using Fernhollow.State;

namespace Fernhollow.Backend;

/// <summary>
/// The game's deep links, on the persistent service object: it takes in the link that started the game or that
/// reaches it while it runs, sorts it (a task link, a bind link carrying an encrypted web id, or one it cannot use,
/// which is refused with a tip and changes nothing), and carries out the follow-up when the start-up or the return to
/// the game calls for it. A bind never happens without the player's yes in a dialog that names the web account.
/// It also fetches, once at start, what the advanced functions require.
/// </summary>
public sealed class ProcessDeepLinkMgr : ManagerRoot
{
    /// <summary>The scheme and host of every link of the game: the part before the link's tail.</summary>
    public const string LinkPrefix = "fernhollow://link/";

    /// <summary>A tail shorter than this is the short form (a task link when it says "award").</summary>
    public const int ShortTailLength = 10;

    /// <summary>Longer links are refused unread.</summary>
    public const int MaxLinkLength = 2048;

    /// <summary>Web ids longer than this are refused.</summary>
    public const int MaxWebIdLength = 64;

    /// <summary>The toast that a link cannot be used.</summary>
    public const int LinkRefusedText = 3804;

    /// <summary>The pages of the advanced-function panel that a bind opens.</summary>
    public const int PageBoundElsewhere = 2;
    public const int PageRequirements = 3;
    public const int PageOtherWebAccount = 4;

    private const string TaskWord = "award";

    private bool refusalTipWaiting;
    private bool arrivedUnheard;
    private RoutineHandle? tutorialWait;

    public static ProcessDeepLinkMgr? Instance { get; private set; }

    /// <summary>What the advanced functions require, as last fetched; all zero until a fetch succeeds.</summary>
    public AdfMission adfMission;

    /// <summary>A link has arrived and its follow-up is due at the next hand-over point.</summary>
    public bool backGroundStart;

    /// <summary>The kind of the last recognised link.</summary>
    public ShortLinkState shortLinkState;

    /// <summary>The last link taken in; emptied when its bind follow-up has ended.</summary>
    public string deeplinkURL = string.Empty;

    /// <summary>Key and IV text of the link's encrypted web id: the backend channel's.</summary>
    public string AESDencryptKey = string.Empty;
    public string Iv = string.Empty;

    /// <summary>Failed requirement fetches retried since the last success.</summary>
    public int retry;

    /// <summary>
    /// True from the start of a bind follow-up (or its wait for the tutorial) until it ends: a move to another
    /// account's progress waits meanwhile, so the bind is made for the account it was asked for.
    /// </summary>
    public bool BindUnderway { get; private set; }

    /// <summary>The link the game was started with; taken in by <see cref="InitMgr"/>.</summary>
    public string? LaunchUrl { get; set; }

    /// <summary>Raised after a link has been taken in while the game runs, so the map can follow it up at once.</summary>
    public event Action? LinkArrived;

    private static BackendHooks Hooks => NetManager.Hooks;

    /// <summary>Forgets the instance (a fresh game).</summary>
    internal static void ResetStatics() => Instance = null;

    /// <summary>Starts once the device login has succeeded: the launch link first, then the requirement fetch.</summary>
    public override void InitMgr()
    {
        if (Instance is { IsDestroyed: false } other && other != this)
        {
            Log.Warn("A second deep-link manager was started: the first one stays.");
            return;
        }

        base.InitMgr();
        Instance = this;
        backGroundStart = false;
        AESDencryptKey = NetManager.AES_Key;
        Iv = NetManager.Iv;
        if (LaunchUrl is { Length: > 0 } url)
        {
            TakeIn(url, raise: false);
        }

        Log.Info("发送消息到获取高级功能任务");
        SendMsgToGetAdfTask(null);
    }

    /// <summary>A link reached the running game (handed over by a second start, or pasted on the account page).</summary>
    public void onDeepLinkActivated(string? url) => TakeIn(url, raise: true);

    /// <summary>
    /// Sorts a link: the short form (a tail under 10 characters) saying "award" is a task link; the long form carries
    /// the encrypted web id after its first "=" (padding kept), whose plain text is split at its first ":". False, and
    /// nothing changed, for a link that is neither: the wrong prefix, too long, a short tail without "award", no "=",
    /// text that does not decrypt, no ":", or no web id.
    /// </summary>
    public bool ParseShortLink(string? url)
    {
        if (url is null || url.Length <= LinkPrefix.Length || url.Length > MaxLinkLength
            || !url.StartsWith(LinkPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        int tail = url.Length - LinkPrefix.Length;
        if (tail < ShortTailLength)
        {
            if (url.IndexOf(TaskWord, LinkPrefix.Length, StringComparison.Ordinal) < 0)
            {
                return false;
            }

            shortLinkState = ShortLinkState.Task;
            return true;
        }

        int eq = url.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0)
        {
            return false;
        }

        string encrypted = url[(eq + 1)..];
        if (!LooksLikeCipherText(encrypted) || !UtilManager.TryAESDecrypt(encrypted, AESDencryptKey, Iv, out var plain))
        {
            return false;
        }

        string wid = GetWidFromKeyValuePair(plain);
        if (!UserInfo.HasWebId(wid) || wid.Length > MaxWebIdLength || HasControl(wid))
        {
            return false;
        }

        DataManager.widAESEncrypt = encrypted;
        DataManager.widAESDecrypt = wid;
        shortLinkState = ShortLinkState.Bind;
        return true;
    }

    /// <summary>The web id of a decrypted "key:id" text with one closing character: what follows the first ":", less its last character; empty without ":".</summary>
    public static string GetWidFromKeyValuePair(string pair)
    {
        ArgumentNullException.ThrowIfNull(pair);
        int colon = pair.IndexOf(':', StringComparison.Ordinal);
        return colon < 0 || pair.Length - colon < 2 ? string.Empty : pair[(colon + 1)..^1];
    }

    /// <summary>True once for a link that reached the running game while no map listened; the map starting now follows it up.</summary>
    public bool TakeUnheardLink()
    {
        bool unheard = arrivedUnheard;
        arrivedUnheard = false;
        return unheard;
    }

    /// <summary>The follow-up that a pending link leads to now; nothing when no link is pending.</summary>
    public DeepLinkFollowUp PendingFollowUp(bool firstGame) =>
        backGroundStart ? DeepLinkFollowUps.Decide(shortLinkState, firstGame) : DeepLinkFollowUp.Nothing;

    /// <summary>Carries out a follow-up at once (a first game's bind waits for the tutorial's hand-over).</summary>
    public void FollowUp(DeepLinkFollowUp followUp)
    {
        switch (followUp)
        {
            case DeepLinkFollowUp.TaskPanel:
                OpenTaskPanel();
                break;
            case DeepLinkFollowUp.Bind:
                BindProcess();
                break;
            case DeepLinkFollowUp.BindAfterTutorial:
                BindAfterTutorial();
                break;
        }
    }

    /// <summary>A first game's bind: waits until the tutorial has handed over, then binds. One wait at a time.</summary>
    public void BindAfterTutorial()
    {
        if (tutorialWait is { IsRunning: true })
        {
            return;
        }

        BindUnderway = true;
        tutorialWait = Run(WaitForTutorialThenBind());
    }

    public void CheckAndBindWeb(bool needToBindWeb)
    {
        if (needToBindWeb)
        {
            BindProcess();
        }
    }

    /// <summary>The bind follow-up: an account with a web id compares it; a registered one binds; a guest sees the account page first.</summary>
    public void BindProcess()
    {
        Log.Info("冷启动成功：开始绑定");
        BindUnderway = true;
        if (UserInfo.HasWebId(UserInfo.wid))
        {
            OpenAdfMissionPanel();
        }
        else if (UserInfo.status == 1)
        {
            Bind();
        }
        else if (UserInfo.status == 0)
        {
            RegisterThenBound();
        }
    }

    /// <summary>Asks the player, naming the web account; only a yes sends the bind, and a no drops the link.</summary>
    public void Bind()
    {
        Log.Info("Binding asks the player about web account " + MaskWebId(DataManager.widAESDecrypt));
        if (DataManager.widAESEncrypt.Length == 0)
        {
            Log.Warn("No bind link is pending: nothing to bind.");
            return;
        }

        Hooks.AskBindConfirmation(DataManager.widAESDecrypt, yes =>
        {
            if (!yes)
            {
                Log.Info("The player declined the bind: the link is dropped.");
                deeplinkURL = string.Empty;
                EndBind(pageOpened: false);
                return;
            }

            SendBindWeb();
        });
    }

    /// <summary>A guest: the account page opens; closing it with its OK button binds (or compares a web id a sign-in brought).</summary>
    public void RegisterThenBound()
    {
        Log.Info("游客：先打开账号页面，关闭后再绑定");
        Hooks.OpenAccountPanelThen(() =>
        {
            if (!UserInfo.HasWebId(UserInfo.wid))
            {
                Log.Info("关闭账号页面：开始绑定");
                Bind();
            }
            else
            {
                Log.Info("关闭账号页面：已有网页账号");
                OpenAdfMissionPanel();
            }
        });
    }

    public void OpenAdfMissionPanel()
    {
        Log.Info("打开高级功能面板");
        CheckWidState();
    }

    /// <summary>The account has a web id: the link's own opens the requirements, another one says so; none binds.</summary>
    public void CheckWidState()
    {
        if (UserInfo.HasWebId(UserInfo.wid))
        {
            OpenPage(UserInfo.wid == DataManager.widAESDecrypt ? PageRequirements : PageOtherWebAccount);
        }
        else
        {
            Bind();
        }

        deeplinkURL = string.Empty;
    }

    /// <summary>The web account of the link is bound to the game account <paramref name="uid"/>.</summary>
    public void RepeatTheUid(int uid)
    {
        DataManager.tempUid = uid;
        OpenPage(PageBoundElsewhere);
    }

    /// <summary>A page of the advanced-function panel (2, 3 or 4), logged.</summary>
    private void OpenPage(int page)
    {
        Log.Info("打开高级功能页面：" + page.ToString(CultureInfo.InvariantCulture));
        EndBind(pageOpened: true);
        Hooks.OpenAdvancedFunctionPage(page);
    }

    /// <summary>The bind exchange is over: the pending link is forgotten, and a bind that opened no page ends here.</summary>
    public void ClearDeepLinkUrl()
    {
        deeplinkURL = string.Empty;
        if (BindUnderway)
        {
            EndBind(pageOpened: false);
        }
    }

    /// <summary>
    /// A bind follow-up has ended. When it opened the advanced-function panel, that panel's close runs a move to
    /// another account that waited for it; otherwise the move runs now.
    /// </summary>
    private void EndBind(bool pageOpened)
    {
        BindUnderway = false;
        if (!pageOpened)
        {
            gm?.DelayInitOldData();
        }
    }

    public void OpenTaskPanel()
    {
        Log.Info("打开任务面板");
        Hooks.OpenTaskPanel();
    }

    /// <summary>Fetches the requirement record; a failure is retried at most twice until a fetch succeeds again.</summary>
    public void SendMsgToGetAdfTask(Action? cb)
    {
        if (NetManager.Instance is not { } net)
        {
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.AdvancedFeaturesTask), () =>
        {
            if (retry <= 1)
            {
                retry++;
                SendMsgToGetAdfTask(cb);
            }
        }, string.Empty, reply =>
        {
            if (reply is AdfMission mission)
            {
                adfMission = mission;
            }

            retry = 0;
            cb?.Invoke();
            Log.Info("冷启动成功：保存高级面板任务数据");
        });
    }

    /// <summary>A web id as the log shows it: only its last two characters.</summary>
    public static string MaskWebId(string? webId)
    {
        if (string.IsNullOrEmpty(webId))
        {
            return "(none)";
        }

        return webId.Length <= 4 ? new string('*', webId.Length) : new string('*', webId.Length - 2) + webId[^2..];
    }

    private void TakeIn(string? url, bool raise)
    {
        if (!ParseShortLink(url))
        {
            Log.Warn("A link the game cannot use was refused (" + (url?.Length ?? 0).ToString(CultureInfo.InvariantCulture) + " characters).");
            TipRefusal();
            return;
        }

        deeplinkURL = url!;
        backGroundStart = true;
        Log.Info("Deep link taken in: " + (shortLinkState == ShortLinkState.Task ? "task" : "bind to web account " + MaskWebId(DataManager.widAESDecrypt)));
        if (raise)
        {
            // Between the login and the map (or during a change of map) nobody listens yet: the next map follows it up.
            arrivedUnheard = LinkArrived == null;
            LinkArrived?.Invoke();
        }
    }

    /// <summary>The refusal's toast, shown once the map is up (a launch link is refused before it is).</summary>
    private void TipRefusal()
    {
        if (refusalTipWaiting)
        {
            return;
        }

        refusalTipWaiting = true;
        Run(ShowRefusalOnMap());
    }

    private IEnumerator ShowRefusalOnMap()
    {
        while (DataManager.Instance is not { loadGameSuccess: true })
        {
            yield return null;
        }

        refusalTipWaiting = false;
        Hooks.PopNoAdvTip(LinkRefusedText, 0);
    }

    private IEnumerator WaitForTutorialThenBind()
    {
        Log.Info("协程：打开高级功能，新手");
        while (DataManager.isGuideOverCouldToOpenDeepLink != 1)
        {
            yield return null;
        }

        Log.Info("冷启动成功：检查并去绑定网址，新手");
        CheckAndBindWeb(true);
    }

    private void SendBindWeb()
    {
        if (NetManager.Instance is not { } net)
        {
            ClearDeepLinkUrl();
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.BindWeb), null, DataManager.widAESEncrypt, _ =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "冷启动成功：用户({0})绑定成功,wid={1},是否激活高级功能 {2}",
                UserInfo.uid, MaskWebId(UserInfo.wid), UserInfo.isActivation));
            OpenPage(PageRequirements);
        });
    }

    /// <summary>Standard Base64 whose bytes make whole cipher blocks: anything else is refused without trying to decrypt it.</summary>
    private static bool LooksLikeCipherText(string text)
    {
        if (text.Length == 0 || text.Length % 4 != 0 || text.Length > MaxLinkLength)
        {
            return false;
        }

        Span<byte> bytes = stackalloc byte[(MaxLinkLength / 4) * 3];
        return Convert.TryFromBase64String(text, bytes, out int length) && length > 0 && length % 16 == 0;
    }

    private static bool HasControl(string s)
    {
        foreach (char c in s)
        {
            if (char.IsControl(c))
            {
                return true;
            }
        }

        return false;
    }
}
