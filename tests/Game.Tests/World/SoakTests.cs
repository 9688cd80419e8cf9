/*
 * Plays 240 seconds in which saved workers return, new ones are hired and four houses are built at
 * once, checking after every second that the saved worker count agrees with the map.
 */
using Fernhollow.Engine;

namespace Fernhollow.Game.Tests.World;

/// <summary>A busy map over a few minutes of play: the bookkeeping stays right while everything moves.</summary>
[Collection("Game")]
public sealed class SoakTests
{
    [Fact]
    public void Hiring_all_along_keeps_the_worker_count_equal_to_the_walking_workers_and_builds_every_house()
    {
        using var game = new WorldGame(prepare: g =>
        {
            foreach (var p in new[] { "A2", "A3", "A4" })
            {
                g.Row(p).isBuild = true;
            }

            g.Map.mapSaveData.currentWorkerAmount = 4;
        });
        var houses = new[] { "A1", "A2", "A3", "A4" }.Select(game.House).ToArray();
        game.Map.workerViewPower = 2f;
        int hired = 0;
        for (int second = 0; second < 240; second++)
        {
            // Hiring is tried on even seconds only, at most 120 times, and stops at capacity,
            // which the four saved workers also use up.
            if (second % 2 == 0 && game.Map.mapSaveData.currentWorkerAmount < game.Map.mapSaveData.WorkersCapacity)
            {
                if (game.Hire() != null)
                {
                    hired++;
                }
            }

            game.RunFor(1, 1f / 30f);
            int counted = game.MapMgr.Workers.Count(w => w.counted);
            // Saved workers still waiting to return are in the count but not on the map. With one
            // back and three waiting, 1 + 3 matches the saved 4.
            Assert.Equal(counted + game.BuildMgr.WorkersToRestore, game.Map.mapSaveData.currentWorkerAmount);
        }

        Assert.True(hired > 20, "hired " + hired);
        Assert.All(houses, h => Assert.True(h.IsComplete, h.type + " is complete"));
        Assert.Equal(houses.Length, game.Completed.Count);
        Assert.Empty(game.MapMgr.buildLst);
        // Error lines containing 配置表 (configuration table) are tolerated; any other error fails
        // the test.
        Assert.DoesNotContain(game.Logs.Lines, l => l.Level == LogLevel.Error && !l.Text.Contains("配置表", StringComparison.Ordinal));
    }
}
