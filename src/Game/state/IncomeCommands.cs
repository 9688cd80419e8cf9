using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Time;

namespace Fernhollow.State;

/// <summary>
/// Income and spending of the current map (one event, <see cref="EvtID.AddTotalIncome"/>, with the reason of the
/// change), the account currencies mirrored from the backend, and registration.
/// </summary>
internal sealed class IncomeCommands(DataManager data)
{
    // The announced money, boxed once per value: an income of nothing announces the same object again.
    private readonly BoxedValue<BigInteger> announcedTotal = new();

    // The deferred announcement waiting on the timer service: at most one at a time, so a burst of collected
    // yield bubbles is announced once, with the money of the moment it fires.
    private TimeSys? announceTimer;
    private int announceTaskId;

    private Action<int>? announceLater;

    /// <summary>True while a deferred money announcement waits on the timer service.</summary>
    public bool IsTotalIncomeAnnouncePending =>
        announceTaskId != 0 && announceTimer?.timer is { } t && t.Contains(announceTaskId);

    internal void OnAddTotalIncome(object? p1, object? p2, object? p3)
    {
        const EvtID evt = EvtID.AddTotalIncome;
        if (p1 is not AddTotalIncomeID reason)
        {
            EventPayloads.Ignored(evt, "the reason", p1);
            return;
        }

        var model = data.CurrentModelFor(evt);
        if (model == null)
        {
            return;
        }

        var revenue = model.TotalRevenue;
        switch (reason)
        {
            case AddTotalIncomeID.BuildingYield:
            case AddTotalIncomeID.GetYieldByOffline:
                if (p2 == null && reason == AddTotalIncomeID.BuildingYield)
                {
                    break;
                }

                if (!EventPayloads.IsMoney(p2, out var income))
                {
                    EventPayloads.Ignored(evt, reason + " amount", p2);
                    return;
                }

                revenue.Add(income);
                break;

            case AddTotalIncomeID.BuyBuilding:
                if (p2 == null)
                {
                    break;
                }

                if (!EventPayloads.IsMoney(p2, out var housePrice))
                {
                    EventPayloads.Ignored(evt, reason + " price", p2);
                    return;
                }

                Spend(model, reason, housePrice);
                break;

            case AddTotalIncomeID.BuyWorker:
                Spend(model, reason, model.mapSaveData.workersPrice);
                break;
            case AddTotalIncomeID.UpdateWorkerCapacityPrice:
                Spend(model, reason, model.updateWorkerCapacityPrice);
                break;
            case AddTotalIncomeID.UpdateWorkerCreateSpeedPrice:
                Spend(model, reason, model.updateWorkerProductionPrice);
                break;
            case AddTotalIncomeID.AutoBuyWorker:
                Spend(model, reason, AppInfo.unlockAutoBuyWorkerPrize);
                break;
            case AddTotalIncomeID.UpdateWorkerMoveSpeed:
                Spend(model, reason, model.mapSaveData.currentWorkerMoveSpeedUpdatePrice);
                break;
            case AddTotalIncomeID.UpdateWorkerPower:
                Spend(model, reason, model.mapSaveData.currentWorkerPowerUpdatePrice);
                break;
            case AddTotalIncomeID.UpdateSuperWorkerRate:
                Spend(model, reason, model.mapSaveData.currentSuperWorkerUpdatePrice);
                break;

            case AddTotalIncomeID.AutoBuildingYield:
                if (p2 == null)
                {
                    Log.Error("缺少建筑类型.");
                    return;
                }

                if (!EventPayloads.TryHouseTuple(evt, p2, out var house))
                {
                    return;
                }

                var name = Constant.GetBuildingName(house.map, house.plot, house.place);
                if (!Constant.IsKnownBuildingName(name))
                {
                    EventPayloads.Ignored(evt, "the house " + name, p2);
                    return;
                }

                Spend(model, reason, data.GetBuildingAutoBuyPrice(name));
                break;

            case AddTotalIncomeID.UpdateBuildingLevel:
            case >= AddTotalIncomeID.ChangeGlobalYieldMul and <= AddTotalIncomeID.ChangeBuildingExtraYieldMul:
                if (!EventPayloads.IsMoney(p2, out var itemPrice))
                {
                    EventPayloads.Ignored(evt, reason + " price", p2);
                    return;
                }

                Spend(model, reason, itemPrice);
                break;

            case AddTotalIncomeID.GetYieldByCounter:
                if (!EventPayloads.TryInt(evt, reason + " minutes", p2, out var minutes))
                {
                    return;
                }

                if (minutes < 0)
                {
                    EventPayloads.Ignored(evt, reason + " minutes", p2);
                    return;
                }

                // Whole minutes of income; in 64 bits, so a long grant never wraps into a loss.
                var speed = data.GetTotalincomeSpeed();
                var added = minutes * 60L * speed;
                revenue.Add(added);
                Log.Info(string.Format(CultureInfo.InvariantCulture, " 现在的速度:{0}   获得计时收益：{1}min  {2}", speed, minutes, added));
                break;

            default:
                Log.Error("收入增加出错，无该种收入类型");
                break;
        }

        if (revenue.BigValue.Sign < 0)
        {
            revenue.SetBigValue(BigInteger.Zero);
            return;
        }

        // No follow-up action, or None: the new total is announced at once.
        if (p3 is null or AfterAddTotalIncomeAction.None)
        {
            SendShowTotalIncome();
        }
        else if (p3 is AfterAddTotalIncomeAction.DelayShowTotalIncomeTxtForYieldUnit)
        {
            AnnounceTotalIncomeLater();
        }
        else
        {
            Log.Error("收入增加后行动出错，无该种收入类型");
        }
    }

    /// <summary>
    /// Subtracts a purchase, floored at 0, and marks the money to be saved with what it bought. The model cannot
    /// refuse it: senders check that the money suffices, and one that did not is logged here.
    /// </summary>
    private static void Spend(MapYield model, AddTotalIncomeID reason, BigInteger price)
    {
        var revenue = model.TotalRevenue;
        model.spendUnsaved = true;
        if (price > revenue.BigValue)
        {
            Log.Warn("Purchase " + reason + " costs " + price.ToString(CultureInfo.InvariantCulture) + " but the map has only " + revenue + ": the money drops to 0");
        }

        revenue.Subtract(price);
    }

    /// <summary>Sends <see cref="EvtID.ShowTotalIncome"/> with the current map's money now.</summary>
    private void SendShowTotalIncome()
    {
        if (data.CurrentMapYield is { } model)
        {
            GameManager.SendEvt(EvtID.ShowTotalIncome, announcedTotal.Of(model.TotalRevenue.BigValue));
        }
    }

    /// <summary>
    /// Announces the money once the yield bubble's icon has flown to the counter. While one announcement waits,
    /// later incomes join it. Without a timer service the money is announced at once.
    /// </summary>
    private bool warnedNoTimer;

    private void AnnounceTotalIncomeLater()
    {
        var timer = data.timeSys;
        if (timer == null)
        {
            if (!warnedNoTimer)
            {
                warnedNoTimer = true;
                Log.Warn("No timer service was handed to the model: the delayed money announcement is made at once.");
            }

            SendShowTotalIncome();
            return;
        }

        if (announceTimer == timer && IsTotalIncomeAnnouncePending)
        {
            return;
        }

        announceLater ??= _ =>
        {
            announceTaskId = 0;
            SendShowTotalIncome();
        };
        announceTimer = timer;
        announceTaskId = timer.AddTimeTask(announceLater, null, Constant.yieldUnitBtnFlyTime, TimeUnit.Second, 1);
    }

    // ---- Account currencies: the backend owns them; these handlers only mirror what it and the panels report.

    internal static void OnChangeCoin(object? p1, object? p2, object? p3)
    {
        if (ChangeCurrency(EvtID.ChangeCoin, p1, p2, ref UserInfo.coinNum))
        {
            GameManager.SendEvt(EvtID.WhenChangeCoin);
        }
    }

    internal static void OnChangeDiamond(object? p1, object? p2, object? p3)
    {
        if (ChangeCurrency(EvtID.ChangeDiamond, p1, p2, ref UserInfo.diamondNum))
        {
            GameManager.SendEvt(EvtID.WhenChangeDiamond);
        }
    }

    internal static void OnChangeTicket(object? p1, object? p2, object? p3)
    {
        if (ChangeCurrency(EvtID.ChangeTicket, p1, p2, ref UserInfo.ticketNum))
        {
            GameManager.SendEvt(EvtID.WhenChangeTicket);
        }
    }

    /// <summary>p1 an amount to add, else p2 the new total, else nothing; false (and nothing changed) for another kind of value.</summary>
    private static bool ChangeCurrency(EvtID evt, object? delta, object? total, ref int value)
    {
        if (delta != null)
        {
            if (!EventPayloads.TryInt(evt, "the amount", delta, out var d))
            {
                return false;
            }

            value = (int)Math.Clamp((long)value + d, int.MinValue, int.MaxValue);
        }
        else if (total != null)
        {
            if (!EventPayloads.TryInt(evt, "the total", total, out var t))
            {
                return false;
            }

            value = t;
        }

        return true;
    }

    internal static void OnChangeAssets(object? p1, object? p2, object? p3)
    {
        const EvtID evt = EvtID.ChangeAssets;
        if (!EventPayloads.TryInt(evt, "the coins", p1, out var coins) || !EventPayloads.TryInt(evt, "the diamonds", p2, out var diamonds) || !EventPayloads.TryInt(evt, "the tickets", p3, out var tickets))
        {
            return;
        }

        UserInfo.coinNum = coins;
        UserInfo.diamondNum = diamonds;
        UserInfo.ticketNum = tickets;
        GameManager.SendEvt(EvtID.WhenChangeCoin);
        GameManager.SendEvt(EvtID.WhenChangeTicket);
        GameManager.SendEvt(EvtID.WhenChangeDiamond);
    }

    internal static void OnRegister(object? p1, object? p2, object? p3) => GameManager.SendEvt(EvtID.WhenRegister);
}
