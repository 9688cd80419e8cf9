/*
 * Feeds hand-built wire records straight to the game's backend hooks and checks what lands in the
 * data model, with no server involved. The hooks are not given the model: the two meet through the
 * game's static state, which the constructor resets before it makes the model and Dispose resets
 * again for the next test.
 */
using Fernhollow.Backend.Wire;
using Fernhollow.Game.Tests.State;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>The lists the backend sends, as the game's hooks put them into the model: the wheel's prizes, the shop's goods and the tasks.</summary>
[Collection("Game")]
public sealed class ServerListTests : IDisposable
{
    private readonly DataManager model;
    private readonly GameBackendHooks hooks = new();

    public ServerListTests()
    {
        // The reset comes before the model is made, so that whatever the model registers in static
        // state is still there for the hooks.
        GameStatics.ResetAll();
        model = StateTestData.NewDataManager();
    }

    public void Dispose() => GameStatics.ResetAll();

    [Fact]
    public void A_task_list_replaces_both_dictionaries_and_a_repeated_id_keeps_its_first_task()
    {
        // These two tasks are here to disappear: if the second call merged instead of replacing,
        // ids 5 and 6 would show up below.
        hooks.SetTaskLists([Task(5, "old")], [Task(6, "old")]);
        hooks.SetTaskLists(
            [Task(21, "first", progress: 2, target: 3, coins: 30), Task(22, "other"), Task(21, "second")],
            [Task(21, "achievement"), Task(1, "houses")]);

        Assert.Equal([21, 22], model.dailyTaskDic.Keys);
        var first = model.dailyTaskDic[21];
        Assert.Equal(("first", 2, 3, 30, 1), (first.taskTitle, first.currentNum, first.taskCondition, first.taskRewardGold, first.taskBigType));
        // Id 21 was sent in both lists and stays in both, since a repeat counts within one list
        // only.
        Assert.Equal([21, 1], model.achTaskDic.Keys);
        Assert.Equal("achievement", model.achTaskDic[21].taskTitle);
    }

    [Fact]
    public void The_wheel_answers_each_prizes_amount_and_1_for_a_slot_it_does_not_have()
    {
        hooks.SetLotteryInfo(
            [new RspLuckyDrawItems { itemID = 7, title = "Coins", icon = "a.png", rewardIcon = "b.png", number = 60, type = 1 }, new RspLuckyDrawItems { itemID = 10, number = 30, type = 4 }],
            6,
            2);

        Assert.True(model.loadLotterySuccess);
        Assert.Equal((6, 2), (DataManager.MaxLotteryCount, DataManager.TodayLotteryCount));
        var coins = model.itemsLst[0];
        Assert.Equal((7, "Coins", "a.png", "b.png", 60, 1), (coins.itemID, coins.title, coins.icon, coins.rewardIcon, coins.number, coins.type));
        // Ids 7 and 10 give their own numbers, 60 and 30; 99 is not on the wheel and falls back to
        // 1.
        Assert.Equal((60, 30, 1), (hooks.GetLuckyDrawItemNumber(7), hooks.GetLuckyDrawItemNumber(10), hooks.GetLuckyDrawItemNumber(99)));
    }

    [Fact]
    public void An_account_switch_forgets_the_lists_of_the_account_before()
    {
        hooks.SetLotteryInfo([new RspLuckyDrawItems { itemID = 7 }], 6, 2);
        var good = new RspShopItem { shopId = "11001", icon = "i.png", type = 2, num = 100, price = "20", currentVodNum = 3, transactionType = 4 };
        hooks.InitGoodUnit([], [good], [], []);
        hooks.SetLoadShopItemSuccess();
        hooks.SetTaskLists([Task(21, "ads")], [Task(1, "houses")]);
        var stored = model.goldLst.Single();
        Assert.Equal(("11001", "i.png", 2, 100, "20", 3, 4), (stored.shopId, stored.icon, stored.type, stored.num, stored.price, stored.currentVodNum, stored.transactionType));

        model.ClearData();
        Assert.Empty(model.itemsLst);
        Assert.Empty(model.goldLst);
        Assert.Empty(model.dailyTaskDic);
        Assert.Empty(model.achTaskDic);
        Assert.False(model.loadLotterySuccess || model.loadShopItemSuccess);
        // With the list emptied, id 7 is treated like an unknown slot.
        Assert.Equal(1, model.GetLuckyDrawItemNumber(7));
    }

    /// <summary>
    /// The defaults describe an unfinished task, 0 of 1, paying 10 coins.
    /// </summary>
    private static RspTask Task(int id, string title, int progress = 0, int target = 1, int coins = 10) =>
        new() { taskId = id, taskBigType = 1, taskTitle = title, currentNum = progress, taskCondition = target, taskRewardGold = coins };
}
