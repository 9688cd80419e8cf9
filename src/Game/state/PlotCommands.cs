using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;

namespace Fernhollow.State;

/// <summary>The yield multipliers of the map and of each plot, and the plots' speed rates.</summary>
internal sealed class PlotCommands(DataManager data)
{
    private static readonly string[] PlotMultipleColumns =
    [
        nameof(MapSaveData.plotATotalRevenueMultiple), nameof(MapSaveData.plotBTotalRevenueMultiple),
        nameof(MapSaveData.plotCTotalRevenueMultiple), nameof(MapSaveData.plotDTotalRevenueMultiple),
    ];

    private static readonly string[] PlotSpeedRateColumns =
    [
        nameof(MapSaveData.plotATotalRevenueSpeedRate), nameof(MapSaveData.plotBTotalRevenueSpeedRate),
        nameof(MapSaveData.plotCTotalRevenueSpeedRate), nameof(MapSaveData.plotDTotalRevenueSpeedRate),
    ];

    internal void OnChangeGlobalYieldMul(object? p1, object? p2, object? p3)
    {
        const EvtID evt = EvtID.ChangeGlobalYieldMul;
        if (!EventPayloads.TryInt(evt, "the multiple", p1, out var multiple) || data.CurrentModelFor(evt) is not { } model)
        {
            return;
        }

        model.mapSaveData.globalYieldMul = multiple;
        data.UpdateSpecificMapDataToDB(data.currentMap, nameof(MapSaveData.globalYieldMul));
    }

    internal void OnChangePlotAYieldMul(object? p1, object? p2, object? p3) => ChangePlotYieldMul(EvtID.ChangePlotAYieldMul, 0, p1);

    internal void OnChangePlotBYieldMul(object? p1, object? p2, object? p3) => ChangePlotYieldMul(EvtID.ChangePlotBYieldMul, 1, p1);

    internal void OnChangePlotCYieldMul(object? p1, object? p2, object? p3) => ChangePlotYieldMul(EvtID.ChangePlotCYieldMul, 2, p1);

    internal void OnChangePlotDYieldMul(object? p1, object? p2, object? p3) => ChangePlotYieldMul(EvtID.ChangePlotDYieldMul, 3, p1);

    /// <summary>The plot's revenue multiple becomes the item's multiple (set, not multiplied).</summary>
    private void ChangePlotYieldMul(EvtID evt, int plot, object? p1)
    {
        if (!EventPayloads.TryInt(evt, "the multiple", p1, out var multiple) || data.CurrentModelFor(evt) is not { } model)
        {
            return;
        }

        PlotMultiple(model.mapSaveData, plot) = multiple;
        data.UpdateSpecificMapDataToDB(data.currentMap, PlotMultipleColumns[plot]);
    }

    internal void OnChangePlotASpeedMul(object? p1, object? p2, object? p3) => ChangePlotSpeedMul(EvtID.ChangePlotASpeedMul, 0, p1);

    internal void OnChangePlotBSpeedMul(object? p1, object? p2, object? p3) => ChangePlotSpeedMul(EvtID.ChangePlotBSpeedMul, 1, p1);

    internal void OnChangePlotCSpeedMul(object? p1, object? p2, object? p3) => ChangePlotSpeedMul(EvtID.ChangePlotCSpeedMul, 2, p1);

    internal void OnChangePlotDSpeedMul(object? p1, object? p2, object? p3) => ChangePlotSpeedMul(EvtID.ChangePlotDSpeedMul, 3, p1);

    /// <summary>
    /// A speed item bought for a plot: the plot's speed rate (the multiple the game shows) is multiplied by the
    /// item's multiple, and every house of the plot, built or not, has its interval divided by that same item's
    /// multiple. So after items of 2 and 2 the rate shows 4 and the intervals are a quarter of what they were.
    /// </summary>
    private void ChangePlotSpeedMul(EvtID evt, int plot, object? p1)
    {
        if (!EventPayloads.TryInt(evt, "the multiple", p1, out var multiple) || data.CurrentModelFor(evt) is not { } model)
        {
            return;
        }

        if (multiple < 1)
        {
            EventPayloads.Ignored(evt, "the multiple", p1);
            return;
        }

        PlotSpeedRate(model.mapSaveData, plot) *= multiple;

        // A multiple of 1 changes no interval (and 1 would read as a level-up's interval step).
        if (multiple > 1)
        {
            object divisor = multiple;
            foreach (var name in model.PlotDic(plot)!.Keys)
            {
                GameManager.SendEvt(EvtID.ChangeBuildingYieldOffset, Constant.ParseBuildingType(name), divisor);
            }
        }

        data.UpdateSpecificMapDataToDB(data.currentMap, PlotSpeedRateColumns[plot]);
    }

    private static ref int PlotMultiple(MapSaveData row, int plot)
    {
        switch (plot)
        {
            case 0: return ref row.plotATotalRevenueMultiple;
            case 1: return ref row.plotBTotalRevenueMultiple;
            case 2: return ref row.plotCTotalRevenueMultiple;
            default: return ref row.plotDTotalRevenueMultiple;
        }
    }

    private static ref int PlotSpeedRate(MapSaveData row, int plot)
    {
        switch (plot)
        {
            case 0: return ref row.plotATotalRevenueSpeedRate;
            case 1: return ref row.plotBTotalRevenueSpeedRate;
            case 2: return ref row.plotCTotalRevenueSpeedRate;
            default: return ref row.plotDTotalRevenueSpeedRate;
        }
    }
}
