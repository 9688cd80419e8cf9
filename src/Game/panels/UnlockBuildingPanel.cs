using System.Globalization;
using System.Numerics;
using Fernhollow.Ads;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Panels;

/// <summary>
/// The pop-up of a finished house: the coins, diamonds and tickets the server granted count up from zero, a
/// button offers to triple the coins with a rewarded ad, and "Collect" sets the account's totals to the server's,
/// sends the icons flying to the top bar and closes. Closing, by any route, settles what the server granted and
/// releases the build pipeline, whose next finished house follows a second later.
/// </summary>
public sealed class UnlockBuildingPanel : UIRoot
{
    public const int NoAdText = 92;
    public const int NetErrorText = BackendHooks.NetErrorText;
    public const float AdButtonDelay = 0.8f;
    public const float OkButtonDelay = 1.5f;

    public static readonly Vector2 CardSize = new(860f, 1000f);

    public Button btnAdv = null!;
    public Button btnOK = null!;
    public ButtonLook lookAdv = null!;
    public ButtonLook lookOK = null!;
    public RectTransform posUpper = null!;
    public RectTransform posLower = null!;
    public Text txtTitle = null!;
    public Text txtContent = null!;
    public Text txtCoin = null!;
    public Text txtDiamond = null!;
    public Text txtTicket = null!;
    public Text txtAdv = null!;
    public Text txtOK = null!;

    public bool isFirstOpenPanel = true;
    public (MapType map, string plot, int place) type;

    /// <summary>The reward this opening shows: what the server granted for the house and the totals after it.</summary>
    public BuildReward? granted;
    public RspAssets? tempAssets;
    public int reward = -1;

    private readonly EvtHandler onLanguage;
    private RoutineHandle? cor;
    private Sequence? entrance;
    private int openSerial;
    private int tripleSerial;
    private bool settled;

    public UnlockBuildingPanel() => onLanguage = (_, _, _) => GetLanguageTxt();

    /// <summary>Runs when the closing fade ends (the tutorial's step after the first house).</summary>
    public Action? afterClose;

    /// <summary>Runs after every outcome of the triple offer (the deep-link hook).</summary>
    public Action? setDeepLinkState;

    /// <summary>True while the triple-reward request is on its way.</summary>
    public bool TriplePending { get; private set; }

    /// <summary>True once this opening's totals were applied (by Collect, or by a close that skipped it).</summary>
    public bool Settled => settled;

    public override bool ClosesOnBack => false;

    public override void Init(object? obj)
    {
        base.Init(obj);
        isFirstOpenPanel = false;
        SetBtnEvent();
        Inter(obj);
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);
        openSerial++;
        settled = false;
        reward = -1;
        TriplePending = false;
        GetLanguageTxt();
        ResetNetLoadingTip(lookAdv.Content, netLoadingTip);
        txtCoin.Value = "0";
        txtDiamond.Value = "0";
        txtTicket.Value = "0";
        if (obj is BuildReward r)
        {
            granted = r;
            type = r.House;
        }

        ResetBtnState();
        GetData();
    }

    public void GetData()
    {
        UIManager.instance?.SetActiveUnlockBuildingPanel(true);
        SetPanelUIAni(true, 1f, null, null);
        Listen(EvtID.ChangeLanguage, onLanguage);
        tempAssets = granted?.Assets;
        Count(txtCoin, 0, granted?.Coin ?? 0, 2f);
        Count(txtDiamond, 0, granted?.Diamond ?? 0, 2f);
        Count(txtTicket, 0, granted?.Ticket ?? 0, 1f);
    }

    /// <summary>
    /// Closing: the close animation, the totals settled if Collect was never tapped (another pop-up pushed this one
    /// away), and the next finished house released.
    /// </summary>
    public override void Exit()
    {
        base.Exit();
        Settle();
        entrance?.Kill();
        entrance = null;
        SetPanelUIAni(false, 1f, null, afterClose);
        BuildManager.Instance?.NextBuilding();
        tempAssets = null;
    }

    public override void UnInit() => isFirstOpenPanel = true;

    public override void SetPanelUIAni(bool isInOrOut, float openSize, Action? open, Action? close)
    {
        ResetBtnScale();
        if (isInOrOut)
        {
            int serial = openSerial;
            base.SetPanelUIAni(true, openSize, () =>
            {
                if (serial == openSerial && IsOpen)
                {
                    SetBtnAdvAni();
                }

                open?.Invoke();
            }, close);
            return;
        }

        base.SetPanelUIAni(false, openSize, open, () =>
        {
            close?.Invoke();
            ResetBtnScale();
        });
    }

    public void GetLanguageTxt()
    {
        txtTitle.Value = I18N.GetStr(2200);
        txtContent.Value = I18N.GetStr(2201);
        txtAdv.Value = I18N.GetStr(2202);
        txtOK.Value = I18N.GetStr(1500);
    }

    public void ResetBtnState()
    {
        lookAdv.SetUsable(true);
        lookOK.SetUsable(true);
        btnAdv.RectTransform.AnchoredPosition = posUpper.AnchoredPosition;
        btnOK.RectTransform.AnchoredPosition = posLower.AnchoredPosition;
        lookAdv.Face.Color = lookAdv.FaceColor;
        txtAdv.Color = UiLook.White;
    }

    public void ResetBtnScale()
    {
        if (btnOK.Transform.LocalScale != Vector3.Zero)
        {
            btnOK.Transform.LocalScale = Vector3.Zero;
        }

        if (btnAdv.Transform.LocalScale != Vector3.Zero)
        {
            btnAdv.Transform.LocalScale = Vector3.Zero;
        }
    }

    public void SetBtnEvent()
    {
        btnOK.onClick.AddListener(OnOk);
        btnAdv.onClick.AddListener(OnAdv);
    }

    /// <summary>The ad button comes in after 0.8 s (to 1, settling at 0.8), Collect 1.5 s after that (to 1.2).</summary>
    public void SetBtnAdvAni()
    {
        entrance?.Kill();
        var s = Tweening.Sequence(this);
        s.AppendInterval(AdButtonDelay)
            .Append(btnAdv.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack))
            .Append(btnAdv.Transform.TweenScale(0.8f, 0.2f))
            .AppendInterval(OkButtonDelay)
            .Append(btnOK.Transform.TweenScale(1.2f, 0.3f).SetEase(Ease.OutBack));
        entrance = s;
    }

    /// <summary>Collect: the totals applied, the three bursts, and the panel closes when the diamonds have landed.</summary>
    public void OnOk()
    {
        if (!IsOpen || !btnOK.Interactable)
        {
            return;
        }

        lookOK.SetUsable(false);
        Settle();
        var burst = TipExplosion.Instance;
        int serial = openSerial;
        void Close()
        {
            if (serial == openSerial && IsOpen)
            {
                UIManager.instance?.ClosePanel(Panel.UnlockBuildingPanel, 1);
            }
        }

        if (burst == null)
        {
            Close();
            return;
        }

        burst.StartExplosion("coin", txtCoin.Transform, null, null, 0.6f);
        burst.StartExplosion("ticket", txtTicket.Transform, null, null, 0.6f);
        burst.StartExplosion("diamond", txtDiamond.Transform, null, Close, 0.6f);
    }

    /// <summary>The triple offer: a rewarded ad, then the server triples the coins.</summary>
    public void OnAdv()
    {
        if (!IsOpen || !btnAdv.Interactable)
        {
            return;
        }

        lookAdv.SetUsable(false);
        cor = Run(ShowNetLoadingTip(1.5f, lookAdv.Content, netLoadingTip));
        int serial = openSerial;
        RewardedAd.Show(() => AdWatched(serial), () => NoAd(serial));
    }

    /// <summary>The rewarded ad was watched to its end: the server is asked to triple this opening's coins.</summary>
    public void AdWatched()
    {
        VornAdsManager.IsShowAds = false;
        AdWatched(openSerial);
    }

    private void AdWatched(int serial)
    {
        if (serial == openSerial && IsOpen && !TriplePending)
        {
            lookAdv.SetUsable(false);
            SendNetMsgToGetTripleReward(serial);
        }
    }

    public void SendNetMsgToGetTripleReward(int serial)
    {
        var house = type;
        string msg = string.Format(CultureInfo.InvariantCulture, "{0}#{1}#{2}#{3}", (int)house.map, Constant.GetAreaID(house.plot), house.place, granted?.Sign ?? 0);
        var net = NetManager.Instance;
        if (net == null)
        {
            TripleFailed(serial);
            return;
        }

        int mine = ++tripleSerial;
        TriplePending = true;
        net.InvokeNetActionDic(nameof(NetMsgType.GetBuildRewardTriple), () =>
        {
            if (mine == tripleSerial && TriplePending)
            {
                TriplePending = false;
                TripleFailed(serial);
            }
        }, msg, reply =>
        {
            if (mine != tripleSerial || !TriplePending)
            {
                Log.Warn("Triple-reward reply nobody waits for: ignored");
                return;
            }

            TriplePending = false;
            OnTripleReply(serial, reply);
        });
    }

    public void TripleRewardEffect()
    {
        if (reward == -1)
        {
            return;
        }

        Count(txtCoin, granted?.Coin ?? 0, reward, 2f).OnComplete(GoBtnOkAdvAni);
    }

    /// <summary>After the tripling: the ad button slides out, Collect moves up into its place and works again.</summary>
    public void GoBtnOkAdvAni()
    {
        lookAdv.Face.TweenFade(0f, 0.3f);
        var adv = btnAdv.RectTransform;
        adv.TweenAnchorPosX(adv.AnchoredPosition.X + 1000f, 0.3f);
        btnOK.RectTransform.TweenAnchorPosY(posUpper.AnchoredPosition.Y, 0.3f).OnComplete(() =>
        {
            if (IsOpen)
            {
                lookOK.SetUsable(true);
            }
        });
    }

    private void OnTripleReply(int serial, object? reply)
    {
        StopSpinner();
        setDeepLinkState?.Invoke();
        if (reply is not RspGameData rsp || !rsp.data.TryGetInt("tripleReward", out int tripled) || tripled < 0
            || !BuildManager.TryReadAssets(rsp.data, out var assets))
        {
            Log.Warn("Triple-reward reply without its amount or totals: ignored");
            if (serial == openSerial && IsOpen)
            {
                lookAdv.SetUsable(true);
            }

            return;
        }

        if (serial != openSerial || !IsOpen || settled)
        {
            // Collect was tapped (or the panel went away) while the tripling was on its way: the server's new
            // totals are applied now, so the coins it granted are not lost.
            GameManager.SendEvt(EvtID.ChangeAssets, assets.goldNum, assets.diamondNum, assets.ticket);
            return;
        }

        UIManager.instance?.CloseNoAdvTip();
        reward = tripled;
        tempAssets = assets;
        TripleRewardEffect();
    }

    private void TripleFailed(int serial)
    {
        if (serial != openSerial || !IsOpen)
        {
            return;
        }

        lookAdv.SetUsable(true);
        UIManager.instance?.PopNoAdvTip(NetErrorText, 0);
        StopSpinner();
        setDeepLinkState?.Invoke();
    }

    private void NoAd(int serial)
    {
        GameManager.afterAdv = false;
        if (serial == openSerial && IsOpen)
        {
            lookAdv.SetUsable(true);
        }

        StopSpinner();
        UIManager.instance?.PopNoAdvTip(NoAdText, 0);
        setDeepLinkState?.Invoke();
    }

    private void StopSpinner()
    {
        if (cor != null)
        {
            cor.Stop();
            cor = null;
        }

        CloseNetLoadingTip(lookAdv.Content, netLoadingTip);
    }

    /// <summary>Applies this opening's totals once.</summary>
    private void Settle()
    {
        if (settled || tempAssets == null)
        {
            return;
        }

        settled = true;
        GameManager.SendEvt(EvtID.ChangeAssets, tempAssets.goldNum, tempAssets.diamondNum, tempAssets.ticket);
    }

    private Tween Count(Text text, long from, long to, float seconds) =>
        Tweening.Counter(from, to, seconds, v => text.Value = v.ToString("N0", CultureInfo.InvariantCulture), this);

    /// <summary>Builds the panel, hidden, under the static canvas, and registers it as panel 11.</summary>
    public static UnlockBuildingPanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var ui = site.Ui;
        var canvas = site.Canvas;
        var (wrapper, card) = UiWidgets.PopUp("UnlockBuildingPanel", canvas, CardSize);
        var panel = card.AddComponent<UnlockBuildingPanel>();
        var body = UiWidgets.Card("Card", card, CardSize, Vector2.Zero);
        var ribbon = UiWidgets.Ribbon("Ribbon", body.SceneObject, new Vector2(600, 120), new Vector2(0, (CardSize.Y * 0.5f) - 10f), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtTitle = UiWidgets.Label("txtTitle", ribbon.SceneObject, string.Empty, UiLook.TitleSize, new Vector2(580, 100), Vector2.Zero, UiLook.White);
        panel.txtContent = UiWidgets.Label("txtContent", body.SceneObject, string.Empty, UiLook.BodySize, new Vector2(740, 150), new Vector2(0, 300), UiLook.Ink);
        panel.txtContent.Wrap = true;

        panel.txtCoin = RewardTile(body.SceneObject, "Coin", new Vector2(-250, 80), UiArt.Coin, coin: true);
        panel.txtDiamond = RewardTile(body.SceneObject, "Diamond", new Vector2(0, 80), UiArt.Diamond, coin: false);
        panel.txtTicket = RewardTile(body.SceneObject, "Ticket", new Vector2(250, 80), UiArt.Ticket, coin: false);

        panel.posUpper = Ui.CreateRect("posUpper", body.SceneObject, new Vector2(10, 10), new Vector2(0, -180));
        panel.posLower = Ui.CreateRect("posLower", body.SceneObject, new Vector2(10, 10), new Vector2(0, -350));
        panel.lookAdv = UiWidgets.Button("btnAdv", body.SceneObject, new Vector2(500, 140), new Vector2(0, -180), UiLook.Orange, UiLook.OrangeEdge);
        panel.btnAdv = panel.lookAdv.Button;
        panel.txtAdv = UiWidgets.Label("txtAdv", panel.lookAdv.Content, string.Empty, UiLook.TitleSize, new Vector2(460, 110), Vector2.Zero, UiLook.White);
        var spinner = UiWidgets.Picture("Spinner", panel.lookAdv.Content, UiArt.Spinner, new Vector2(80, 80), Vector2.Zero, UiLook.White).SceneObject;
        panel.netLoadingTip = spinner.AddComponent<NetLoading>();
        spinner.SetActive(false);
        panel.lookOK = UiWidgets.Button("btnOK", body.SceneObject, new Vector2(500, 140), new Vector2(0, -350), UiLook.Green, UiLook.GreenEdge);
        panel.btnOK = panel.lookOK.Button;
        panel.txtOK = UiWidgets.Label("txtOK", panel.lookOK.Content, string.Empty, UiLook.BodySize + 6, new Vector2(460, 110), Vector2.Zero, UiLook.White);
        // Both buttons start hidden at scale zero and settle at their own sizes after their entrance: a press
        // squashes them from there and back, not from the scale they had when the card was built.
        panel.btnAdv.isSetScaleAwake = IsSetScaleAwake.No;
        panel.btnAdv.btnScale = new Vector3(0.8f);
        panel.btnOK.isSetScaleAwake = IsSetScaleAwake.No;
        panel.btnOK.btnScale = new Vector3(1.2f);
        panel.btnAdv.Transform.LocalScale = Vector3.Zero;
        panel.btnOK.Transform.LocalScale = Vector3.Zero;
        ui.RegisterPanel(Panel.UnlockBuildingPanel, panel, wrapper);
        return panel;
    }

    /// <summary>
    /// Joins the panel to its scene: it sits with the other pop-ups (under the retry dialog, the network tip and the
    /// toasts), the icon burst is on the canvas, and the build manager opens it for a finished house's reward.
    /// </summary>
    public static void Install(UnlockBuildingPanel panel, PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        var canvas = site.Canvas;
        site.PlaceWithPopUps(panel);

        if (canvas.GetComponent<TipExplosion>() == null)
        {
            canvas.AddComponent<TipExplosion>();
        }

        // A new game starts with the top bar's left column (wheel, box, shop) out of view; it slides in when the
        // first build reward has been collected and the card has closed. That close also raises the bar's capacity
        // and rate buttons and releases the tutorial's building-panel step (a game started by a link ends the
        // tutorial instead).
        var hud = site.Ui;
        panel.afterClose = () =>
        {
            if (hud.belowPanel is { } below)
            {
                below.isCompleteBuy4Worker = 2;
            }

            hud.topPanel?.SetLeftPinAni();
            var gm = Framework.GameManager.Instance;
            if (gm == null || gm.timeToUpdateBuildingGuide || gm.stepLst is { OpenBuildingPanel: not 0 })
            {
                return;
            }

            if (ModelServices.Current?.Startup.DeepLinkPending?.Invoke() == true)
            {
                gm.DeepLinkGuideOver();
            }
            else
            {
                gm.timeToUpdateBuildingGuide = true;
            }
        };

        if (site.World is { } world)
        {
            var ui = site.Ui;
            var build = world.BuildMgr;
            build.openRewardPanel = t => ui.OpenPanel(Panel.UnlockBuildingPanel, panel.isFirstOpenPanel, t, false);
            build.rewardPanelShown = () => panel.ShownObject.ActiveSelf;
        }
    }

    /// <summary>
    /// Opens the panel for the second house of plot A with a made-up reward (the counters run up to it); state
    /// "no-ad" answers the Triple offer as an ad network without an ad does, once the buttons are in.
    /// </summary>
    public static void Sample(UnlockBuildingPanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        if (state == "no-ad")
        {
            site.Ui.After(3.6f, () => panel.NoAd(panel.openSerial));
        }

        var reward = new BuildReward((MapType.InLand, "A", 2), 1250, 5, 2, 0, new RspAssets { goldNum = 1250, diamondNum = 25, ticket = 2 });
        site.Ui.OpenPanel(Panel.UnlockBuildingPanel, panel.isFirstOpenPanel, reward, false);
    }

    private static Text RewardTile(SceneObject parent, string name, Vector2 position, Engine.Graphics.Sprite sprite, bool coin)
    {
        var tile = UiWidgets.Card(name + "Tile", parent, new Vector2(220, 260), position, color: UiLook.CreamDark);
        if (coin)
        {
            UiWidgets.CoinIcon(name + "Icon", tile.SceneObject, 120, new Vector2(0, 40));
        }
        else
        {
            UiWidgets.Picture(name + "Icon", tile.SceneObject, sprite, new Vector2(120, 120), new Vector2(0, 40));
        }

        var text = UiWidgets.Label("txt" + name, tile.SceneObject, "0", UiLook.TitleSize - 6, new Vector2(210, 80), new Vector2(0, -70), UiLook.Ink);
        return text;
    }
}
