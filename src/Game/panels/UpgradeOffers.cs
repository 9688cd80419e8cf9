using Fernhollow.Engine;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.Panels;

/// <summary>
/// The one-time upgrade items of one map: which items a finished house brings (its plot's yield and speed items, its
/// own automatic yield and triple yield), and how saved item lists are squared with the model when the list is
/// built. Every item offered is handed to <c>show</c>; the lists are changed in place.
/// </summary>
public sealed class UpgradeOffers(DataManager data, MapYield map, UpdateUnitItemLst lists, Action<UpdateItemContent> show, Func<string, bool> isShown)
{
    public const string Auto = "_Auto";
    public const string Yield = "_Yield";
    public const string ComYield = "_ComYield";
    public const string ComSpeed = "_ComSpeed";
    public const string Com2Speed = "_Com2Speed";

    /// <summary>
    /// The first offers of a finished house, each only while its name is in neither list: the plot's triple yield
    /// (multiple below 3), its second speed doubling (plots A and B, rate up to 3), its first speed doubling (rate 1),
    /// then the house's automatic yield and triple yield. A held name whose row is not shown (a house that was not
    /// finished when the list was restored) is shown now.
    /// </summary>
    public void SetUpdateUnit((MapType map, string plot, int place) house)
    {
        if (!TryHouse(house, out var name, out var row, out int plot))
        {
            return;
        }

        int m = map.PlotMultiple(plot);
        int r = map.PlotSpeedRate(plot);
        if (m < Constant.CommTripleExtraMul)
        {
            OfferFresh(PlotItem(house.plot, ComYield, plot, name));
        }

        if (plot < 2 && r <= 3)
        {
            OfferFresh(PlotItem(house.plot, Com2Speed, plot, name));
        }

        if (r <= 1)
        {
            OfferFresh(PlotItem(house.plot, ComSpeed, plot, name));
        }

        if (!row.isAuto)
        {
            OfferFresh(HouseItem(house, name, Auto));
        }

        if (row.extraMul < Constant.CommTripleExtraMul)
        {
            OfferFresh(HouseItem(house, name, Yield));
        }
    }

    /// <summary>
    /// After a restore: the items of a finished house that neither list names yet. The plot's triple yield unless its
    /// multiple is 3; its first speed doubling while the rate is below 2; its second (plots A and B) while the rate
    /// is at most 3; then the house's own two items.
    /// </summary>
    public void SetUpdateUnitIgnoreItemLst((MapType map, string plot, int place) house)
    {
        if (!TryHouse(house, out var name, out var row, out int plot))
        {
            return;
        }

        int m = map.PlotMultiple(plot);
        int r = map.PlotSpeedRate(plot);
        if (m != Constant.CommTripleExtraMul)
        {
            OfferMissing(PlotItem(house.plot, ComYield, plot, name));
        }

        if (r < 2)
        {
            OfferMissing(PlotItem(house.plot, ComSpeed, plot, name));
        }

        if (r <= 3 && plot < 2)
        {
            OfferMissing(PlotItem(house.plot, Com2Speed, plot, name));
        }

        if (!row.isAuto)
        {
            OfferMissing(HouseItem(house, name, Auto));
        }

        if (row.extraMul < Constant.CommTripleExtraMul)
        {
            OfferMissing(HouseItem(house, name, Yield));
        }
    }

    /// <summary>
    /// Squares saved lists with the model: a bought item whose effect the model lacks is offered again, the held
    /// list loses its repeats, and a held item whose effect is already in force counts as bought; every other held
    /// item is shown. A name that cannot be read (no such house on this map, an unknown plot) is logged and left
    /// where it is; a held item of a house not finished yet waits, unshown, for the house.
    /// </summary>
    public void InitUpdateUnitItemFromNet()
    {
        var back = new List<string>();
        foreach (var name in lists.hadCompleteLst)
        {
            Log.Info("从网络下载的记录 已经完成列表：" + name);
            if (EffectInForce(name, completedPass: true) == false)
            {
                back.Add(name);
            }
        }

        foreach (var name in back)
        {
            lists.holdLst.Add(name);
            lists.hadCompleteLst.Remove(name);
        }

        lists.holdLst = ServerRestore.DuplicateItemDelete(lists.holdLst);
        var done = new List<string>();
        foreach (var name in lists.holdLst)
        {
            Log.Info("从网络下载的记录 未完成列表：" + name);
            if (HeldItem(name) is { } item)
            {
                show(item);
            }
            else if (EffectInForce(name, completedPass: false) == true)
            {
                done.Add(name);
            }
        }

        foreach (var name in done)
        {
            if (!lists.hadCompleteLst.Contains(name))
            {
                lists.hadCompleteLst.Add(name);
            }

            lists.holdLst.Remove(name);
        }
    }

    /// <summary>The offer a held name stands for while its effect is not in force; none when it is, or when the name cannot be shown.</summary>
    private UpdateItemContent? HeldItem(string name)
    {
        if (name.Contains(Yield, StringComparison.Ordinal) || name.Contains(Auto, StringComparison.Ordinal))
        {
            bool auto = name.Contains(Auto, StringComparison.Ordinal);
            if (!TryHouseOfItem(name, auto ? Auto : Yield, out var house, out var row))
            {
                return null;
            }

            if (!row.isBuildComplete)
            {
                Log.Info("Upgrade item " + name + " waits: its house is not finished yet");
                return null;
            }

            if (auto ? row.isAuto : row.extraMul == Constant.CommTripleExtraMul)
            {
                return null;
            }

            return HouseItem(house, row.type, auto ? Auto : Yield);
        }

        if (!TryPlotOfItem(name, out var letter, out int plot))
        {
            return null;
        }

        int m = map.PlotMultiple(plot);
        int r = map.PlotSpeedRate(plot);
        if (name.Contains(ComYield, StringComparison.Ordinal))
        {
            return m == Constant.CommTripleExtraMul ? null : RestoredPlotItem(letter, ComYield, plot);
        }

        if (name.Contains(ComSpeed, StringComparison.Ordinal))
        {
            return r < 2 ? RestoredPlotItem(letter, ComSpeed, plot) : null;
        }

        if (name.Contains(Com2Speed, StringComparison.Ordinal) && plot < 2)
        {
            return r < 4 ? RestoredPlotItem(letter, Com2Speed, plot) : null;
        }

        return null;
    }

    /// <summary>
    /// Whether the model has an item's effect: true, false, or null when the name cannot be judged (it stays where it
    /// is). The completed pass moves an item back when the speed rate is at most 1 (first doubling) or 3 (second);
    /// the held pass counts them as bought from a rate of 2 or 4.
    /// </summary>
    private bool? EffectInForce(string name, bool completedPass)
    {
        if (name.Contains(Yield, StringComparison.Ordinal) || name.Contains(Auto, StringComparison.Ordinal))
        {
            bool auto = name.Contains(Auto, StringComparison.Ordinal);
            if (!TryHouseOfItem(name, auto ? Auto : Yield, out _, out var row))
            {
                return null;
            }

            return auto ? row.isAuto : row.extraMul == Constant.CommTripleExtraMul;
        }

        if (!TryPlotOfItem(name, out _, out int plot))
        {
            return null;
        }

        int r = map.PlotSpeedRate(plot);
        if (name.Contains(ComYield, StringComparison.Ordinal))
        {
            return map.PlotMultiple(plot) == Constant.CommTripleExtraMul;
        }

        if (name.Contains(ComSpeed, StringComparison.Ordinal))
        {
            return completedPass ? r > 1 : r >= 2;
        }

        if (name.Contains(Com2Speed, StringComparison.Ordinal))
        {
            if (plot >= 2)
            {
                return null;
            }

            return completedPass ? r > 3 : r >= 4;
        }

        Log.Warn("Upgrade item " + name + " is of no known kind: left as it is");
        return null;
    }

    private void OfferFresh(UpdateItemContent item)
    {
        string name = item.unitName;
        if (lists.hadCompleteLst.Contains(name))
        {
            return;
        }

        if (lists.holdLst.Contains(name))
        {
            if (!isShown(name))
            {
                show(item);
            }

            return;
        }

        lists.holdLst.Add(name);
        show(item);
    }

    private void OfferMissing(UpdateItemContent item)
    {
        string name = item.unitName;
        if (lists.hadCompleteLst.Contains(name) || lists.holdLst.Contains(name))
        {
            if (lists.holdLst.Contains(name) && !isShown(name))
            {
                show(item);
            }

            return;
        }

        lists.holdLst.Add(name);
        show(item);
    }

    private bool TryHouse((MapType map, string plot, int place) house, out string name, out BuildingConfig row, out int plot)
    {
        name = Constant.GetBuildingName(house.map, house.plot, house.place);
        plot = Constant.PlotIndex(house.plot);
        row = null!;
        if (house.map != map.mapType || plot < 0 || map.PlotDic(plot)?.GetValueOrDefault(name) is not { } found)
        {
            Log.Error("没有该建筑，类型： " + name);
            return false;
        }

        row = found;
        return true;
    }

    /// <summary>The house of a house item ("InLand_A3_Auto") on this map; false, with a log line, for any other name.</summary>
    private bool TryHouseOfItem(string name, string suffix, out (MapType map, string plot, int place) house, out BuildingConfig row)
    {
        row = null!;
        int at = name.LastIndexOf(suffix, StringComparison.Ordinal);
        string houseName = at > 0 ? name[..at] : string.Empty;
        if (!Constant.TryParseBuildingType(houseName, out house) || house.map != map.mapType
            || map.PlotDic(house.plot)?.GetValueOrDefault(houseName) is not { } found)
        {
            Log.Warn("Upgrade item " + name + " names no house of this map: skipped");
            return false;
        }

        row = found;
        return true;
    }

    /// <summary>The plot of a plot item ("B_ComSpeed"); false, with a log line, for a name without a plot letter.</summary>
    private static bool TryPlotOfItem(string name, out string letter, out int plot)
    {
        plot = name.Length > 1 && name[1] == '_' ? Constant.PlotIndex(name[0]) : -1;
        letter = plot >= 0 ? Constant.PlotLetters[plot] : string.Empty;
        if (plot < 0)
        {
            Log.Warn("Upgrade item " + name + " names no plot: skipped");
            return false;
        }

        return true;
    }

    private UpdateItemContent HouseItem((MapType map, string plot, int place) house, string name, string suffix) => suffix == Auto
        ? new UpdateItemContent(UpdateUnitType.BuildingAutoYield, data.GetBuildingAutoBuyPrice(name), 0, house, name + Auto)
        : new UpdateItemContent(UpdateUnitType.BuildingYield, data.GetBuildingExtraMulPrice(name), Constant.CommTripleExtraMul, house, name + Yield);

    /// <summary>A plot item offered for a house: priced by the house's map and plot, carrying the house.</summary>
    private UpdateItemContent PlotItem(string letter, string suffix, int plot, string house)
    {
        var (type, kind, multiple) = PlotKind(suffix, plot);
        return new UpdateItemContent(type, data.GetAreaBaseDataPrice(house, kind), multiple, Constant.ParseBuildingType(house), letter + suffix);
    }

    /// <summary>A plot item restored from a list: priced by the current map and the plot, with no house.</summary>
    private UpdateItemContent RestoredPlotItem(string letter, string suffix, int plot)
    {
        var (type, kind, multiple) = PlotKind(suffix, plot);
        return new UpdateItemContent(type, data.GetAreaBaseDataPrice(map.mapType, type, kind), multiple, null, letter + suffix);
    }

    /// <summary>Kind, price column and multiple of a plot item: yield x3 (kinds 3-6), speed x2 (7-10), second speed x2 (11-12).</summary>
    public static (UpdateUnitType Type, AreaBaseDataPrice Price, int Multiple) PlotKind(string suffix, int plot) => suffix switch
    {
        ComYield => ((UpdateUnitType)((int)UpdateUnitType.commAYieldMul + plot), AreaBaseDataPrice.Yield3, Constant.CommTripleExtraMul),
        ComSpeed => ((UpdateUnitType)((int)UpdateUnitType.commASpeedMul + plot), AreaBaseDataPrice.Speed2, Constant.CommDoubleExtraMul),
        _ => ((UpdateUnitType)((int)UpdateUnitType.commASpeedMul2 + plot), AreaBaseDataPrice.Speed4, Constant.CommDoubleExtraMul),
    };

    /// <summary>The plot index (0 for A to 3 for D) of a plot kind (3 to 12); -1 for the house kinds.</summary>
    public static int PlotOf(UpdateUnitType type) => type switch
    {
        >= UpdateUnitType.commAYieldMul and <= UpdateUnitType.commDYieldMul => type - UpdateUnitType.commAYieldMul,
        >= UpdateUnitType.commASpeedMul and <= UpdateUnitType.commDSpeedMul => type - UpdateUnitType.commASpeedMul,
        >= UpdateUnitType.commASpeedMul2 and <= UpdateUnitType.commBSpeedMul2 => type - UpdateUnitType.commASpeedMul2,
        _ => -1,
    };
}
