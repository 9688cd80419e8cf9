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
    // reward marks without data: the default row, built, complete when a reward was taken
    [InlineData(true, false, "", 1, false)]
    [InlineData(false, true, "", 1, false)]
    [InlineData(false, false, "", 1, true)]
    [InlineData(false, false, "   ", 1, true)]
    // the uploaded row: built; complete as uploaded, or when a reward was taken
    [InlineData(false, false, "{\"type\":\"InLand_A2\",\"level\":7,\"isBuildComplete\":false}", 7, true)]
    [InlineData(false, false, "{\"type\":\"InLand_A2\",\"level\":7,\"isBuildComplete\":true}", 7, false)]
    [InlineData(true, false, "{\"type\":\"InLand_A2\",\"level\":7,\"isBuildComplete\":false}", 7, false)]
    // data that is not this house's (another house, another map) or not readable: the default row, built
    [InlineData(false, false, "{\"type\":\"InLand_A5\",\"level\":9,\"isBuild\":true}", 1, true)]
    [InlineData(false, false, "{\"type\":\"SeaSide_A2\",\"level\":9}", 1, true)]
    [InlineData(true, false, "not json", 1, false)]
    public void A_house_record_merges_over_the_default_row_of_its_own_house(bool reward, bool triple, string data, int level, bool stillBuilding)
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        var restore = new ServerRestore(game.Model);
        restore.BuildingCfgHandle(1, 0, 0, new Dictionary<int, List<(int, int, int, bool, bool, string?)>>
        {
            [1001] = [(1001, 101, 2, reward, triple, data)],
        });

        var rows = game.Model.netDownloadBuildingCfgDic[1001].buildingData;
        var a2 = rows.Single(r => r.type == "InLand_A2");
        Assert.Equal((true, !stillBuilding, level), (a2.isBuild, a2.isBuildComplete, a2.level));
        Assert.Equal(["InLand_A2"], restore.unlockBuildingNumDic[1001]);
        Assert.Equal(reward || triple, restore.BuildingCompleteNumDic[1001].Contains("InLand_A2"));

        // No other house takes anything from the record.
        var a5 = rows.Single(r => r.type == "InLand_A5");
        Assert.Equal((false, 1), (a5.isBuild, a5.level));
        Assert.Equal(36, rows.Count);
        Assert.False(game.Model.netDownloadBuildingCfgDic.ContainsKey(1002));
    }

    [Theory]
    // name, the list it came in (h held, c completed), the model's value, the list it ends in
    [InlineData("A_ComSpeed", 'h', 2, 'h')] // between the two thresholds: stays where it came
    [InlineData("A_ComSpeed", 'c', 2, 'c')]
    [InlineData("A_ComSpeed", 'h', 3, 'c')]
    [InlineData("A_ComSpeed", 'c', 1, 'h')]
    [InlineData("A_Com2Speed", 'h', 4, 'h')]
    [InlineData("A_Com2Speed", 'c', 4, 'c')]
    [InlineData("A_Com2Speed", 'h', 5, 'c')]
    [InlineData("A_Com2Speed", 'c', 3, 'h')]
    [InlineData("C_Com2Speed", 'h', 8, 'h')] // plots C and D have no second speed-up: never moved
    [InlineData("D_Com2Speed", 'c', 1, 'c')]
    [InlineData("X_ComSpeed", 'c', 8, 'h')] // no such plot: it is not had
    [InlineData("A_ComYield", 'h', 3, 'c')]
    [InlineData("A_ComYield", 'c', 2, 'h')]
    [InlineData("InLand_A1_Yield", 'h', 3, 'c')]
    [InlineData("InLand_A1_Yield", 'c', 1, 'h')]
    [InlineData("InLand_A1_Auto", 'h', 1, 'c')] // value 1: the house is automatic
    [InlineData("InLand_A1_Auto", 'c', 0, 'h')]
    [InlineData("SeaSide_A1_Yield", 'c', 1, 'c')] // a house of another map cannot be judged here
    [InlineData("Something", 'h', 3, 'h')]
    public void A_restored_item_moves_to_the_list_the_model_says(string name, char from, int value, char to)
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        var row = game.Model.mapDic[MapType.InLand].mapSaveData;
        row.plotATotalRevenueSpeedRate = value;
        row.plotCTotalRevenueSpeedRate = value;
        row.plotDTotalRevenueSpeedRate = value;
        row.plotATotalRevenueMultiple = value;
        var a1 = game.Model.GetSpecificBuildingCfg("InLand_A1")!;
        a1.extraMul = value;
        a1.isAuto = value == 1;

        var lists = from == 'h' ? new UpdateUnitItemLst { holdLst = [name] } : new UpdateUnitItemLst { hadCompleteLst = [name] };
        new ServerRestore(game.Model).Reconcile(MapType.InLand, lists);
        Assert.Equal(to == 'h' ? [name] : [], lists.holdLst);
        Assert.Equal(to == 'c' ? [name] : [], lists.hadCompleteLst);
    }

    [Theory]
    // held twice: once; completed twice: twice; in both lists, the model decides for each entry on its own
    [InlineData("A_ComYield,A_ComYield", "", 1, "A_ComYield", "")]
    [InlineData("", "A_ComYield,A_ComYield", 3, "", "A_ComYield,A_ComYield")]
    [InlineData("A_ComYield", "A_ComYield", 1, "A_ComYield", "")]
    [InlineData("A_ComYield", "A_ComYield", 3, "", "A_ComYield,A_ComYield")]
    public void Names_listed_twice_are_held_once(string held, string completed, int multiple, string heldAfter, string completedAfter)
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        game.Model.mapDic[MapType.InLand].mapSaveData.plotATotalRevenueMultiple = multiple;
        static List<string> Split(string s) => s.Length == 0 ? [] : [.. s.Split(',')];
        var lists = new UpdateUnitItemLst { holdLst = Split(held), hadCompleteLst = Split(completed) };
        new ServerRestore(game.Model).Reconcile(MapType.InLand, lists);
        Assert.Equal(Split(heldAfter), lists.holdLst);
        Assert.Equal(Split(completedAfter), lists.hadCompleteLst);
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

    [Theory]
    [InlineData("InLand_A1", "1001#101#1#")]
    [InlineData("SeaSide_B2", "1002#102#2#")] // queued on another map: sent under its own map, not the current one
    [InlineData("City_D6", "1003#104#6#")]
    public void A_queued_house_is_uploaded_under_its_own_map(string house, string prefix)
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        Assert.Equal(MapType.InLand, game.Model.currentMap);
        var sent = new List<(string Operation, string Msg)>();
        var uploads = game.Services.Uploads;
        uploads.Backend = (operation, _, msg, _) => sent.Add((operation, msg));
        var row = game.Model.mapDic[Constant.ParseBuildingType(house).map].BuildingCfg.buildingData.Single(r => r.type == house);
        game.Model.AddWaitForNetUpdateBCDic(house, row);

        uploads.TakeSnapshot();
        Assert.True(uploads.FinishSnapshot(TimeSpan.FromSeconds(10)));
        var (operation, msg) = Assert.Single(sent, s => s.Operation == "UpDateBuilding");
        Assert.Equal("UpDateBuilding", operation);
        Assert.StartsWith(prefix, msg, StringComparison.Ordinal);
        Assert.Contains("\"type\":\"" + house + "\"", msg, StringComparison.Ordinal);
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
