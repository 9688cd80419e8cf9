using Fernhollow.Game.Tests.Architecture.Probe.Framework;

namespace Fernhollow.Game.Tests.Architecture;

/// <summary>
/// The layers run one way (engine, framework, state, backend, the screens and world, scenes) and the game draws,
/// loads and plays only through the engine.
/// </summary>
public sealed class LayerTests
{
    private static readonly System.Reflection.Assembly GameAssembly = typeof(Program).Assembly;

    [Fact]
    public void Every_game_type_uses_only_the_layers_below_it()
    {
        Assert.Empty(LayerRules.Violations(GameAssembly, "Fernhollow"));
    }

    [Fact]
    public void No_game_type_calls_raylib()
    {
        Assert.Empty(LayerRules.Users(GameAssembly, "Raylib_cs"));
    }

    [Fact]
    public void The_check_finds_a_use_against_the_layer_order_and_leaves_the_uses_along_it()
    {
        // The probe types sit in layer namespaces of their own: a framework type that reaches up into the state
        // layer, and a state type that uses the framework.
        var found = LayerRules.Violations(typeof(ReachesUp).Assembly, "Fernhollow.Game.Tests.Architecture.Probe");

        Assert.Equal([typeof(ReachesUp).FullName + " -> Fernhollow.Game.Tests.Architecture.Probe.State"], found);
    }

    [Fact]
    public void The_raylib_check_finds_a_call_into_raylib()
    {
        var users = LayerRules.Users(typeof(LayerTests).Assembly, "Raylib_cs");

        Assert.Contains(typeof(Probe.DrawsDirectly).FullName, users);
    }
}
