using System.Numerics;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;
using Fernhollow.Game.Tests.UI;
using Fernhollow.World;

namespace Fernhollow.Game.Tests.World;

/// <summary>
/// The hiring road with the real HUD: a tap on the hire button, the worker from the tower, the walk to the house
/// under construction, the power handed over and saved, the worker counted off.
/// </summary>
[Collection("Game")]
public sealed class HireButtonRoadTests
{
    [Fact]
    public void Tapping_hire_sends_a_worker_from_the_tower_to_build_the_house_and_saves_its_power()
    {
        using var hud = new HudGame(money: 1_000_000, firstGame: false, world: true);
        var content = hud.World!;
        Assert.Same(content.Drag.SceneObject, hud.Host.Runtime.Scenes.Find(ScreenDragEvent.CatcherName));
        hud.Run(1);

        var house = content.BuildMgr.ABuildLst[0];
        Assert.True(house.IsUnderConstruction);
        var missing = house.buildConfig!.buildPower;
        var price = hud.Map.mapSaveData.workersPrice;
        var money = hud.Money;

        hud.Tap("btnEmploy");
        var worker = Assert.Single(content.MapMgr.Workers);
        bool super = worker.charType == WorkChar.Super;
        hud.Step(2);
        Assert.Equal(money - price, hud.Money);
        Assert.Equal(1, hud.Map.mapSaveData.currentWorkerAmount);
        Assert.Same(content.MapMgr.tower!.prodctionPoint!.Owner, worker.SceneObject.Parent);
        Assert.Same(house.Transform, worker.GetNavCon()!.lastTarget);

        for (int i = 0; i < 60 * 60 && !worker.SceneObject.IsDestroyed; i++)
        {
            hud.Step();
        }

        Assert.True(worker.SceneObject.IsDestroyed, "the worker reached the house");
        hud.Step(2);
        // A super worker (one draw in a hundred even at a chance of 0) hands over twice the power.
        var power = new BigInteger(hud.Map.workerViewPower * (super ? 2f : 1f));
        Assert.Equal(missing - power, house.buildConfig.buildPower);
        var saved = SqlManager.Instance!.SelectAllByField<BuildingConfig>("B" + (int)MapType.InLand).Single(r => r.type == house.type);
        Assert.Equal(missing - power, saved.buildPower);
        Assert.Equal(0, hud.Map.mapSaveData.currentWorkerAmount);
    }
}
