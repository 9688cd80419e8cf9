using System.Numerics;
using System.Text;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The account page: a guest sees the sign-in button and the uid; a registered player sees the avatar, the name,
/// the uid and, when the account is bound to a web account, its web id. The sign-in button greys out with a spinner
/// while a sign-in runs, and comes back when it fails or is cancelled.
/// </summary>
public sealed class AccountPanel : UIRoot
{
    public const string IconKey = "icon";

    /// <summary>The paste-link button's text.</summary>
    public const int PasteLinkText = 3803;

    public static readonly Vector2 CardSize = new(860f, 900f);

    public static readonly Rgba canTouchBtnColor = Rgba.FromBytes(255, 255, 255, 255);
    public static readonly Rgba cantTouchBtnColor = Rgba.FromBytes(90, 90, 90, 255);

    public Button btnCloseAcc = null!;
    public Button btnCloseChange = null!;

    /// <summary>Takes a game link from the clipboard, as opening it would.</summary>
    public Button btnPasteLink = null!;
    public Text txtPasteLink = null!;
    public Text txtLoginStr = null!;
    public Text txtAccount = null!;
    public SceneObject loginUnit = null!;
    public Text txtUid1 = null!;
    public Button btnLoginGoogle = null!;
    public Image imgLoginGoogle = null!;
    public SceneObject infoUnit = null!;
    public Image imgIcon = null!;
    public SceneObject imgDefaultIcon = null!;
    public Text txtName = null!;
    public Text txtUid2 = null!;
    public Text txtWid = null!;
    public bool isFirstTimeToOPen = true;
    public bool isInitLogin;

    private readonly EvtHandler onLanguage;
    private readonly EvtHandler onRegister;

    public AccountPanel()
    {
        onLanguage = (_, _, _) => GetLanguageTxt();
        onRegister = (_, _, _) => SetRegisterEvent();
    }

    /// <summary>True while the registered view shows.</summary>
    public bool ShowsRegistered => infoUnit.ActiveSelf;

    public override void Init(object? obj)
    {
        base.Init(obj);
        isFirstTimeToOPen = false;
        isInitLogin = false;
        btnLoginGoogle.onClick.AddListener(LoginGoogle);
        btnCloseAcc.onClick.AddListener(CloseThenFollowUp);
        btnCloseChange.onClick.AddListener(() => UIManager.instance?.ClosePanel(Panel.AccountPanel, 1));
        btnPasteLink.onClick.AddListener(PasteLink);
        Inter(obj);
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);

        // Only a registered account shows the registered view; any other status shows the sign-in.
        if (UserInfo.status == 1)
        {
            InitRegister();
        }
        else
        {
            infoUnit.SetActive(false);
            loginUnit.SetActive(true);
        }

        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, onLanguage);
        Listen(EvtID.WhenRegister, onRegister);
        netLoadingTip?.UnInit();
        SetBtnColor(true);
        SetPanelUIAni(true, 1f, null, null);
    }

    public override void Exit()
    {
        base.Exit();
        SetPanelUIAni(false, 1f, null, null);
    }

    public override void UnInit()
    {
        base.UnInit();
        isFirstTimeToOPen = true;
    }

    /// <summary>
    /// The name line's display form: in Chinese a message of 29 characters or more is cut to 6 and "...", one of 11
    /// to 28 is broken into lines of 10; in English 40 or more is cut to 14 and "...", 14 to 39 broken into lines of
    /// 13; shorter messages and other languages stay as they are. Characters are counted whole.
    /// </summary>
    public static string Check(string message, Language language)
    {
        ArgumentNullException.ThrowIfNull(message);
        (int cutFrom, int cutTo, int line) = language switch
        {
            Language.Simplified or Language.Traditional => (29, 6, 10),
            Language.English => (40, 14, 13),
            _ => (int.MaxValue, 0, int.MaxValue),
        };
        var runes = message.EnumerateRunes().ToArray();
        if (runes.Length >= cutFrom)
        {
            return Join(runes, 0, cutTo) + "...";
        }

        if (runes.Length <= line)
        {
            return message;
        }

        var sb = new StringBuilder(message.Length + (runes.Length / line));
        for (int i = 0; i < runes.Length; i += line)
        {
            if (i > 0)
            {
                sb.Append('\n');
            }

            sb.Append(Join(runes, i, Math.Min(line, runes.Length - i)));
        }

        return sb.ToString();
    }

    /// <summary>The sign-in button: usable (white) or waiting (grey).</summary>
    public void SetBtnColor(bool touch)
    {
        btnLoginGoogle.Interactable = touch;
        imgLoginGoogle.Color = touch ? canTouchBtnColor : cantTouchBtnColor;
    }

    /// <summary>Starts the sign-in; a failure or a cancel while the page shows gives the button back.</summary>
    public void LoginGoogle()
    {
        SetBtnColor(false);
        netLoadingTip?.Init();
        GameManager.afterAdv = true;
        var net = NetManager.Instance;
        if (net == null)
        {
            SignInFailed();
            return;
        }

        net.LoginGoogle(SignInFailed);
    }

    /// <summary>
    /// The paste-link button: the clipboard's text is taken in as a link that reached the game; one the game cannot
    /// use is refused with a tip.
    /// </summary>
    public static void PasteLink()
    {
        string text = Device.ReadClipboard().Trim();
        if (ProcessDeepLinkMgr.Instance is not { } links)
        {
            Log.Warn("No deep-link manager runs: the pasted link is not taken in.");
            return;
        }

        Log.Info("A link was pasted on the account page.");
        links.onDeepLinkActivated(text);
    }

    /// <summary>The OK: the page closes, then a sign-in to another account moves the game to that account's progress.</summary>
    private static void CloseThenFollowUp()
    {
        if (UIManager.instance is not { } ui)
        {
            return;
        }

        ui.ClosePanel(Panel.AccountPanel, 1);
        Log.Info("关闭账号显示页面");
        ui.GoToMoveData();
    }

    private static string Join(Rune[] runes, int from, int count)
    {
        var sb = new StringBuilder(count * 2);
        for (int i = from; i < from + count; i++)
        {
            sb.Append(runes[i].ToString());
        }

        return sb.ToString();
    }

    private static string StoredIcon() => Device.Prefs.HasKey(IconKey) ? Device.Prefs.GetString(IconKey) : string.Empty;

    private void SignInFailed()
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        netLoadingTip?.UnInit();
        SetBtnColor(true);
    }

    private void InitRegister()
    {
        SetRegisterInfo();
        if (!isInitLogin)
        {
            isInitLogin = true;
            NetManager.Instance?.LoginGoogleSilently();
        }
    }

    private void SetRegisterInfo()
    {
        infoUnit.SetActive(true);
        loginUnit.SetActive(false);
        string url = NetManager.iconUrl.Length > 0 ? NetManager.iconUrl : StoredIcon();
        if (url.Length > 0)
        {
            Log.Info(NetManager.iconUrl.Length > 0 ? "打开下载的头像,NetManageer Download" : "打开下载的头像.PlayPrefs");
            ShowAvatar(url);
        }
        else
        {
            Log.Info("打开默认的头像");
            imgDefaultIcon.SetActive(true);
            imgIcon.SceneObject.SetActive(false);
        }
    }

    private void SetRegisterEvent()
    {
        infoUnit.SetActive(true);
        loginUnit.SetActive(false);
        netLoadingTip?.UnInit();
        string url = NetManager.iconUrl.Length > 0 ? NetManager.iconUrl : StoredIcon();
        var top = UIManager.instance?.GetPanel(Panel.TopPanel) as TopPanel;
        if (url.Length > 0)
        {
            ShowAvatar(url);
        }
        else
        {
            imgDefaultIcon.SetActive(true);
            imgIcon.SceneObject.SetActive(false);
        }

        if (top != null)
        {
            top.imgAccountDefautltIcon.SceneObject.SetActive(url.Length == 0);
            top.imgAccountIcon.SceneObject.SetActive(url.Length > 0);
        }

        GetLanguageTxt();
    }

    private void ShowAvatar(string url)
    {
        imgDefaultIcon.SetActive(false);
        imgIcon.SceneObject.SetActive(true);
        NetManager.SetSpriteByUrl(this, imgIcon, url);
        if (UIManager.instance?.GetPanel(Panel.TopPanel) is TopPanel top)
        {
            NetManager.SetSpriteByUrl(top, top.imgAccountIcon, url);
        }
    }

    private void GetLanguageTxt()
    {
        txtLoginStr.Value = I18N.GetStr(3801);
        txtAccount.Value = I18N.GetStr(3800);
        txtPasteLink.Value = I18N.GetStr(PasteLinkText);
        string name = I18N.GetStr(3802) + UserInfo.userName;
        txtName.Value = UserInfo.status == 1 ? Check(name, DataManager.Instance?.curLanguage ?? LanguageMgr.Instance.language) : name;
        txtUid1.Value = "UID: " + UserInfo.uid;
        txtUid2.Value = "UID: " + UserInfo.uid;
        bool hasWid = UserInfo.HasWebId(UserInfo.wid);
        if (hasWid)
        {
            txtWid.Value = "WID: " + UserInfo.wid;
        }

        if (txtWid.SceneObject.ActiveSelf != hasWid)
        {
            txtWid.SceneObject.SetActive(hasWid);
        }
    }

    /// <summary>Builds the page, hidden, under the static canvas, and registers it as panel 20.</summary>
    public static AccountPanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var (wrapper, card) = UiWidgets.PopUp("AccountPanel", site.Canvas, CardSize);
        var panel = card.AddComponent<AccountPanel>();
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero).SceneObject;
        var ribbon = UiWidgets.Ribbon("Ribbon", body, new Vector2(620, 130), new Vector2(0, (CardSize.Y * 0.5f) - 10f), UiLook.Teal, UiLook.TealEdge);
        panel.txtAccount = UiWidgets.Label("txtAccount", ribbon.SceneObject, string.Empty, UiLook.TitleSize, new Vector2(600, 110), Vector2.Zero, UiLook.White);

        panel.loginUnit = Ui.CreateRect("loginUnit", body, CardSize).SceneObject;
        UiWidgets.Picture("imgGuest", panel.loginUnit, UiArt.People, new Vector2(200, 200), new Vector2(0, 170), UiLook.InkSoft);
        panel.txtUid1 = UiWidgets.Label("txtUid1", panel.loginUnit, string.Empty, UiLook.BodySize, new Vector2(760, 70), new Vector2(0, 10), UiLook.Ink);
        var login = UiWidgets.Button("btnLoginGoogle", panel.loginUnit, new Vector2(600, 140), new Vector2(0, -170), UiLook.White, UiLook.GreyEdge);
        panel.btnLoginGoogle = login.Button;
        panel.imgLoginGoogle = login.Face;
        panel.txtLoginStr = UiWidgets.Label("txtLoginStr", login.Content, string.Empty, UiLook.BodySize, new Vector2(480, 110), new Vector2(30, 0), UiLook.Ink);
        var spinner = UiWidgets.Picture("netLoadingTip", login.Content, UiArt.Spinner, new Vector2(70, 70), new Vector2(-240, 0), UiLook.Teal).SceneObject;
        panel.netLoadingTip = spinner.AddComponent<NetLoading>();
        spinner.SetActive(false);

        panel.infoUnit = Ui.CreateRect("infoUnit", body, CardSize).SceneObject;
        var frame = UiWidgets.Picture("imgIconFrame", panel.infoUnit, UiArt.Circle, new Vector2(230, 230), new Vector2(0, 190), UiLook.CreamDark);
        panel.imgDefaultIcon = UiWidgets.Picture("imgDefaultIcon", frame.SceneObject, UiArt.People, new Vector2(150, 150), Vector2.Zero, UiLook.InkSoft).SceneObject;
        panel.imgIcon = UiWidgets.Picture("imgIcon", frame.SceneObject, UiArt.Circle, new Vector2(210, 210), Vector2.Zero);
        panel.imgIcon.SceneObject.SetActive(false);
        panel.txtName = UiWidgets.Label("txtName", panel.infoUnit, string.Empty, UiLook.BodySize, new Vector2(760, 170), new Vector2(0, -20), UiLook.Ink);
        panel.txtUid2 = UiWidgets.Label("txtUid2", panel.infoUnit, string.Empty, 40f, new Vector2(760, 60), new Vector2(0, -150), UiLook.InkSoft);
        panel.txtWid = UiWidgets.Label("txtWid", panel.infoUnit, string.Empty, 40f, new Vector2(760, 60), new Vector2(0, -215), UiLook.InkSoft);
        panel.infoUnit.SetActive(false);

        var paste = UiWidgets.Button("btnPasteLink", body, new Vector2(340, 120), new Vector2(-190, -360), UiLook.Teal, UiLook.TealEdge);
        panel.txtPasteLink = UiWidgets.Label("txtPasteLink", paste.Content, string.Empty, UiLook.BodySize - 4, new Vector2(320, 100), Vector2.Zero, UiLook.White);
        panel.btnPasteLink = paste.Button;
        var done = UiWidgets.Button("btnCloseAcc", body, new Vector2(340, 120), new Vector2(190, -360), UiLook.Green, UiLook.GreenEdge);
        UiWidgets.Label("txtOk", done.Content, "OK", UiLook.BodySize + 4, new Vector2(320, 100), Vector2.Zero, UiLook.White);
        panel.btnCloseAcc = done.Button;
        panel.btnCloseChange = UiWidgets.CloseButton(body, CardSize.X, CardSize.Y).Button;
        site.Ui.RegisterPanel(Panel.AccountPanel, panel, wrapper);
        return panel;
    }

    public static void Install(AccountPanel panel, PanelSite site) => site.PlaceWithPopUps(panel);

    /// <summary>
    /// Opens the page as the top bar does; "signed-in" shows a registered account with a web id, "sign-in" shows the
    /// desktop sign-in question over it, "bind" the question before a web binding.
    /// </summary>
    public static void Sample(AccountPanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        if (state == "signed-in")
        {
            UserInfo.status = 1;
            UserInfo.userName = "Ann Lee";
            UserInfo.wid = "48213";
        }

        site.Ui.OpenPanel(Panel.AccountPanel, panel.isFirstTimeToOPen, null, false);
        if (state == "bind")
        {
            // The question a bind link asks once the page's OK button is tapped.
            BindConfirmDialog.Obtain().Ask("48213", static _ => { });
        }

        if (state == "sign-in")
        {
            // The sample plays offline, without the sign-in service: the question shows by itself, half filled in.
            var dialog = LocalAccountDialog.Create();
            dialog.Ask(static _ => { });
            dialog.InputName.Value = "Ann Lee";
            dialog.InputEmail.Value = "ann@example.com";
            dialog.InputPassword.Value = "kettle";
            dialog.InputPassword.Focus();
        }
    }
}
