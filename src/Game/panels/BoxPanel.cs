using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Time;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The treasure box. While it cools down the panel shows the time left, which the top bar counts down; once it is
/// ready the open button asks for a rewarded ad, and the server's coins show in the prize popup, which closes this
/// panel. The reply's new cooldown goes to the top bar, which counts it.
/// </summary>
public sealed partial class BoxPanel : UIRoot
{
    public const int NoAdText = 92;
    public const int OpenText = 1500;
    public const int TitleText = 1105;
    public const float SpinnerDelay = 1.5f;

    /// <summary>What the time reads when no cooldown runs (two fields, the top bar's own label has three).</summary>
    public const string ReadyTime = TopPanel.BoxReadyTime;

    public bool isFirstToOpen = true;
    public Button btnClose = null!;
    public Button btnOpen = null!;
    public ButtonLook lookOpen = null!;
    public SceneObject ImgTime = null!;
    public Text txtBtnCon = null!;
    public Text txtTime = null!;
    public Text txtTitle = null!;
    public SceneObject imgBox = null!;

    /// <summary>Holds the open button; its scale pulses while the button takes taps.</summary>
    public SceneObject btnHolder = null!;
    public ButtonPulse pulse = null!;

    /// <summary>An open or close animation runs.</summary>
    public bool isInPanelAni;

    /// <summary>The open button takes taps (read each frame).</summary>
    public bool isBtnOpenAni;

    private readonly EvtHandler onLanguage;
    private RoutineHandle? cor;
    private bool asking;

    public BoxPanel() => onLanguage = (_, _, _) => GetLanguageTxt();

    private static TopPanel? Top => UIManager.instance?.topPanel;

    public override void Init(object? obj)
    {
        base.Init(obj);
        ResetNetLoadingTip(lookOpen.Content, netLoadingTip);
        isFirstToOpen = false;
        btnClose.onClick.AddListener(CloseFromButton);
        Inter(obj);
        btnOpen.onClick.AddListener(OnOpen);
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);
        if (!asking)
        {
            ResetNetLoadingTip(lookOpen.Content, netLoadingTip);
            lookOpen.SetUsable(true);
        }

        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, onLanguage);
        if (Top is { } top)
        {
            txtTime.Value = top.txtBoxTime.Value;
        }

        // Which of the two shows is decided as the panel opens; it then scales in.
        bool cooling = Top?.isInBoxCD ?? false;
        UpdateBtnState(cooling);
        var shown = cooling ? ImgTime.Transform : btnHolder.Transform;
        pulse.Reset();
        shown.LocalScale = new Vector3(0.2f);
        isInPanelAni = true;
        SetPanelUIAni(true, 1f, () =>
        {
            Tweening.Kill(shown);
            shown.TweenScale(1.2f, 0.3f).SetEase(Ease.OutQuad).OnComplete(() =>
                shown.TweenScale(cooling ? 1f : ButtonPulse.RestScale, 0.2f).SetEase(Ease.OutQuad).OnComplete(() => isInPanelAni = false));
        }, null);
    }

    public override void Exit()
    {
        base.Exit();
        isInPanelAni = true;
        SetPanelUIAni(false, 1f, null, () => isInPanelAni = false);
    }

    public override void UnInit()
    {
        base.UnInit();
        isFirstToOpen = true;
    }

    /// <summary>
    /// The cooldown of an opened box, from the reply's "remainTime" in milliseconds: from a second up the time shows,
    /// below it the open button; the top bar counts it either way. A time that is missing or negative counts as over.
    /// </summary>
    public void GetCDTime(RspGameData? data)
    {
        int ms = 0;
        if (data?.data.TryGetValue("remainTime", out var e) == true && e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long v))
        {
            ms = (int)Math.Clamp(v, int.MinValue, int.MaxValue);
        }
        else
        {
            Log.Error("Treasure box: the reply has no cooldown; the box counts as ready");
        }

        if (ms < 0)
        {
            Log.Error("Treasure box: a negative cooldown (" + ms.ToString(CultureInfo.InvariantCulture) + " ms) counts as over");
            ms = 0;
        }

        if (ms >= 1000)
        {
            UpdateBtnState(true);
            txtTime.Value = TimeSys.sec_to_hms_full(ms / 1000);
        }
        else
        {
            UpdateBtnState(false);
        }

        Top?.SetCounter(ms);
    }

    /// <summary>The time during a cooldown (<paramref name="showTime"/>), else the open button with the time at "00:00".</summary>
    public void UpdateBtnState(bool showTime)
    {
        if (!showTime)
        {
            txtTime.Value = ReadyTime;
        }

        SetActive(btnHolder, !showTime);
        SetActive(ImgTime, showTime);
    }

    /// <summary>The open button: it greys, a spinner takes its place after 1.5 s, and a rewarded ad shows.</summary>
    public void OnOpen()
    {
        if (!IsOpen || asking || !lookOpen.Usable)
        {
            return;
        }

        asking = true;
        lookOpen.SetUsable(false);
        Stop(cor);
        cor = Run(ShowNetLoadingTip(SpinnerDelay, lookOpen.Content, netLoadingTip));
        RewardedAd.Show(AdWatched, NoAd);
    }

    private void AdWatched()
    {
        if (NetManager.Instance is not { } net)
        {
            Failed();
            return;
        }

        // The reply's coins and cooldown reach the prize popup and this panel on the way; ok only ends the request.
        net.InvokeNetActionDic(nameof(NetMsgType.OpenBox), Failed, string.Empty, _ => Done());
    }

    private void NoAd()
    {
        GameManager.afterAdv = false;
        UIManager.instance?.PopNoAdvTip(NoAdText, 0);
        Done();
    }

    private void Done()
    {
        asking = false;
        StopSpinner();
        lookOpen.SetUsable(true);
    }

    /// <summary>A box the server refused or never answered: the button works again and the retry dialog reopens the panel.</summary>
    private void Failed()
    {
        Done();
        UIManager.instance?.OpenRetryPanel(static () =>
        {
            if (UIManager.instance is { } ui)
            {
                ui.OpenPanel(Panel.BoxPanel, ui.GetPanel(Panel.BoxPanel) is BoxPanel { isFirstToOpen: true });
            }
        });
    }

    private void StopSpinner()
    {
        Stop(cor);
        cor = null;
        CloseNetLoadingTip(lookOpen.Content, netLoadingTip);
    }

    private void GetLanguageTxt()
    {
        txtBtnCon.Value = I18N.GetStr(OpenText);
        txtTitle.Value = I18N.GetStr(TitleText);
    }

    protected override void Tick(float dt)
    {
        isBtnOpenAni = btnOpen.Interactable && btnHolder.ActiveSelf;
        pulse.Tick(dt, isBtnOpenAni && !isInPanelAni && IsOpen);
    }
}
