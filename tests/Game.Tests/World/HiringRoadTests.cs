/*
 * Follows one hired worker from the tower's door to house A1, without the HUD. The world runs for
 * a second first so that the house is listed as a building site, then Hire supplies the worker and
 * frames move it along. Its arrival must lower the missing power in the live and the saved row
 * alike and bring the worker count back to zero.
 */
using System.Numerics;

namespace Fernhollow.Game.Tests.World;

[Collection("Game")]
public sealed class HiringRoadTests
{
    [Fact]
    public void A_hired_worker_walks_from_the_tower_to_the_house_hands_over_its_power_and_leaves()
    {
        using var game = new WorldGame();
        var house = game.House("A1");
        Assert.True(house.IsUnderConstruction);
        game.RunFor(1);
        Assert.Contains(house.Transform, game.MapMgr.buildLst);
        var missingBefore = game.Row("A1").buildPower;

        var worker = game.Hire();
        Assert.NotNull(worker);
        var door = game.MapMgr.tower!.prodctionPoint!;
        Assert.Same(door.Owner, worker!.SceneObject.Parent);
        Assert.True(Vector3.Distance(door.Position, worker.Transform.Position) < 1f, "the worker starts at the tower's door");
        game.Frame(2);
        Assert.Equal(1, game.Map.mapSaveData.currentWorkerAmount);
        Assert.Same(house.Transform, worker.GetNavCon()!.lastTarget);

        float start = Vector3.Distance(worker.Transform.Position, house.colliderPoint!.Position);
        game.RunFor(2);
        // Two units of progress in two seconds tell a real walk from a small shift at the door.
        Assert.True(Vector3.Distance(worker.Transform.Position, house.colliderPoint.Position) < start - 2f, "the worker walks towards the house");

        game.RunUntil(() => worker.SceneObject.IsDestroyed, 60, "the worker's arrival");
        game.Frame(2);
        // The conversion drops any fraction, matching the whole amounts taken from the missing
        // power.
        var power = new BigInteger(game.Map.workerViewPower);
        Assert.Equal(missingBefore - power, game.Row("A1").buildPower);
        Assert.Equal(missingBefore - power, game.SavedRow("A1").buildPower);
        Assert.Equal([1, -1], game.WorkerAmountEvents);
        Assert.Equal(0, game.Map.mapSaveData.currentWorkerAmount);
        Assert.Empty(game.MapMgr.Workers);
    }
}
