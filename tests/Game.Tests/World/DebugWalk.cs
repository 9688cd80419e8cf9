/*
 * Prints how a hired worker finds its way to house A1: a map of walkable ground, the path from a
 * fixed point, then the worker's state every half second and the game's log. It asserts nothing,
 * so it fails only when something throws.
 */
using Fernhollow.Engine.World;
using Xunit.Abstractions;

namespace Fernhollow.Game.Tests.World;

[Collection("Game")]
public sealed class DebugWalk(ITestOutputHelper output)
{
    [Fact]
    public void Walk()
    {
        using var game = new WorldGame();
        var house = game.House("A1");
        game.RunFor(1);
        var worker = game.Hire()!;
        var agent = worker.GetComponent<NavAgent>()!;
        var surf = Fernhollow.Engine.World.WorldSystem.Of(game.Host.Runtime).NavSurface!;
        // One character per half unit, "." for walkable and "#" for blocked. Steps of 0.5 are
        // exact in a float, so both ends are included and the grid is 9 by 9.
        for (float z = -23f; z <= -19f; z += 0.5f) { var line = ""; for (float x = -36f; x <= -32f; x += 0.5f) line += surf.IsWalkable(new System.Numerics.Vector3(x, 0, z)) ? "." : "#"; output.WriteLine($"z={z} {line}"); }
        var cs = new List<System.Numerics.Vector3>();
        output.WriteLine("find " + surf.FindPath(new System.Numerics.Vector3(0,0,-33), house.colliderPoint!.Position, cs) + " " + string.Join(";", cs));
        output.WriteLine($"house {house.Transform.Position} point {house.colliderPoint!.Position} door {game.MapMgr.tower!.prodctionPoint!.Position}");
        // Follows the worker for at most 20 game seconds, 40 steps of 0.5, and stops early once it
        // is destroyed.
        for (int i = 0; i < 40; i++)
        {
            output.WriteLine($"{i} pos {worker.Transform.Position} status {agent.PathStatus} pending {agent.PathPending} speed {agent.Speed} corners {agent.Corners.Count} dest {agent.Destination} stopped {agent.IsStopped} en {agent.IsActiveAndEnabled}");
            game.RunFor(0.5);
            if (worker.SceneObject.IsDestroyed) { output.WriteLine("gone"); break; }
        }
        foreach (var l in game.Logs.Lines) output.WriteLine(l.Text);
    }
}
