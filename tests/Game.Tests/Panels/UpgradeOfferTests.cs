/*
 * Checks UpgradeOffers on a new game's data: which upgrade items a finished house puts on screen,
 * and how saved item names are reconciled with what the map's rows say is bought. Each test marks
 * houses finished, sets their rows and calls UpgradeOffers, whose callback records the items in
 * order in shown and their names in rows. The two saved lists sit in an UpdateUnitItemLst that the
 * test keeps, so screen and lists can both be compared afterwards. The last theory stands apart
 * and checks the stage and bar numbers of LevelStage.
 */
using Fernhollow.Framework.Records;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Game.Tests.State;
using Fernhollow.Panels;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>
/// The upgrade items a finished house brings and how saved item lists are squared with the model, on a new game's
/// model in a real save file: the items shown in order, and the two lists after.
/// </summary>
[Collection("Game")]
public sealed class UpgradeOfferTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so a purchase set up for one
    /// theory row does not carry into the next.
    /// </summary>
    private readonly SaveFile save = new();
    private readonly LogCapture logs = new();
    private readonly List<UpdateItemContent> shown = [];

    // The rows on screen, as the list keeps them (a step's own offers are in "shown").
    private readonly HashSet<string> rows = [];

    public UpgradeOfferTests() => save.Data.StartNewGameFromDB();

    public void Dispose()
    {
        logs.Dispose();
        save.Dispose();
    }

    private DataManager Data => save.Data;

    private MapYield Map => Data.CurrentMapYield!;

    /// <summary>
    /// Builds a new object on each call, so what carries over between steps is the model, the lists
    /// passed in and rows. The last argument lets it ask whether a name is already on screen; if it
    /// shows one anyway, rows.Add returns false and the assertion fails with that name.
    /// </summary>
    private UpgradeOffers Offers(UpdateUnitItemLst lists) =>
        new(Data, Map, lists, item =>
        {
            Assert.True(rows.Add(item.unitName), item.unitName + " shown twice");
            shown.Add(item);
        }, rows.Contains);

    private BuildingConfig Row(string place) => Data.GetSpecificBuildingCfg("InLand_" + place)!;

    /// <summary>
    /// Changes the rows only; nothing is offered until the test calls one of the UpgradeOffers
    /// methods.
    /// </summary>
    private void Finished(params string[] places)
    {
        foreach (var p in places)
        {
            Row(p).isBuild = true;
            Row(p).isBuildComplete = true;
        }
    }

    /// <summary>
    /// Splits a place into a one-letter plot and a house number, so "A1" gives (InLand, "A", 1).
    /// </summary>
    private static (MapType, string, int) House(string place) => (MapType.InLand, place[..1], int.Parse(place[1..], System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Indexes 0, 1 and 2 select plots A, B and C; any other value writes to plot D.
    /// </summary>
    private void SetPlot(int plot, int multiple, int rate)
    {
        var row = Map.mapSaveData;
        switch (plot)
        {
            case 0: row.plotATotalRevenueMultiple = multiple; row.plotATotalRevenueSpeedRate = rate; break;
            case 1: row.plotBTotalRevenueMultiple = multiple; row.plotBTotalRevenueSpeedRate = rate; break;
            case 2: row.plotCTotalRevenueMultiple = multiple; row.plotCTotalRevenueSpeedRate = rate; break;
            default: row.plotDTotalRevenueMultiple = multiple; row.plotDTotalRevenueSpeedRate = rate; break;
        }
    }

    [Fact]
    public void A_new_games_first_house_offers_its_plots_three_items_then_its_own_two_and_the_second_house_only_its_own()
    {
        var lists = new UpdateUnitItemLst();
        Finished("A1", "A2");
        Offers(lists).SetUpdateUnit(House("A1"));

        // The plot's items come first, with A_Com2Speed ahead of A_ComSpeed. The arrays below use
        // the same positions, so the second entry of each belongs to A_Com2Speed, priced by
        // Speed4.
        Assert.Equal(["A_ComYield", "A_Com2Speed", "A_ComSpeed", "InLand_A1_Auto", "InLand_A1_Yield"], shown.Select(s => s.unitName));
        Assert.Equal(
            [UpdateUnitType.commAYieldMul, UpdateUnitType.commASpeedMul2, UpdateUnitType.commASpeedMul, UpdateUnitType.BuildingAutoYield, UpdateUnitType.BuildingYield],
            shown.Select(s => s.type));
        Assert.Equal([3, 2, 2, 0, 3], shown.Select(s => s.mulpitleNum));
        Assert.Equal(
            [Data.GetAreaBaseDataPrice(1001, 101, AreaBaseDataPrice.Yield3), Data.GetAreaBaseDataPrice(1001, 101, AreaBaseDataPrice.Speed4),
             Data.GetAreaBaseDataPrice(1001, 101, AreaBaseDataPrice.Speed2), Data.GetBuildingAutoBuyPrice("InLand_A1"), Data.GetBuildingExtraMulPrice("InLand_A1")],
            shown.Select(s => s.price));
        // With five different prices, the comparison above would fail if two items had theirs
        // swapped.
        Assert.Equal(5, shown.Select(s => s.price).Distinct().Count());
        // The plot's items also carry the house that brought them, not just the house's own two.
        Assert.All(shown, s => Assert.Equal(House("A1"), s.tuple));
        Assert.Equal(shown.Select(s => s.unitName), lists.holdLst);

        shown.Clear();
        Offers(lists).SetUpdateUnit(House("A2"));
        // A2 stands on the same plot, whose three names are already held, so only its own pair is
        // new.
        Assert.Equal(["InLand_A2_Auto", "InLand_A2_Yield"], shown.Select(s => s.unitName));

        // Asked again for the same houses, nothing is offered twice.
        shown.Clear();
        Offers(lists).SetUpdateUnit(House("A1"));
        // Both ways of asking are tried, and the list must stay at 5 + 2 = 7 names.
        Offers(lists).SetUpdateUnitIgnoreItemLst(House("A2"));
        Assert.Empty(shown);
        Assert.Equal(7, lists.holdLst.Count);
    }

    /// <summary>Plot, its multiple and speed rate, the house's automatic yield and extra multiple, and the names offered.</summary>
    public static TheoryData<string, int, int, bool, int, string[]> FirstOffers => new()
    {
        { "A1", 1, 1, false, 1, ["A_ComYield", "A_Com2Speed", "A_ComSpeed", "InLand_A1_Auto", "InLand_A1_Yield"] },
        { "A1", 3, 1, false, 1, ["A_Com2Speed", "A_ComSpeed", "InLand_A1_Auto", "InLand_A1_Yield"] },
        { "A1", 1, 2, false, 1, ["A_ComYield", "A_Com2Speed", "InLand_A1_Auto", "InLand_A1_Yield"] },
        { "A1", 1, 4, true, 3, ["A_ComYield"] },
        { "B3", 3, 3, false, 3, ["B_Com2Speed", "InLand_B3_Auto"] },
        { "C2", 1, 1, true, 1, ["C_ComYield", "C_ComSpeed", "InLand_C2_Yield"] },
        { "D6", 3, 2, true, 3, [] },
    };

    /// <summary>
    /// A multiple of 3 leaves out the yield item, a rate of 2 or 3 leaves out ComSpeed, and a rate
    /// of 4 leaves out both speed items. B3 with multiple 3, rate 3, no automatic yield and extra 3
    /// therefore lacks just B_Com2Speed and InLand_B3_Auto. The C2 and D6 rows expect no Com2Speed
    /// item even at rates 1 and 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstOffers))]
    public void A_finished_house_offers_what_its_plot_and_itself_lack(string place, int multiple, int rate, bool auto, int extra, string[] expected)
    {
        Finished(place);
        SetPlot(Constant.PlotIndex(place[..1]), multiple, rate);
        Row(place).isAuto = auto;
        Row(place).extraMul = extra;
        var lists = new UpdateUnitItemLst();
        Offers(lists).SetUpdateUnit(House(place));
        // The list starts empty, so it must end with the same names in the same order as the
        // screen.
        Assert.Equal(expected, shown.Select(s => s.unitName));
        Assert.Equal(expected, lists.holdLst);
    }

    [Fact]
    public void A_restore_squares_the_saved_lists_with_the_model_and_offers_what_is_missing()
    {
        // Only the second speed doubling of plot A was bought (rate 2); A3 bought automatic yield that the model lost.
        Finished("A1", "A2", "A3");
        SetPlot(0, 1, 2);
        var lists = new UpdateUnitItemLst
        {
            holdLst = ["A_ComYield", "A_ComSpeed", "InLand_A1_Auto", "InLand_A1_Auto", "InLand_A1_Yield", "C_Com2Speed"],
            hadCompleteLst = ["A_Com2Speed", "InLand_A3_Auto", "D_Com2Speed"],
        };
        var offers = Offers(lists);
        offers.InitUpdateUnitItemFromNet();

        // Held names come first in their saved order, followed by those moved back from the
        // completed list. The repeated InLand_A1_Auto shows once, and C_Com2Speed keeps its place
        // in the list without being shown.
        Assert.Equal(["A_ComYield", "InLand_A1_Auto", "InLand_A1_Yield", "A_Com2Speed", "InLand_A3_Auto"], shown.Select(s => s.unitName));
        Assert.Equal(["A_ComYield", "InLand_A1_Auto", "InLand_A1_Yield", "C_Com2Speed", "A_Com2Speed", "InLand_A3_Auto"], lists.holdLst);
        // A_ComSpeed crosses over because a rate of 2 already covers it. A_Com2Speed goes the
        // other way because 2 is short of 4, and InLand_A3_Auto because A3's row has no automatic
        // yield.
        Assert.Equal(["D_Com2Speed", "A_ComSpeed"], lists.hadCompleteLst);
        var restoredPlot = shown.Single(s => s.unitName == "A_Com2Speed");
        // A plot's item restored from its name has no house to point to, unlike one brought by
        // SetUpdateUnit.
        Assert.Null(restoredPlot.tuple);
        Assert.Equal(Data.GetAreaBaseDataPrice(1001, 101, AreaBaseDataPrice.Speed4), restoredPlot.price);

        // The finished houses then get what neither list names: A2's own two items only.
        shown.Clear();
        foreach (var p in new[] { "A1", "A2", "A3" })
        {
            offers.SetUpdateUnitIgnoreItemLst(House(p));
        }

        // A1 adds nothing, as both its names are held. A3 got back only its automatic yield, so
        // its yield name is still missing and follows A2's pair.
        Assert.Equal(["InLand_A2_Auto", "InLand_A2_Yield", "InLand_A3_Yield"], shown.Select(s => s.unitName));
    }

    [Fact]
    public void Saved_names_that_name_no_house_of_the_map_are_skipped_and_a_house_not_finished_gets_its_items_when_it_is()
    {
        Finished("A1");
        var bad = new[] { "Nowhere_Z9_Auto", "SeaSide_A1_Auto", "_Yield", "Z_ComYield", "InLand_A99_Yield" };
        var lists = new UpdateUnitItemLst { holdLst = [.. bad, "InLand_A5_Yield"], hadCompleteLst = ["InLand_A5_Auto"] };
        var offers = Offers(lists);
        offers.InitUpdateUnitItemFromNet();

        Assert.Empty(shown);
        // Names that cannot be shown stay in the list instead of being dropped. InLand_A5_Auto
        // joins at the end from the completed list, because A5's row is not automatic.
        Assert.Equal([.. bad, "InLand_A5_Yield", "InLand_A5_Auto"], lists.holdLst);
        Assert.Empty(lists.hadCompleteLst);
        Assert.True(logs.Has("SeaSide_A1_Auto names no house of this map"));
        Assert.True(logs.Has("Z_ComYield names no plot"));

        // When A5 is finished its two waiting items show (after its plot's), once, and nothing is added twice.
        Finished("A5");
        offers.SetUpdateUnit(House("A5"));
        offers.SetUpdateUnit(House("A5"));
        // The waiting pair shows automatic yield first, although the list holds the two names the
        // other way round.
        Assert.Equal(["A_ComYield", "A_Com2Speed", "A_ComSpeed", "InLand_A5_Auto", "InLand_A5_Yield"], shown.Select(s => s.unitName));
        Assert.Equal(1, lists.holdLst.Count(n => n == "InLand_A5_Yield"));
        Assert.Equal(1, lists.holdLst.Count(n => n == "InLand_A5_Auto"));
    }

    /// <summary>Level, stage, and the bar's fill toward the next stage.</summary>
    [Theory]
    [InlineData(1, 1, 0.04f)]
    [InlineData(24, 1, 0.96f)]
    [InlineData(25, 2, 0f)]
    [InlineData(49, 2, 0.96f)]
    [InlineData(50, 3, 0f)]
    [InlineData(99, 3, 0.98f)]
    [InlineData(100, 4, 0f)]
    [InlineData(150, 4, 0.5f)]
    [InlineData(200, 5, 0f)]
    [InlineData(345, 5, 0.45f)]
    public void The_level_panel_stages_and_bar(int level, int stage, float fill)
    {
        Assert.Equal(stage, LevelStage.Of(level));
        // The fill is the share of the current stage's span: level 49 gives (49 - 25) / 25 = 0.96.
        // From 200 on the stage stays at 5 in these cases and the bar starts again each 100
        // levels, so 345 gives 0.45, not 1.45.
        Assert.Equal(fill, LevelStage.Fill(level), 3);
    }
}
