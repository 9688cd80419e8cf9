/*
 * Tests the task list and its rewards over HTTP. Progress comes from two sources: task 29 uses the
 * currentNum that the client reports, while task 21 counts the addLog calls the server has
 * received. A claim answers 1 when paid, 2 when the task is not done, 3 when it was already
 * claimed and 0 when the request is invalid. Both tests move the shared clock on by a day, so they
 * rely on fresh accounts and day changes, not on a fixed date.
 */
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
        // ToDictionary throws on a repeated key, so this also checks that no daily task is listed
        // twice.
        var daily = list["dayTasks"].EnumerateArray().ToDictionary(t => t.GetProperty("taskId").GetInt32());
        Assert.Equal(7, daily[29].GetProperty("currentNum").GetInt32());
        Assert.Equal(20, daily[29].GetProperty("taskCondition").GetInt32());
        Assert.All(daily.Values, t => Assert.Equal(1, t.GetProperty("taskBigType").GetInt32()));
        Assert.All(list["achievementTasks"].EnumerateArray(), t => Assert.Equal(2, t.GetProperty("taskBigType").GetInt32()));

        // Taken after taskList, which already reported 7. The claim repeats the same 7, so a
        // refusal has nothing new to store.
        var before = f.Dump(player);
        var notYet = await player.GetAsync("/building/task/taskReward", new { currentNum = 7, aTaskId = 29 });
        Assert.Equal(2, notYet.Code);
        Assert.Contains("7/20", notYet.Message);
        Assert.Equal(before, f.Dump(player));

        // Three logged videos complete task 21, whatever currentNum the client sends.
        for (var i = 0; i < 3; i++)
        {
            await player.GetAsync("/building/video/addLog");
        }

        list = await player.GetAsync("/building/task/taskList", new { currentNum = 7 });
        Assert.Equal(3, list["dayTasks"].EnumerateArray().Single(t => t.GetProperty("taskId").GetInt32() == 21).GetProperty("currentNum").GetInt32());
        var claim = await player.GetAsync("/building/task/taskReward", new { currentNum = 7, aTaskId = 21 });
        Assert.Equal(1, claim.Code);
        // A fresh account has no gold, so the total of 30 is the reward itself.
        Assert.Equal(30, claim["assetsVO"].GetProperty("goldNum").GetInt32());
        Assert.Equal(3, (await player.GetAsync("/building/task/taskReward", new { currentNum = 7, aTaskId = 21 })).Code);
        Assert.DoesNotContain((await player.GetAsync("/building/task/taskList", new { currentNum = 7 }))["dayTasks"].EnumerateArray(),
            t => t.GetProperty("taskId").GetInt32() == 21);

        // The claim's own report of 25 completes task 29 (20 needed); no taskList call has to
        // deliver it first.
        Assert.Equal(1, (await player.GetAsync("/building/task/taskReward", new { currentNum = 25, aTaskId = 29 })).Code);
        // An unknown task id and a negative report are invalid requests, hence 0 and not the 2 of
        // an unfinished task.
        Assert.Equal(0, (await player.GetAsync("/building/task/taskReward", new { currentNum = 1, aTaskId = 4242 })).Code);
        Assert.Equal(0, (await player.GetAsync("/building/task/taskList", new { currentNum = -3 })).Code);

        // Daily tasks come back the next day; achievements keep their claims.
        f.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Contains((await player.GetAsync("/building/task/taskList", new { currentNum = 0 }))["dayTasks"].EnumerateArray(),
            t => t.GetProperty("taskId").GetInt32() == 21);
    }

    /// <summary>Reports of the day's level-ups in the order sent, and the progress task 29 shows after each.</summary>
    public static TheoryData<int[], int[]> LevelUpReports => new()
    {
        { [25, 7], [20, 20] },
        { [12, 3, 15], [12, 12, 15] },
        { [0, 19, 1], [0, 19, 19] },
    };

    /// <summary>
    /// The progress shown is the day's highest report so far, capped at the 20 that task 29 needs.
    /// Reports of 12, 3, 15 show 12, 12, 15, and a report of 25 shows 20 and stays there after a 7.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelUpReports))]
    public async Task Task_29_counts_the_days_highest_report_not_the_last(int[] reports, int[] shown)
    {
        var player = await f.NewPlayerAsync();
        // The two arrays are read in step, so each row needs as many shown values as reports.
        for (var i = 0; i < reports.Length; i++)
        {
            var list = await player.GetAsync("/building/task/taskList", new { currentNum = reports[i] });
            Assert.Equal(shown[i], list["dayTasks"].EnumerateArray().Single(t => t.GetProperty("taskId").GetInt32() == 29).GetProperty("currentNum").GetInt32());
        }

        // A claim with a lower report than the day's highest still counts the highest.
        var claim = await player.GetAsync("/building/task/taskReward", new { currentNum = 0, aTaskId = 29 });
        // The claim reports 0, so the stored highest decides: the first row reached 20 and is
        // paid, while the rows ending at 15 and 19 get 2.
        Assert.Equal(shown[^1] >= 20 ? 1 : 2, claim.Code);

        // The next day starts again from the reports of that day.
        f.Clock.Advance(TimeSpan.FromDays(1));
        var next = await player.GetAsync("/building/task/taskList", new { currentNum = 4 });
        // Single also requires task 29 to be listed again in the first row, where it was claimed
        // the day before.
        Assert.Equal(4, next["dayTasks"].EnumerateArray().Single(t => t.GetProperty("taskId").GetInt32() == 29).GetProperty("currentNum").GetInt32());
    }
}
