/*
 * Plays the upgrade list through purchases, restarts and other panels opening over it. A test
 * finishes house A1 so that its items join the plot's, sets the money to an exact price and taps
 * or calls a row's button. It then compares the visible rows, the lists of held and completed
 * items, the money and the stored data. Restarts are made by disposing one UpgradeGame and
 * building another, on the same install or on a second one that shares a backend. The list stays
 * active while parked, so open and active are checked separately.
 */
using System.Numerics;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.Panels;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>The upgrade list in the shipped game: its rows, their purchases, the red dot, its parking, its lists across a restart.</summary>
[Collection("Game")]
public sealed class UpgradeListTests : IDisposable
{
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void Buying_automatic_yield_switches_the_house_to_automatic_cycles_and_the_purchase_is_saved_and_restored()
    {
        // Declared outside the first game, because the second one needs the price after the first
        // is disposed.
        BigInteger price;
        using (var game = new UpgradeGame(folders))
        {
            game.Finish("A1");
            Assert.Equal(["A_ComYield", "A_Com2Speed", "A_ComSpeed", "InLand_A1_Auto", "InLand_A1_Yield"], game.List.itemLst.holdLst);
            price = game.Model.GetBuildingAutoBuyPrice("InLand_A1");
            // Gives exactly the price, so the purchase must bring the money to zero and any later
            // money can only be income.
            game.SetMoney(price);
            game.OpenList();
            Assert.True(game.List.IsOpen);
            var row = game.RowOf("InLand_A1_Auto");
            Assert.True(row.Affordable);

            game.Ui.Tap(row.btnUpdate.SceneObject);
            game.Frame();
            Assert.True(game.Row("A1").isAuto);
            Assert.Equal(BigInteger.Zero, game.Money);
            Assert.DoesNotContain("InLand_A1_Auto", game.RowNames());
            Assert.Equal(["InLand_A1_Auto"], game.List.itemLst.hadCompleteLst);
            Assert.DoesNotContain("InLand_A1_Auto", game.List.itemLst.holdLst);
            Assert.Contains("InLand_A1_Auto", game.SavedItems()!.areaData);

            // Automatic: the house pays its cycles itself, with no bubble to tap.
            game.RunFor(game.Row("A1").buildingYieldOffset * 3 + 1);
            // Three cycles and a second have passed with no tap, so money above zero proves that
            // the house paid by itself.
            Assert.True(game.Money > 0);
        }

        using (var again = new UpgradeGame(folders))
        {
            Assert.True(again.Row("A1").isAuto);
            Assert.Equal(["InLand_A1_Auto"], again.List.itemLst.hadCompleteLst);
            // A hundred times the price rules out lack of money as the reason for the missing row;
            // four rows remain of the first five.
            again.SetMoney(price * 100);
            again.OpenList();
            Assert.DoesNotContain("InLand_A1_Auto", again.RowNames());
            Assert.Equal(4, again.RowNames().Count);
        }
    }

    [Fact]
    public void A_bought_plot_item_is_uploaded_with_its_plot_and_comes_back_bought_on_a_fresh_install_of_the_account()
    {
        var server = folders.StartServer();
        string first;
        using (var game = new UpgradeGame(folders, "first", server.BaseUrl))
        {
            first = game.Driver.DataFolder;
            game.Finish("A1");
            game.SetMoney(game.RowOf("A_ComSpeed").Price);
            game.OpenList();
            game.Ui.Tap(game.RowOf("A_ComSpeed").btnUpdate.SceneObject);
            game.Frame();
            Assert.Equal(2, game.Map.mapSaveData.plotATotalRevenueSpeedRate);
            // Lets the upload finish before the log is searched, since a failure reported later
            // would be missed.
            game.Driver.Settle();
            Assert.DoesNotContain(game.Driver.Logs.Lines, l => l.Text.Contains("后台保存升级项目进度失败", StringComparison.Ordinal));

            // The two-minute snapshot sends the map row with the plot's new rate.
            game.RunFor(125);
        }

        string second = folders.Install("second");
        // Copying only the install id makes the empty second folder the same account to the
        // server, so what is restored there must have come from the backend.
        File.Copy(Path.Combine(first, Fernhollow.Backend.DeviceInfo.InstallIdFile), Path.Combine(second, Fernhollow.Backend.DeviceInfo.InstallIdFile));
        using var again = new UpgradeGame(folders, "second", server.BaseUrl);
        Assert.Equal(GameStart.ServerRestore, again.Driver.Services.Startup.Start);
        Assert.Equal(2, again.Map.mapSaveData.plotATotalRevenueSpeedRate);
        Assert.Contains("A_ComSpeed", again.List.itemLst.hadCompleteLst);
        Assert.DoesNotContain("A_ComSpeed", again.RowNames());
        Assert.Contains("A_Com2Speed", again.RowNames());
        Assert.Contains("InLand_A1_Auto", again.RowNames());
    }

    [Fact]
    public void Rows_follow_the_money_the_red_dot_needs_an_affordable_row_and_a_click_never_buys_without_the_money()
    {
        using var game = new UpgradeGame(folders);
        game.Finish("A1");
        // Keeps the prices by name now, because bought rows leave the list and could not be asked
        // later.
        var items = game.List.ShownRows().ToDictionary(r => r.data!.unitName, r => r.Price);
        var cheapest = items.MinBy(p => p.Value);
        var below = game.Screens.belowPanel!;

        // One below the lowest price is the largest sum that buys nothing, so both the red dot and
        // all rows must be off.
        game.SetMoney(cheapest.Value - 1);
        Assert.False(game.List.isShowRedPoint);
        Assert.False(below.imgTipsForBuliding.SceneObject.ActiveSelf);
        Assert.All(game.List.ShownRows(), r => Assert.False(r.Affordable));

        game.SetMoney(cheapest.Value);
        Assert.True(game.List.isShowRedPoint);
        Assert.True(below.imgTipsForBuliding.SceneObject.ActiveSelf);
        Assert.True(game.RowOf(cheapest.Key).Affordable);

        // Two rows that the money pays one at a time, clicked in the same frame: only the first is bought.
        var two = items.OrderBy(p => p.Value).Take(2).ToArray();
        // The money covers either row but not both. With prices of 100 and 150, buying the first
        // leaves 50, so the second click must check the money again and refuse.
        game.SetMoney(two[1].Value);
        game.OpenList();
        game.RowOf(two[0].Key).BtnListenerAction();
        game.RowOf(two[1].Key).BtnListenerAction();
        game.Frame();
        Assert.Equal(two[1].Value - two[0].Value, game.Money);
        Assert.Equal([two[0].Key], game.List.itemLst.hadCompleteLst);
        Assert.Contains(two[1].Key, game.RowNames());
        Assert.False(game.RowOf(two[1].Key).Affordable);

        // A double tap buys the row under it once; the row that slides up into its place is not bought with it.
        game.SetMoney(BigInteger.Pow(10, 12));
        game.Screens.ClosePanel(Panel.AllUpdatePanel, 1);
        game.RunFor(0.5);
        game.OpenList();
        var top = game.List.ShownRows().First();
        int bought = game.List.itemLst.hadCompleteLst.Count;
        game.Ui.DoubleTap(top.btnUpdate.SceneObject);
        game.Frame();
        Assert.Equal(bought + 1, game.List.itemLst.hadCompleteLst.Count);
        // Once the pause has run out, a single tap on the new first row must buy again.
        game.RunFor(AllUpdatePanel.PurchasePause);
        game.Ui.Tap(game.List.ShownRows().First().btnUpdate.SceneObject);
        game.Frame();
        Assert.Equal(bought + 2, game.List.itemLst.hadCompleteLst.Count);

        // Affordable rows stand first when the list opens.
        game.SetMoney(two[1].Value);
        game.Screens.ClosePanel(Panel.AllUpdatePanel, 1);
        game.RunFor(0.5);
        game.OpenList();
        Assert.Equal(two[1].Key, game.RowNames()[0]);
    }

    [Fact]
    public void The_parked_list_is_not_an_open_panel_and_another_pop_up_parks_it_without_closing_it()
    {
        using var game = new UpgradeGame(folders);
        game.Finish("A1");
        Assert.True(game.List.SceneObject.ActiveSelf);
        // The parked list's object is active, yet this check still reports no open panel; input
        // that relies on it would otherwise stay blocked.
        Assert.True(game.Screens.CheckAllPanelActiveState());

        game.OpenList();
        Assert.False(game.Screens.CheckAllPanelActiveState());
        // Counts the log lines of the list's save, to show below that being parked by another
        // panel writes nothing more.
        int saves = game.Driver.Logs.Lines.Count(l => l.Text.Contains("快照系统：数据库：更新当前地图的所有升级项目数据", StringComparison.Ordinal));
        game.Screens.OpenPanel(Panel.StatisticsPanel, true);
        Assert.False(game.List.IsOpen);
        // Parking shrinks the list rather than deactivating it, which lets it go on following the
        // money.
        Assert.Equal(AllUpdatePanel.ParkedScale, game.List.Transform.LocalScale.X);
        Assert.True(game.List.SceneObject.ActiveSelf);
        Assert.Equal(saves, game.Driver.Logs.Lines.Count(l => l.Text.Contains("快照系统：数据库：更新当前地图的所有升级项目数据", StringComparison.Ordinal)));

        game.Screens.ClosePanel(Panel.StatisticsPanel, 1);
        game.RunFor(0.6);
        Assert.True(game.Screens.CheckAllPanelActiveState());

        // Parked, it still follows the money: the red dot comes with an affordable item.
        game.SetMoney(game.List.ShownRows().Min(r => r.Price));
        Assert.True(game.Screens.belowPanel!.imgTipsForBuliding.SceneObject.ActiveSelf);

        // Opening twice adds no rows.
        int rows = game.RowNames().Count;
        game.OpenList();
        game.Screens.ClosePanel(Panel.AllUpdatePanel, 1);
        game.RunFor(0.5);
        game.OpenList();
        Assert.Equal(rows, game.RowNames().Count);
    }
}
