/*
 * Runs the save store against a real SQLite file and checks both what a write reports and what is
 * left in the table. Every test first creates the building table through `Store`, then writes
 * `BuildingConfig` rows and reads them back with `SelectAllByField`. The bad-write tests also
 * count the tips gathered by `folder`. The other two watch how a full-row save does its work: a
 * trigger records writes to the key column, and a conversion counter shows when money values are
 * turned into text again.
 */
using System.Numerics;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Sql;
using Fernhollow.Framework.Store;

namespace Fernhollow.Game.Tests.Store;

/// <summary>
/// Values or names the store cannot write are ordinary store failures: logged, a tip, a false answer, and inside a
/// transaction the whole change rolled back. Nothing escapes as an exception.
/// </summary>
[Collection("Game")]
public sealed class StoreFailureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own folder and
    /// database.
    /// </summary>
    private readonly StoreFolder folder = new();

    private SqlManager Store => folder.Store;

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> BadWrites => new() { "NaN insert", "NaN row update", "NaN column", "unknown column", "unknown table" };

    [Theory]
    [MemberData(nameof(BadWrites))]
    public void ABadWriteIsAFailureAndChangesNothing(string write)
    {
        Assert.True(Store.CreateTableByClassFields<BuildingConfig>(SqlSaveTables.HousesInLand));
        var house = new BuildingConfig { type = "InLand_A1", level = 3, buildingYieldOffset = 1.5f };
        Assert.True(Store.InserByField(house, SqlSaveTables.HousesInLand));
        // Emptied so that the single tip expected below can only come from the bad write.
        folder.Tips.Clear();

        // Level 9 differs from the stored 3, so a row update that landed even partly would show up
        // in the final comparison.
        var bad = new BuildingConfig { type = "InLand_A1", level = 9, buildingYieldOffset = 1.5f };
        // The last arm is the "unknown table" case; a label added to `BadWrites` without its own
        // arm would land there too.
        bool ok = write switch
        {
            "NaN insert" => Store.InserByField(new BuildingConfig { type = "InLand_A2", buildingYieldOffset = float.NaN }, SqlSaveTables.HousesInLand),
            "NaN row update" => Store.UpdateDataByFields(Set(bad, float.NaN), "InLand_A1", "type", SqlSaveTables.HousesInLand),
            "NaN column" => Store.UpdateSpecificDataByField(Set(bad, float.NaN), "InLand_A1", "type", "buildingYieldOffset", SqlSaveTables.HousesInLand),
            "unknown column" => Store.UpdateSpecificDataByField(bad, "InLand_A1", "type", "levelx", SqlSaveTables.HousesInLand),
            _ => Store.UpdateSpecificDataByField(bad, "InLand_A1", "type", "level", "B9999"),
        };

        Assert.False(ok, write);
        Assert.Single(folder.Tips);
        var rows = Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HousesInLand);
        // A count of 1 rules out the InLand_A2 insert, while 3 and 1.5 rule out a changed level or
        // offset.
        Assert.Equal((1, 3, 1.5f), (rows.Count, rows[0].level, rows[0].buildingYieldOffset));
    }

    [Fact]
    public void ANaNInsideATransactionRollsTheWholeChangeBack()
    {
        Assert.True(Store.CreateTableByClassFields<BuildingConfig>(SqlSaveTables.HousesInLand));
        // The callback ignores the insert results, so the false answer must come from the
        // transaction noticing the failed write itself. Valid writes stand on both sides of the
        // bad one: neither InLand_A1 nor InLand_A3 may survive.
        bool committed = Store.RunInTransaction(() =>
        {
            Store.InserByField(new BuildingConfig { type = "InLand_A1", level = 1 }, SqlSaveTables.HousesInLand);
            Store.InserByField(new BuildingConfig { type = "InLand_A2", buildingYieldOffset = float.NaN }, SqlSaveTables.HousesInLand);
            Store.InserByField(new BuildingConfig { type = "InLand_A3", level = 1 }, SqlSaveTables.HousesInLand);
        });

        Assert.False(committed);
        Assert.Empty(Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HousesInLand));
        Assert.Single(folder.Tips);

        // The store is still usable afterwards.
        Assert.True(Store.InserByField(new BuildingConfig { type = "InLand_A1", level = 2 }, SqlSaveTables.HousesInLand));
    }

    [Fact]
    public void TheFullRowSaveLeavesItsKeyColumnAlone()
    {
        Assert.True(Store.CreateTableByClassFields<BuildingConfig>(SqlSaveTables.HousesInLand));
        Assert.True(Store.InserByField(new BuildingConfig { type = "InLand_A1", level = 1 }, SqlSaveTables.HousesInLand));
        folder.Exec("CREATE TABLE KeyWrites(n int)");
        // SQLite fires an UPDATE OF trigger when the column is named in SET, even if its value
        // stays the same, so this catches a key rewrite that comparing rows would miss. The table
        // is named literally and must match `HousesInLand`.
        folder.Exec("CREATE TRIGGER KeyWritten AFTER UPDATE OF type ON B1001 BEGIN INSERT INTO KeyWrites VALUES (1); END");

        Assert.True(Store.UpdateDataByFields(new BuildingConfig { type = "InLand_A1", level = 7 }, "InLand_A1", "type", SqlSaveTables.HousesInLand));

        Assert.Equal(7, Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HousesInLand).Single().level);
        Assert.Equal(0L, folder.Scalar("SELECT count(*) FROM KeyWrites"));
    }

    [Fact]
    public void AMoneyValueIsTurnedIntoTextOncePerChangeNotOncePerSave()
    {
        Assert.True(Store.CreateTableByClassFields<BuildingConfig>(SqlSaveTables.HousesInLand));
        var house = new BuildingConfig { type = "InLand_A1", buildPower = BigInteger.Pow(7, 900), buildingYield = BigInteger.Pow(3, 2000), updatePrice = BigInteger.Pow(10, 500) + 1, viewUpdatePrice = BigInteger.Pow(10, 499) };
        Assert.True(Store.InserByField(house, SqlSaveTables.HousesInLand));

        // Read after the insert, so the conversions made for that first write are not counted.
        long before = SqlNumText.Written.Conversions;
        for (int save = 0; save < 100; save++)
        {
            Assert.True(Store.UpdateDataByFields(house, house.type, "type", SqlSaveTables.HousesInLand));
            if (save == 50)
            {
                // Another game's saves on another thread (tests running beside this one) in the middle: they neither
                // count here nor push this game's values out of its cache.
                var beside = new Thread(() =>
                {
                    for (int i = 0; i < 2000; i++)
                    {
                        // Adding i makes 2000 distinct values, and the join puts saves 51 to 99
                        // after all of them.
                        SqlNumText.Write(BigInteger.Pow(11, 300) + i);
                    }
                });
                beside.Start();
                beside.Join();
            }
        }

        // 400 money columns written; none of them changed.
        Assert.Equal(before, SqlNumText.Written.Conversions);
        house.buildingYield += 1;
        Assert.True(Store.UpdateDataByFields(house, house.type, "type", SqlSaveTables.HousesInLand));
        // Only one of the four money columns changed, so exactly one more conversion is expected.
        Assert.Equal(before + 1, SqlNumText.Written.Conversions);
        Assert.Equal(house.buildingYield, Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HousesInLand).Single().buildingYield);
    }

    /// <summary>
    /// Changes the given object and returns that same instance, so it can be used inside a switch
    /// arm.
    /// </summary>
    private static BuildingConfig Set(BuildingConfig house, float offset)
    {
        house.buildingYieldOffset = offset;
        return house;
    }
}
