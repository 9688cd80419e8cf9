/*
 * Starts a WorldGame with chosen houses already marked complete, then checks which price grids
 * stand, which can buy, and what a purchase leaves behind. Money reaches the grids through an
 * event followed by a frame, and grids are looked up by place in the build manager's dictionary.
 * Rising takes time, so the tests run the game for a second before they look at IsUp. A purchase
 * removes the grid's entry, so a test that buys must keep its own reference.
 */
using System.Numerics;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Game.Tests.World;
using Fernhollow.World.Overlays;

namespace Fernhollow.Game.Tests.Build;

/// <summary>The price grids on a running map without a backend: when they rise, when they buy, and a retired grid.</summary>
[Collection("Game")]
public sealed class PriceGridTests
{
    /// <summary>
    /// The total is written before the event goes out, so a listener that reads the map finds the
    /// same amount the event carries.
    /// </summary>
    private static void Money(WorldGame game, BigInteger money)
    {
        game.Map.TotalRevenue.SetBigValue(money);
        GameManager.SendEvt(EvtID.ShowTotalIncome, money);
        game.Frame();
    }

    private static PriceGrid Grid(WorldGame game, string place) => game.BuildMgr.priceGridDic[game.Building_Name(place)];

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void A_grid_buys_when_the_money_covers_its_price(int offset, bool canBuy)
    {
        using var game = new WorldGame(prepare: g => g.Row("A1").isBuildComplete = true);
        var grid = Grid(game, "A2");
        // The comparison is inclusive: exactly the price buys, one less does not.
        Money(game, grid.buildingExpense + offset);
        Assert.Equal(canBuy, grid.CanBuy);
        Assert.Equal(canBuy ? "CanBuy" : "CantBuy", grid.SceneObject.Tag);
    }

    [Fact]
    public void Grids_rise_by_their_rule_and_a_locked_plot_waits_for_its_unlock()
    {
        using var game = new WorldGame(prepare: g =>
        {
            g.Row("A1").isBuildComplete = true;
            foreach (var p in new[] { "A2", "A3", "A5" })
            {
                g.Row(p).isBuild = true;
                g.Row(p).isBuildComplete = true;
            }
        });
        game.RunFor(1);
        // With A1, A2, A3 and A5 complete, A4 and A7 stand, while A6 and A8 stay down although A5
        // is finished.
        Assert.True(Grid(game, "A4").IsUp);
        Assert.False(Grid(game, "A6").IsUp);
        Assert.True(Grid(game, "A7").IsUp);
        Assert.False(Grid(game, "A8").IsUp);
        Assert.False(Grid(game, "B1").IsUp);
        // A grid that is down sits exactly Drop below its house, compared to three decimals, with
        // its price text hidden.
        Assert.Equal(-PriceGrid.Drop, Grid(game, "B1").Transform.Position.Y - game.House("B1").Transform.Position.Y, 3);
        Assert.False(Grid(game, "B1").textMesh!.Visible);

        game.Map.mapSaveData.lockPlotB = false;
        // Clearing the lock flag is followed by an explicit CheckBuyGrid, which looks at the rule
        // again; B1 then climbs to its house's height.
        game.BuildMgr.CheckBuyGrid();
        game.RunFor(1);
        Assert.True(Grid(game, "B1").IsUp);
        Assert.Equal(game.House("B1").Transform.Position.Y, Grid(game, "B1").Transform.Position.Y, 3);
        Assert.False(Grid(game, "B2").IsUp);
    }

    [Fact]
    public void A_bought_grid_leaves_the_list_and_no_longer_answers_money_updates()
    {
        using var game = new WorldGame(prepare: g => g.Row("A1").isBuildComplete = true);
        game.RunFor(1);
        var grid = Grid(game, "A2");
        // The price is kept from before the purchase; paying it out of price + 10 must leave 10.
        var price = grid.buildingExpense;
        Money(game, price + 10);
        Assert.True(grid.CanBuy);
        Assert.Equal(grid, game.BuildMgr.gridBlink.Grid);
        game.BuildMgr.BuyFromGrid(grid);
        game.Frame();
        Assert.False(game.BuildMgr.priceGridDic.ContainsKey(game.Building_Name("A2")));
        Assert.False(grid.IsListening);
        Assert.Null(game.BuildMgr.gridBlink.Grid);
        Assert.True(game.House("A2").IsUnderConstruction);
        Assert.Equal(new BigInteger(10), game.Map.TotalRevenue.BigValue);

        // Money comes and goes: the retired grid keeps its state, and a second buy of it does nothing.
        var tag = grid.SceneObject.Tag;
        Money(game, 0);
        Money(game, price * 10);
        Assert.Equal(tag, grid.SceneObject.Tag);
        Assert.NotEqual(grid, game.BuildMgr.gridBlink.Grid);
        game.BuildMgr.BuyFromGrid(grid);
        game.Frame();
        // A second charge would have left nine times the price.
        Assert.Equal(price * 10, game.Map.TotalRevenue.BigValue);
    }

    [Fact]
    public void Completing_a_house_raises_the_next_two_grids_of_its_plot()
    {
        using var game = new WorldGame(prepare: g =>
        {
            g.Row("A1").isBuildComplete = true;
            // A5 is bought but not complete, so it raises nothing yet.
            g.Row("A5").isBuild = true;
        });
        game.RunFor(1);
        Assert.False(Grid(game, "A6").IsUp);
        Assert.False(Grid(game, "A7").IsUp);
        game.House("A5").WhenAfterBuildComplete();
        game.RunFor(1);
        // Finishing A5 raises A6 and A7 only; the earlier gap at A4 is not filled.
        Assert.False(Grid(game, "A4").IsUp);
        Assert.True(Grid(game, "A6").IsUp);
        Assert.True(Grid(game, "A7").IsUp);
        Assert.False(Grid(game, "A8").IsUp);
    }
}
