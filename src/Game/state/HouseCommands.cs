using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;

namespace Fernhollow.State;

/// <summary>
/// The commands of one house: level, yield per cycle, production interval, level-up price and extra multiplier,
/// the builders' hits and the completion. Each changes the house's row in the model, writes the changed column to
/// its map's house table and, for most, answers with a notification.
/// </summary>
internal sealed class HouseCommands(DataManager data)
{
    internal void OnChangeBuildingLevel(object? p1, object? p2, object? p3)
    {
        const EvtID evt = EvtID.ChangeBuildingLevel;
        if (!TryFindHouse(evt, p1, shortMapMessage: true, out var house, out var name, out var row)
            || !EventPayloads.TryInt(evt, "the levels", p2, out var levels))
        {
            return;
        }

        RaiseLevel(p1!, house.map, name, row, levels);
    }

    internal void OnChangeBuildingYield(object? p1, object? p2, object? p3)
    {
        const EvtID evt = EvtID.ChangeBuildingYield;
        if (!TryFindHouse(evt, p1, shortMapMessage: false, out var house, out var name, out var row))
        {
            return;
        }

        if (p2 is not bool isDivision)
        {
            EventPayloads.Ignored(evt, "the division flag", p2);
            return;
        }

        RaiseYield(house.map, name, row, isDivision);
    }

    internal void OnChangeBuildingYieldOffset(object? p1, object? p2, object? p3)
    {
        const EvtID evt = EvtID.ChangeBuildingYieldOffset;
        if (!TryFindHouse(evt, p1, shortMapMessage: false, out var house, out var name, out var row)
            || !EventPayloads.TryInt(evt, "the mode", p2, out var mode))
        {
            return;
        }

        if (mode == 1)
        {
            LevelUpInterval(p1!, house.map, name, row);
            return;
        }

        if (mode < 1)
        {
            EventPayloads.Ignored(evt, "the divisor", p2);
            return;
        }

        // A plot's speed item: the interval divided by the item's multiple, never below the shortest interval.
        row.buildingYieldOffset = Math.Max(AppInfo.buildingYieldMinOffset, 1f / mode * row.buildingYieldOffset);
        WriteHouseColumn(house.map, name, row, nameof(BuildingConfig.buildingYieldOffset));
        GameManager.SendEvt(EvtID.WhenChangeBuildingYieldOffsetByExtraMul, p1, p2);
    }

    internal void OnChangeBuildingUpdatePrice(object? p1, object? p2, object? p3)
    {
        const EvtID evt = EvtID.ChangeBuildingUpdatePrice;
        if (!EventPayloads.TryHouseTuple(evt, p1, out var house))
        {
            return;
        }

        var name = Constant.GetBuildingName(house.map, house.plot, house.place);
        var row = data.GetSpecificBuildingCfg(name);
        if (row == null)
        {
            Log.Error("没有该建筑，类型： " + name);
            return;
        }

        row.updatePrice = Constant.CalcUpdateBuildingPrice(row.updatePrice, 1.0f);
        WriteHouseColumn(house.map, name, row, nameof(BuildingConfig.updatePrice));

        // While the level-up discount runs, the price shown and charged is half.
        var discount = data.CurrentMapYield?.mapSaveData.updateBuildingDiscountTime ?? 0;
        row.viewUpdatePrice = discount >= 1 ? row.updatePrice / 2 : row.updatePrice;
        WriteHouseColumn(house.map, name, row, nameof(BuildingConfig.viewUpdatePrice));
        GameManager.SendEvt(EvtID.WhenChangeBuildingUpdatePrice, row.viewUpdatePrice);
    }

    /// <summary>One level paid by an ad: level, yield and interval as a bought level-up, the price left alone.</summary>
    internal void OnAdvUpdateBuilding(object? p1, object? p2, object? p3)
    {
        if (!TryFindHouse(EvtID.AdvUpdateBuilding, p1, shortMapMessage: false, out var house, out var name, out var row))
        {
            return;
        }

        RaiseLevel(p1!, house.map, name, row, 1);
        RaiseYield(house.map, name, row, isDivision: false);
        LevelUpInterval(p1!, house.map, name, row);
    }

    internal void OnChangeBuildingExtraYieldMul(object? p1, object? p2, object? p3)
    {
        const EvtID evt = EvtID.ChangeBuildingExtraYieldMul;
        if (!TryFindHouse(evt, p1, shortMapMessage: true, out var house, out var name, out var row)
            || !EventPayloads.TryInt(evt, "the multiple", p2, out var multiple))
        {
            return;
        }

        row.extraMul = multiple;
        WriteHouseColumn(house.map, name, row, nameof(BuildingConfig.extraMul));
    }

    /// <summary>
    /// A house's automatic yield bought: the flag set, the house queued for upload and the column written.
    /// False (and nothing changed) for a house that is not on a map.
    /// </summary>
    public bool SetBuildingAutoYield(string name)
    {
        var house = Constant.ParseBuildingType(name);
        if (!data.mapDic.TryGetValue(house.map, out var model) || model.PlotDic(house.plot)?.GetValueOrDefault(name) is not { } row)
        {
            Log.Error("没有该建筑，类型： " + name);
            return false;
        }

        row.isAuto = true;
        data.AddWaitForNetUpdateBCDic(name, row);
        WriteHouseColumn(house.map, name, row, nameof(BuildingConfig.isAuto));
        return true;
    }

    /// <summary>A builder's hit: the power still missing lowered by <paramref name="power"/> (never below 0) and written.</summary>
    public void SpendBuildPower(MapType map, string name, BuildingConfig row, BigInteger power)
    {
        row.buildPower -= power;
        if (row.buildPower <= 0)
        {
            row.buildPower = BigInteger.Zero;
        }

        data.UpdateSpecificBuildingCfgToDB(name, LocalSave.HouseKey, nameof(BuildingConfig.buildPower), map, row);
    }

    /// <summary>A house finished: complete, with no power missing. <see cref="SaveCompletedHouse"/> stores it once the scene has followed.</summary>
    public static void CompleteHouse(BuildingConfig row)
    {
        row.isBuildComplete = true;
        row.buildPower = BigInteger.Zero;
    }

    /// <summary>
    /// A finished house stored: its whole row written at once, not only when the upload is confirmed (a house whose
    /// upload never came back would otherwise load as unfinished with no power missing and be rewarded a second
    /// time), the map's yield uploaded, and the completion sent, whose confirmed row is written again.
    /// </summary>
    public void SaveCompletedHouse(MapType map, (MapType map, string plot, int place) house, string name, BuildingConfig row)
    {
        data.UpdateAllBuildingCfgToDB(name, LocalSave.HouseKey, map, row);
        data.SaveMapYieldDataNet(0);
        data.SaveBuildCompleteCfgNet(house, () =>
        {
            var saved = data.GetSpecificBuildingCfg(name) ?? row;
            data.UpdateAllBuildingCfgToDB(saved.type, LocalSave.HouseKey, map, saved);
        });
    }

    private void RaiseLevel(object tuple, MapType map, string name, BuildingConfig row, int levels)
    {
        row.level += levels;
        WriteHouseColumn(map, name, row, nameof(BuildingConfig.level));
        if (row.level > 0 && row.level % DataManager.HouseUploadLevelStep == 0)
        {
            data.AddWaitForNetUpdateBCDic(name, row);
        }

        object level = row.level;
        GameManager.SendEvt(EvtID.WhenChangeBuildingLevel, tuple, level);
        GameManager.SendEvt(EvtID.ChangeBuildingAppearanceImmediately, tuple, level);
    }

    private void RaiseYield(MapType map, string name, BuildingConfig row, bool isDivision)
    {
        row.buildingYield = Constant.CalcBuidlingYield(row.buildingYield, data.GetBuildingDefaultYield(name), isDivision, 1, 1, 1);
        WriteHouseColumn(map, name, row, nameof(BuildingConfig.buildingYield));
        GameManager.SendEvt(EvtID.WhenChangeBuildingYield, row.buildingYield);
    }

    /// <summary>The interval after a level-up: halved at the stage levels, otherwise only rounded.</summary>
    private void LevelUpInterval(object tuple, MapType map, string name, BuildingConfig row)
    {
        var (changed, interval) = Constant.CalcUpdateBuildingYieldOffset(row.level, row.buildingYieldOffset, AppInfo.buildingYieldMinOffset);
        row.buildingYieldOffset = interval;
        Log.Info(changed ? "升级启动： True" : "升级启动： False");
        WriteHouseColumn(map, name, row, nameof(BuildingConfig.buildingYieldOffset));
        GameManager.SendEvt(EvtID.WhenChangeBuildingYieldOffsetByUpdate, interval, tuple, changed);
    }

    private void WriteHouseColumn(MapType map, string name, BuildingConfig row, string column) =>
        data.UpdateSpecificBuildingCfgToDB(name, LocalSave.HouseKey, column, map, row);

    /// <summary>
    /// The house an event names, from its map's model. A tuple of another kind, a map that is not played, a plot
    /// letter other than "A" to "D" or a place past the plot is logged, and the event changes nothing.
    /// </summary>
    private bool TryFindHouse(EvtID evt, object? p1, bool shortMapMessage, out (MapType map, string plot, int place) house, out string name, out BuildingConfig row)
    {
        name = string.Empty;
        row = null!;
        if (!EventPayloads.TryHouseTuple(evt, p1, out house))
        {
            return false;
        }

        name = Constant.GetBuildingName(house.map, house.plot, house.place);
        if (house.map is not (MapType.InLand or MapType.SeaSide or MapType.City) || !data.mapDic.TryGetValue(house.map, out var model))
        {
            Log.Info(shortMapMessage ? "无该类型的地图." : "无该类型的地图.  " + name);
            return false;
        }

        if (model.PlotDic(house.plot)?.GetValueOrDefault(name) is not { } found)
        {
            Log.Error("没有该建筑，类型： " + name);
            return false;
        }

        row = found;
        return true;
    }
}
