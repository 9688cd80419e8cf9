/*
 * Checks the rules that turn a map, a plot letter and a place into a house name, and that name
 * into an integer key, an area id or an upgrade name. Two theories walk the four plots of each
 * map, build names and take them apart again, so changing one direction of a conversion without
 * the other fails here. The other tests compare with literal results, mostly at the edges:
 * malformed names, unknown maps and plots, and indexes past the end. Only static members are
 * called, so no save file or table is needed.
 */
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.State;

public sealed class NameTests
{
    /// <summary>
    /// MapType.None is left out because it has no houses to walk: GetMapDesignatedCommLastBuilding
    /// returns an empty string for it.
    /// </summary>
    public static TheoryData<MapType> AllMaps => [MapType.InLand, MapType.SeaSide, MapType.City];

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void EveryHouseNameRoundTripsThroughItsTripleAndItsKey(MapType map)
    {
        var names = StateTestData.HouseNames(map).ToList();
        // 12 + 10 + 8 + 6 places on plots A to D make 36.
        Assert.Equal(36, names.Count);
        Assert.Equal(36, names.Distinct().Count());
        // The key joins its numbers without a separator, so uniqueness is checked rather than
        // assumed. The set covers one map, as the theory runs once per map.
        var keys = new HashSet<int>();
        for (var p = 0; p < 4; p++)
        {
            var letter = Constant.PlotLetters[p];
            for (var place = 1; place <= Constant.PlotHouseCounts[p]; place++)
            {
                var name = Constant.GetBuildingName(map, p, place);
                Assert.Equal(Constant.MapName(map) + "_" + letter + place, name);
                Assert.Equal(name, Constant.GetBuildingName(map, letter, place));
                // Area ids start at 101, so plot index 0 (A) is 101 and index 3 (D) is 104.
                Assert.Equal(name, Constant.GetBuildingName((int)map, 101 + p, place));
                Assert.Equal((map, letter, place), Constant.ParseBuildingType(name));
                Assert.True(Constant.IsKnownBuildingName(name));

                var key = DataManager.GetID(name);
                Assert.Equal(int.Parse($"{(int)map}{101 + p}{place}"), key);
                Assert.True(keys.Add(key));
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void EveryPlotRoundTripsThroughItsLetterAreaIdAndKey(MapType map)
    {
        for (var p = 0; p < 4; p++)
        {
            var letter = Constant.PlotLetters[p];
            var areaId = Constant.GetAreaID(letter);
            Assert.Equal(101 + p, areaId);
            Assert.Equal(areaId, Constant.GetAreaID(letter[0]));
            Assert.Equal(int.Parse($"{(int)map}{areaId}"), DataManager.GetPlotKey((int)map, areaId));

            var first = Constant.GetMapDesignatedCommFirstBuilding(letter, map);
            var last = Constant.GetMapDesignatedCommLastBuilding(letter, map);
            Assert.Equal(Constant.GetBuildingName(map, p, 1), first);
            Assert.Equal(Constant.GetBuildingName(map, p, Constant.PlotHouseCounts[p]), last);
            // The area can be read back from a plot-wide name, which starts with the letter, and
            // from a house's own name, which starts with the map. The house index 3 gives names
            // like City_B4_Auto.
            Assert.Equal(areaId, Constant.FindUpdateUnitItemNameArea(Constant.GetCommUpdateUnitItemName(letter, 2)));
            Assert.Equal(areaId, Constant.FindUpdateUnitItemNameArea(Constant.GetUpdateUnitItemName(last, 3)));
        }
    }

    /// <summary>
    /// Literal keys, independent of the formula in the round-trip test. SeaSide_C8 joins 1002, 103
    /// and 8 into 10021038; the place is not padded, so B10 gives a key one digit longer than B1
    /// would.
    /// </summary>
    [Theory]
    [InlineData("SeaSide_C8", 10021038)]
    [InlineData("InLand_B10", 100110210)]
    [InlineData("InLand_A1", 10011011)]
    [InlineData("InLand_A12", 100110112)]
    [InlineData("City_D6", 10031046)]
    public void HouseKeys(string name, int key) => Assert.Equal(key, DataManager.GetID(name));

    /// <summary>
    /// Parsing checks the shape, not whether the house exists. An unknown or wrongly cased map
    /// becomes (MapType)0 while plot and place are still read, plot E is accepted, and at most two
    /// digits of the place count, so A123 gives 12.
    /// </summary>
    [Theory]
    [InlineData("SeaSide_B10", MapType.SeaSide, "B", 10)]
    [InlineData("InLand_C3", MapType.InLand, "C", 3)]
    [InlineData("InLand_A12", MapType.InLand, "A", 12)]
    [InlineData("City_D6", MapType.City, "D", 6)]
    [InlineData("Mars_A2", (MapType)0, "A", 2)]
    [InlineData("City_E4", MapType.City, "E", 4)]
    [InlineData("City_A123", MapType.City, "A", 12)]
    [InlineData("city_A1", (MapType)0, "A", 1)]
    public void ParseHouseNames(string name, MapType map, string plot, int place) =>
        Assert.Equal((map, plot, place), Constant.ParseBuildingType(name));

    /// <summary>
    /// Bad input gives a neutral result instead of an exception. Since (MapType)0 also comes back
    /// for an unknown map, the empty plot and place 0 are what mark a failed parse.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("InLand")]
    [InlineData("InLand_")]
    [InlineData("InLand_A")]
    [InlineData("InLand_Ax")]
    [InlineData("InLand_A-1")]
    public void MalformedNamesParseToTheNeutralTriple(string? name)
    {
        Assert.False(Constant.TryParseBuildingType(name, out _));
        Assert.Equal(((MapType)0, "", 0), Constant.ParseBuildingType(name));
        Assert.False(Constant.IsKnownBuildingName(name));
    }

    /// <summary>
    /// IsKnownBuildingName is stricter than the parser: the place must lie within the plot's count
    /// (A ends at 12, B at 10) and the spelling must match, so A01 is refused although A1 exists.
    /// </summary>
    [Theory]
    [InlineData("InLand_A13")]
    [InlineData("SeaSide_B11")]
    [InlineData("City_E1")]
    [InlineData("None_A1")]
    [InlineData("InLand_A01")]
    public void WellFormedButUnknownHouses(string name) => Assert.False(Constant.IsKnownBuildingName(name));

    /// <summary>
    /// The overloads treat bad input differently. The index form returns an empty string outside 0
    /// to 3, the id form drops the part it can't resolve (area 105 gives InLand_5), and the letter
    /// form joins what it gets. A non-empty name is therefore no proof of a real house.
    /// </summary>
    [Fact]
    public void NamesFromIdsAndIndexes()
    {
        Assert.Equal("", Constant.GetBuildingName(MapType.InLand, 4, 1));
        Assert.Equal("", Constant.GetBuildingName(MapType.InLand, -1, 1));
        Assert.Equal("_A1", Constant.GetBuildingName(1004, 101, 1));
        Assert.Equal("SeaSide_C8", Constant.GetBuildingName(1002, 103, 8));
        Assert.Equal("InLand_5", Constant.GetBuildingName(1001, 105, 5));
        Assert.Equal("InLand_Z3", Constant.GetBuildingName(MapType.InLand, "Z", 3));
        Assert.Equal("InLand_A13", Constant.GetBuildingName(MapType.InLand, "A", 13));
    }

    /// <summary>
    /// 0 means no such plot; the string must be exactly one known letter, so AB does not fall back
    /// to A.
    /// </summary>
    [Theory]
    [InlineData("A", 101)]
    [InlineData("D", 104)]
    [InlineData("E", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("AB", 0)]
    public void AreaIds(string? letter, int id) => Assert.Equal(id, Constant.GetAreaID(letter));

    /// <summary>
    /// Indexes 0, 1 and 4 name upgrades shared by the plot, whose letter is taken from the house
    /// name; 2 and 3 belong to the house itself. Past the last index the result is null, not an
    /// empty string.
    /// </summary>
    [Fact]
    public void UpgradeItemNames()
    {
        Assert.Equal("B_ComYield", Constant.GetUpdateUnitItemName("City_B4", 0));
        Assert.Equal("B_ComSpeed", Constant.GetUpdateUnitItemName("City_B4", 1));
        Assert.Equal("City_B4_Yield", Constant.GetUpdateUnitItemName("City_B4", 2));
        Assert.Equal("City_B4_Auto", Constant.GetUpdateUnitItemName("City_B4", 3));
        Assert.Equal("B_Com2Speed", Constant.GetUpdateUnitItemName("City_B4", 4));
        Assert.Null(Constant.GetUpdateUnitItemName("City_B4", 5));
        Assert.Null(Constant.GetCommUpdateUnitItemName("A", 3));
        Assert.Equal(104, Constant.FindUpdateUnitItemNameArea("D_Com2Speed"));
        Assert.Equal(102, Constant.FindUpdateUnitItemNameArea("City_B4_Auto"));
        Assert.Equal(0, Constant.FindUpdateUnitItemNameArea(""));
        Assert.Equal(0, Constant.FindUpdateUnitItemNameArea("_x_y"));
    }

    [Fact]
    public void FirstHousesSpritesAndSkins()
    {
        Assert.Equal("SeaSide_A1", Constant.GetCurrentMapFirstBuildingName(MapType.SeaSide));
        // The fallback is not uniform: None gives the City house, while an undefined value such as
        // 7 gives the InLand one.
        Assert.Equal("City_A1", Constant.GetCurrentMapFirstBuildingName(MapType.None));
        Assert.Equal("InLand_A1", Constant.GetCurrentMapFirstBuildingName((MapType)7));
        Assert.Equal("", Constant.GetMapDesignatedCommFirstBuilding("E", MapType.InLand));
        Assert.Equal("", Constant.GetMapDesignatedCommLastBuilding("A", MapType.None));
        // The folder is the part of the skin name before the dash; a name without a dash serves as
        // its own folder.
        Assert.Equal("BuildingImage/SeaSide/house3/house3-2", Constant.GetBuildingSpritePath(MapType.SeaSide, "house3-2"));
        Assert.Equal("BuildingImage/City/roof/roof", Constant.GetBuildingSpritePath(MapType.City, "roof"));
        Assert.Equal("", Constant.GetBuildingSpritePath(MapType.None, "roof"));
        Assert.Equal("$12K", Constant.GetYieldStr("12K"));
        Assert.Equal(WorkerModelType.C, Constant.CalcWorkerModelType("BtnWorkerC"));
        Assert.Equal(WorkerModelType.Random, Constant.CalcWorkerModelType("BtnWorkerRand"));
        Assert.Equal(WorkerModelType.None, Constant.CalcWorkerModelType("BtnWorkerI"));
        Assert.Equal(WorkerModelType.None, Constant.CalcWorkerModelType(null));
        Assert.Equal("WorkerH", Constant.ParseWorkerModelType(WorkerModelType.H));
        // The two conversions are not inverses at the edges: an unknown button gives None, None
        // turns into WorkerA, and an undefined value gives null.
        Assert.Equal("WorkerA", Constant.ParseWorkerModelType(WorkerModelType.None));
        Assert.Null(Constant.ParseWorkerModelType((WorkerModelType)42));
        Assert.Equal("UpdateUnit", Constant.UpdateUnit_);
        Assert.Equal("AdvUpdateLevelUnit", Constant.AdvUpdateLevelUnit_);
    }
}
