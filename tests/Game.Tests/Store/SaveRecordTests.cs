/*
 * Checks the save records as plain objects, without opening a store: copying rows into upload
 * forms, the names and order of the forms' fields, their JSON text, and the values derived from
 * level tables. The upload checks use reflection: Distinct fills a row, AssertCopied compares it
 * with its form field by field, and FieldNames lists fields in declared order. Derived values are
 * read through the static SaveRowTables.Current, which FakeTables supplies here. Because that
 * provider is shared, the class belongs to the "Game" collection and clears it after each test.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Store;

[Collection("Game")]
public sealed class SaveRecordTests : IDisposable
{
    /// <summary>
    /// System.Text.Json writes properties but skips public fields by default. The records keep
    /// their data in fields, so without IncludeFields those values would be missing from the JSON.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    /// <summary>
    /// xUnit disposes the test object after each test. Putting the provider back to null matters to
    /// the derived-value test, whose first check expects the neutral results given when no tables
    /// are set.
    /// </summary>
    public void Dispose() => SaveRowTables.Current = null;

    [Fact]
    public void A_rows_upload_form_copies_every_field_with_money_as_decimal_digits_and_leaves_the_up_button_false()
    {
        // Every field gets a value of its own, so a field copied from the wrong source or not at all shows.
        var map = Distinct(new MapSaveData());
        // Distinct makes a bool true when its counter is even, which depends on the field's
        // position. Setting the flag by hand makes sure that a plain copy would give true and fail
        // the check for false below.
        map.hadUpBtn = true;
        var house = Distinct(new BuildingConfig());

        AssertCopied(map, map.ToUploadType(), skip: nameof(MapSaveData.hadUpBtn));
        Assert.False(map.ToUploadType().hadUpBtn);
        AssertCopied(house, house.ToUploadType(), skip: null);
    }

    /// <summary>Gives every public field of the row a different value (money past the range of a long).</summary>
    private static T Distinct<T>(T row)
    {
        // The counter rises before use, so the first field gets 2: an int becomes 2, a long
        // 2,000,000,000,000 (past int), a float 2.25 (exact in binary) and money 10^20 + 2. A
        // field type not listed throws, so a new kind of field must be given a value here before
        // the copy test can pass.
        int n = 1;
        foreach (var f in typeof(T).GetFields())
        {
            n++;
            object value = f.FieldType == typeof(int) ? n
                : f.FieldType == typeof(long) ? n * 1_000_000_000_000L
                : f.FieldType == typeof(float) ? n + 0.25f
                : f.FieldType == typeof(bool) ? n % 2 == 0
                : f.FieldType == typeof(BigInteger) ? BigInteger.Pow(10, 20) + n
                : f.FieldType == typeof(string) ? "House" + n
                : throw new NotSupportedException(f.FieldType.Name);
            // T has to be a class. With a struct, SetValue would fill a boxed copy and the row
            // returned would still be unset.
            f.SetValue(row, value);
        }

        return row;
    }

    /// <summary>
    /// Walks the form's fields and looks up the row's field of the same name; a name missing from
    /// the row ends in a null reference. A row field absent from the form goes unseen here and is
    /// caught by the field-order test instead.
    /// </summary>
    private static void AssertCopied(object row, object form, string? skip)
    {
        foreach (var target in form.GetType().GetFields())
        {
            if (target.Name == skip)
            {
                continue;
            }

            var value = row.GetType().GetField(target.Name)!.GetValue(row);
            // Money is expected as invariant decimal digits, other values unchanged. Equals on
            // boxed values compares the type as well, so an int 5 copied into a long field would
            // count as different.
            var expected = value is BigInteger big ? big.ToString(System.Globalization.CultureInfo.InvariantCulture) : value;
            Assert.True(Equals(expected, target.GetValue(form)), target.Name + ": expected " + expected + ", got " + target.GetValue(form));
        }
    }

    [Fact]
    public void Upload_forms_carry_the_save_rows_fields_in_order_with_money_as_text()
    {
        Assert.Equal(FieldNames(typeof(MapSaveData)), FieldNames(typeof(MapSaveDataUploadType)));
        // The fixed count catches a field added to the row and its form together, which the name
        // comparison above would accept.
        Assert.Equal(34, FieldNames(typeof(MapSaveDataUploadType)).Count);
        Assert.Equal(FieldNames(typeof(BuildingConfig)), FieldNames(typeof(BuildingConfigUploadType)));
        // This second house form is listed by hand because it differs from the row: buildState is
        // present, while isBuild and isBuildComplete are absent.
        Assert.Equal(
            ["level", "buildPower", "buildingYield", "buildingYieldOffset", "updatePrice", "viewUpdatePrice", "extraMul", "buildState", "isAuto", "type"],
            FieldNames(typeof(BuildingConfigUploadType2)));

        var money = new[] { "totalRevenue", "totalRevenueRate", "workersPrice", "buildPower", "buildingYield", "updatePrice", "viewUpdatePrice" };
        foreach (var form in new[] { typeof(MapSaveDataUploadType), typeof(BuildingConfigUploadType), typeof(BuildingConfigUploadType2) })
        {
            foreach (var field in form.GetFields())
            {
                var record = form == typeof(MapSaveDataUploadType) ? typeof(MapSaveData) : typeof(BuildingConfig);
                // Three cases: a money name must be text, a name shared with the row keeps the
                // row's type, and a name unknown to the row must be int. So updatePrice gives
                // string, isAuto gives bool and buildState gives int.
                var expected = money.Contains(field.Name) ? typeof(string) : record.GetField(field.Name)?.FieldType ?? typeof(int);
                Assert.Equal(expected, field.FieldType);
            }
        }

        var json = JsonSerializer.Serialize(new BuildingConfigUploadType { level = 2, buildPower = "100", buildingYieldOffset = 0.5f, isBuild = true, type = "InLand_A1" }, Fields);
        // buildingYield was left unset and still appears as "" rather than null, so the form's
        // text fields must start out empty.
        Assert.StartsWith("{\"level\":2,\"buildPower\":\"100\",\"buildingYield\":\"\",\"buildingYieldOffset\":0.5,", json);
        Assert.EndsWith("\"isBuild\":true,\"isBuildComplete\":false,\"isAuto\":false,\"type\":\"InLand_A1\"}", json);
    }

    [Fact]
    public void Item_lists_have_their_json_form_and_house_lists_copy_their_rows()
    {
        var lists = new UpdateUnitItemLst();
        lists.holdLst.Add("A_ComYield");
        Assert.Equal("{\"holdLst\":[\"A_ComYield\"],\"hadCompleteLst\":[]}", JsonSerializer.Serialize(lists, Fields));

        var rows = HouseFixture.NewGameRows(1002);
        var cfg = new SeaSideBuildingCfg(rows);
        // Emptying the caller's list after construction shows that the configuration holds a list
        // of its own. Had it kept the same list, the count below would be 0.
        rows.Clear();
        Assert.Equal(36, cfg.buildingData.Count);
        Assert.Equal("SeaSide_A1", cfg.buildingData[0].type);
        Assert.Equal("SeaSide_D6", cfg.buildingData[35].type);
    }

    [Fact]
    public void An_offered_upgrade_item_holds_what_its_constructor_was_given()
    {
        Assert.Equal(["type", "price", "mulpitleNum", "tuple", "unitName"], FieldNames(typeof(UpdateItemContent)));
        var item = new UpdateItemContent(UpdateUnitType.BuildingYield, 1500, 3, (MapType.SeaSide, "B", 2), "SeaSide_B2_Yield");
        Assert.Equal((UpdateUnitType.BuildingYield, new BigInteger(1500), 3, "SeaSide_B2_Yield"), (item.type, item.price, item.mulpitleNum, item.unitName));
        Assert.Equal((MapType.SeaSide, "B", 2), item.tuple);
        // The tuple is optional: an upgrade not tied to one house passes null and reads back null.
        Assert.Null(new UpdateItemContent(UpdateUnitType.commASpeedMul, 10, 2, null, "A_ComSpeed").tuple);
    }

    [Fact]
    public void Derived_values_come_from_the_current_maps_tables_on_every_read()
    {
        var row = MapSaveData.NewGame(1003);
        // The lower-case fields hold levels, and the capitalised properties turn a level into a
        // value through the tables. The levels differ from one another, so a property that reads
        // the wrong level gives a wrong number.
        row.workersCapacity = 2;
        row.currentWorkerSpeed = 3;
        row.currentWorkerPower = 1;
        row.currentSuperWorkerRate = 4;
        row.workersProductionRate = 5;
        // With no provider set, the derived properties give zero or an empty text instead of
        // throwing.
        Assert.Equal((0, 0f, BigInteger.Zero, ""), (row.WorkersCapacity, row.CurrentWorkerSpeed, row.currentWorkerPowerUpdatePrice, row.currentSuperWorkerUpdatePriceStr));

        var tables = new FakeTables(1001);
        SaveRowTables.Current = tables;
        Assert.Equal(1001 * 10 + 2, row.WorkersCapacity); // map 1001's table, though the row is map 1003's
        // Level plus the fraction of the table method: 5 + 0.5, 3 + 0.25, 1 + 0.5 and 4 + 0.75.
        Assert.Equal((5.5f, 3.25f, 1.5f, 4.75f), (row.WorkersProductionRate, row.CurrentWorkerSpeed, row.CurrentWorkerPower, row.CurrentSuperWorkerRate));
        Assert.Equal((new BigInteger(3000), new BigInteger(1000), new BigInteger(4000)), (row.currentWorkerMoveSpeedUpdatePrice, row.currentWorkerPowerUpdatePrice, row.currentSuperWorkerUpdatePrice));
        Assert.Equal(("3K", "1K", "4K"), (row.currentWorkerMoveSpeedUpdatePriceStr, row.currentWorkerPowerUpdatePriceStr, row.currentSuperWorkerUpdatePriceStr));
        Assert.Equal(new BigInteger(9), new BuildingConfig { type = "City_A9" }.buildExpense);

        tables.Map = 1002; // nothing is cached
        // 1002 * 10 + 2 = 10022, where the same row gave 10012 before the map changed.
        Assert.Equal(1002 * 10 + 2, row.WorkersCapacity);
    }

    /// <summary>
    /// Reflection promises no order for GetFields, so the metadata token, which follows the order
    /// of declaration, sorts the names. The Instance flag leaves static fields and constants out.
    /// </summary>
    private static List<string> FieldNames(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).Select(f => f.Name).ToList();

    /// <summary>
    /// Table provider whose results can be worked out by hand. Only the worker capacity depends on
    /// Map, which can be set so that a test can switch maps under a living row.
    /// </summary>
    private sealed class FakeTables(int map) : ISaveRowTables
    {
        public int Map { get; set; } = map;

        public int GetWorkerCapcity(int level) => (Map * 10) + level;

        public float GetWorkerProductionRate(int level) => level + 0.5f;

        public float GetWorkerMoveSpeed(int level) => level + 0.25f;

        public float GetWorkerPower(int level) => level + 0.5f;

        public float GetSuperWorkerRate(int level) => level + 0.75f;

        public BigInteger GetWorkerMoveSpeedPriceNum(int level) => level * 1000;

        public BigInteger GetWorkerPowerPriceNum(int level) => level * 1000;

        public BigInteger GetSuperWorkerRatePriceNum(int level) => level * 1000;

        public string GetWorkerMoveSpeedPriceStr(int level) => level + "K";

        public string GetWorkerPowerPriceStr(int level) => level + "K";

        public string GetSuperWorkerRatePriceStr(int level) => level + "K";

        /// <summary>
        /// Takes the last character as a digit, so "City_A9" costs 9. A two-digit house such as
        /// "City_A12" would give 2.
        /// </summary>
        public BigInteger GetBuildExpence(string houseName) => houseName[^1] - '0';
    }
}
