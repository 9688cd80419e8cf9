/*
 * Lists the open tasks and pays out the coins of a finished one. Both handlers read the request
 * first and then do their work in one WriteAsync callback, passing its connection and transaction
 * to every helper. Inside, the reported level-ups are stored before Progress is asked, because
 * level-up tasks read the counter just written. A claim is itself a counter, kept under the task's
 * own kind and a day, so IsClaimed and the claim must build the same key through ClaimDay and
 * ClaimKind.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Fernhollow.LocalBackend;

/// <summary>Daily and achievement tasks: their progress as the server sees it, and the claim of their coins.</summary>
internal static class TaskEndpoints
{
    private const string LevelUpsKind = "levelUps";

    /// <summary>
    /// Task 7 gives the kind "task7". The string is a stored key, so changing its form would make
    /// earlier claims unfindable and let them be collected again; the invariant culture keeps it
    /// the same on every machine.
    /// </summary>
    private static string ClaimKind(int taskId) => "task" + taskId.ToString(CultureInfo.InvariantCulture);

    public static Task<Reply> TaskList(RequestContext ctx)
    {
        var levelUps = ctx.Int("currentNum", 0, GameRules.MaxLevelUpsPerDay);
        return ctx.WriteAsync((c, tx) =>
        {
            // Listing also writes: the count sent with the request is stored first, so the
            // progress shown below already includes it.
            RecordLevelUps(c, tx, ctx, levelUps);
            var daily = new JsonArray();
            var achievements = new JsonArray();
            foreach (var task in GameRules.Tasks)
            {
                // Claimed tasks are left out of the reply. A daily one returns the next day, when
                // its key holds a new day; an achievement stays out because its day is 0.
                if (IsClaimed(c, tx, ctx, task))
                {
                    continue;
                }

                // Progress is capped for display: 8 done out of a condition of 5 is sent as 5.
                var entry = new JsonObject
                {
                    ["taskId"] = task.TaskId,
                    ["taskBigType"] = task.BigType,
                    ["taskTitle"] = task.Title,
                    ["taskType"] = (int)task.Measure,
                    ["currentNum"] = Math.Min(Progress(c, tx, ctx, task), task.Condition),
                    ["taskCondition"] = task.Condition,
                    ["taskRewardGold"] = task.RewardGold,
                };
                (task.BigType == GameRules.TaskDaily ? daily : achievements).Add(entry);
            }

            return Reply.Success(new JsonObject { ["dayTasks"] = daily, ["achievementTasks"] = achievements });
        });
    }

    public static Task<Reply> TaskReward(RequestContext ctx)
    {
        var levelUps = ctx.Int("currentNum", 0, GameRules.MaxLevelUpsPerDay);
        var taskId = ctx.Int("aTaskId");
        // An unknown id is refused here, before any write starts.
        var task = Array.Find(GameRules.Tasks, t => t.TaskId == taskId) ?? throw Refusal.Invalid($"There is no task {taskId}.");
        return ctx.WriteAsync((c, tx) =>
        {
            // Recorded before the check, so a level-up reported with this very request can
            // complete the task.
            RecordLevelUps(c, tx, ctx, levelUps);
            // Tested before progress, so a repeated claim gets code 3 even when the condition is
            // still met; an unfinished task gets code 2.
            if (IsClaimed(c, tx, ctx, task))
            {
                throw new Refusal(3, "This task's reward was collected already.");
            }

            var progress = Progress(c, tx, ctx, task);
            if (progress < task.Condition)
            {
                throw new Refusal(2, $"Not done yet: {progress}/{task.Condition}.");
            }

            // From here on IsClaimed is true for this task. The mark and the coins go through the
            // same transaction and need to stay together.
            Accounts.AddCounter(c, tx, ctx.AccountId, ClaimDay(ctx, task), ClaimKind(task.TaskId));
            Accounts.AddCurrencies(c, tx, ctx.AccountId, task.RewardGold, 0, 0);
            // AdsToday tasks read this same counter, so a claim also moves them forward.
            Accounts.AddCounter(c, tx, ctx.AccountId, ctx.Today, Accounts.AdsKind); // claimed after a rewarded ad
            return Reply.Success(new JsonObject { ["assetsVO"] = Accounts.Assets(c, tx, ctx.AccountId) });
        });
    }

    /// <summary>Daily claims count for the day, achievement claims for good (day 0).</summary>
    private static int ClaimDay(RequestContext ctx, GameRules.TaskDef task) => task.BigType == GameRules.TaskDaily ? ctx.Today : 0;

    private static bool IsClaimed(SqliteConnection c, SqliteTransaction tx, RequestContext ctx, GameRules.TaskDef task) =>
        Accounts.Counter(c, tx, ctx.AccountId, ClaimDay(ctx, task), ClaimKind(task.TaskId)) > 0;

    /// <summary>The day's level-ups are the client's count; the server keeps the highest report of the day.</summary>
    private static void RecordLevelUps(SqliteConnection c, SqliteTransaction tx, RequestContext ctx, int levelUps) =>
        c.Exec(tx, """
            INSERT INTO counters (account_id, day, kind, count) VALUES ($p0, $p1, $p2, $p3)
            ON CONFLICT (account_id, day, kind) DO UPDATE SET count = MAX(count, $p3)
            """, ctx.AccountId, ctx.Today, LevelUpsKind, levelUps);

    /// <summary>
    /// Returns the raw, uncapped figure, which TaskReward compares with the condition. The "today"
    /// measures start over with each new ctx.Today, while the others read lasting state. A measure
    /// without a case gives 0, so its task cannot be claimed if the condition is above 0.
    /// </summary>
    private static int Progress(SqliteConnection c, SqliteTransaction tx, RequestContext ctx, GameRules.TaskDef task) =>
        task.Measure switch
        {
            GameRules.TaskMeasure.AdsToday => Accounts.Counter(c, tx, ctx.AccountId, ctx.Today, Accounts.AdsKind),
            GameRules.TaskMeasure.WheelToday => Accounts.Counter(c, tx, ctx.AccountId, ctx.Today, RewardEndpoints.WheelKind),
            GameRules.TaskMeasure.BoxToday => Accounts.Counter(c, tx, ctx.AccountId, ctx.Today, RewardEndpoints.BoxKind),
            GameRules.TaskMeasure.LevelUpsToday => Accounts.Counter(c, tx, ctx.AccountId, ctx.Today, LevelUpsKind), // the day's highest report
            GameRules.TaskMeasure.Houses => Accounts.HouseCount(c, tx, ctx.AccountId),
            GameRules.TaskMeasure.Maps => Accounts.UnlockedMapCount(c, tx, ctx.AccountId),
            GameRules.TaskMeasure.WheelTotal => (int)c.Long(tx, "SELECT wheel_total FROM accounts WHERE id = $p0", ctx.AccountId),
            GameRules.TaskMeasure.Skins => AccountEndpoints.OwnedSkins(c, tx, ctx.AccountId).Length,
            _ => 0,
        };
}
