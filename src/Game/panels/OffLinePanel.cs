using System.Globalization;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Time;
using Fernhollow.Framework.Util;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// What the current map earned while the player was away: at most two hours of the income per second. Collect
/// pays it once; a watched ad or diamonds pay it twice instead. The earnings are paid exactly once per opening:
/// after a payment the amount is zero and every button is off, and the close button waits while a doubling is on
/// its way. A second after collecting, the rating prompt may follow.
/// </summary>
public sealed class OffLinePanel : UIRoot
{
    public const int MaxSeconds = 7200;
    public const int NoAdText = 92;
    public const string DoubleOfflineProp = "10012";
    public const string AdMsg = "0#10012#0";
    public const string DiamondMsg = "1#10012#0";

    /// <summary>What a doubling costs in diamonds on the server; with fewer the diamond button is off.</summary>
    public const int DiamondPrice = 5;

    /// <summary>The preference kept by start-up: the count of starts since the last collection.</summary>
    public const string PlayTimesKey = "PlayTimes";

    public static readonly Vector2 CardSize = new(860f, 980f);

    public Text txtTilte = null!;
    public Text txtContent = null!;
    public Text txtYield = null!;
    public Text txtBtnAdv = null!;
    public Text txtBtnDiamond = null!;
    public Text txtDiamondImg = null!;
    public Text txtClose = null!;
    public Button btnClose = null!;
    public Button btnAdv = null!;
    public Button btnDiamond = null!;
    public ButtonLook lookClose = null!;
    public ButtonLook lookAdv = null!;
    public ButtonLook lookDiamond = null!;
    public NetLoading? netLoadingBtnDiamond;

    public readonly Rgba txtGrayColor = Rgba.FromBytes(89, 89, 89, 255);
    public readonly Rgba txtWhiteColor = new(1f, 1f, 1f, 1f);

    public BigInteger yield;
    public long time;
    public bool isClick;
    public long offsetTime;

    private readonly EvtHandler onLanguage;
    private RoutineHandle? cor;
    private bool buttonsBound;
    private int openSerial;
    private bool paid;
    private bool retryPending;
    private bool adPending;

    public OffLinePanel() => onLanguage = (_, _, _) => GetLanguageTxt();

    /// <summary>True while a doubling request is on its way to the server.</summary>
    public bool RequestPending { get; private set; }

    /// <summary>True once this opening's earnings were paid (once or twice).</summary>
    public bool Paid => paid;

    /// <summary>Opens the rating prompt (the screen manager's route); null leaves it shut.</summary>
    public Action? openLikePanel;

    public override bool ClosesOnBack => !isClick && !paid;

    public override void CloseFromButton() => Collect();

    public override void Init(object? obj)
    {
        base.Init(obj);
        openSerial++;
        isClick = false;
        paid = false;
        retryPending = false;
        adPending = false;
        RequestPending = false;
        offsetTime = obj switch
        {
            long l => l,
            int i => i,
            _ => 0,
        };
        Log.Info("离线时间是：" + offsetTime.ToString(CultureInfo.InvariantCulture));
        ResetNetLoadingTip(lookAdv.Content, netLoadingTip);
        ResetNetLoadingTip(lookDiamond.Content, netLoadingBtnDiamond);
        if (!UpdateYield(offsetTime))
        {
            // Nothing to pay: the panel never shows.
            paid = true;
            IsOpen = false;
            UIManager.instance?.SetActiveOfflinePanel(false);
            return;
        }

        UIManager.instance?.SetActiveOfflinePanel(true);
        SetPanelUIAni(true, 1f, null, null);
        if (!buttonsBound)
        {
            buttonsBound = true;
            btnClose.onClick.AddListener(Collect);
            btnAdv.onClick.AddListener(DoubleByAd);
            btnDiamond.onClick.AddListener(DoubleByDiamond);
        }

        time = Math.Min(offsetTime, MaxSeconds);
        txtContent.Value = I18N.GetStr(2301) + TimeSys.sec_to_hms_full(time) + "\n" + I18N.GetStr(2302);
        GetLanguageTxt();
        SetButtons(true);
        Listen(EvtID.ChangeLanguage, onLanguage);
    }

    /// <summary>The earnings of <paramref name="offset"/> seconds away; false when there is nothing to pay.</summary>
    public bool UpdateYield(long offset)
    {
        yield = BigInteger.Zero;
        if (offset < 1)
        {
            return false;
        }

        var speed = DataManager.Instance?.GetTotalincomeSpeed() ?? BigInteger.Zero;
        yield = Math.Min(offset, MaxSeconds) * speed;
        string money = UtilManager.FormatCurrency(yield);
        if (yield <= BigInteger.Zero || money == "0")
        {
            yield = BigInteger.Zero;
            return false;
        }

        txtYield.Value = "$" + money;
        return true;
    }

    /// <summary>
    /// Closing: the close animation. Pushed away by another pop-up before anything was paid (and with no doubling
    /// or retry on its way), the earnings are paid once, so they are never lost.
    /// </summary>
    public override void Exit()
    {
        base.Exit();
        if (!paid && !RequestPending && !retryPending && !adPending)
        {
            Pay(yield);
        }

        SetPanelUIAni(false, 1f, null, null);
    }

    public void GetLanguageTxt()
    {
        txtTilte.Value = I18N.GetStr(2300);
        txtBtnAdv.Value = I18N.GetStr(2303);
        txtBtnDiamond.Value = I18N.GetStr(2303);
        txtClose.Value = I18N.GetStr(1500);
    }

    /// <summary>The close button: the earnings once, then the rating rule a second later.</summary>
    public void Collect()
    {
        if (!IsOpen || paid || isClick)
        {
            return;
        }

        Pay(yield);
        UIManager.instance?.ClosePanel(Panel.OffLinePanel, 1);
        Tweening.Delay(1f, OpenLikePanel, this);
    }

    /// <summary>Double by a rewarded ad: the ad, then the server grants the doubling prop.</summary>
    public void DoubleByAd()
    {
        if (!IsOpen || paid || isClick)
        {
            return;
        }

        isClick = true;
        SetButtons(false);
        StopSpinner(lookAdv.Content, netLoadingTip);
        cor = Run(ShowNetLoadingTip(1.5f, lookAdv.Content, netLoadingTip));
        int serial = openSerial;
        adPending = true;
        RewardedAd.Show(() => AdWatched(serial), () => NoAd(serial));
    }

    /// <summary>Double by diamonds: the server takes them and grants the doubling prop, or refuses.</summary>
    public void DoubleByDiamond()
    {
        if (!IsOpen || paid || isClick)
        {
            return;
        }

        isClick = true;
        SetButtons(false);
        cor = Run(ShowNetLoadingTip(1.5f, lookDiamond.Content, netLoadingBtnDiamond));
        SendDoubling(openSerial, DiamondMsg, lookDiamond.Content, netLoadingBtnDiamond);
    }

    /// <summary>
    /// The rating rule, a second after a collection: with "PlayTimes" at 5 or more and "Comment" absent or 0 the
    /// rating prompt opens; "PlayTimes" then starts again from 0.
    /// </summary>
    public void OpenLikePanel()
    {
        var prefs = Device.Prefs;
        if (!prefs.HasKey(PlayTimesKey))
        {
            return;
        }

        if (prefs.GetInt(PlayTimesKey) >= AppInfo.LiekPanelShowTimes)
        {
            if (!prefs.HasKey(LikePanel.CommentKey))
            {
                prefs.SetInt(LikePanel.CommentKey, 0);
                openLikePanel?.Invoke();
            }
            else if (prefs.GetInt(LikePanel.CommentKey) == 0)
            {
                openLikePanel?.Invoke();
            }
        }

        prefs.SetInt(PlayTimesKey, 0);
        prefs.Save();
    }

    private void AdWatched(int serial)
    {
        if (serial == openSerial)
        {
            adPending = false;
        }

        if (serial != openSerial || paid)
        {
            StopSpinner(lookAdv.Content, netLoadingTip);
            return;
        }

        SendDoubling(serial, AdMsg, lookAdv.Content, netLoadingTip);
    }

    private void NoAd(int serial)
    {
        GameManager.afterAdv = false;
        StopSpinner(lookAdv.Content, netLoadingTip);
        if (serial != openSerial)
        {
            return;
        }

        adPending = false;
        UIManager.instance?.PopNoAdvTip(NoAdText, 0);
        isClick = false;
        if (IsOpen && !paid)
        {
            SetButtons(true);
        }
        else if (!IsOpen)
        {
            // Pushed away by another pop-up while the ad was asked for: the earnings are paid once now.
            Pay(yield);
        }
    }

    private void SendDoubling(int serial, string msg, SceneObject btn, NetLoading? tip)
    {
        if (NetManager.Instance is not { } net)
        {
            DoublingFailed(serial, btn, tip);
            return;
        }

        RequestPending = true;
        net.InvokeNetActionDic(nameof(NetMsgType.GetSpecialProps), () =>
        {
            if (serial == openSerial && RequestPending)
            {
                RequestPending = false;
                DoublingFailed(serial, btn, tip);
            }
        }, msg, reply =>
        {
            if (serial != openSerial || !RequestPending)
            {
                Log.Warn("Offline doubling reply nobody waits for: ignored");
                return;
            }

            RequestPending = false;
            DoublingGranted(btn, tip, reply);
        });
    }

    private void DoublingGranted(SceneObject btn, NetLoading? tip, object? reply)
    {
        UIManager.instance?.CloseNoAdvTip();
        StopSpinner(btn, tip);
        if (PropIdOf(reply) != DoubleOfflineProp)
        {
            // Another prop: nothing is paid; the panel stays with Collect usable.
            Log.Warn("Offline doubling answered with another prop: nothing paid");
            if (IsOpen && !paid)
            {
                lookClose.SetUsable(true);
            }

            return;
        }

        Pay(yield * 2);
        int serial = openSerial;
        void Close()
        {
            if (serial == openSerial && IsOpen)
            {
                UIManager.instance?.ClosePanel(Panel.OffLinePanel, 1);
            }

            Tweening.Delay(1f, OpenLikePanel, this);
        }

        if (TipExplosion.Instance is { } burst && IsOpen)
        {
            burst.StartExplosion("yield", txtYield.Transform, null, Close, 1f);
        }
        else
        {
            Close();
        }
    }

    private void DoublingFailed(int serial, SceneObject btn, NetLoading? tip)
    {
        StopSpinner(btn, tip);
        isClick = false;
        if (serial != openSerial || paid)
        {
            return;
        }

        if (UIManager.instance is not { } ui)
        {
            SetButtons(true);
            return;
        }

        // The retry dialog reopens this panel from the start, where Collect is offered again.
        retryPending = true;
        long offset = offsetTime;
        ui.OpenRetryPanel(() =>
        {
            if (serial == openSerial && !paid)
            {
                ui.OpenPanel(Panel.OffLinePanel, true, offset, false);
            }
        });
    }

    private void Pay(BigInteger amount)
    {
        if (paid)
        {
            return;
        }

        paid = true;
        yield = BigInteger.Zero;
        SetButtons(false);
        if (amount > BigInteger.Zero)
        {
            GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.GetYieldByOffline, amount);
        }
    }

    /// <summary>All three buttons on (the diamond one only with enough diamonds) or all off.</summary>
    private void SetButtons(bool on)
    {
        lookClose.SetUsable(on);
        lookAdv.SetUsable(on);
        bool canBuy = on && UserInfo.diamondNum >= DiamondPrice;
        lookDiamond.SetUsable(canBuy);
        txtDiamondImg.Color = canBuy ? txtWhiteColor : txtGrayColor;
        txtBtnDiamond.Color = canBuy ? txtWhiteColor : txtGrayColor;
    }

    private void StopSpinner(SceneObject btn, NetLoading? tip)
    {
        cor?.Stop();
        cor = null;
        CloseNetLoadingTip(btn, tip);
    }

    private static string? PropIdOf(object? reply)
    {
        if (reply is not RspGameData rsp || !rsp.data.TryGetObject("propsLog", out var log))
        {
            return null;
        }

        return log.GetText("propsId");
    }

    /// <summary>Builds the panel, hidden, under the static canvas, and registers it as panel 12.</summary>
    public static OffLinePanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var (wrapper, card) = UiWidgets.PopUp("OffLinePanel", site.Canvas, CardSize);
        var panel = card.AddComponent<OffLinePanel>();
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero);
        var ribbon = UiWidgets.Ribbon("Ribbon", body.SceneObject, new Vector2(600, 120), new Vector2(0, (CardSize.Y * 0.5f) - 10f), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtTilte = UiWidgets.Label("txtTilte", ribbon.SceneObject, string.Empty, UiLook.TitleSize, new Vector2(580, 100), Vector2.Zero, UiLook.White);
        panel.txtContent = UiWidgets.Label("txtContent", body.SceneObject, string.Empty, UiLook.BodySize, new Vector2(760, 180), new Vector2(0, 270), UiLook.Ink);
        panel.txtContent.Wrap = true;

        var tile = UiWidgets.Card("YieldTile", body.SceneObject, new Vector2(640, 170), new Vector2(0, 70), color: UiLook.CreamDark);
        UiWidgets.CoinIcon("YieldIcon", tile.SceneObject, 110, new Vector2(-230, 0));
        panel.txtYield = UiWidgets.Label("txtYield", tile.SceneObject, string.Empty, UiLook.TitleSize + 6, new Vector2(460, 120), new Vector2(50, 0), UiLook.Ink);

        panel.lookAdv = UiWidgets.Button("btnAdv", body.SceneObject, new Vector2(340, 140), new Vector2(-190, -150), UiLook.Orange, UiLook.OrangeEdge);
        panel.btnAdv = panel.lookAdv.Button;
        UiWidgets.Picture("AdIcon", panel.lookAdv.Content, UiArt.Arrow, new Vector2(54, 54), new Vector2(-120, 0), UiLook.White);
        panel.txtBtnAdv = UiWidgets.Label("txtBtnAdv", panel.lookAdv.Content, string.Empty, UiLook.BodySize, new Vector2(230, 110), new Vector2(30, 0), UiLook.White);
        panel.netLoadingTip = Spinner(panel.lookAdv.Content);

        panel.lookDiamond = UiWidgets.Button("btnDiamond", body.SceneObject, new Vector2(340, 140), new Vector2(190, -150), UiLook.Teal, UiLook.TealEdge);
        panel.btnDiamond = panel.lookDiamond.Button;
        panel.txtBtnDiamond = UiWidgets.Label("txtBtnDiamond", panel.lookDiamond.Content, string.Empty, UiLook.BodySize, new Vector2(320, 70), new Vector2(0, 22), UiLook.White);
        UiWidgets.Picture("DiamondIcon", panel.lookDiamond.Content, UiArt.Diamond, new Vector2(46, 46), new Vector2(-24, -34));
        panel.txtDiamondImg = UiWidgets.Label("txtDiamondImg", panel.lookDiamond.Content, DiamondPrice.ToString(CultureInfo.InvariantCulture), UiLook.SmallSize, new Vector2(60, 50), new Vector2(24, -34), UiLook.White);
        panel.netLoadingBtnDiamond = Spinner(panel.lookDiamond.Content);

        panel.lookClose = UiWidgets.Button("btnClose", body.SceneObject, new Vector2(460, 130), new Vector2(0, -340), UiLook.Green, UiLook.GreenEdge);
        panel.btnClose = panel.lookClose.Button;
        panel.txtClose = UiWidgets.Label("txtClose", panel.lookClose.Content, string.Empty, UiLook.BodySize + 4, new Vector2(440, 110), Vector2.Zero, UiLook.White);
        site.Ui.RegisterPanel(Panel.OffLinePanel, panel, wrapper);
        return panel;
    }

    /// <summary>Sits with the other pop-ups and opens the rating prompt through the screen manager.</summary>
    public static void Install(OffLinePanel panel, PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        site.PlaceWithPopUps(panel);
        var ui = site.Ui;
        panel.openLikePanel = () => ui.OpenPanel(Panel.LikePanel, ui.GetPanel(Panel.LikePanel)?.WasInitialised != true, null, false);
    }

    /// <summary>Opens the panel as after 25 minutes away at 80 per second.</summary>
    public static void Sample(OffLinePanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        _ = state;
        UserInfo.diamondNum = Math.Max(UserInfo.diamondNum, 12);
        if (DataManager.Instance is { CurrentMapYield: { } map } model && model.GetTotalincomeSpeed() <= BigInteger.Zero)
        {
            // A new game earns nothing yet: its first house counts as finished, so there is something to show.
            foreach (var row in map.PlotDic(0)!.Values)
            {
                row.isBuildComplete = true;
                break;
            }
        }

        site.Ui.OpenPanel(Panel.OffLinePanel, true, 1500L, false);
    }

    internal static NetLoading Spinner(SceneObject content)
    {
        var spinner = UiWidgets.Picture("Spinner", content, UiArt.Spinner, new Vector2(80, 80), Vector2.Zero, UiLook.White).SceneObject;
        var tip = spinner.AddComponent<NetLoading>();
        spinner.SetActive(false);
        return tip;
    }
}
