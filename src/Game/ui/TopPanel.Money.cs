using System.Numerics;
using Fernhollow.Engine.Tweens;
using Fernhollow.Framework.Util;
using Fernhollow.State;

namespace Fernhollow.UI;

/// <summary>
/// The money text counts up: a new, higher total is reached in <see cref="MoneyCountTime"/> seconds, eased out,
/// each step formatted as the total is. A total announced during a count carries on from the number shown then:
/// early in a count the running count takes the new total over for the rest of its time (so an income every frame
/// keeps the text moving), later a fresh count starts. Money that goes down (a purchase) shows at once, so the
/// price paid reads as one drop. Nothing runs between announcements.
/// </summary>
public sealed partial class TopPanel
{
    /// <summary>Seconds the money text takes to count up to a new total.</summary>
    public const float MoneyCountTime = 0.3f;

    // The count's steps: the shown money is the leg's start plus its rise in proportion (money can pass any long).
    private const long CountSteps = 1 << 20;

    private BigInteger shownMoney;
    private BigInteger targetMoney = BigInteger.MinusOne;

    // The leg counted now: from countFrom at step countStart up to countFrom + countRise at the last step.
    private BigInteger countFrom;
    private BigInteger countRise;
    private long countStart;
    private CounterTween? moneyCount;
    private Action<long>? onCountStep;
    private Action? onCountDone;

    /// <summary>The money the text shows now; during a count it lies between the last two totals.</summary>
    public BigInteger ShownMoney => shownMoney;

    /// <summary>The newest total: what the text shows, or counts to.</summary>
    public BigInteger MoneyTarget => targetMoney;

    /// <summary>True while the money text counts to <see cref="MoneyTarget"/>.</summary>
    public bool IsMoneyCounting => moneyCount != null;

    /// <summary>Shows <paramref name="money"/> at once, ending any count (the bar's first look at a map).</summary>
    private void ShowMoneyNow(BigInteger money)
    {
        StopMoneyCount();
        targetMoney = money;
        ShowMoney(money);
    }

    private void RefreshMoney(BigInteger money)
    {
        if (money == targetMoney)
        {
            return;
        }

        if (money <= shownMoney)
        {
            ShowMoneyNow(money);
            return;
        }

        targetMoney = money;
        countFrom = shownMoney;
        countRise = money - shownMoney;
        if (moneyCount is { } running && running.Elapsed < running.Duration * 0.5f)
        {
            countStart = running.Value;
            return;
        }

        StopMoneyCount();
        countStart = 0;
        onCountStep ??= OnCountStep;
        onCountDone ??= OnCountDone;
        moneyCount = Tweening.Counter(0, CountSteps, MoneyCountTime, onCountStep, txtIncome);
        moneyCount.SetEase(Ease.OutQuad).OnComplete(onCountDone);
    }

    private void OnCountStep(long step)
    {
        BigInteger money;
        if (step >= CountSteps)
        {
            money = countFrom + countRise;
        }
        else
        {
            // The rise in proportion to the leg's steps done, rounded to the nearest whole unit.
            long span = CountSteps - countStart;
            long done = Math.Max(0, step - countStart);
            money = countFrom + (((countRise * done) + (span / 2)) / span);
        }

        if (money != shownMoney)
        {
            ShowMoney(money);
        }
    }

    private void OnCountDone() => moneyCount = null;

    private void StopMoneyCount()
    {
        var count = moneyCount;
        moneyCount = null;
        count?.Kill();
    }

    private void ShowMoney(BigInteger money)
    {
        shownMoney = money;
        txtIncome.Value = Constant.GetYieldStr(UtilManager.FormatCurrencyForTotalYield(money));
    }
}
