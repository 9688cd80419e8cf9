using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;

namespace Fernhollow.State;

/// <summary>
/// The three ad boosts of a map, counted in minutes: started by an ad with the boost's length, then counted down
/// by one about once a minute.
/// </summary>
internal sealed class BoostCommands(DataManager data)
{
    internal void OnChangeWorkerDoublePowerAdvTime(object? p1, object? p2, object? p3) =>
        ChangeWorkerBoostTime(EvtID.ChangeWorkerDoublePowerAdvTime, p1, p2, speed: false);

    internal void OnChangeWorkerDoubleSpeedAdvTime(object? p1, object? p2, object? p3) =>
        ChangeWorkerBoostTime(EvtID.ChangeWorkerDoubleSpeedAdvTime, p1, p2, speed: true);

    /// <summary>The power or speed boost's minutes; while some are left the worker panel shows the boost.</summary>
    private void ChangeWorkerBoostTime(EvtID evt, object? p1, object? p2, bool speed)
    {
        if (!BuffTarget(evt, p1, p2, out var model, out var minutes))
        {
            return;
        }

        var row = model.mapSaveData;
        ref var left = ref speed ? ref row.workerDoubleSpeedAdvTime : ref row.workerDoublePowerAdvTime;
        left = AddMinutes(left, minutes);
        data.UpdateSpecificMapDataToDBWithoutNetUpload(model.mapType, speed ? nameof(MapSaveData.workerDoubleSpeedAdvTime) : nameof(MapSaveData.workerDoublePowerAdvTime));
        if (left > 0)
        {
            GameManager.SendEvt(speed ? EvtID.WhenChangeWorkerDoubleSpeedShow : EvtID.WhenChangeWorkerDoublePowerShow, true);
        }
    }

    internal void OnChangeDoubleGlobalYieldAdvTime(object? p1, object? p2, object? p3)
    {
        if (BuffTarget(EvtID.ChangeDoubleGlobalYieldAdvTime, p1, p2, out var model, out var minutes))
        {
            var row = model.mapSaveData;
            row.globalDoubleYieldADvTime = AddMinutes(row.globalDoubleYieldADvTime, minutes);

            // The doubled yield is kept in memory only; the time is what is saved.
            row.globalYieldMul = row.globalDoubleYieldADvTime > 0 ? 2 : 1;
            data.UpdateSpecificMapDataToDBWithoutNetUpload(model.mapType, nameof(MapSaveData.globalDoubleYieldADvTime));
        }
    }

    /// <summary>The map named by p1 (senders pass the current one) and the minutes to add from p2.</summary>
    private bool BuffTarget(EvtID evt, object? p1, object? p2, out MapYield model, out int minutes)
    {
        model = null!;
        minutes = 0;
        if (p1 is not MapType map)
        {
            EventPayloads.Ignored(evt, "the map", p1);
            return false;
        }

        if (!EventPayloads.TryInt(evt, "the minutes", p2, out minutes))
        {
            return false;
        }

        if (!data.mapDic.TryGetValue(map, out var found))
        {
            EventPayloads.Ignored(evt, "the map", p1);
            return false;
        }

        model = found;
        return true;
    }

    /// <summary>Minutes left after adding <paramref name="minutes"/>; never below 0.</summary>
    private static int AddMinutes(int left, int minutes) => (int)Math.Clamp((long)left + minutes, 0, int.MaxValue);
}
