namespace Fernhollow.LocalBackend.Tests;

public sealed class TaskTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture f;

    public TaskTests(ServerFixture fixture) => f = fixture;

    [Fact]
    public async Task Tasks_show_server_progress_and_pay_once_when_done()
    {
        var player = await f.NewPlayerAsync();
        var list = await player.GetAsync("/building/task/taskList", new { currentNum = 7 });
        Assert.Equal(1, list.Code);
        var daily = list["dayTasks"].EnumerateArray().ToDictionary(t => t.GetProperty("taskId").GetInt32());
        Assert.Equal(7, daily[29].GetProperty("currentNum").GetInt32());
        Assert.Equal(20, daily[29].GetProperty("taskCondition").GetInt32());
        Assert.All(daily.Values, t => Assert.Equal(1, t.GetProperty("taskBigType").GetInt32()));
        Assert.All(list["achievementTasks"].EnumerateArray(), t => Assert.Equal(2, t.GetProperty("taskBigType").GetInt32()));

        var before = f.Dump(player);
        var notYet = await player.GetAsync("/building/task/taskReward", new { currentNum = 7, aTaskId = 29 });
        Assert.Equal(2, notYet.Code);
        Assert.Contains("7/20", notYet.Message);
        Assert.Equal(before, f.Dump(player));

        for (var i = 0; i < 3; i++)
        {
            await player.GetAsync("/building/video/addLog");
        }

        list = await player.GetAsync("/building/task/taskList", new { currentNum = 7 });
        Assert.Equal(3, list["dayTasks"].EnumerateArray().Single(t => t.GetProperty("taskId").GetInt32() == 21).GetProperty("currentNum").GetInt32());
        var claim = await player.GetAsync("/building/task/taskReward", new { currentNum = 7, aTaskId = 21 });
        Assert.Equal(1, claim.Code);
        Assert.Equal(30, claim["assetsVO"].GetProperty("goldNum").GetInt32());
        Assert.Equal(3, (await player.GetAsync("/building/task/taskReward", new { currentNum = 7, aTaskId = 21 })).Code);
        Assert.DoesNotContain((await player.GetAsync("/building/task/taskList", new { currentNum = 7 }))["dayTasks"].EnumerateArray(),
            t => t.GetProperty("taskId").GetInt32() == 21);

        Assert.Equal(1, (await player.GetAsync("/building/task/taskReward", new { currentNum = 25, aTaskId = 29 })).Code);
        Assert.Equal(0, (await player.GetAsync("/building/task/taskReward", new { currentNum = 1, aTaskId = 4242 })).Code);
        Assert.Equal(0, (await player.GetAsync("/building/task/taskList", new { currentNum = -3 })).Code);

        // Daily tasks come back the next day; achievements keep their claims.
        f.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Contains((await player.GetAsync("/building/task/taskList", new { currentNum = 0 }))["dayTasks"].EnumerateArray(),
            t => t.GetProperty("taskId").GetInt32() == 21);
    }
}
