using System.Numerics;
using Fernhollow.Framework.Records;
using Fernhollow.Game.Tests.Startup;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.State;

/// <summary>The two-minute snapshot's local save, on the shipped game's own file: the map row and every house row commit together.</summary>
[Collection("Game")]
public sealed class SnapshotSaveTests : IDisposable
{
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void A_house_row_the_file_refuses_leaves_the_whole_snapshot_unwritten_and_the_next_one_writes_it_all()
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap), game.Start.Stage);
        var uploads = game.Services.Uploads;
        var yield = game.Model.CurrentMapYield!;
        var a1 = game.Model.GetSpecificBuildingCfg("InLand_A1")!;
        int savedLevel = Level(game, "InLand_A1");
        var savedMoney = Money(game);

        // The disk refuses one house in the middle of the map: a trigger on the file, outside the game.
        Sql(game, $"CREATE TRIGGER refuse BEFORE UPDATE ON {SqlSaveTables.HousesInLand} WHEN NEW.type = 'InLand_B3' BEGIN SELECT RAISE(ABORT, 'refused'); END;");
        yield.TotalRevenue.SetBigValue(savedMoney + 98_765);
        a1.level = savedLevel + 5;
        uploads.SnapShot();

        Assert.Equal(savedMoney, Money(game));
        Assert.Equal(savedLevel, Level(game, "InLand_A1"));

        Sql(game, "DROP TRIGGER refuse;");
        game.Host.Clock.AdvanceSeconds(125);
        uploads.SnapShot();

        Assert.Equal(savedMoney + 98_765, Money(game));
        Assert.Equal(savedLevel + 5, Level(game, "InLand_A1"));
    }

    private static BigInteger Money(StartupDriver game) => game.Store.SelectByIdByField<MapSaveData>(1001, "mapType")!.totalRevenue;

    private static int Level(StartupDriver game, string house) =>
        game.Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HousesInLand).Single(h => h.type == house).level;

    private static void Sql(StartupDriver game, string statement)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(game.DataFolder, "SaveData.db"), Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = statement;
        command.ExecuteNonQuery();
    }
}
