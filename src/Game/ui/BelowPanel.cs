using System.Collections;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Time;
using Fernhollow.State;

namespace Fernhollow.UI;

/// <summary>
/// The bottom bar: hire a worker (one per tap, then a cooldown of the map's hiring rate; by itself once auto-buy
/// is owned), buy worker capacity and hiring rate, and open the worker, upgrade and map panels. Every purchase
/// is checked here before it is sent: enough money, room for the worker, the game not paused, a worker really
/// started; and it is applied at once, so a second tap in the same frame sees the money already spent.
/// </summary>
public sealed partial class BelowPanel : UIRoot
{
    /// <summary>How far the bar slides in from below.</summary>
    public const float SlideDistance = 550f;

    private int btnTaskIDWorker = -1;
    private int btnTaskIDBuild = -1;

    // Tutorial markers (0 idle, 1 armed, 2 used): the hire step's, the first build reward's close, the upgrade-list step's.
    public int isCompleteGuideBuyWorker;
    public int isCompleteBuy4Worker;
    public int isCompleteGuideToOpenAllUpdatePanel;

    public Button BtnWorkerCapacity = null!;
    public Button btnEmploy = null!;
    public Button BtnEmploySpeed = null!;
    public Button btnUpdateBuilding = null!;
    public Button btnUpdateWorker = null!;
    public Button btnUnlockToNextLevel = null!;
    public Text txtCapacityNum = null!;
    public Text txtWorkerAmount = null!;
    public Text txtCapacityExpense = null!;
    public Text txtEmploySpeedNum = null!;
    public Text txtEmploySpeedExpense = null!;
    public Text txtEmployExpense = null!;
    public Text txtWorkerCap = null!;
    public Text txtWorkerEmploySpeed = null!;
    public Text txtMap = null!;
    public Text txtWorker = null!;
    public Text txtUpgrade = null!;
    public Text txtEmploy = null!;
    public Engine.UI.Image imgFill = null!;
    public Engine.UI.Image imgTipsForWorker = null!;
    public Engine.UI.Image imgTipsForBuliding = null!;
    public Engine.UI.Image imgTipsForMap = null!;
    public RectTransform bg1 = null!;
    public RectTransform bg2 = null!;
    public bool isBuildingBtnUp;
    public bool isBtnMapMove;
    public bool isWorkerBtnUp;
    public bool isUpBgBtn;
    public float buyWorkerCDTimer;
    public float buyWorkerCDTime;
    public bool inBuyWorkerCD;
    public bool openAutoBuy;

    /// <summary>
    /// Starts one worker at the tower (the argument: the hero); true when a worker was really started. The scenes
    /// layer wires it to the world's tower. Without it nobody is hired and nothing is paid.
    /// </summary>
    public Func<bool, bool>? spawnWorker;

    /// <summary>Plays a tap effect of the effect manager; optional.</summary>
    public Action<EffectType>? clickEffect;

    /// <summary>Whether the upgrade list has something affordable (its red dot); optional.</summary>
    public Func<bool>? updateUnitState;

    private ButtonLook capacityLook = null!;
    private ButtonLook employLook = null!;
    private ButtonLook speedLook = null!;
    private int shownAmount = int.MinValue;
    private int shownCapacity = int.MinValue;
    private float shownRate = float.NaN;
    private Language shownRateLanguage = Language.None;
    private BigInteger shownPrice = -1;
    private int shownCapacityLevel = int.MinValue;
    private int shownRateLevel = int.MinValue;
    private int priceCapacityLevel = int.MinValue;
    private BigInteger capacityPrice;
    private int priceRateLevel = int.MinValue;
    private BigInteger ratePrice;
    private bool slidIn;
    private bool onBarLayout;
    private int workerDotTask = -1;
    private bool priceAffordable = true;
    private WiggleState workerWiggle;
    private WiggleState buildingWiggle;

    private MapSaveData? Row => mapYield?.mapSaveData;

    private BigInteger Money => mapYield?.TotalRevenue.BigValue ?? BigInteger.Zero;

    private static TimeSys? Timers => DataManager.Instance?.timeSys;

    public override void Init(object? obj)
    {
        base.Init(obj);
        isBuildingBtnUp = isBtnMapMove = isWorkerBtnUp = isUpBgBtn = false;
        imgFill.FillAmount = 1f;
        SetActive(imgTipsForWorker, false);
        SetActive(imgTipsForBuliding, false);
        SetActive(imgTipsForMap, false);
        StopRotateBtnAni(1);
        StopRotateBtnAni(2);

        WriteAllTexts();
        GetLanguageTxt();
        UpdateAllBtnState(Money, true);
        CheckBuildingBtnRise();
        CheckWorkerBtnRise();
        CheckUpdateWorkerTips();
        CheckUnlockMapTip();
        if (!DataManager.GetFirstGameState())
        {
            UpBtnAndBG();
            UpMapBtn();
        }

        GameManager.AddEvtListener(EvtID.ChangeLanguage, OnChangeLanguage);
        GameManager.AddEvtListener(EvtID.WhenChangeWorkerBuyPrice, OnWorkerPrice);
        GameManager.AddEvtListener(EvtID.WhenChangeWorkerCapacity, OnCapacity);
        GameManager.AddEvtListener(EvtID.WhenChangeWorkerAmount, OnWorkerAmount);
        GameManager.AddEvtListener(EvtID.WhenChangeEmployWorkerSpeed, OnEmploySpeed);
        GameManager.AddEvtListener(EvtID.WhenChangeTicket, OnTicket);
        GameManager.AddEvtListener(EvtID.ShowTotalIncome, OnShowTotalIncome);
        if (Timers is { } timers && workerDotTask == -1)
        {
            workerDotTask = timers.AddTimeTask(_ => CheckUpdateWorkerTips(), null, 3, TimeUnit.Second, -1);
        }

        if (DataManager.Instance is { } dm)
        {
            dm.changeToAutoBuy = ChangeToAutoBuy;
        }

        openAutoBuy = Row?.isAutoBuyWorker ?? false;
        if (openAutoBuy)
        {
            Run(StartUpAutoHire());
            SetEmployUsable(false);
        }

        buyWorkerCDTimer = Row?.WorkersProductionRate ?? 0f;

        BtnWorkerCapacity.onClick.AddListener(UpdateWorkerCapacity);
        BtnWorkerCapacity.onAfterClick.AddListener(RecheckCapacity);
        BtnEmploySpeed.onClick.AddListener(UpdateEmoployWorkerSpeed);
        BtnEmploySpeed.onAfterClick.AddListener(RecheckRate);
        btnEmploy.onClick.AddListener(OnHireTapped);
        btnUpdateWorker.onClick.AddListener(OpenWorkerUpdate);
        btnUpdateBuilding.onClick.AddListener(OpenAllUpdate);
        btnUnlockToNextLevel.onClick.AddListener(OpenChangeMap);
        IsOpen = true;
        Inter(null);
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);
        Slide(true);
    }

    public override void Exit()
    {
        base.Exit();
        Slide(false);
    }

    public override void SetFont(Language type)
    {
        float size = type switch
        {
            Language.Simplified or Language.Traditional => 38f,
            Language.English => UiLook.SmallSize,
            _ => 0f,
        };

        if (size > 0f)
        {
            txtMap.FontSize = size;
            txtUpgrade.FontSize = size;
            txtWorker.FontSize = size;
        }
    }

    /// <summary>
    /// Hires one worker when the map can pay for it, has room, the game runs and the tower starts one; then the
    /// cooldown starts and the price is paid. True when a worker was hired.
    /// </summary>
    public bool BuyWorker()
    {
        if (Row is not { } row || !CanHireNow(row))
        {
            return false;
        }

        if (spawnWorker?.Invoke(false) != true)
        {
            return false;
        }

        inBuyWorkerCD = true;
        imgFill.FillAmount = 0f;
        SetEmployUsable(false);
        GameManager.SendEvtImmediately(EvtID.AddTotalIncome, AddTotalIncomeID.BuyWorker);
        GameManager.SendEvtImmediately(EvtID.ChangeWorkerBuyPrice);
        return true;
    }

    /// <summary>Buys the next capacity level when it is affordable and not the last.</summary>
    public void UpdateWorkerCapacity()
    {
        if (Row is not { } row || UiPause.IsPaused || IsCapacityMax(row) || Money < CapacityPrice(row))
        {
            return;
        }

        GameManager.SendEvtImmediately(EvtID.AddTotalIncome, AddTotalIncomeID.UpdateWorkerCapacityPrice);
        GameManager.SendEvtImmediately(EvtID.ChangeWorkerCapacity);
        clickEffect?.Invoke(EffectType.ClickYellowEffectWorkerCap);
        UpdateCapacityBtn(Money);
    }

    /// <summary>Buys the next hiring-rate level when it is affordable and not the last.</summary>
    public void UpdateEmoployWorkerSpeed()
    {
        if (Row is not { } row || UiPause.IsPaused || IsRateMax(row) || Money < RatePrice(row))
        {
            return;
        }

        GameManager.SendEvtImmediately(EvtID.AddTotalIncome, AddTotalIncomeID.UpdateWorkerCreateSpeedPrice);
        GameManager.SendEvtImmediately(EvtID.ChangeEmployWorkerSpeed);
        clickEffect?.Invoke(EffectType.ClickYellowEffectWorkerEmploySpeed);
        UpdateRateBtn(Money);
    }

    /// <summary>Hiring becomes automatic: the hire button turns into the green "auto" label and stays disabled.</summary>
    public void ChangeToAutoBuy()
    {
        openAutoBuy = true;
        GetLanguageTxt();
        SetEmployUsable(false);
    }

    public void AutoBuyWorker() => openAutoBuy = true;

    /// <summary>The three purchase buttons against the map's money.</summary>
    public void UpdateAllBtnState(BigInteger num, bool gameStart)
    {
        UpdateCapacityBtn(num);
        UpdateRateBtn(num);
        UpdateBtnEmployState(num, gameStart);
    }

    public void UpdateBtnEmployState(BigInteger num, bool gameStart)
    {
        if (Row is not { } row)
        {
            return;
        }

        RefreshPriceColor(num >= row.workersPrice);
        if (gameStart)
        {
            SetEmployUsable(num >= row.workersPrice && row.currentWorkerAmount < row.WorkersCapacity && !row.isAutoBuyWorker);
            return;
        }

        if (row.currentWorkerAmount >= row.WorkersCapacity)
        {
            SetEmployUsable(false);
        }
        else if (!openAutoBuy && !inBuyWorkerCD)
        {
            SetEmployUsable(num >= row.workersPrice);
        }
    }

    /// <summary>The upgrade list's red dot: shown (and the button wiggles) while something there is affordable.</summary>
    public void CheckUpdateUnitIsComplete(bool isShowRedPoint)
    {
        SetActive(imgTipsForBuliding, isShowRedPoint);
        if (isShowRedPoint)
        {
            StartRotateBtnAni(btnUpdateBuilding.Transform, 2);
        }
        else
        {
            StopRotateBtnAni(2);
        }
    }

    public void CheckUpdateUnitState() => CheckUpdateUnitIsComplete(updateUnitState?.Invoke() ?? false);

    /// <summary>Raises the capacity and rate buttons with their backgrounds and captions (once).</summary>
    public void UpBtnAndBG()
    {
        if (isUpBgBtn)
        {
            return;
        }

        isUpBgBtn = true;
        SetActive(bg1, true);
        SetActive(bg2, true);
        SetActive(BtnWorkerCapacity, true);
        SetActive(BtnEmploySpeed, true);
        Rise(bg1, Constant.GuideBtnMoveYDis);
        Rise(bg2, Constant.GuideBtnMoveYDis);
        Rise(BtnWorkerCapacity.GetComponent<RectTransform>()!, Constant.GuideBtnMoveYDis);
        Rise(BtnEmploySpeed.GetComponent<RectTransform>()!, Constant.GuideBtnMoveYDis);
        SetActive(txtWorkerCap, true);
        SetActive(txtWorkerEmploySpeed, true);
    }

    public void UpMapBtn()
    {
        if (isBtnMapMove)
        {
            return;
        }

        isBtnMapMove = true;
        SetActive(btnUnlockToNextLevel, true);
        Rise(btnUnlockToNextLevel.GetComponent<RectTransform>()!, ButtonRise);
    }

    /// <summary>Starts a button's wiggle every 6 s (type 1 the worker button, else the upgrade button); one loop per type.</summary>
    public void StartRotateBtnAni(Transform btn, int type)
    {
        if ((type == 1 ? btnTaskIDWorker : btnTaskIDBuild) != -1 || Timers is not { } timers)
        {
            return;
        }

        // The loop's task is made once; each firing only arms the wiggle that the frame step plays.
        int id = timers.AddTimeTask(_ => Wiggle(btn), null, 6, TimeUnit.Second, 0);
        if (type == 1)
        {
            btnTaskIDWorker = id;
        }
        else
        {
            btnTaskIDBuild = id;
        }
    }

    public void StopRotateBtnAni(int type)
    {
        ref int id = ref type == 1 ? ref btnTaskIDWorker : ref btnTaskIDBuild;
        if (id != -1)
        {
            Timers?.DeleteTimeTask(id);
            id = -1;
        }
    }

    protected override void Tick(float dt)
    {
        KeepRoundButtonsPlaced();
        if (!UiPause.IsPaused)
        {
            StepWiggle(ref workerWiggle, dt);
            StepWiggle(ref buildingWiggle, dt);
        }

        if (Row is not { } row)
        {
            return;
        }

        if (inBuyWorkerCD)
        {
            buyWorkerCDTime += dt;
            if (!UiPause.IsPaused)
            {
                imgFill.FillAmount = buyWorkerCDTimer > 0f ? buyWorkerCDTime / buyWorkerCDTimer : 1f;
            }

            if (buyWorkerCDTime >= buyWorkerCDTimer)
            {
                BuyWorkerCDOver();
                inBuyWorkerCD = false;
                buyWorkerCDTime = 0f;
                UpdateBtnEmployState(Money, false);
            }
        }
        else if (openAutoBuy && !UiPause.IsPaused && Money >= row.workersPrice && row.currentWorkerAmount < row.WorkersCapacity)
        {
            BuyWorker();
        }
    }

    protected override void OnDestroyed()
    {
        if (DataManager.Instance is { } dm && dm.changeToAutoBuy == ChangeToAutoBuy)
        {
            dm.changeToAutoBuy = null;
        }

        if (workerDotTask != -1)
        {
            Timers?.DeleteTimeTask(workerDotTask);
            workerDotTask = -1;
        }
    }

    private bool CanHireNow(MapSaveData row) =>
        !UiPause.IsPaused && !inBuyWorkerCD && row.currentWorkerAmount < row.WorkersCapacity && Money >= row.workersPrice;

    private void OnHireTapped()
    {
        if (openAutoBuy)
        {
            return;
        }

        if (BuyWorker())
        {
            clickEffect?.Invoke(EffectType.ClickGreenEffectBuyWorker);
            if (isCompleteGuideBuyWorker == 1)
            {
                isCompleteGuideBuyWorker = 2;
            }
        }
    }

    private void BuyWorkerCDOver()
    {
        if (openAutoBuy)
        {
            return;
        }

        imgFill.FillAmount = 1f;
        SetEmployUsable(true);
    }

    private IEnumerator StartUpAutoHire()
    {
        yield return Wait.Seconds(1.5f);
        BuyWorker();
    }

    private void SetEmployUsable(bool usable) => employLook.SetUsable(usable);

    private void RefreshPriceColor(bool affordable)
    {
        if (affordable != priceAffordable)
        {
            priceAffordable = affordable;
            txtEmployExpense.Color = affordable ? UiLook.White : UiLook.Red;
        }
    }

    private bool IsCapacityMax(MapSaveData row) => DataManager.Instance?.IsWorkerCapacityLevelMax(row.workersCapacity) ?? true;

    private bool IsRateMax(MapSaveData row) => DataManager.Instance?.IsWorkersProductionRateLevelMax(row.workersProductionRate) ?? true;

    private BigInteger CapacityPrice(MapSaveData row)
    {
        if (priceCapacityLevel != row.workersCapacity)
        {
            priceCapacityLevel = row.workersCapacity;
            capacityPrice = mapYield!.updateWorkerCapacityPrice;
        }

        return capacityPrice;
    }

    private BigInteger RatePrice(MapSaveData row)
    {
        if (priceRateLevel != row.workersProductionRate)
        {
            priceRateLevel = row.workersProductionRate;
            ratePrice = mapYield!.updateWorkerProductionPrice;
        }

        return ratePrice;
    }

    private void UpdateCapacityBtn(BigInteger num)
    {
        if (Row is { } row)
        {
            capacityLook.SetUsable(!IsCapacityMax(row) && num >= CapacityPrice(row));
        }
    }

    private void UpdateRateBtn(BigInteger num)
    {
        if (Row is { } row)
        {
            speedLook.SetUsable(!IsRateMax(row) && num >= RatePrice(row));
        }
    }

    private void RecheckCapacity() => UpdateCapacityBtn(Money);

    private void RecheckRate() => UpdateRateBtn(Money);

    private void Slide(bool inOrOut)
    {
        if (inOrOut == slidIn)
        {
            return;
        }

        slidIn = inOrOut;
        var rt = GetComponent<RectTransform>()!;
        Tweening.Kill(rt);
        rt.TweenAnchorPosY(inOrOut ? 0f : -SlideDistance, 0.5f).SetEase(Ease.OutQuad);
    }

    private static void Rise(RectTransform rt, float by) =>
        rt.TweenAnchorPosY(rt.AnchoredPosition.Y + by, RiseSeconds).SetEase(Ease.OutBack);

    /// <summary>Starts one wiggle of a button: ten steps of 50 ms, up to 30 degrees and back (run by <see cref="Tick"/>).</summary>
    private void Wiggle(Transform btn)
    {
        ref var w = ref btn == btnUpdateWorker.Transform ? ref workerWiggle : ref buildingWiggle;
        w.Target = btn;
        w.StepsLeft = 10;
        w.Clock = 0f;
        w.Reverse = false;
    }

    private static void StepWiggle(ref WiggleState w, float dt)
    {
        if (w.StepsLeft <= 0 || w.Target == null)
        {
            return;
        }

        w.Clock += dt;
        while (w.Clock >= 0.05f && w.StepsLeft > 0)
        {
            w.Clock -= 0.05f;
            w.StepsLeft--;
            var e = w.Target.LocalEulerAngles;
            float z = e.Z > 180f ? e.Z - 360f : e.Z;
            if (z < 30f && !w.Reverse)
            {
                z += 6f;
                w.Reverse = z >= 30f;
            }
            else if (w.Reverse && z >= 0f)
            {
                z -= 6f;
            }

            w.Target.LocalEulerAngles = w.StepsLeft == 0 ? Vector3.Zero : e with { Z = z };
        }
    }

    /// <summary>One button's wiggle in progress.</summary>
    private struct WiggleState
    {
        public Transform? Target;
        public int StepsLeft;
        public float Clock;
        public bool Reverse;
    }
}
