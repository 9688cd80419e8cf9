using System.Collections;
using System.Globalization;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The ad-count panel: a card that slides in from the top edge whenever the server reports today's count of watched
/// ads while today's prize is unclaimed. It shows text 1401 with "{count}/5" and a bar; from five ads on, a claim
/// button asks the server for the day's diamonds. It slides out by itself after 30 s unless the claim was tapped,
/// after a claim's diamond burst, after a failed claim, or to slide in again with a new count a second later.
/// </summary>
public sealed class AdvTimesPanel : UIRoot
{
    public const int ClaimText = 1400;
    public const int CountText = 1401;
    public const float StaySeconds = 30f;
    public const float SlideSeconds = 0.2f;
    public const float ReopenSeconds = 1f;

    /// <summary>
    /// The card fits between the top bar's two round buttons and above the currency row, so that everything there
    /// can still be tapped while it shows.
    /// </summary>
    public static readonly Vector2 CardSize = new(760f, 176f);

    /// <summary>How far the card sits above the panel's anchor point: clear of the currency row when slid in.</summary>
    public const float CardLift = 40f;

    public SceneObject getUnit = null!;
    public SceneObject showTimeUnit = null!;
    public SceneObject showPrgUnit = null!;
    public Text txtTimes = null!;
    public Text txtBtnGet = null!;
    public Text txtCounter = null!;
    public Button btnGet = null!;
    public ButtonLook lookGet = null!;
    public Image imgFill = null!;
    public bool panelShow;
    public bool touchBtn;
    public bool isDown;
    public RoutineHandle? delayTask;

    private RoutineHandle? reopen;
    private RoutineHandle? spinner;
    private Tween? slide;
    private int claimSerial;

    /// <summary>The count the panel shows: today's watched ads.</summary>
    public static int Count => DataManager.TodayGlobalAdvTimes;

    public override bool ClosesOnBack => false;

    /// <summary>Opening: the texts, the bar or the claim button by the count, the slide in and the 30 s stay.</summary>
    public override void Init(object? obj)
    {
        SceneObject.SetActive(true);
        base.Init(obj);
        IsOpen = true;
        isDown = true;
        panelShow = true;
        touchBtn = false;
        lookGet.SetUsable(true);
        ResetNetLoadingTip(lookGet.Content, netLoadingTip);
        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, (_, _, _) => GetLanguageTxt());

        SetActive(getUnit, false);
        SetActive(showTimeUnit, false);
        SetActive(showPrgUnit, false);
        delayTask?.Stop();
        Listen(btnGet, OnClaim);

        int c = Count;
        if (c < Constant.MaxMainPageReadAdvTimes)
        {
            SetActive(showPrgUnit, true);
            imgFill.FillAmount = Math.Max(0, c) / (float)Constant.MaxMainPageReadAdvTimes;
        }
        else
        {
            SetActive(getUnit, true);
            imgFill.FillAmount = 0f;
        }

        delayTask = Run(DelayExit());
        SetPanelUIAni(true, 1.35f, null, null);
    }

    /// <summary>Closing: the listeners and the claim handler dropped, the slide out, the units hidden.</summary>
    public override void Exit()
    {
        base.Exit();
        IsOpen = false;
        panelShow = false;
        DropListeners();
        isDown = false;
        delayTask?.Stop();
        delayTask = null;
        SetPanelUIAni(false, 1.35f, null, null);
    }

    /// <summary>The slide: in to <see cref="Constant.AdvPanelMovePos"/>, out to <see cref="Constant.AdvPanelDefaultPos"/>, in 0.2 s.</summary>
    public override void SetPanelUIAni(bool isInOrOut, float openSize, Action? open, Action? close)
    {
        var rt = RectTransform;
        var to = isInOrOut ? Constant.AdvPanelMovePos : Constant.AdvPanelDefaultPos;
        slide?.Kill();
        slide = rt.TweenAnchorPos(new Vector2(to.X, to.Y), SlideSeconds).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            if (isInOrOut)
            {
                open?.Invoke();
                return;
            }

            SetActive(getUnit, false);
            SetActive(showTimeUnit, false);
            SetActive(showPrgUnit, false);
            if (!isDown && reopen == null)
            {
                SceneObject.SetActive(false);
            }

            close?.Invoke();
        });
    }

    /// <summary>A new count: shown at once, or, while the panel is in, after it has slid out and a second has passed.</summary>
    public void InitAdvTimePanel()
    {
        reopen?.Stop();
        reopen = null;
        if (!isDown)
        {
            Init(null);
            return;
        }

        Exit();
        reopen = Run(Reopen());
    }

    public void GetLanguageTxt()
    {
        txtBtnGet.Value = I18N.GetStr(ClaimText);
        txtTimes.Value = I18N.GetStr(CountText) + string.Format(
            CultureInfo.InvariantCulture,
            "{0}/{1}",
            Math.Clamp(Count, 0, Constant.MaxMainPageReadAdvTimes),
            Constant.MaxMainPageReadAdvTimes);
    }

    /// <summary>The claim: the button waits with its spinner while the server grants the day's diamonds.</summary>
    public void OnClaim()
    {
        if (!panelShow || !btnGet.Interactable)
        {
            return;
        }

        lookGet.SetUsable(false);
        spinner = Run(ShowNetLoadingTip(1.5f, lookGet.Content, netLoadingTip));
        touchBtn = true;
        int mine = ++claimSerial;
        if (NetManager.Instance is not { } net)
        {
            ClaimFailed(mine);
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.LookAdvDiamond), () => ClaimFailed(mine), string.Empty, reply => Claimed(mine, reply));
    }

    private void Claimed(int mine, object? reply)
    {
        if (mine != claimSerial)
        {
            return;
        }

        StopSpinner();
        int n = reply is int granted ? granted : 0;
        if (n > 0)
        {
            UserInfo.isReward = true;
            if (TipExplosion.Instance is { } burst)
            {
                burst.StartExplosion("diamond", txtCounter.Transform, null, Exit, 1f);
            }
            else
            {
                Exit();
            }

            Log.Info("领取奖励了吗？ " + (UserInfo.isReward ? "True" : "False"));
        }

        lookGet.SetUsable(true);
    }

    private void ClaimFailed(int mine)
    {
        if (mine != claimSerial)
        {
            return;
        }

        lookGet.SetUsable(true);
        if (isDown)
        {
            Exit();
        }
    }

    private void StopSpinner()
    {
        spinner?.Stop();
        spinner = null;
        CloseNetLoadingTip(lookGet.Content, netLoadingTip);
    }

    private IEnumerator DelayExit()
    {
        yield return Wait.Seconds(StaySeconds);
        delayTask = null;
        if (!touchBtn && isDown)
        {
            Exit();
        }
    }

    private IEnumerator Reopen()
    {
        yield return Wait.Seconds(ReopenSeconds);
        reopen = null;
        Init(null);
    }

    private RectTransform RectTransform => GetComponent<RectTransform>()!;

    /// <summary>Builds the card above the top edge of the static canvas and registers it as panel 17.</summary>
    public static AdvTimesPanel Build(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        var rt = Ui.CreateRect("AdvTimesPanel", site.Canvas, CardSize);
        rt.AnchorMin = UiWidgets.Top;
        rt.AnchorMax = UiWidgets.Top;
        rt.Pivot = UiWidgets.Bottom;
        rt.AnchoredPosition = new Vector2(Constant.AdvPanelDefaultPos.X, Constant.AdvPanelDefaultPos.Y);
        var panel = rt.SceneObject.AddComponent<AdvTimesPanel>();
        var card = UiWidgets.Card("Card", rt.SceneObject, CardSize, new Vector2(0f, CardLift)).SceneObject;
        UiWidgets.Picture("Icon", card, UiArt.Diamond, new Vector2(110, 110), new Vector2(-300, 0));
        panel.txtCounter = UiWidgets.Label("txtCounter", card, string.Empty, UiLook.SmallSize, new Vector2(110, 50), new Vector2(-300, 0), UiLook.White);
        panel.txtTimes = UiWidgets.Label("txtTimes", card, string.Empty, UiLook.BodySize, new Vector2(540, 70), new Vector2(60, 38), UiLook.Ink, TextAnchor.MiddleLeft);

        panel.showPrgUnit = Ui.CreateRect("showPrgUnit", card, new Vector2(540, 44), new Vector2(60, -40)).SceneObject;
        Ui.CreateImage("BarBack", panel.showPrgUnit, new Vector2(540, 40), Vector2.Zero, UiLook.CreamDark, UiArt.Round);
        panel.imgFill = Ui.CreateImage("imgFill", panel.showPrgUnit, new Vector2(532, 32), Vector2.Zero, UiLook.Teal);
        panel.imgFill.Type = ImageType.Filled;
        panel.imgFill.FillAmount = 0f;

        panel.getUnit = Ui.CreateRect("getUnit", card, new Vector2(540, 90), new Vector2(60, -38)).SceneObject;
        panel.lookGet = UiWidgets.Button("btnGet", panel.getUnit, new Vector2(280, 84), new Vector2(130, 0), UiLook.Green, UiLook.GreenEdge);
        panel.btnGet = panel.lookGet.Button;
        panel.txtBtnGet = UiWidgets.Label("txtBtnGet", panel.lookGet.Content, string.Empty, UiLook.BodySize, new Vector2(260, 76), Vector2.Zero, UiLook.White);
        var spin = UiWidgets.Picture("Spinner", panel.lookGet.Content, UiArt.Spinner, new Vector2(70, 70), Vector2.Zero, UiLook.White).SceneObject;
        panel.netLoadingTip = spin.AddComponent<NetLoading>();
        spin.SetActive(false);

        panel.showTimeUnit = Ui.CreateRect("showTimeUnit", card, new Vector2(10, 10), Vector2.Zero).SceneObject;
        panel.getUnit.SetActive(false);
        panel.showPrgUnit.SetActive(false);
        panel.showTimeUnit.SetActive(false);
        rt.SceneObject.SetActive(false);
        site.Ui.RegisterPanel(Panel.AdvTimesPanel, panel, null);
        return panel;
    }

    /// <summary>Joins the panel to the model: a new count of watched ads opens it; the burst's canvas is ready.</summary>
    public static void Install(AdvTimesPanel panel, PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        if (site.Canvas.GetComponent<TipExplosion>() == null)
        {
            site.Canvas.AddComponent<TipExplosion>();
        }

        if (ModelServices.Current is { } services)
        {
            services.Startup.AdvTimesChanged = _ =>
            {
                if (!panel.IsDestroyed)
                {
                    panel.InitAdvTimePanel();
                }
            };
        }
    }

    /// <summary>The panel with three ads watched ("claim": seven, the claim button showing).</summary>
    public static void Sample(AdvTimesPanel panel, PanelSite site, string? state)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        UserInfo.isReward = false;
        DataManager.setting ??= ModelStartup.InitSettingDataToData(0);
        DataManager.TodayGlobalAdvTimes = state == "claim" ? 7 : 3;
        if (!panel.isDown)
        {
            panel.InitAdvTimePanel();
        }
    }
}
