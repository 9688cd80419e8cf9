using System.Numerics;

namespace Fernhollow.World.Layout;

/// <summary>A plot: its fenced area, the openings in its border, its sign and its house sites in order.</summary>
public sealed record PlotLayout(
    string Letter,
    AreaRect Area,
    BorderKind Border,
    IReadOnlyList<AreaRect> Gates,
    Vector3 Sign,
    IReadOnlyList<SiteLayout> Sites);
