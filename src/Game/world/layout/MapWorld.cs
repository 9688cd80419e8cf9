using Fernhollow.Engine;
using Fernhollow.World.Look;

namespace Fernhollow.World.Layout;

/// <summary>The static world <see cref="MapWorldBuilder"/> made under a map root, and the named objects in it.</summary>
public sealed class MapWorld
{
    private readonly Dictionary<string, SceneObject> houses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> plots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (SceneObject Patch, List<SceneObject> Lots)> grounds = new(StringComparer.Ordinal);

    internal MapWorld(SceneObject root, MapLayout layout)
    {
        Root = root;
        Layout = layout;
    }

    public SceneObject Root { get; }

    public MapLayout Layout { get; }

    public SceneObject HouseGroup { get; internal set; } = null!;

    /// <summary>Every house object by its name ("A1").</summary>
    public IReadOnlyDictionary<string, SceneObject> Houses => houses;

    public SceneObject Tower { get; internal set; } = null!;

    /// <summary>Height of the tower's top (its flag pole stands above it).</summary>
    public float TowerHeight { get; internal set; }

    public SceneObject ProductionPoint { get; internal set; } = null!;

    public SceneObject PasserPoint { get; internal set; } = null!;

    public IReadOnlyList<SceneObject> StrollPoints { get; internal set; } = [];

    /// <summary>The plot signs "SignA" to "SignD", in plot order.</summary>
    public IReadOnlyList<SceneObject> Signs { get; internal set; } = [];

    public IReadOnlyList<SceneObject> CheckPoints { get; internal set; } = [];

    public IReadOnlyList<SceneObject> Limits { get; internal set; } = [];

    /// <summary>The houses of plot A to D, in place order (empty for another letter).</summary>
    public IReadOnlyList<SceneObject> Plot(string letter) => plots.TryGetValue(letter, out var l) ? l : [];

    /// <summary>The sign of plot A to D, or null.</summary>
    public SceneObject? Sign(string letter)
    {
        foreach (var s in Signs)
        {
            if (s.Name == "Sign" + letter)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Greys a locked plot and shows the padlock and the price on its sign; an open plot gets its colours back.</summary>
    public void SetPlotLocked(string letter, bool locked, string? priceText)
    {
        if (grounds.TryGetValue(letter, out var g))
        {
            MapGroundBuilder.SetLocked(g.Patch, g.Lots, Layout.Theme, locked);
        }

        if (Sign(letter) is { } sign)
        {
            SignLook.SetLocked(sign, locked, priceText);
        }
    }

    /// <summary>
    /// The same for a map built earlier, found by name under its <paramref name="root"/> ("Plots/PlotA",
    /// "Sites/Lot_A1".., "Signs/SignA"): for code that kept only the root.
    /// </summary>
    public static void SetPlotLocked(SceneObject root, MapTheme theme, string letter, bool locked, string? priceText)
    {
        var patch = root.FindChild($"Plots/Plot{letter}/Patch");
        var lots = new List<SceneObject>();
        if (root.FindChild("Sites") is { } sites)
        {
            foreach (var lot in sites.Children)
            {
                if (lot.Name.StartsWith("Lot_" + letter, StringComparison.Ordinal))
                {
                    lots.Add(lot);
                }
            }
        }

        if (patch != null)
        {
            MapGroundBuilder.SetLocked(patch, lots, theme, locked);
        }

        if (root.FindChild("Signs/Sign" + letter) is { } sign)
        {
            SignLook.SetLocked(sign, locked, priceText);
        }
    }

    internal void AddHouse(string plot, SceneObject house)
    {
        houses[house.Name] = house;
        if (!plots.TryGetValue(plot, out var list))
        {
            plots[plot] = list = [];
        }

        list.Add(house);
    }

    internal void AddPlotGround(string letter, SceneObject patch, List<SceneObject> lots) => grounds[letter] = (patch, lots);
}
