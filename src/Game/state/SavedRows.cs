/*
 * Loads one map's house rows and map row from LocalSave.Store and hands back plausible rows, with
 * new-game values filling the gaps. ReadHouseRows and ReadMapRow run RepairHouse or RepairMapRow
 * twice on a bad row: the first pass only detects, so the log can still show the bad values, and
 * the second overwrites them through Fix. Corrected rows then go back to the save under their key.
 * Without a store both methods return new-game values held in memory only. ReadItemLists and
 * DistinctInOrder touch no store and work on the upgrade-item lists.
 */
using System.Globalization;
using System.Text.Json;
using Fernhollow.Engine;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Util;

namespace Fernhollow.State;

/// <summary>
/// Reads the saved rows of a map back and repairs what a damaged or older save got wrong: a missing or broken house
/// or map value takes the new-game value (logged), and the upgrade-item lists lose their repeats.
/// </summary>
internal sealed class SavedRows(DataManager data)
{
    /// <summary>
    /// The result has one row per default house, in the default order, whatever order or gaps the
    /// table has. A saved row replaces the default at its index.
    /// </summary>
    internal List<BuildingConfig> ReadHouseRows(MapType map)
    {
        var table = SqlSaveTables.HouseTable((int)map);
        var store = LocalSave.Store;
        // Kept for the write step below: an absent table is created whole, while a present one
        // only receives its repaired and missing rows.
        var exists = store != null && store.IsCreateTable<BuildingConfig>(table);
        var read = exists ? store!.SelectAllByField<BuildingConfig>(table) : [];
        var byName = new Dictionary<string, BuildingConfig>(read.Count, StringComparer.Ordinal);
        foreach (var row in read)
        {
            // The name is checked first, so ParseBuildingType only sees known names. A known house
            // of another map is refused too; refused rows are skipped here, not deleted from the
            // table.
            if (!Constant.IsKnownBuildingName(row.type) || Constant.ParseBuildingType(row.type).map != map)
            {
                Log.Error("存档房屋名称无效，忽略该行: " + table + " " + Describe(row));
            }
            else if (!byName.TryAdd(row.type, row))
            {
                Log.Error("存档房屋重复，保留第一行: " + table + " " + Describe(row));
            }
        }

        // Saved rows are written into this list in place, so it must not be one that other code
        // shares.
        var rows = data.DefaultHouseRows(map);
        var missing = new List<BuildingConfig>();
        var repaired = new List<BuildingConfig>();
        for (var i = 0; i < rows.Count; i++)
        {
            var fallback = rows[i];
            if (!byName.TryGetValue(fallback.type, out var saved))
            {
                // Logged only when the table returned some rows. With an absent or empty table
                // every house is missing, and one error per house would say nothing more.
                if (store != null && read.Count > 0)
                {
                    Log.Error("存档缺少房屋，使用默认数据: " + table + " " + fallback.type);
                }

                missing.Add(fallback);
                continue;
            }

            // Detect, log, then apply: Describe has to run before the second call, or the log
            // would show the default values instead of the damaged ones.
            if (RepairHouse(saved, fallback, apply: false))
            {
                Log.Error("存档房屋数据不合理，已改为默认值: " + table + " " + Describe(saved));
                RepairHouse(saved, fallback, apply: true);
                repaired.Add(saved);
            }

            rows[i] = saved;
        }

        // A save without this map's table (an older or damaged file) gets it now, with the new-game rows, so the
        // map's later writes have somewhere to go: the table and its rows in one transaction.
        if (store != null && store.IsUsable && !exists)
        {
            Log.Error("存档缺少房屋表，按默认数据创建: " + table);
            store.RunInTransaction(() =>
            {
                // Rows are inserted only once the table is reported as created. They are the full
                // default list, since nothing could be read from an absent table.
                if (store.CreateTableByClassFields<BuildingConfig>(table))
                {
                    store.InserListByFields(rows, table);
                }
            });
            return rows;
        }

        // The repairs go back to the file, and rows it lacks are added, so the later column writes of those houses
        // find their row: all of a map's house fixes in one transaction.
        if (store != null && (repaired.Count > 0 || missing.Count > 0) && exists)
        {
            store.RunInTransaction(() =>
            {
                foreach (var row in repaired)
                {
                    // The house name is the key of the update. RepairHouse leaves type alone, so
                    // the repaired row still matches its row in the table.
                    store.UpdateDataByFields(row, row.type, LocalSave.HouseKey, table);
                }

                if (missing.Count > 0)
                {
                    store.InserListByFields(missing, table);
                }
            });
        }

        return rows;
    }

    /// <summary>Finds (and with <paramref name="apply"/> replaces by the new-game value) every impossible value of a house row.</summary>
    private static bool RepairHouse(BuildingConfig row, BuildingConfig d, bool apply)
    {
        // Fix only ever sets this to true, so a good field checked later cannot hide a bad one
        // found earlier.
        var wrong = false;
        Fix(ref row.level, d.level, row.level < 0, apply, ref wrong);
        Fix(ref row.buildPower, d.buildPower, row.buildPower.Sign < 0, apply, ref wrong);
        Fix(ref row.buildingYield, d.buildingYield, row.buildingYield.Sign < 0, apply, ref wrong);
        // The finite check is needed because NaN <= 0f is false, so NaN would pass the range test
        // alone. Zero is refused here, while a level, yield or price of 0 is kept.
        Fix(ref row.buildingYieldOffset, d.buildingYieldOffset, !float.IsFinite(row.buildingYieldOffset) || row.buildingYieldOffset <= 0f, apply, ref wrong);
        Fix(ref row.updatePrice, d.updatePrice, row.updatePrice.Sign < 0, apply, ref wrong);
        Fix(ref row.viewUpdatePrice, d.viewUpdatePrice, row.viewUpdatePrice.Sign < 0, apply, ref wrong);
        Fix(ref row.extraMul, d.extraMul, row.extraMul < 1, apply, ref wrong);
        return wrong;
    }

    /// <summary>
    /// Looks for the row under the map id first and under legacyKey only when that finds nothing,
    /// so a current row wins over an old one. The row returned has the map id as its mapType.
    /// </summary>
    internal MapSaveData ReadMapRow(MapType map, int legacyKey)
    {
        var store = LocalSave.Store;
        var id = (int)map;
        var row = store?.SelectByIdByField<MapSaveData>(id, LocalSave.MapKey);
        if (row == null && store != null)
        {
            row = store.SelectByIdByField<MapSaveData>(legacyKey, LocalSave.MapKey);
            if (row != null)
            {
                // An old save keyed the row 0, 1 or 2: give it its map id so later writes and uploads name the map.
                row.mapType = id;
                // The search uses legacyKey because the stored row still has the old key; the row
                // object already carries the new id, which this update writes.
                store.UpdateDataByFields(row, legacyKey, LocalSave.MapKey);
                Log.Info("存档地图数据使用旧的key，已改为地图id: " + legacyKey.ToString(CultureInfo.InvariantCulture) + " -> " + id.ToString(CultureInfo.InvariantCulture));
            }
        }

        if (row == null)
        {
            Log.Error("存档缺少地图数据，使用默认数据: " + id.ToString(CultureInfo.InvariantCulture));
            row = MapSaveData.NewGame(id);
            // A missing map table is not created here: the new-game row is then only returned, not
            // stored.
            if (store != null && store.IsCreateTable<MapSaveData>())
            {
                store.InserByField(row);
            }

            return row;
        }

        var defaults = MapSaveData.NewGame(id);
        if (RepairMapRow(row, defaults, apply: false))
        {
            Log.Error("存档地图数据不合理，已改为默认值: " + id.ToString(CultureInfo.InvariantCulture) + " " + Describe(row));
            RepairMapRow(row, defaults, apply: true);
            store?.UpdateDataByFields(row, row.mapType, LocalSave.MapKey);
        }

        return row;
    }

    /// <summary>Finds (and with <paramref name="apply"/> replaces by the new-game value) every impossible value of a map row.</summary>
    private static bool RepairMapRow(MapSaveData row, MapSaveData d, bool apply)
    {
        var repaired = false;
        // Both ends are valid: only a value below InLand or above City is replaced.
        Fix(ref row.currentMap, d.currentMap, row.currentMap is < (int)MapType.InLand or > (int)MapType.City, apply, ref repaired);
        Fix(ref row.workerDoublePowerAdvTime, 0, row.workerDoublePowerAdvTime < 0, apply, ref repaired);
        Fix(ref row.workerDoubleSpeedAdvTime, 0, row.workerDoubleSpeedAdvTime < 0, apply, ref repaired);
        Fix(ref row.globalDoubleYieldADvTime, 0, row.globalDoubleYieldADvTime < 0, apply, ref repaired);
        Fix(ref row.totalRevenue, d.totalRevenue, row.totalRevenue.Sign < 0, apply, ref repaired);
        Fix(ref row.totalRevenueRate, d.totalRevenueRate, row.totalRevenueRate.Sign < 0, apply, ref repaired);
        Fix(ref row.offLineMultiple, d.offLineMultiple, row.offLineMultiple < 1, apply, ref repaired);
        Fix(ref row.offlineTime, d.offlineTime, !float.IsFinite(row.offlineTime) || row.offlineTime < 0f, apply, ref repaired);
        Fix(ref row.workersCapacity, 0, row.workersCapacity < 0, apply, ref repaired);
        Fix(ref row.workersProductionRate, 0, row.workersProductionRate < 0, apply, ref repaired);
        // Zero counts as wrong for this price, unlike totalRevenue above, where 0 is a possible
        // balance and only a negative one is replaced.
        Fix(ref row.workersPrice, d.workersPrice, row.workersPrice.Sign <= 0, apply, ref repaired);
        // Multiples and speed rates start at 1, the neutral factor. PlotCommands multiplies a
        // speed rate by each item's multiple, so a stored 0 would stay 0 after every purchase.
        Fix(ref row.plotATotalRevenueMultiple, 1, row.plotATotalRevenueMultiple < 1, apply, ref repaired);
        Fix(ref row.plotATotalRevenueSpeedRate, 1, row.plotATotalRevenueSpeedRate < 1, apply, ref repaired);
        Fix(ref row.plotBTotalRevenueMultiple, 1, row.plotBTotalRevenueMultiple < 1, apply, ref repaired);
        Fix(ref row.plotBTotalRevenueSpeedRate, 1, row.plotBTotalRevenueSpeedRate < 1, apply, ref repaired);
        Fix(ref row.plotCTotalRevenueMultiple, 1, row.plotCTotalRevenueMultiple < 1, apply, ref repaired);
        Fix(ref row.plotCTotalRevenueSpeedRate, 1, row.plotCTotalRevenueSpeedRate < 1, apply, ref repaired);
        Fix(ref row.plotDTotalRevenueMultiple, 1, row.plotDTotalRevenueMultiple < 1, apply, ref repaired);
        Fix(ref row.plotDTotalRevenueSpeedRate, 1, row.plotDTotalRevenueSpeedRate < 1, apply, ref repaired);
        Fix(ref row.currentWorkerSpeed, 0, row.currentWorkerSpeed < 0, apply, ref repaired);
        Fix(ref row.currentWorkerPower, 0, row.currentWorkerPower < 0, apply, ref repaired);
        Fix(ref row.currentWorkerAmount, 0, row.currentWorkerAmount < 0, apply, ref repaired);
        Fix(ref row.currentSuperWorkerRate, 0, row.currentSuperWorkerRate < 0, apply, ref repaired);
        Fix(ref row.updateBuildingDiscountTime, 0, row.updateBuildingDiscountTime < 0, apply, ref repaired);
        Fix(ref row.globalYieldMul, 1, row.globalYieldMul < 1, apply, ref repaired);
        return repaired;
    }

    /// <summary>
    /// The caller works out wrong before the call. For a workersCapacity of -5, the pass without
    /// apply sets found and leaves -5 for the log; the pass with apply writes 0.
    /// </summary>
    private static void Fix<T>(ref T field, T fallback, bool wrong, bool apply, ref bool found)
    {
        if (wrong)
        {
            found = true;
            if (apply)
            {
                field = fallback;
            }
        }
    }

    /// <summary>
    /// Returns null when areaData is malformed JSON or deserializes to null, so callers must handle
    /// null. Only JsonException is caught; other exceptions reach the caller.
    /// </summary>
    internal static UpdateUnitItemLst? ReadItemLists(UpdateItemTable row)
    {
        try
        {
            var lists = JsonUtil.JsonToObj<UpdateUnitItemLst>(row.areaData);
            if (lists != null)
            {
                // A list that is absent or null in the JSON becomes empty, so callers can loop
                // over both lists without a null check.
                lists.holdLst ??= [];
                lists.hadCompleteLst ??= [];
            }

            return lists;
        }
        catch (JsonException e)
        {
            Log.Error("存档升级项目数据格式错误，忽略该行: map=" + row.map.ToString(CultureInfo.InvariantCulture) + " " + row.areaData + " " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Keeps the first occurrence of each name and drops nulls: a, b, a, null gives a, b. The
    /// comparison is case-sensitive, and the list passed in stays unchanged.
    /// </summary>
    internal static List<string> DistinctInOrder(List<string> names)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<string>(names.Count);
        foreach (var name in names)
        {
            if (name != null && seen.Add(name))
            {
                result.Add(name);
            }
        }

        return result;
    }

    /// <summary>
    /// The invariant culture keeps numbers in the log alike on every device, such as 0.5 and not
    /// 0,5.
    /// </summary>
    private static string Describe(BuildingConfig r) => string.Create(CultureInfo.InvariantCulture,
        $"type={r.type} level={r.level} buildPower={r.buildPower} buildingYield={r.buildingYield} buildingYieldOffset={r.buildingYieldOffset} updatePrice={r.updatePrice} viewUpdatePrice={r.viewUpdatePrice} extraMul={r.extraMul} isBuild={r.isBuild} isBuildComplete={r.isBuildComplete} isAuto={r.isAuto}");

    private static string Describe(MapSaveData r) => string.Create(CultureInfo.InvariantCulture,
        $"mapType={r.mapType} currentMap={r.currentMap} totalRevenue={r.totalRevenue} workersPrice={r.workersPrice} workersCapacity={r.workersCapacity} workersProductionRate={r.workersProductionRate} currentWorkerSpeed={r.currentWorkerSpeed} currentWorkerPower={r.currentWorkerPower} currentWorkerAmount={r.currentWorkerAmount} currentSuperWorkerRate={r.currentSuperWorkerRate} globalYieldMul={r.globalYieldMul} plotMultiples={r.plotATotalRevenueMultiple},{r.plotBTotalRevenueMultiple},{r.plotCTotalRevenueMultiple},{r.plotDTotalRevenueMultiple} plotSpeedRates={r.plotATotalRevenueSpeedRate},{r.plotBTotalRevenueSpeedRate},{r.plotCTotalRevenueSpeedRate},{r.plotDTotalRevenueSpeedRate} offLineMultiple={r.offLineMultiple} offlineTime={r.offlineTime}");
}
