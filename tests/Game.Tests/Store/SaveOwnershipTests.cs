using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Store;

/// <summary>
/// The start-up's judgement of a save on the device against the signed-in account, on a real save file: which
/// saves are loaded, which are taken over, which are removed, and what the save names afterwards.
/// </summary>
[Collection("Game")]
public sealed class SaveOwnershipTests : IDisposable
{
    private readonly StoreFolder folder = new(open: false);

    public SaveOwnershipTests()
    {
        GameStatics.ResetAll();
        folder.Store.DataFolder = folder.Path;
        folder.Store.InitMgr();
    }

    private SqlManager Store => folder.Store;

    public void Dispose()
    {
        SqlManager.ResetInstance();
        folder.Dispose();
    }

    public static TheoryData<string?, string, bool, string?> Cases => new()
    {
        // The save names: | signed in: | loaded for it | the save names afterwards (null: nothing, the rows gone)
        { "100001", "100001", true, "100001" },
        { null, "100001", true, "100001" },
        { "100002", "100001", false, null },
        { "1000011", "100001", false, null },

        // A login reply that named no account: nothing to judge by, the save stays as it is.
        { "100002", "", true, "100002" },
        { null, "", true, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_save_is_loaded_only_for_its_own_account_and_one_that_names_none_becomes_the_signed_in_accounts(
        string? owner, string signedIn, bool loaded, string? ownerAfter)
    {
        WriteSave(owner);
        Assert.True(DataManager.CheckDBExist());

        Assert.Equal(loaded, SaveOwnership.IsTheAccountsSave(signedIn));
        Assert.Equal(ownerAfter, SaveOwnership.Owner());
        Assert.Equal(loaded, DataManager.CheckDBExist());
        foreach (var table in SqlSaveTables.All)
        {
            Assert.Equal(loaded ? 1L : 0L, (long)folder.Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $t", ("$t", table))!);
        }
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("100001", true)]
    [InlineData("100002", false)]
    public void Restored_rows_name_their_account_and_another_accounts_tutorial_and_settings_go_with_its_rows(string? owner, bool settingsKept)
    {
        WriteSave(owner);
        Assert.True(Store.RunInTransaction(() => SaveOwnership.TakeOver(Store, "100001")));
        Assert.Equal("100001", SaveOwnership.Owner());
        Assert.Equal(settingsKept, Store.IsCreateTable<SettingAndTimeData>());
        Assert.Equal(settingsKept, Store.IsCreateTable<GuideStep>());
        Assert.True(DataManager.CheckDBExist());
    }

    /// <summary>Every table of a save, with a row each, naming <paramref name="owner"/> (none: a save from before saves named one).</summary>
    private void WriteSave(string? owner)
    {
        Assert.True(Store.RunInTransaction(() =>
        {
            Store.CreateTableByClassFields<GuideStep>();
            Store.InserByField(new GuideStep { Id = 1 });
            foreach (var map in new[] { 1001, 1002, 1003 })
            {
                Store.CreateTableByClassFields<BuildingConfig>(SqlSaveTables.HouseTable(map));
                Store.InserListByFields(HouseFixture.NewGameRows(map), SqlSaveTables.HouseTable(map));
            }

            Store.CreateTableByClassFields<MapSaveData>();
            Store.InserByField(MapSaveData.NewGame(1001));
            Store.CreateTableByClassFields<SettingAndTimeData>();
            Store.InserByField(SettingAndTimeData.NewRow(0));
            Store.CreateTableByClassFields<UpdateItemTable>();
            Store.InserByField(new UpdateItemTable { map = 1001 });
            if (owner != null)
            {
                SaveOwnership.SetOwner(Store, owner);
            }
        }));
    }
}
