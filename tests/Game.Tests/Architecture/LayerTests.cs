using Fernhollow.Game.Tests.Architecture.Probe.Framework;
using Fernhollow.Game.Tests.Architecture.Probe.Screens.Ads;
using Fernhollow.Game.Tests.Architecture.Probe.Screens.World;

namespace Fernhollow.Game.Tests.Architecture;

/// <summary>
/// The layers run one way (engine, framework, state, backend, the HUD and the world, ads, panels, scenes), only the
/// backend client and the scenes reach the local backend, and the game draws, loads and plays only through the engine.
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
    public void Only_the_backend_client_and_the_scenes_use_the_local_backend()
    {
        Assert.Empty(LayerRules.UsersOutside(GameAssembly, "Fernhollow", "Fernhollow.LocalBackend", LayerRules.LocalBackendUsers));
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
    public void The_check_finds_the_world_reaching_into_the_ads_and_the_ads_into_the_panels()
    {
        // The screens' probe: a world type using ads, an ads type using a panel (both against the order), an ads
        // type using the HUD and a panel using the ads, the HUD and the world (all along it).
        const string root = "Fernhollow.Game.Tests.Architecture.Probe.Screens";
        var found = LayerRules.Violations(typeof(ReachesAds).Assembly, root);

        Assert.Equal([typeof(ReachesAds).FullName + " -> " + root + ".Ads", typeof(ReachesPanels).FullName + " -> " + root + ".Panels"], found);
    }

    [Fact]
    public void The_local_backend_check_finds_a_user_outside_the_backend_client_and_the_scenes()
    {
        var users = LayerRules.UsersOutside(typeof(ReachesServer).Assembly, "Fernhollow.Game.Tests.Architecture.Probe", "Fernhollow.LocalBackend", LayerRules.LocalBackendUsers);

        Assert.Equal([typeof(ReachesServer).FullName!], users);
    }

    [Fact]
    public void The_raylib_check_finds_a_call_into_raylib()
    {
        var users = LayerRules.Users(typeof(LayerTests).Assembly, "Raylib_cs");

        Assert.Contains(typeof(Probe.DrawsDirectly).FullName, users);
    }
}
