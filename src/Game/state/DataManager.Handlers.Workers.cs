/*
 * Applies the worker commands to the current map's saved row. A handler first gets the model
 * through CurrentModelFor, and a bad payload or missing map is logged and changes nothing. It then
 * alters the row, writes just the touched column and announces the result with a When... event,
 * except auto-buy, which calls a delegate. Speed and power share one path that also handles
 * temporary boosts. The handlers take effect once SetGameDataEvt has registered them.
 */
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;

namespace Fernhollow.State;

/// <summary>The worker commands of the current map: price, capacity, count, hiring rate, speed, power, super rate, auto-buy.</summary>
public sealed partial class DataManager
{
    /// <summary>
    /// Called after the worker auto-buy flag changed, whatever its value: the bottom HUD switches its hire button
    /// to automatic buying.
    /// </summary>
    public Action? changeToAutoBuy;

    private void OnChangeWorkerBuyPrice(object? p1, object? p2, object? p3)
    {
        if (CurrentModelFor(EvtID.ChangeWorkerBuyPrice) is not { } model)
        {
            return;
        }

        var row = model.mapSaveData;
        // Call this once per hire, because CalcWorkerPrice also advances counters shared by all
        // maps. Below 1000 nine calls in ten return the same price, yet the save and the event
        // still follow.
        row.workersPrice = Constant.CalcWorkerPrice(row.workersPrice);
        UpdateSpecificMapDataToDB(currentMap, nameof(MapSaveData.workersPrice));
        GameManager.SendEvt(EvtID.WhenChangeWorkerBuyPrice, row.workersPrice);
    }

    private void OnChangeWorkerCapacity(object? p1, object? p2, object? p3)
    {
        if (CurrentModelFor(EvtID.ChangeWorkerCapacity) is not { } model)
        {
            return;
        }

        var row = model.mapSaveData;
        row.workersCapacity++;
        UpdateSpecificMapDataToDB(currentMap, nameof(MapSaveData.workersCapacity));
        GameManager.SendEvt(EvtID.WhenChangeWorkerCapacity, row.WorkersCapacity);
    }

    private void OnChangeWorkerAmount(object? p1, object? p2, object? p3)
    {
        const EvtID evt = EvtID.ChangeWorkerAmount;
        if (!TryInt(evt, "the change", p1, out var delta) || CurrentModelFor(evt) is not { } model)
        {
            return;
        }

        var row = model.mapSaveData;
        // The sum is taken in 64 bits so a large change cannot wrap. With a capacity of 10, 8 + 5
        // gives 10 and 2 - 5 gives 0. The inner Max keeps the upper bound from falling below 0,
        // where Math.Clamp would throw.
        row.currentWorkerAmount = (int)Math.Clamp((long)row.currentWorkerAmount + delta, 0, Math.Max(row.WorkersCapacity, 0));
        UpdateSpecificMapDataToDB(currentMap, nameof(MapSaveData.currentWorkerAmount));
        GameManager.SendEvt(EvtID.WhenChangeWorkerAmount, row.currentWorkerAmount);
    }

    private void OnChangeEmployWorkerSpeed(object? p1, object? p2, object? p3)
    {
        if (CurrentModelFor(EvtID.ChangeEmployWorkerSpeed) is not { } model)
        {
            return;
        }

        var row = model.mapSaveData;
        row.workersProductionRate++;
        UpdateSpecificMapDataToDB(currentMap, nameof(MapSaveData.workersProductionRate));
        GameManager.SendEvt(EvtID.WhenChangeEmployWorkerSpeed, row.WorkersProductionRate);
    }

    private void OnChangeWorkerMoveSpeed(object? p1, object? p2, object? p3) => ChangeWorkerView(EvtID.ChangeWorkerMoveSpeed, p1, speed: true);

    private void OnChangeWorkerPower(object? p1, object? p2, object? p3) => ChangeWorkerView(EvtID.ChangeWorkerPower, p1, speed: false);

    /// <summary>
    /// Walking speed or building power: without a factor one upgrade level is bought and saved; with one a boost
    /// starts or ends. While the boost still has minutes left the shown value stays doubled.
    /// </summary>
    private void ChangeWorkerView(EvtID evt, object? p1, bool speed)
    {
        if (!TryBoostFactor(evt, p1, out var factor) || CurrentModelFor(evt) is not { } model)
        {
            return;
        }

        var row = model.mapSaveData;
        if (p1 == null)
        {
            // A ref local, so the increment lands in the row's own field and not in a copy.
            ref var level = ref speed ? ref row.currentWorkerSpeed : ref row.currentWorkerPower;
            level++;
            UpdateSpecificMapDataToDB(currentMap, speed ? nameof(MapSaveData.currentWorkerSpeed) : nameof(MapSaveData.currentWorkerPower));
        }

        // Remaining boost minutes override the factor that was passed in. An event with factor 1
        // therefore ends the boost only if the stored time is already below 1; otherwise the value
        // stays doubled.
        if ((speed ? row.workerDoubleSpeedAdvTime : row.workerDoublePowerAdvTime) >= 1)
        {
            factor = 2;
        }

        if (speed)
        {
            // Recomputed from the row's value each time, so repeated boost events do not compound.
            // Only the upgrade level is saved above; this product is kept on the model.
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
        factor = 1;
        // A null value short-circuits and keeps factor 1. On a wrong type TryInt logs and sets
        // factor to 0, so the caller must stop on false.
        return value == null || TryInt(evt, "the factor", value, out factor);
    }

    private void OnChangeWorkerAutoBuy(object? p1, object? p2, object? p3)
    {
        const EvtID evt = EvtID.ChangeWorkerAutoBuy;
        if (p1 is not bool on)
        {
            Ignored(evt, "the flag", p1);
            return;
        }

        if (CurrentModelFor(evt) is not { } model)
        {
            return;
        }

        model.mapSaveData.isAutoBuyWorker = on;
        // Runs after the flag is set, so a subscriber that reads the row sees the new value.
        changeToAutoBuy?.Invoke();
        UpdateSpecificMapDataToDB(currentMap, nameof(MapSaveData.isAutoBuyWorker));
    }

    private void OnChangeSuperWorkerRate(object? p1, object? p2, object? p3)
    {
        if (CurrentModelFor(EvtID.ChangeSuperWorkerRate) is not { } model)
        {
            return;
        }

        var row = model.mapSaveData;
        row.currentSuperWorkerRate++;
        UpdateSpecificMapDataToDB(currentMap, nameof(MapSaveData.currentSuperWorkerRate));
        GameManager.SendEvt(EvtID.WhenChangeSuperWorkerRate, row.CurrentSuperWorkerRate);
    }
}
