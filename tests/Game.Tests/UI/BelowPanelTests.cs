using System.Numerics;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.UI;

/// <summary>The bottom bar on a real new game: its button states, the hiring cooldown on the manual clock, auto-buy, and purchases that are paid once.</summary>
[Collection("Game")]
public sealed class BelowPanelTests
{
    /// <summary>
    /// Counts up from 0 and returns the first level for which isMax is true, so a table whose check
    /// first passes at 4 gives 4. The check has to pass at some level, or the loop does not end.
    /// Tests use it to reach the last row without knowing the table's length.
    /// </summary>
    private static int LastLevel(Func<int, bool> isMax)
    {
        int level = 0;
        while (!isMax(level))
        {
            level++;
        }

        return level;
    }

    // Which of hire, capacity and rate can be tapped, and what the hire button says.
    [Theory]
    [InlineData("every price affordable", true, true, true)]
    [InlineData("exactly every price", true, true, true)]
    [InlineData("one short of every price", false, false, false)]
    [InlineData("capacity full", false, true, true)]
    [InlineData("auto-buy owned", false, true, true)]
    [InlineData("levels at their last row", true, false, false)]
    public void Button_states(string state, bool hire, bool capacity, bool rate)
    {
        // The levels are written in prepare, which HudGame runs before the scene is built, so the
        // bar starts with them already at the last row.
        using var game = new HudGame(firstGame: false, prepare: dm =>
        {
            if (state == "levels at their last row")
            {
                var r = dm.CurrentMapYield!.mapSaveData;
                r.workersCapacity = LastLevel(dm.IsWorkerCapacityLevelMax);
                r.workersProductionRate = LastLevel(dm.IsWorkersProductionRateLevelMax);
            }
        });
        var row = game.Map.mapSaveData;

        // The order is hire, capacity, rate; prices[0] is used again below for the colour of the
        // hire price.
        var prices = new[] { row.workersPrice, game.Map.updateWorkerCapacityPrice, game.Map.updateWorkerProductionPrice };
        // With prices 10, 20 and 30 the cases give 9 (below even the cheapest), 30 (enough for any
        // one of them) and 300 for the other states. Where the prices differ, "exactly every
        // price" meets just the highest one exactly; the cheaper ones are more than covered.
        var money = state switch
        {
            "one short of every price" => BigInteger.Min(prices[0], BigInteger.Min(prices[1], prices[2])) - 1,
            "exactly every price" when prices[0] == prices[1] && prices[1] == prices[2] => prices[0],
            "exactly every price" => BigInteger.Max(prices[0], BigInteger.Max(prices[1], prices[2])),
            _ => BigInteger.Max(prices[0], BigInteger.Max(prices[1], prices[2])) * 10,
        };
        // The worker count is written straight to the row. It comes before SetMoney, whose
        // announcement and frames run ahead of the asserts, so they read the buttons with both
        // changes in place.
        if (state == "capacity full")
        {
            row.currentWorkerAmount = row.WorkersCapacity;
        }

        if (state == "auto-buy owned")
        {
            GameManager.SendEvt(EvtID.ChangeWorkerAutoBuy, true);
            game.Step();
        }

        // The explicit cast throws on overflow, so ten times the highest price has to fit in a
        // long.
        game.SetMoney((long)money);
        game.Step();

        Assert.Equal(hire, game.Below.btnEmploy.Interactable);
        Assert.Equal(capacity, game.Below.BtnWorkerCapacity.Interactable);
        Assert.Equal(rate, game.Below.BtnEmploySpeed.Interactable);
        Assert.Equal(state == "auto-buy owned" ? "Auto-hiring" : "Hire", game.Below.txtEmploy.Value);
        // The price colour follows the money alone. With the capacity full the hire button is off,
        // yet its price stays white because the balance covers it.
        Assert.Equal(money >= prices[0] ? UiLook.White : UiLook.Red, game.Below.txtEmployExpense.Color);
        if (state == "levels at their last row")
        {
            Assert.Equal("Max", game.Below.txtCapacityExpense.Value);
            Assert.Equal("Max", game.Below.txtEmploySpeedExpense.Value);
        }
    }

    [Fact]
    public void A_hire_pays_once_then_the_cooldown_of_the_hiring_rate_holds_the_button()
    {
        using var game = new HudGame(money: 1000, firstGame: false);
        var below = game.Below;
        // Price and cooldown are taken before the tap: the payment is checked against the price
        // that was valid then, while the label further down must show the row's price after the
        // hire.
        var price = game.Map.mapSaveData.workersPrice;
        float cooldown = game.Map.mapSaveData.WorkersProductionRate;
        Assert.True(cooldown > 0.2f);

        // A double tap: one worker, one payment.
        game.Driver.DoubleTap(below.btnEmploy.SceneObject);
        game.Step();
        Assert.Equal(1, game.Spawned);
        Assert.Equal(1000 - price, game.Money);
        Assert.Equal(1, game.Map.mapSaveData.currentWorkerAmount);
        Assert.False(below.btnEmploy.Interactable);
        Assert.Equal("$" + game.Map.mapSaveData.workersPrice, below.txtEmployExpense.Value);

        // The fill grows from 0 to 1 over the cooldown. Halfway it should be near 0.5, and the
        // range up to 0.65 leaves room for the frames already spent on the double tap and the step
        // after it.
        game.Run(cooldown * 0.5);
        Assert.False(below.btnEmploy.Interactable);
        Assert.InRange(below.imgFill.FillAmount, 0.4f, 0.65f);
        // A tap in mid-cooldown must be lost, not queued: the count is still 1 here and reaches 2
        // only with the tap made after the cooldown.
        game.Tap(below.btnEmploy.SceneObject);
        Assert.Equal(1, game.Spawned);

        // The second half plus 0.1 s carries the clock past the end of the cooldown, so rounding
        // to whole frames cannot leave the button still waiting.
        game.Run(cooldown * 0.5 + 0.1);
        Assert.True(below.btnEmploy.Interactable);
        Assert.Equal(1f, below.imgFill.FillAmount);
        game.Tap(below.btnEmploy.SceneObject);
        Assert.Equal(2, game.Spawned);
    }

    [Theory]
    [InlineData("the game is paused")]
    [InlineData("the tower cannot start a worker")]
    [InlineData("the money falls short")]
    [InlineData("the capacity is full")]
    public void No_worker_is_paid_for_when(string reason)
    {
        // The balance of 1000 and the accepting tower would otherwise allow a hire, so each case
        // takes away a single condition.
        using var game = new HudGame(money: 1000, firstGame: false);
        var row = game.Map.mapSaveData;
        switch (reason)
        {
            case "the game is paused":
                UiPause.Set(true);
                break;
            case "the tower cannot start a worker":
                // The counter tower now returns false before it counts or sends
                // ChangeWorkerAmount. A hire therefore has to depend on the tower's answer, or
                // money would go without a worker.
                game.TowerAccepts = false;
                break;
            case "the money falls short":
                game.SetMoney((long)row.workersPrice - 1);
                break;
            case "the capacity is full":
                row.currentWorkerAmount = row.WorkersCapacity;
                break;
        }

        // Read after the switch, because one case changes the balance itself; the asserts compare
        // with the state just before the attempts.
        var money = game.Money;
        var price = row.workersPrice;
        // Two routes are tried: the direct call reaches the panel's own checks even when the
        // button is off, and the tap goes the way a player's does.
        bool hired = game.Below.BuyWorker();
        game.Tap(game.Below.btnEmploy.SceneObject);
        game.Step(5);

        Assert.False(hired);
        Assert.Equal(money, game.Money);
        Assert.Equal(price, row.workersPrice);
        // A refused hire must not start the cooldown either, or the player would wait for a worker
        // that never came.
        Assert.False(game.Below.inBuyWorkerCD);
        // The pause does not belong to this HudGame, so it is lifted here for the tests that run
        // later.
        UiPause.Set(false);
    }

    [Fact]
    public void Capacity_and_rate_are_bought_once_per_tap_and_only_when_affordable()
    {
        using var game = new HudGame(firstGame: false);
        var row = game.Map.mapSaveData;
        var capPrice = game.Map.updateWorkerCapacityPrice;
        var ratePrice = game.Map.updateWorkerProductionPrice;
        // The balance is the exact sum of both prices. With 30 and 50 it goes 80, 50, 0, so a
        // second purchase from either double tap would upset the levels or the final zero.
        game.SetMoney((long)(capPrice + ratePrice));
        int capLevel = row.workersCapacity;
        int rateLevel = row.workersProductionRate;

        game.Driver.DoubleTap(game.Below.BtnWorkerCapacity.SceneObject);
        game.Run(0.5);
        game.Driver.DoubleTap(game.Below.BtnEmploySpeed.SceneObject);
        game.Run(0.5);

        Assert.Equal(capLevel + 1, row.workersCapacity);
        Assert.Equal(rateLevel + 1, row.workersProductionRate);
        Assert.Equal(BigInteger.Zero, game.Money);

        // Nothing left: further taps and direct calls buy nothing and the money stays at 0.
        game.Tap(game.Below.BtnWorkerCapacity.SceneObject);
        // Direct calls do not pass through the buttons, so here the purchase methods themselves
        // must refuse for lack of money.
        game.Below.UpdateWorkerCapacity();
        game.Below.UpdateEmoployWorkerSpeed();
        game.Run(0.5);
        Assert.Equal(capLevel + 1, row.workersCapacity);
        Assert.Equal(rateLevel + 1, row.workersProductionRate);
        Assert.False(game.Below.BtnWorkerCapacity.Interactable);
        Assert.Equal("/" + row.WorkersCapacity, game.Below.txtCapacityNum.Value);
    }

    [Fact]
    public void Auto_buy_hires_one_worker_a_cooldown_while_affordable_and_waits_while_paused()
    {
        // Room for many workers, so the cooldown alone sets the pace.
        using var game = new HudGame(money: 100000, firstGame: false, prepare: dm =>
            dm.CurrentMapYield!.mapSaveData.workersCapacity = LastLevel(dm.IsWorkerCapacityLevelMax));
        var below = game.Below;
        float cooldown = game.Map.mapSaveData.WorkersProductionRate;

        GameManager.SendEvt(EvtID.ChangeWorkerAutoBuy, true);
        // The first hire comes at once and does not wait for a cooldown, so two frames are enough
        // for a count of 1.
        game.Step(2);
        Assert.True(below.openAutoBuy);
        Assert.False(below.btnEmploy.Interactable);
        Assert.Equal("Auto-hiring", below.txtEmploy.Value);
        int first = game.Spawned;
        Assert.Equal(1, first);

        // One worker is there already and two full cooldowns fit into 2.5, which makes 3; the
        // range allows one more for timing at the edges.
        game.Run(cooldown * 2.5);
        int afterTwo = game.Spawned;
        Assert.InRange(afterTwo, 3, 4);

        UiPause.Set(true);
        // Three cooldowns pass while paused without a hire. After the release 1.2 cooldowns must
        // bring at least one, which shows that auto-buy was held and not switched off.
        game.Run(cooldown * 3);
        Assert.Equal(afterTwo, game.Spawned);
        UiPause.Set(false);
        game.Run(cooldown * 1.2);
        Assert.True(game.Spawned > afterTwo);
        Assert.True(game.Spawned <= game.Map.mapSaveData.WorkersCapacity);
    }

    [Fact]
    public void The_start_up_auto_hire_obeys_the_money_check()
    {
        // autoBuy is written to the save row before the scene starts, so no event switches it on.
        // This covers the start-up path, where a hire with 0 money must not slip through.
        using var game = new HudGame(money: 0, autoBuy: true, firstGame: false);
        game.Run(3);

        Assert.Equal(0, game.Spawned);
        Assert.Equal(BigInteger.Zero, game.Money);
        Assert.False(game.Below.btnEmploy.Interactable);
    }

    [Fact]
    public void Auto_buy_stops_at_capacity_and_resumes_when_a_worker_leaves()
    {
        using var game = new HudGame(money: 1000000, autoBuy: true, firstGame: false);
        var row = game.Map.mapSaveData;
        // Filling the bar takes at most one cooldown per place; the two extra cooldowns and 2 s
        // give auto-buy time to overshoot if it ignored the limit. A rate of 1.5 s and a capacity
        // of 4 would run 1.5 × 6 + 2 = 11 s.
        game.Run((row.WorkersProductionRate * (row.WorkersCapacity + 2)) + 2);
        Assert.Equal(row.WorkersCapacity, row.currentWorkerAmount);
        int spawned = game.Spawned;
        Assert.Equal(row.WorkersCapacity, spawned);

        // The event lowers the count by one, as a leaving worker would, and frees a single place.
        // The next hire fills it, so exactly one more spawn is expected.
        GameManager.SendEvt(EvtID.ChangeWorkerAmount, -1);
        game.Run(row.WorkersProductionRate + 0.5);
        Assert.Equal(spawned + 1, game.Spawned);
    }

    [Fact]
    public void First_game_buttons_rise_only_once_the_money_is_strictly_above_5000()
    {
        // In HudGame, firstGame: true means starting with 0 coins instead of 10, which is the
        // state where these buttons begin hidden.
        using var game = new HudGame(money: 0, firstGame: true);
        var below = game.Below;
        Assert.False(below.btnUpdateWorker.SceneObject.ActiveSelf);
        Assert.False(game.Shown("BtnWorkerCapacity"));
        Assert.False(game.Shown("btnUnlockToNextLevel"));

        game.SetMoney(5000);
        game.Run(0.5);
        Assert.False(below.isWorkerBtnUp);
        Assert.False(below.btnUpdateBuilding.SceneObject.ActiveSelf);

        // One unit over the limit is enough. The rise is also recorded as hadUpBtn in the map's
        // save row, not just in the panel's flags.
        game.SetMoney(5001);
        game.Run(0.5);
        Assert.True(below.isWorkerBtnUp && below.isBuildingBtnUp);
        Assert.True(game.Shown("btnUpdateWorker"));
        Assert.True(game.Map.mapSaveData.hadUpBtn);
        Assert.True(game.Shown("BtnWorkerCapacity") && game.Shown("BtnEmploySpeed"));
    }
}
