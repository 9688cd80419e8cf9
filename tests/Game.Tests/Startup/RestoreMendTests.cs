using Fernhollow.Framework.Records;
using Fernhollow.Framework.Util;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>What the restore makes of the server's records, and what the mirror sends, on a running game's model.</summary>
[Collection("Game")]
public sealed class RestoreMendTests : IDisposable
{
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Theory]
    // A listed plot is open whatever its text; "null" and empty texts bring no item lists (as the backend keeps them).
    [InlineData(1001, 102, "", "1001102", false, 0)]
    [InlineData(1001, 103, "null", "1001103", false, 0)]
    [InlineData(1001, 104, "{\"holdLst\":[\"D_ComYield\"],\"hadCompleteLst\":[]}", "1001104", false, 1)]
    // A map the game does not have changes nothing; a plot id out of range adds items but opens nothing.
    [InlineData(1004, 102, "{\"holdLst\":[\"B_ComYield\"],\"hadCompleteLst\":[]}", null, true, 0)]
    [InlineData(1001, 105, "{\"holdLst\":[\"B_ComYield\"],\"hadCompleteLst\":[]}", null, true, 1)]
    // Unreadable item lists are dropped; the plot still opens.
    [InlineData(1001, 102, "{\"holdLst\":", "1001102", false, 0)]
    public void A_plot_record_opens_its_plot_and_brings_its_items(int map, int area, string text, string? key, bool stillLocked, int items)
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        var restore = new ServerRestore(game.Model);
        restore.MapSaveDataHandle(0, []);
        restore.AreaDataHandle(1, [(map, area, text)]);
        restore.SetUnlockPlot();

        if (key == null)
        {
            Assert.Empty(restore.unlockAreaID);
        }
        else
        {
            Assert.Equal([key], restore.unlockAreaID);
        }

        var row = game.Model.netDownloadMapDataDic[1001];
        bool locked = area switch { 102 => row.lockPlotB, 103 => row.lockPlotC, 104 => row.lockPlotD, _ => row.lockPlotB };
        Assert.Equal(stillLocked, locked);
        int held = game.Model.netDownloadUpdateItemLstDic.TryGetValue(1001, out var lists) ? lists.holdLst.Count : 0;
        Assert.Equal(items, held);
        Assert.False(game.Model.netDownloadMapDataDic.ContainsKey(1004));
    }

    [Theory]
    [InlineData("map,plot,house")]
    [InlineData("plot,map,house")]
    [InlineData("plot,house,map")]
    [InlineData("house,plot,map")]
    public void A_listed_plot_is_open_whichever_download_arrives_first(string order)
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        var restore = new ServerRestore(game.Model);
        var replies = new Dictionary<string, Action<object?>>();
        restore.Backend = (operation, _, _, ok) => replies[operation] = ok!;
        var run = restore.GetNetMapYield();
        Assert.True(run.MoveNext());
        foreach (var reply in order.Split(','))
        {
            // As the backend client does: the reply's handler first, then the success callback.
            switch (reply)
            {
                case "map":
                    restore.MapSaveDataHandle(1, [(1001, "")]);
                    replies["GetMapSaveData"](null);
                    break;
                case "plot":
                    restore.AreaDataHandle(1, [(1001, 102, "null")]);
                    replies["GetAreaData"](null);
                    break;
                default:
                    restore.BuildingCfgHandle(0, 0, 0, new Dictionary<int, List<(int, int, int, bool, bool, string?)>>());
                    replies["GetHouseData"](null);
                    break;
            }

            _ = run.MoveNext();
        }

        while (run.MoveNext())
        {
        }

        Assert.Equal(["1001102"], restore.unlockAreaID);
        Assert.False(game.Model.netDownloadMapDataDic[1001].lockPlotB);
        Assert.True(game.Model.netDownloadMapDataDic[1001].lockPlotC);
    }

    [Theory]
    [InlineData("", "100")] // an empty save text: the default row
    [InlineData("{\"mapType\":1001,\"totalRevenue\":\"0\"}", "100")] // no money: 100
    [InlineData("{\"mapType\":1001,\"totalRevenue\":\"123456789012345678901234567890\"}", "123456789012345678901234567890")]
    [InlineData("not json at all", "100")] // unreadable: the default row, no exception
    public void A_map_record_becomes_a_row_with_money(string text, string money)
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        var restore = new ServerRestore(game.Model);
        restore.MapSaveDataHandle(2, [(1001, text), (1999, "{\"mapType\":1999}")]);
        Assert.Equal([1001, 1002, 1003], game.Model.netDownloadMapDataDic.Keys.Order());
        Assert.Equal(money, game.Model.netDownloadMapDataDic[1001].totalRevenue.ToString());
        Assert.Equal(1001, game.Model.netDownloadMapDataDic[1001].mapType);
    }

    [Fact]
    public void The_item_lists_are_uploaded_after_the_last_item_was_bought()
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        var uploads = game.Services.Uploads;
        var lists = new UpdateUnitItemLst { hadCompleteLst = ["A_ComYield", "InLand_A1_Yield", "B_ComSpeed"] };
        uploads.ItemLists = () => lists;
        var json = uploads.ImmediatelyGetUpdateUnitItemJson(101);
        Assert.NotNull(json);
        var sent = JsonUtil.JsonToObj<UpdateUnitItemLst>(json!)!;
        Assert.Equal(["A_ComYield", "InLand_A1_Yield"], sent.hadCompleteLst);
        Assert.Empty(sent.holdLst);

        uploads.ItemLists = () => new UpdateUnitItemLst();
        Assert.Null(uploads.ImmediatelyGetUpdateUnitItemJson(101));
    }

    [Fact]
    public void An_account_switch_forgets_what_was_queued_for_the_previous_account()
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        game.Model.QueueMapForUpload(MapType.InLand);
        game.Model.AddWaitForNetUpdateBCDic("InLand_A1", game.Model.GetSpecificBuildingCfg("InLand_A1")!);
        game.Services.Restore.unlockAreaID.Add("1001102");
        game.Services.Startup.InitMgr(); // a new login on the same model, as the account move does

        Assert.Empty(game.Model.waitForNetUpdateMDList);
        Assert.Empty(game.Model.waitForNetUpdateBCDic);
        Assert.Empty(game.Services.Restore.unlockAreaID);
    }
}
