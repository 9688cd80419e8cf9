using System.Reflection;
using NetArchTest.Rules;

namespace Fernhollow.Game.Tests.Architecture;

/// <summary>
/// The game's layers, lowest first, and the check that each uses only the layers below it. A layer is a set of
/// namespaces under a root ("Fernhollow" for the game); the root's own types (Program, the options) sit on top,
/// with the scenes.
/// </summary>
internal static class LayerRules
{
    /// <summary>
    /// The layers from the bottom up: engine, framework, state, backend, the HUD and the world (side by side), the
    /// ads (which show over the HUD), the panels (which offer ads and show the world's houses), scenes.
    /// </summary>
    public static readonly string[][] Layers =
    [
        ["Engine"],
        ["Framework"],
        ["State"],
        ["Backend"],
        ["UI", "World"],
        ["Ads"],
        ["Panels"],
        ["Scenes", "DevTest"],
    ];

    /// <summary>The layers that may use the local backend's assembly: the backend client (to start it) and the scenes (the boot).</summary>
    public static readonly string[] LocalBackendUsers = ["Backend", "Scenes"];

    /// <summary>
    /// Every type of <paramref name="assembly"/> under <paramref name="root"/> that uses a type of a layer above its
    /// own (the root's own types count as the top layer), as "type -> layer it reached".
    /// </summary>
    public static List<string> Violations(Assembly assembly, string root)
    {
        var found = new List<string>();
        for (int layer = 0; layer < Layers.Length; layer++)
        {
            var above = new List<string>();
            for (int upper = layer + 1; upper < Layers.Length; upper++)
            {
                above.AddRange(Layers[upper].Select(name => root + "." + name));
            }

            above.AddRange(RootTypes(assembly, root));
            foreach (var name in Layers[layer])
            {
                foreach (var target in above)
                {
                    var result = Types.InAssembly(assembly).That().ResideInNamespace(root + "." + name)
                        .ShouldNot().HaveDependencyOn(target).GetResult();
                    if (!result.IsSuccessful)
                    {
                        found.AddRange(result.FailingTypeNames.Select(t => t + " -> " + target));
                    }
                }
            }
        }

        return found;
    }

    /// <summary>Every type of <paramref name="assembly"/> that uses <paramref name="namespacePrefix"/>.</summary>
    public static List<string> Users(Assembly assembly, string namespacePrefix)
    {
        var result = Types.InAssembly(assembly).ShouldNot().HaveDependencyOn(namespacePrefix).GetResult();
        return result.IsSuccessful ? [] : [.. result.FailingTypeNames];
    }

    /// <summary>
    /// Every type of <paramref name="assembly"/> under <paramref name="root"/> that uses <paramref name="target"/>
    /// from outside the layers <paramref name="allowed"/> (the root's own types are outside every layer).
    /// </summary>
    public static List<string> UsersOutside(Assembly assembly, string root, string target, string[] allowed)
    {
        var result = Types.InAssembly(assembly).That().ResideInNamespace(root)
            .ShouldNot().HaveDependencyOn(target).GetResult();
        if (result.IsSuccessful)
        {
            return [];
        }

        return [.. result.FailingTypes
            .Where(t => !allowed.Any(layer => t.Namespace == root + "." + layer || t.Namespace!.StartsWith(root + "." + layer + ".", StringComparison.Ordinal)))
            .Select(t => t.FullName!)
            .Order(StringComparer.Ordinal)];
    }

    /// <summary>The full names of the types that sit in the root namespace itself.</summary>
    private static IEnumerable<string> RootTypes(Assembly assembly, string root) =>
        assembly.GetTypes().Where(t => t.Namespace == root && !t.Name.StartsWith('<')).Select(t => t.FullName!);
}
