using System.Globalization;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The lucky wheel: six prize slots on a disc, a few spins a day, each for a rewarded ad. After the ad the server
/// draws and grants the prize; the disc then turns for 8 s through whole turns to the prize's slot and hands over to
/// the prize popup, which brings the wheel back with the spin button cooling down for 5 s. The slots are built from
/// the server's prize list, at the first opening or at a later one while the list was still missing.
/// </summary>
public sealed partial class LuckyDrawPanel : UIRoot
{
    public const string TooFewItemsLog = "获取大转盘的项目不足6个.";
    public const int NoAdText = 92;
    public const int TitleText = 1100;
    public const float SpinSeconds = 8f;
    public const int CooldownFrom = 5;
    public const float CooldownSeconds = 5f;
    public const float SpinnerDelay = 1.5f;
    public const float RestScale = ButtonPulse.RestScale;

    /// <summary>The slots by backend item id, with their object names: place = id − 6, the coins first at the top.</summary>
    public static readonly (int Id, string Name)[] Slots =
    [
        (7, "item_Coin"), (8, "item_DiamondLess"), (9, "item_DiamondMore"), (10, "item_YieldLess"), (11, "item_YieldMore"), (12, "item_Ticket"),
    ];

    public bool isFirstTimeToOpen = true;

    /// <summary>The built slots by backend item id (7 to 12).</summary>
    public readonly Dictionary<int, LuckyDrawPrizeItem> LDPDic = [];

    public SceneObject item_Coin = null!;
    public SceneObject item_DiamondLess = null!;
    public SceneObject item_DiamondMore = null!;
    public SceneObject item_YieldLess = null!;
    public SceneObject item_YieldMore = null!;
    public SceneObject item_Ticket = null!;
    public Button btnClose = null!;
    public Button btnLuckyDraw = null!;
    public ButtonLook lookLuckyDraw = null!;

    /// <summary>The disc that turns (the slots are its children).</summary>
    public SceneObject panel = null!;
    public Image imgAdv = null!;
    public Text txtBtn = null!;
    public Text txtCounter = null!;
    public Text txtTitle = null!;
    public SceneObject imgRound = null!;
    public SceneObject imgPoint = null!;

    /// <summary>Holds the spin button; its scale pulses while the button can be tapped.</summary>
    public SceneObject btnHolder = null!;

    /// <summary>An open or close animation runs.</summary>
    public bool isInPanelAni;

    /// <summary>The spin button takes taps (read each frame).</summary>
    public bool isBtnOpenAni;

    /// <summary>The spin button's pulse, on its holder.</summary>
    public ButtonPulse pulse = null!;

    private readonly EvtHandler onLanguage;
    private RoutineHandle? cor;
    private Tween? spin;
    private CounterTween? counter;
    private float discAngle;
    private bool asking;

    public LuckyDrawPanel() => onLanguage = (_, _, _) => GetLanguageTxt();

    /// <summary>The disc's turn in degrees from its rest position, as the running or last spin left it.</summary>
    public float DiscAngle => discAngle;

    /// <summary>True from a tap on the spin button until the disc has stopped (or the tap came to nothing).</summary>
    public bool IsSpinning => asking || spin is { IsDone: false };

    /// <summary>True while the spin button counts down after a prize.</summary>
    public bool IsCoolingDown => counter is { IsDone: false };

    /// <summary>Where the disc stops for an item: whole turns and then the slot, id × 60 − 1860 degrees.</summary>
    public static float StopAngle(int itemId) => (itemId * 60f) - 1860f;

    public override void Init(object? obj)
    {
        base.Init(obj);
        OpenLook();
        isFirstTimeToOpen = false;
        btnClose.onClick.AddListener(CloseFromButton);
        btnLuckyDraw.onClick.AddListener(OnLuckyDraw);
        if (DataManager.Instance is { loadLotterySuccess: false })
        {
            ModelServices.Current?.Startup.GetLotteryInfo();
        }

        BuildSlots(obj);
        ResetCooldown();
        if (UIManager.instance is { } ui)
        {
            ui.GetBtnCD = false;
        }
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);
        OpenLook();
        if (LDPDic.Count == 0)
        {
            BuildSlots(obj);
        }

        if (UIManager.instance is { GetBtnCD: true })
        {
            StartCooldown();
        }
        else
        {
            UpdateBtnState();
        }
    }

    public override void Exit()
    {
        base.Exit();
        StopCooldown();
        isInPanelAni = true;
        SetPanelUIAni(false, 1f, null, () =>
        {
            isInPanelAni = false;
            if (!IsSpinning)
            {
                SetDisc(0f);
            }
        });
    }

    public override void UnInit()
    {
        base.UnInit();
        LDPDic.Clear();
    }

    /// <summary>
    /// Builds the slots from the prize list (<paramref name="obj"/>, or the model's list when none was passed):
    /// none from a list of fewer than six; an item whose id has no slot is skipped, a repeated id keeps its first.
    /// </summary>
    public void BuildSlots(object? obj)
    {
        var items = obj as List<LuckyDrawItem> ?? DataManager.Instance?.itemsLst;
        LDPDic.Clear();
        foreach (var (_, name) in Slots)
        {
            SetSlotShown(SlotObject(name), false);
        }

        if (items == null || items.Count < Slots.Length)
        {
            Log.Error(TooFewItemsLog);
            return;
        }

        foreach (var item in items)
        {
            int index = Array.FindIndex(Slots, s => s.Id == item.itemID);
            if (index < 0)
            {
                Log.Warn("Lucky wheel: item " + item.itemID + " has no slot on the wheel; skipped");
                continue;
            }

            if (LDPDic.ContainsKey(item.itemID))
            {
                Log.Warn("Lucky wheel: item " + item.itemID + " is listed twice; the first is kept");
                continue;
            }

            var slot = new LuckyDrawPrizeItem(SlotObject(Slots[index].Name), index + 1, item, this);
            slot.ShowTxt();
            LDPDic[item.itemID] = slot;
        }
    }

    /// <summary>The spin button: usable with "{today}/{max}" while spins are left today, grey and untappable after.</summary>
    public void UpdateBtnState()
    {
        lookLuckyDraw.SetUsable(DataManager.TodayLotteryCount < DataManager.MaxLotteryCount);
        txtBtn.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", DataManager.TodayLotteryCount, DataManager.MaxLotteryCount);
    }

    /// <summary>A tap on the spin button: it greys, a spinner takes its place after 1.5 s, and a rewarded ad shows.</summary>
    public void OnLuckyDraw()
    {
        if (!IsOpen || IsSpinning || IsCoolingDown || !lookLuckyDraw.Usable)
        {
            return;
        }

        asking = true;
        lookLuckyDraw.SetUsable(false);
        Stop(cor);
        cor = Run(ShowNetLoadingTip(SpinnerDelay, lookLuckyDraw.Content, netLoadingTip));
        RewardedAd.Show(AdWatched, NoAd);
    }

    /// <summary>The server's spin: the disc turns to the prize's slot, then the prize popup shows it.</summary>
    internal void Answered(object? reply)
    {
        asking = false;
        StopSpinner();
        if (reply is not RspLuckyDraw result || Array.FindIndex(Slots, s => s.Id == result.itemId) < 0)
        {
            Log.Error("Lucky wheel: the spin's item " + ((reply as RspLuckyDraw)?.itemId.ToString(CultureInfo.InvariantCulture) ?? "(none)") + " is not on the wheel; nothing to show");
            UpdateBtnState();
            return;
        }

        if (!LDPDic.ContainsKey(result.itemId))
        {
            Log.Warn("Lucky wheel: the spin's item " + result.itemId + " has no slot built; the disc turns to its place");
        }

        if (!IsOpen || !SceneObject.ActiveInHierarchy)
        {
            // Closed while the ad or the server ran: the prize is granted, so the popup still shows it.
            ShowPrize(result);
            return;
        }

        SetDisc(0f);
        float target = StopAngle(result.itemId);
        spin = Tweening.To(() => discAngle, SetDisc, target, SpinSeconds, panel.Transform)
            .SetEase(Ease.OutQuart)
            .OnComplete(() => ShowPrize(result));
    }

    private void ShowPrize(RspLuckyDraw result)
    {
        if (UIManager.instance?.GetPanel(Panel.GetPrizePanel) is GetPrizePanel prize)
        {
            prize.InitPanel(Panel.LuckyDrawPanel, null, result);
        }
        else
        {
            Log.Warn("Lucky wheel: no prize popup in this scene");
        }
    }

    private void AdWatched()
    {
        if (NetManager.Instance is not { } net)
        {
            Failed();
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.GetLuckyDrawPrize), Failed, DataManager.TodayLotteryCount.ToString(CultureInfo.InvariantCulture), Answered);
    }

    private void NoAd()
    {
        GameManager.afterAdv = false;
        UIManager.instance?.PopNoAdvTip(NoAdText, 0);
        asking = false;
        StopSpinner();
        lookLuckyDraw.SetUsable(true);
    }

    /// <summary>A spin the server refused or never answered: the button works again and the retry dialog says so.</summary>
    private void Failed()
    {
        asking = false;
        StopSpinner();
        lookLuckyDraw.SetUsable(true);
        UIManager.instance?.OpenRetryPanel(static () =>
        {
            if (UIManager.instance is { } ui)
            {
                ui.OpenPanel(Panel.LuckyDrawPanel, ui.GetPanel(Panel.LuckyDrawPanel) is LuckyDrawPanel { isFirstTimeToOpen: true }, DataManager.Instance?.itemsLst);
            }
        });
    }

    /// <summary>
    /// The close button (and Escape): the counter hides and no cooldown waits for the next opening. Closed while the
    /// disc turns, the turn ends at once and the prize popup shows the prize, which the server has granted.
    /// </summary>
    public override void CloseFromButton()
    {
        if (spin is { IsDone: false } turning)
        {
            turning.Complete();
            return;
        }

        SetActive(txtCounter, false);
        if (UIManager.instance is { } ui)
        {
            ui.GetBtnCD = false;
            ui.ClosePanel(Panel.LuckyDrawPanel, 1);
        }
    }

    /// <summary>After a prize: the spin button greys and counts 5 down to 1 over 5 s, then shows the new count.</summary>
    private void StartCooldown()
    {
        if (UIManager.instance is { } ui)
        {
            ui.GetBtnCD = false;
        }

        StopCooldown();
        lookLuckyDraw.SetUsable(false);
        SetActive(imgAdv, false);
        SetActive(txtBtn, false);
        SetActive(txtCounter, true);
        txtCounter.Value = CooldownFrom.ToString(CultureInfo.InvariantCulture);
        counter = Tweening.Counter(CooldownFrom, 1, CooldownSeconds, n => txtCounter.Value = n.ToString(CultureInfo.InvariantCulture), txtCounter);
        counter.SetEase(Ease.Linear).OnComplete(ResetCooldown);
    }

    private void StopCooldown()
    {
        if (counter is { IsDone: false } running)
        {
            running.Kill();
        }

        counter = null;
    }

    private void ResetCooldown()
    {
        SetActive(txtCounter, false);
        SetActive(imgAdv, true);
        SetActive(txtBtn, true);
        UpdateBtnState();
    }

    private void StopSpinner()
    {
        Stop(cor);
        cor = null;
        CloseNetLoadingTip(lookLuckyDraw.Content, netLoadingTip);
    }

    /// <summary>What every opening shows: the disc at rest, the button at its rest scale, the open animation.</summary>
    private void OpenLook()
    {
        if (!IsSpinning)
        {
            SetDisc(0f);
        }

        ResetNetLoadingTip(lookLuckyDraw.Content, netLoadingTip);
        SetActive(txtCounter, IsCoolingDown);
        pulse.Reset();
        GetLanguageTxt();
        Listen(EvtID.ChangeLanguage, onLanguage);
        isInPanelAni = true;
        SetPanelUIAni(true, 1f, () => isInPanelAni = false, null);
    }

    private void GetLanguageTxt()
    {
        txtTitle.Value = I18N.GetStr(TitleText);
        foreach (var slot in LDPDic.Values)
        {
            slot.ShowTxt();
        }
    }

    private void SetDisc(float angle)
    {
        discAngle = angle;
        panel.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
    }

    /// <summary>The pulse: while the spin button takes taps and no animation runs, every 1.5 s.</summary>
    protected override void Tick(float dt)
    {
        isBtnOpenAni = btnLuckyDraw.Interactable;
        pulse.Tick(dt, isBtnOpenAni && !isInPanelAni && IsOpen);
    }

    private SceneObject SlotObject(string name) => name switch
    {
        "item_Coin" => item_Coin,
        "item_DiamondLess" => item_DiamondLess,
        "item_DiamondMore" => item_DiamondMore,
        "item_YieldLess" => item_YieldLess,
        "item_YieldMore" => item_YieldMore,
        _ => item_Ticket,
    };

    private static void SetSlotShown(SceneObject slot, bool shown)
    {
        SetActive(slot.FindChild("txtNum"), shown);
        SetActive(slot.FindChild("imgReward"), shown);
    }
}
