using System.Collections;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Util;
using Fernhollow.State;

namespace Fernhollow.World;

/// <summary>
/// A complete house's production. Manual: a bar fills over the cycle length, then a bubble waits until the player
/// taps it; the tap pays the yield in force then and starts the next cycle. Automatic: the yield is paid at the end
/// of every cycle; cycles shorter than 0.6 s pay on their own timer while the bar only loops. The timers follow
/// frame time, so a paused game still produces.
/// </summary>
public sealed partial class Building
{
    public const float FastAutoLength = 0.6f;

    /// <summary>How long the automatic yield's bar takes to fill once, in seconds.</summary>
    public const float AniMaxTime = 0.3f;

    public IYieldBar? savePBYU;
    public bool show;

    public float times;
    public float maxTime;
    public bool isGo;
    public IYieldBar? prgUnit;
    public Action? cb;
    public Action? cycCB;

    public float aniTimes;
    public bool isAniStart;
    public IYieldBar? autoAniPrg;

    public float dataTimes;
    public float dataMaxTime;
    public bool isDataStart;
    public Action? dataCB;
    public Action? dataCycCB;

    private BigInteger pendingYield;
    private BoxedValue<BigInteger>? yieldBox;
    private Action? playBubble;
    private Action? autoPay;
    private Action? autoCycle;
    private Action? fastPay;

    /// <summary>The amount paid per cycle now: base yield × global × own × plot multiplier.</summary>
    public BigInteger CalcYieldNum()
    {
        var row = buildConfig;
        var save = mapYield?.mapSaveData;
        if (row == null || save == null)
        {
            return BigInteger.Zero;
        }

        int plotMul = typeParse.plot switch
        {
            "A" => save.plotATotalRevenueMultiple,
            "B" => save.plotBTotalRevenueMultiple,
            "C" => save.plotCTotalRevenueMultiple,
            "D" => save.plotDTotalRevenueMultiple,
            _ => 0,
        };
        return Constant.CalcBuidlingYield(row.buildingYield, BigInteger.Zero, false, save.globalYieldMul, row.extraMul, plotMul);
    }

    /// <summary>Starts one manual cycle.</summary>
    public void CalcYield()
    {
        if (buildConfig == null)
        {
            return;
        }

        pendingYield = CalcYieldNum();
        float length = buildConfig.buildingYieldOffset;
        var bar = BuildManager.Instance?.Looks.createYieldBar?.Invoke(this);
        if (bar != null)
        {
            UnitGroupManager.Instance?.AddPrgBuildingYieldUnitDic(type, bar);
            bar.SetTxtNum(UtilManager.FormatCurrencyToOneDigit(pendingYield));
            if (uiPoint != null)
            {
                bar.Init(uiPoint, buildConfig);
            }
        }

        playBubble ??= () => PlayYieldUnitAni(UtilManager.FormatCurrencyToOneDigit(pendingYield));
        TimeSet(length, bar, playBubble, null);
    }

    public void SetNormalYieldTimer() => CalcYield();

    /// <summary>Starts one automatic cycle; the amount is fixed now and paid at its end.</summary>
    public void AutoCalcYield()
    {
        if (buildConfig == null)
        {
            return;
        }

        pendingYield = CalcYieldNum();
        if (savePBYU == null)
        {
            savePBYU = BuildManager.Instance?.Looks.createYieldBar?.Invoke(this);
            if (savePBYU != null)
            {
                UnitGroupManager.Instance?.AddPrgBuildingYieldUnitDic(type, savePBYU);
                if (uiPoint != null)
                {
                    savePBYU.Init(uiPoint, buildConfig);
                }
            }
        }

        savePBYU?.SetTxtNum(UtilManager.FormatCurrencyToOneDigit(pendingYield));
        float length = buildConfig.buildingYieldOffset;
        autoCycle ??= AutoCalcYield;
        if (length >= FastAutoLength)
        {
            savePBYU?.SetFill(0f);
            autoPay ??= () =>
            {
                PayYield(pendingYield, AfterAddTotalIncomeAction.None);
                times = 0f;
                StartYieldTxt(savePBYU);
                savePBYU?.SetFill(1f);
            };
            TimeSet(length, savePBYU, autoPay, autoCycle);
        }
        else
        {
            isGo = false;
            isAniStart = true;
            autoAniPrg ??= savePBYU;
            dataMaxTime = length;
            fastPay ??= () => PayYield(pendingYield, AfterAddTotalIncomeAction.None);
            dataCB = fastPay;
            dataCycCB = autoCycle;
            isDataStart = true;
        }
    }

    public void SetAutoYieldTimer() => AutoCalcYield();

    public IEnumerator DelayStartYield(bool auto)
    {
        yield return Wait.Seconds(0.5f);
        if (auto)
        {
            AutoCalcYield();
        }
        else
        {
            CalcYield();
        }
    }

    /// <summary>Automatic yield bought for this house: an uncollected bubble is paid out, then the automatic cycles start.</summary>
    public void BeginAutoYield((MapType map, string plot, int place) tuple)
    {
        if (tuple != typeParse)
        {
            return;
        }

        InterruptNormalYieldTimer();
        AutoCalcYield();
    }

    public void InterruptNormalYieldTimer()
    {
        isGo = false;
        var units = UnitGroupManager.Instance;
        if (units != null && units.prgBuildingYieldUnitDic.TryGetValue(type, out var bar))
        {
            bar.UnInit();
            units.DelPrgBuildingYieldUnitDic(type);
        }

        if (units != null && units.yieldUnitDic.TryGetValue(type, out var bubble))
        {
            bubble.UnInit();
            PayYield(CalcYieldNum(), AfterAddTotalIncomeAction.None);
        }

        cb = null;
        times = 0f;
        if (buildConfig?.isAuto != true && prgUnit != null)
        {
            prgUnit.UnInit();
            prgUnit = null;
        }
    }

    /// <summary>A new cycle length: the running bar cycle ends at it when <paramref name="changed"/>.</summary>
    public void ResetYieldOffsetView((MapType map, string plot, int place) tuple, bool changed)
    {
        if (tuple == typeParse && changed && buildConfig != null)
        {
            maxTime = buildConfig.buildingYieldOffset;
        }
    }

    public void TimeSet(float maxTime, IYieldBar? unit, Action? cb, Action? cycCB)
    {
        times = 0f;
        this.maxTime = maxTime;
        prgUnit = unit;
        this.cb = cb;
        this.cycCB = cycCB;
        isGo = true;
    }

    public void TimeReset()
    {
        times = 0f;
        maxTime = 0f;
        if (buildConfig?.isAuto == true)
        {
            prgUnit?.SetFill(0f);
        }
        else if (prgUnit != null)
        {
            prgUnit.UnInit();
            UnitGroupManager.Instance?.DelPrgBuildingYieldUnitDic(type);
            prgUnit = null;
        }

        cb = null;
    }

    public void PrgTimer(float dt)
    {
        if (!isGo)
        {
            return;
        }

        if (times < maxTime)
        {
            times += dt;
            prgUnit?.SetFill(maxTime > 0f ? times / maxTime : 1f);
        }

        if (times >= maxTime)
        {
            // The time past the cycle's end belongs to the next automatic cycle: cycles keep their length at any frame rate.
            float over = maxTime > 0f ? times - maxTime : 0f;
            var end = cb;
            var next = cycCB;
            end?.Invoke();
            TimeReset();
            isGo = false;
            next?.Invoke();
            if (next != null && isGo)
            {
                times = over;
            }
        }
    }

    public void AutoPrgTimer(float dt)
    {
        if (isAniStart)
        {
            if (aniTimes < AniMaxTime)
            {
                aniTimes += dt;
                autoAniPrg?.SetFill(aniTimes / AniMaxTime);
            }

            if (aniTimes >= AniMaxTime)
            {
                aniTimes = 0f;
                StartYieldTxt(autoAniPrg);
                autoAniPrg?.SetFill(1f);
            }
        }

        if (isDataStart)
        {
            // Every short cycle that ended in this frame pays, and the time past the last one starts the next, so the
            // house pays as often at 10 frames a second as at 60.
            dataTimes += dt;
            while (isDataStart && dataTimes >= dataMaxTime)
            {
                isDataStart = false;
                dataTimes = dataMaxTime > 0f ? dataTimes - dataMaxTime : 0f;
                dataCB?.Invoke();
                dataCycCB?.Invoke();
                if (dataMaxTime <= 0f)
                {
                    break;
                }
            }
        }
    }

    /// <summary>The bar is full: the bubble comes up over the house and waits for a tap.</summary>
    public void PlayYieldUnitAni(string num)
    {
        var units = UnitGroupManager.Instance;
        if (units == null || uiPoint == null)
        {
            return;
        }

        var bubble = units.CreateYieldUnit(uiPoint, this);
        bubble?.SetText(num);
    }

    public void StartYieldTxt(IYieldBar? unit)
    {
        if (show || unit == null)
        {
            return;
        }

        show = true;
        unit.ShowTxt(this);
    }

    /// <summary>A tapped bubble has arrived at the money counter: pays this house's yield in force now and starts the next cycle.</summary>
    public void CollectBubble()
    {
        PayYield(CalcYieldNum(), AfterAddTotalIncomeAction.DelayShowTotalIncomeTxtForYieldUnit);
        BuildManager.Instance?.Looks.incomeAnimation?.Invoke();
        SetNormalYieldTimer();
    }

    protected override void Tick(float dt)
    {
        PrgTimer(dt);
        AutoPrgTimer(dt);
    }

    /// <summary>Pays a yield to the map's money; the payloads come from boxes made once, so paying makes no garbage.</summary>
    private void PayYield(BigInteger amount, AfterAddTotalIncomeAction after) =>
        GameManager.SendEvt(
            EvtID.AddTotalIncome,
            EnumBox<AddTotalIncomeID>.Of(AddTotalIncomeID.BuildingYield),
            (yieldBox ??= new BoxedValue<BigInteger>()).Of(amount),
            EnumBox<AfterAddTotalIncomeAction>.Of(after));

    private void OnYieldOffsetByUpdate(object? p1, object? p2, object? p3)
    {
        if (IsComplete && p2 is ValueTuple<MapType, string, int> t)
        {
            ResetYieldOffsetView(t, p3 is true);
        }
    }

    private void OnYieldOffsetByExtraMul(object? p1, object? p2, object? p3)
    {
        if (IsComplete && p1 is ValueTuple<MapType, string, int> t)
        {
            ResetYieldOffsetView(t, true);
        }
    }
}
