using System.Numerics;
using Fernhollow.Framework.Records;
using Fernhollow.State;
using Fernhollow.World.Overlays;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.Build;

/// <summary>The plot unlock bubble against the real local backend: its price, one request per tap, the saved lock.</summary>
[Collection("Game")]
public sealed class PlotUnlockTests : IDisposable
{
    private readonly GameFolder folder = new("fh-plot");

    public void Dispose() => folder.Dispose();

    /// <summary>A game whose plot A is finished: plot B's bubble is offered at the map's start.</summary>
    private BuildGame PlotAFinished() => new(folder.Path, beforeWorld: game =>
    {
        foreach (var row in game.Map.BuildingCfg.buildingData)
        {
            if (row.type.StartsWith("InLand_A", StringComparison.Ordinal))
            {
                row.isBuild = true;
                row.isBuildComplete = true;
                row.buildPower = 0;
                game.Data.UpdateAllBuildingCfgToDB(row.type, "type", MapType.InLand, row);
            }
        }
    });

    private static bool SavedLock(BuildGame g, string column)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(g.Folder, "SaveData.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT " + column + " FROM MapSaveData WHERE mapType = 1001";
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) != 0;
    }

    [Fact]
    public void A_plot_opens_for_its_price_once_per_tap_and_its_lock_is_saved()
    {
        using var g = PlotAFinished();
        var bubble = (UnlockComUnit)g.World.UnitGroupMgr.unlockComUnitDic["UnlockComUnitB"];
        Assert.True(bubble.SceneObject.ActiveSelf);
        var price = g.Data.GetAreaBaseDataPrice(1001, 102, AreaBaseDataPrice.Unlock);
        Assert.Equal(price, bubble.unlockAreaPrice);
        Assert.Equal("$" + Fernhollow.Framework.Util.UtilManager.FormatCurrency(price), bubble.txtPrice!.Value);
        Assert.False(g.Grid("B1")!.IsUp);

        // Money equal to the price: the button stays off and a tap sends nothing.
        g.SetMoney(price);
        Assert.False(bubble.btnUnlock!.Interactable);
        g.Driver.Tap(bubble.btnUnlock.SceneObject);
        g.Settle();
        Assert.True(g.Map.mapSaveData.lockPlotB);
        Assert.DoesNotContain((1001, 102), BackendRecords.Areas(g.Server.DatabasePath));

        // One more: it opens, once, however often it is tapped while the answer is on its way.
        g.SetMoney(price + 1);
        Assert.True(bubble.btnUnlock.Interactable);
        g.Driver.Tap(bubble.btnUnlock.SceneObject);
        Assert.True(bubble.IsPending);
        Assert.False(bubble.btnUnlock.Interactable);
        g.SetMoney(price + 1);
        Assert.False(bubble.btnUnlock.Interactable);
        g.Driver.Tap(bubble.btnUnlock.SceneObject);
        bubble.UnlockArea();
        Assert.True(g.Logs.Lines.Count(l => l.Text.Contains("UnlockArea", StringComparison.Ordinal)) <= 1);
        g.Settle();
        g.Frame(2);
        Assert.False(g.Map.mapSaveData.lockPlotB);
        Assert.False(SavedLock(g, "lockPlotB"));
        Assert.True(SavedLock(g, "lockPlotC"));
        Assert.Equal(BigInteger.One, g.Map.TotalRevenue.BigValue);
        Assert.Contains((1001, 102), BackendRecords.Areas(g.Server.DatabasePath));
        Assert.True(g.Grid("B1")!.IsUp);
        Assert.False(bubble.SceneObject.ActiveSelf);

        // Asked again for a plot that is open: nothing is sent and nothing paid.
        bubble.UnlockArea();
        g.Settle();
        Assert.Equal(BigInteger.One, g.Map.TotalRevenue.BigValue);
        Assert.Empty(g.Logs.Errors);
    }

    [Fact]
    public void A_plot_the_server_has_open_already_opens_here_without_taking_the_price()
    {
        using var g = PlotAFinished();
        var bubble = (UnlockComUnit)g.World.UnitGroupMgr.unlockComUnitDic["UnlockComUnitB"];
        var price = g.Data.GetAreaBaseDataPrice(1001, 102, AreaBaseDataPrice.Unlock);
        g.SetMoney(price * 3);
        g.Driver.Tap(bubble.btnUnlock!.SceneObject);
        Assert.True(bubble.IsPending);
        Assert.True(g.Net.PendingRequests > 0, "nothing sent");
        g.Settle();
        Assert.False(bubble.IsPending, "no answer");
        Assert.False(g.Map.mapSaveData.lockPlotB);

        // The save lost the opening (an older save put back): the server answers "open already".
        g.Map.mapSaveData.lockPlotB = true;
        var money = g.Map.TotalRevenue.BigValue;
        var sign = OverlayLooks.SignOf("B")!;
        bubble.Init(sign);
        bubble.Show();
        g.RunFor(0.5);
        Assert.True(bubble.btnUnlock.Interactable);
        g.Driver.Tap(bubble.btnUnlock.SceneObject);
        Assert.True(bubble.IsPending);
        g.Settle();
        g.Frame();
        Assert.False(g.Map.mapSaveData.lockPlotB);
        Assert.False(SavedLock(g, "lockPlotB"));
        Assert.Equal(money, g.Map.TotalRevenue.BigValue);
    }

    [Theory]
    [InlineData(false)] // opened, B1 never bought: its price grid, up and waiting for the purchase
    [InlineData(true)] // the server took B1's purchase but the save lost it: construction resumes
    public void An_open_plots_first_house_starts_only_when_it_was_bought(bool serverListsIt)
    {
        using var g = new BuildGame(folder.Path, beforeWorld: game =>
        {
            game.Map.mapSaveData.lockPlotB = false;
            if (serverListsIt)
            {
                game.Data.Services.Restore.unlockBuildingNumDic[1001] = [game.Name("B1")];
            }
        });
        var money = g.Map.TotalRevenue.BigValue;
        g.Settle();
        g.Frame(2);

        var b1 = g.House("B1");
        Assert.Equal(serverListsIt, b1.IsUnderConstruction);
        Assert.Equal(serverListsIt, g.SavedRow("B1").isBuild);
        Assert.Equal(!serverListsIt, g.Grid("B1")?.IsUp == true);
        Assert.Equal(money, g.Map.TotalRevenue.BigValue);
    }
}
