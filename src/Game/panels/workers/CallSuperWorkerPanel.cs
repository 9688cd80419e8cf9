using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels.Workers;

/// <summary>
/// The hero call: a rewarded ad or five diamonds ask the backend for the hero prop, and only a reply that names
/// the hero sends him out of the tower and closes the panel. One call at a time; every reply, a failure and a
/// reply for another prop too, ends the call's spinner and frees the buttons.
/// </summary>
public sealed class CallSuperWorkerPanel : UIRoot
{
    public const int HeroProp = 10011;
    public const int DiamondPrice = 5;
    public const int NoAdText = 92;
    public const string AdCall = "0#10011#0";
    public const string DiamondCall = "1#10011#0";

    public static readonly Vector2 CardSize = new(860f, 1100f);

    public NetLoading? netLoadingBtnDiamond;
    public bool isFirstToOpen = true;
    public Button btnClose = null!;
    public Button btnAdv = null!;
    public Button btnDiamond = null!;
    public ButtonLook lookAdv = null!;
    public ButtonLook lookDiamond = null!;
    public Text txtPowerNum = null!;
    public Text txtContent = null!;
    public Text txtPower = null!;
    public Text txtBtnCall = null!;
    public Text txtDiamondImg = null!;
    public Rgba txtGrayColor = Rgba.FromBytes(89, 89, 89);
    public Rgba txtWhiteColor = new(1f, 1f, 1f, 1f);

    /// <summary>A call is on its way; taps on either call button wait for its end.</summary>
    public bool isClick;

    private readonly EvtHandler onLanguage;
    private RoutineHandle? cor;
    private int callSerial;

    /// <summary>The number of the opening a call belongs to; an answer for an older opening leaves this one alone.</summary>
    internal int CallSerial => callSerial;

    public CallSuperWorkerPanel() => onLanguage = (_, _, _) => GetLanguageTxt();

    /// <summary>Sends the hero out of the tower; true when he started (the game running, a tower to leave). The installer points it at the map.</summary>
    public Func<bool>? callHeroWorker;

    public override void Init(object? obj)
    {
        base.Init(obj);
        isFirstToOpen = false;
        btnClose.onClick.AddListener(CloseFromButton);
        btnAdv.onClick.AddListener(OnAdv);
        btnDiamond.onClick.AddListener(OnDiamond);
        UpdateBtnState();
        Inter(obj);
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);
        StopSpinner();
        ResetNetLoadingTip(lookAdv.Content, netLoadingTip);
        ResetNetLoadingTip(lookDiamond.Content, netLoadingBtnDiamond);
        SetPanelUIAni(true, 1f, null, null);
        UpdateBtnState();
        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, onLanguage);
        isClick = false;
        callSerial++;
    }

    public override void Exit()
    {
        base.Exit();
        SetPanelUIAni(false, 1f, null, null);
    }

    public override void UnInit() => isFirstToOpen = true;

    /// <summary>The close button also stops the top bar's hero-button cycle.</summary>
    public override void CloseFromButton()
    {
        base.CloseFromButton();
        UIManager.instance?.topPanel?.CancelCallHeroTimer();
    }

    public override void SetFont(Language type)
    {
        float size = type switch
        {
            Language.Simplified or Language.Traditional => UiLook.BodySize + 6f,
            Language.English => UiLook.BodySize,
            _ => 0f,
        };

        if (size > 0f)
        {
            txtContent.FontSize = size;
        }
    }

    /// <summary>The diamond button: usable with five diamonds or more, its price white; otherwise grey with a grey price.</summary>
    public void UpdateBtnState()
    {
        bool can = UserInfo.diamondNum > DiamondPrice - 1;
        lookDiamond.SetUsable(can);
        txtDiamondImg.Color = can ? txtWhiteColor : txtGrayColor;
        lookAdv.SetUsable(true);
    }

    /// <summary>Call by ad: one at a time; after a watched ad the server is asked for the hero.</summary>
    public void OnAdv()
    {
        if (isClick || !IsOpen)
        {
            return;
        }

        isClick = true;
        int serial = callSerial;
        cor = Run(ShowNetLoadingTip(1.5f, lookAdv.Content, netLoadingTip));
        RewardedAd.Show(() => AdWatched(serial), () => NoAd(serial));

        UIManager.instance?.topPanel?.CancelCallHeroTimer();
    }

    /// <summary>Call by diamonds (the server takes them): one at a time, only with five or more.</summary>
    public void OnDiamond()
    {
        if (isClick || !IsOpen || UserInfo.diamondNum < DiamondPrice)
        {
            return;
        }

        isClick = true;
        int serial = callSerial;
        cor = Run(ShowNetLoadingTip(1.5f, lookDiamond.Content, netLoadingBtnDiamond));
        Ask(DiamondCall, serial, paid: true);
        UIManager.instance?.topPanel?.CancelCallHeroTimer();
    }

    private void AdWatched(int serial)
    {
        Ask(AdCall, serial, paid: false);
    }

    private void NoAd(int serial)
    {
        GameManager.afterAdv = false;
        UIManager.instance?.PopNoAdvTip(NoAdText, 0);
        if (serial == callSerial)
        {
            StopSpinner();
            isClick = false;
        }
    }

    private void Ask(string msg, int serial, bool paid)
    {
        if (NetManager.Instance is not { } net)
        {
            Failed(serial);
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.GetSpecialProps), () => Failed(serial), msg, reply => Answered(serial, reply, paid));
    }

    /// <summary>
    /// The server's answer: the hero comes out only when it names the hero prop. Whatever it names, the call is
    /// over: the spinner stops and the buttons take taps again.
    /// </summary>
    internal void Answered(int serial, object? reply, bool paid)
    {
        if (serial != callSerial)
        {
            Log.Warn("Hero call answered after the panel was opened again: the answer is applied, the panel left alone");
        }

        if (paid)
        {
            UIManager.instance?.CloseNoAdvTip();
        }

        bool hero = reply is RspGameData rsp && rsp.data.TryGetObject("propsLog", out var log) && log.TryGetInt("propsId", out int id) && id == HeroProp;
        if (!hero)
        {
            Log.Warn("Hero call answered for another prop: no hero");
        }
        else
        {
            CallHeroWorker();
        }

        if (serial != callSerial)
        {
            return;
        }

        StopSpinner();
        UpdateBtnState();
        isClick = false;
        if (hero && IsOpen)
        {
            UIManager.instance?.ClosePanel(Panel.CallSuperWorkerPanel, 1);
        }
    }

    /// <summary>A refused or failed call: the retry panel, whose retry opens this panel afresh.</summary>
    private void Failed(int serial)
    {
        if (serial == callSerial)
        {
            StopSpinner();
            isClick = false;
        }

        UIManager.instance?.OpenRetryPanel(() => UIManager.instance?.OpenPanel(Panel.CallSuperWorkerPanel, isFirstToOpen));
    }

    private void CallHeroWorker()
    {
        if (callHeroWorker?.Invoke() != true)
        {
            Log.Warn("The hero could not leave the tower (paused, or no tower on this map)");
        }
    }

    private void StopSpinner()
    {
        if (cor != null)
        {
            cor.Stop();
            cor = null;
        }

        CloseNetLoadingTip(lookAdv.Content, netLoadingTip);
        CloseNetLoadingTip(lookDiamond.Content, netLoadingBtnDiamond);
    }

    private void GetLanguageTxt()
    {
        txtContent.Value = I18N.GetStr(2701);
        txtPower.Value = I18N.GetStr(2702);
        txtBtnCall.Value = I18N.GetStr(2703);
        SetFont(DataManager.Instance?.curLanguage ?? Language.English);
    }

    /// <summary>Builds the panel, hidden, under the static canvas, and registers it as panel 15.</summary>
    public static CallSuperWorkerPanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var (wrapper, card) = UiWidgets.PopUp("CallSuperWorkerPanel", site.Canvas, CardSize);
        var panel = card.AddComponent<CallSuperWorkerPanel>();
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero).SceneObject;
        float top = CardSize.Y * 0.5f;
        var gold = Rgba.FromBytes(0xFF, 0xC8, 0x2E);
        var ribbon = UiWidgets.Ribbon("Ribbon", body, new Vector2(560, 120), new Vector2(0, top - 10f), UiLook.Orange, UiLook.OrangeEdge);
        UiWidgets.Picture("Hat", ribbon.SceneObject, UiArt.Hat, new Vector2(110, 80), new Vector2(-70, 4), gold);
        panel.txtPowerNum = UiWidgets.Label("txtPowerNum", ribbon.SceneObject, "30%", UiLook.TitleSize, new Vector2(200, 100), new Vector2(70, 0), UiLook.White);
        panel.btnClose = UiWidgets.CloseButton(body, CardSize.X, CardSize.Y).Button;

        // The hero as the world draws him: gold overalls under a glow.
        var halo = UiWidgets.Picture("Glow", body, UiArt.Circle, new Vector2(330, 330), new Vector2(0, 230), gold with { A = 0.35f });
        var figure = halo.SceneObject;
        var bodyImg = UiWidgets.Picture("Body", figure, UiArt.Round, new Vector2(150, 150), new Vector2(0, -55), gold);
        bodyImg.Type = ImageType.Sliced;
        UiWidgets.Picture("Head", figure, UiArt.Circle, new Vector2(112, 112), new Vector2(0, 55), Rgba.FromBytes(0xF5, 0xC9, 0x9B));
        UiWidgets.Picture("HeroHat", figure, UiArt.Hat, new Vector2(150, 104), new Vector2(0, 112), UiLook.Orange);

        panel.txtContent = UiWidgets.Label("txtContent", body, string.Empty, UiLook.BodySize, new Vector2(740, 170), new Vector2(0, -20), UiLook.Ink);
        panel.txtContent.Wrap = true;
        panel.txtPower = UiWidgets.Label("txtPower", body, string.Empty, UiLook.BodySize, new Vector2(740, 70), new Vector2(0, -140), UiLook.Green);

        panel.lookAdv = UiWidgets.Button("BtnAdv", body, new Vector2(340, 140), new Vector2(-190, -340), UiLook.Orange, UiLook.OrangeEdge);
        panel.btnAdv = panel.lookAdv.Button;
        UiWidgets.Picture("Play", panel.lookAdv.Content, UiArt.Arrow, new Vector2(54, 54), new Vector2(-100, 0)).Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        panel.txtBtnCall = UiWidgets.Label("txtBtnCall", panel.lookAdv.Content, string.Empty, UiLook.TitleSize - 8, new Vector2(220, 110), new Vector2(40, 0), UiLook.White);
        panel.netLoadingTip = PanelSpinner.Add(panel.lookAdv.Content);

        panel.lookDiamond = UiWidgets.Button("BtnDiamond", body, new Vector2(340, 140), new Vector2(190, -340), UiLook.Teal, UiLook.TealEdge);
        panel.btnDiamond = panel.lookDiamond.Button;
        UiWidgets.Picture("DiamondIcon", panel.lookDiamond.Content, UiArt.Diamond, new Vector2(74, 74), new Vector2(-60, 0));
        panel.txtDiamondImg = UiWidgets.Label("txtDiamondImg", panel.lookDiamond.Content, "\u00d7" + DiamondPrice, UiLook.TitleSize - 4, new Vector2(160, 110), new Vector2(50, 0), UiLook.White);
        panel.netLoadingBtnDiamond = PanelSpinner.Add(panel.lookDiamond.Content);
        site.Ui.RegisterPanel(Panel.CallSuperWorkerPanel, panel, wrapper);
        return panel;
    }

    /// <summary>The top bar's hero button opens the panel (it does so itself); the call sends the hero from the map's tower.</summary>
    public static void Install(CallSuperWorkerPanel panel, PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        site.PlaceWithPopUps(panel);

        if (site.World is { } world)
        {
            var map = world.MapMgr;
            panel.callHeroWorker = () => map.SpawnWorker(true);
        }
    }

    /// <summary>Opens the panel; state "poor" leaves the account with too few diamonds for the diamond call.</summary>
    public static void Sample(CallSuperWorkerPanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        int diamonds = string.Equals(state, "poor", StringComparison.Ordinal) ? DiamondPrice - 1 : 25;
        UserInfo.diamondNum = diamonds;
        GameManager.SendEvt(EvtID.ChangeDiamond, null, diamonds);
        site.Ui.OpenPanel(Panel.CallSuperWorkerPanel, panel.isFirstToOpen);
    }
}
