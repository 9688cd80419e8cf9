/*
 * Applies worker changes to the current map in answer to game events. Each handler first asks the
 * DataManager for the current map's model under its event id, and changes nothing when there is
 * none. It then alters the map's save row, passes the altered field's name to
 * UpdateSpecificMapDataToDB and, except for auto-buy, sends a matching "When" event with the new
 * value. Walking speed and building power share ChangeWorkerView, which also handles temporary
 * boosts; those touch only the model's view values and save nothing.
 */
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;

namespace Fernhollow.State;

/// <summary>The worker commands of the current map: price, capacity, count, hiring rate, speed, power, super rate, auto-buy.</summary>
internal sealed class WorkerCommands(DataManager data)
{
    internal void OnChangeWorkerBuyPrice(object? p1, object? p2, object? p3)
    {
        if (data.CurrentModelFor(EvtID.ChangeWorkerBuyPrice) is not { } model)
        {
            return;
        }

        var row = model.mapSaveData;
        // The next price is worked out from the stored one, so every call compounds on the last; a
        // repeated event raises the price twice.
        row.workersPrice = Constant.CalcWorkerPrice(row.workersPrice);
        data.UpdateSpecificMapDataToDB(data.currentMap, nameof(MapSaveData.workersPrice));
        GameManager.SendEvt(EvtID.WhenChangeWorkerBuyPrice, row.workersPrice);
    }

    internal void OnChangeWorkerCapacity(object? p1, object? p2, object? p3)
    {
        if (data.CurrentModelFor(EvtID.ChangeWorkerCapacity) is not { } model)
        {
            return;
        }

        var row = model.mapSaveData;
        row.workersCapacity++;
        data.UpdateSpecificMapDataToDB(data.currentMap, nameof(MapSaveData.workersCapacity));
        GameManager.SendEvt(EvtID.WhenChangeWorkerCapacity, row.WorkersCapacity);
    }

    internal void OnChangeWorkerAmount(object? p1, object? p2, object? p3)
    {
        const EvtID evt = EvtID.ChangeWorkerAmount;
        // The payload is checked before the model is looked up, so a change that is not a readable
        // integer leaves the row untouched.
        if (!EventPayloads.TryInt(evt, "the change", p1, out var delta) || data.CurrentModelFor(evt) is not { } model)
        {
            return;
        }

        var row = model.mapSaveData;
        // Widening to long keeps the sum from overflowing before it is clamped. With 8 workers and
        // a capacity of 10, a change of 5 gives 10, and a change of -20 gives 0. The inner Max
        // matters because Math.Clamp throws when its upper bound is below its lower one.
        row.currentWorkerAmount = (int)Math.Clamp((long)row.currentWorkerAmount + delta, 0, Math.Max(row.WorkersCapacity, 0));
        data.UpdateSpecificMapDataToDB(data.currentMap, nameof(MapSaveData.currentWorkerAmount));
        GameManager.SendEvt(EvtID.WhenChangeWorkerAmount, row.currentWorkerAmount);
    }

    internal void OnChangeEmployWorkerSpeed(object? p1, object? p2, object? p3)
    {
        if (data.CurrentModelFor(EvtID.ChangeEmployWorkerSpeed) is not { } model)
        {
            return;
        }

        var row = model.mapSaveData;
        row.workersProductionRate++;
        data.UpdateSpecificMapDataToDB(data.currentMap, nameof(MapSaveData.workersProductionRate));
        GameManager.SendEvt(EvtID.WhenChangeEmployWorkerSpeed, row.WorkersProductionRate);
    }

    internal void OnChangeWorkerMoveSpeed(object? p1, object? p2, object? p3) => ChangeWorkerView(EvtID.ChangeWorkerMoveSpeed, p1, speed: true);

    internal void OnChangeWorkerPower(object? p1, object? p2, object? p3) => ChangeWorkerView(EvtID.ChangeWorkerPower, p1, speed: false);

    /// <summary>
    /// Walking speed or building power: without a factor one upgrade level is bought and saved; with one a boost
    /// starts or ends. While the boost still has minutes left the shown value stays doubled.
    /// </summary>
    private void ChangeWorkerView(EvtID evt, object? p1, bool speed)
    {
        if (!TryBoostFactor(evt, p1, out var factor) || data.CurrentModelFor(evt) is not { } model)
        {
            return;
        }

        var row = model.mapSaveData;
        // Only a null payload counts as a purchase; a boost factor, even 1, must not raise the
        // saved level.
        if (p1 == null)
        {
            // The ref local points at the chosen field itself, so the increment lands in the row
            // and not in a copy.
            ref var level = ref speed ? ref row.currentWorkerSpeed : ref row.currentWorkerPower;
            level++;
            data.UpdateSpecificMapDataToDB(data.currentMap, speed ? nameof(MapSaveData.currentWorkerSpeed) : nameof(MapSaveData.currentWorkerPower));
        }

        // Remaining boost time overrides the factor: a level bought mid-boost arrives with 1 but
        // still shows doubled. An ending event must therefore come after the time has dropped
        // below 1, or the doubling stays.
        if ((speed ? row.workerDoubleSpeedAdvTime : row.workerDoublePowerAdvTime) >= 1)
        {
            factor = 2;
        }

        if (speed)
        {
            // The view value is rebuilt from the row each time, never from the previous view
            // value, so repeated boost events cannot stack: 3 shows as 6, then 6 again.
            model.workerViewSpeed = row.CurrentWorkerSpeed * factor;
            GameManager.SendEvt(EvtID.WhenChangeWorkerMoveSpeed, model.workerViewSpeed);
        }
        else
        {
            model.workerViewPower = row.CurrentWorkerPower * factor;
            GameManager.SendEvt(EvtID.WhenChangeWorkerPower, model.workerViewPower);
        }
    }

    /// <summary>No value: an upgrade level bought (factor 1); an integer: a boost starting (2) or ending (1).</summary>
    private static bool TryBoostFactor(EvtID evt, object? value, out int factor)
    {
        // Null skips TryInt, so the factor of 1 set here is what a purchase gets.
        factor = 1;
        return value == null || EventPayloads.TryInt(evt, "the factor", value, out factor);
    }

    internal void OnChangeWorkerAutoBuy(object? p1, object? p2, object? p3)
    {
        const EvtID evt = EvtID.ChangeWorkerAutoBuy;
        if (p1 is not bool on)
        {
            EventPayloads.Ignored(evt, "the flag", p1);
            return;
        }

        if (data.CurrentModelFor(evt) is not { } model)
        {
            return;
        }

        // The flag is set before the HUD callback runs, so code reading the row from there sees
        // the new value. Without a callback the flag is still saved below.
        model.mapSaveData.isAutoBuyWorker = on;
        if (data.changeToAutoBuy is { } switchHud)
        {
            switchHud();
        }
        else
        {
            Log.Warn("Auto-buy switched on with no hire button to switch: the HUD shows it when it is built.");
        }

        data.UpdateSpecificMapDataToDB(data.currentMap, nameof(MapSaveData.isAutoBuyWorker));
    }

    internal void OnChangeSuperWorkerRate(object? p1, object? p2, object? p3)
    {
        if (data.CurrentModelFor(EvtID.ChangeSuperWorkerRate) is not { } model)
        {
            return;
        }

        var row = model.mapSaveData;
        row.currentSuperWorkerRate++;
        data.UpdateSpecificMapDataToDB(data.currentMap, nameof(MapSaveData.currentSuperWorkerRate));
        GameManager.SendEvt(EvtID.WhenChangeSuperWorkerRate, row.CurrentSuperWorkerRate);
    }
}
