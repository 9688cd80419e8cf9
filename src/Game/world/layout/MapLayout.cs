using System.Numerics;
using Fernhollow.Engine.World;

namespace Fernhollow.World.Layout;

/// <summary>
/// Everything a map scene is built from, in world coordinates: the ground, the walkable roads, the four plots and
/// their house sites, the tower, the stroll points, the decor and the camera. Read from a map's layout file by
/// <see cref="MapLayoutLoader"/>; nothing here is tuned in code.
/// </summary>
public sealed record MapLayout(
    string Map,
    string Root,
    MapTheme Theme,
    AreaRect Ground,
    IReadOnlyList<AreaRect> Water,
    IReadOnlyList<RoadStrip> Roads,
    IReadOnlyList<PlotLayout> Plots,
    TowerLayout Tower,
    IReadOnlyList<Vector3> StrollPoints,
    IReadOnlyList<DecorItem> Decor,
    CameraLayout Camera)
{
    /// <summary>Clearance agents keep from walls and road edges.</summary>
    public const float AgentRadius = 0.4f;

    /// <summary>Resolution of the navigation grid.</summary>
    public const float NavCellSize = 0.5f;

    /// <summary>Size of the "CheckPoint" trigger around each house's hit point.</summary>
    public static readonly Vector3 CheckPointSize = new(3f, 2f, 3f);

    /// <summary>Size of a house's hit point trigger ("Point").</summary>
    public static readonly Vector3 PointSize = new(1.2f, 2f, 1.2f);

    /// <summary>Every house site, plot by plot, in place order.</summary>
    public IEnumerable<SiteLayout> Sites => Plots.SelectMany(p => p.Sites);

    public PlotLayout Plot(string letter) =>
        Plots.FirstOrDefault(p => p.Letter == letter) ?? throw new ArgumentException($"No plot {letter} on {Map}.", nameof(letter));

    /// <summary>Footprints agents walk around: every house and the tower.</summary>
    public IReadOnlyList<ObstacleRect> Obstacles
    {
        get
        {
            var list = new List<ObstacleRect>();
            foreach (var s in Sites)
            {
                list.Add(new ObstacleRect(s.Position, s.Footprint, s.Yaw));
            }

            list.Add(new ObstacleRect(Tower.Position, Tower.Footprint, Tower.Yaw));
            return list;
        }
    }

    /// <summary>
    /// The "Limit" colliders: four flat slabs just above the ground around the camera bounds, so the view ray of a
    /// camera whose centre has left the bounds meets a limit first. They are thin: a ray that passes through the
    /// ground inside the bounds must not meet a slab's side below it.
    /// </summary>
    public IReadOnlyList<BoxVolume> Limits
    {
        get
        {
            const float reach = 400f, top = 0.1f, depth = 0.4f;
            var b = Camera.Bounds;
            float cy = top - (depth / 2f);
            float width = b.Size.X + (2 * reach);
            return
            [
                new BoxVolume(new Vector3(b.Min.X - (reach / 2f), cy, b.Center.Y), new Vector3(reach, depth, b.Size.Y + (2 * reach))),
                new BoxVolume(new Vector3(b.Max.X + (reach / 2f), cy, b.Center.Y), new Vector3(reach, depth, b.Size.Y + (2 * reach))),
                new BoxVolume(new Vector3(b.Center.X, cy, b.Min.Y - (reach / 2f)), new Vector3(width, depth, reach)),
                new BoxVolume(new Vector3(b.Center.X, cy, b.Max.Y + (reach / 2f)), new Vector3(width, depth, reach)),
            ];
        }
    }

    /// <summary>The navigation surface: the roads are walkable, house and tower footprints are not.</summary>
    public NavSurface CreateNavSurface()
    {
        var builder = new NavSurfaceBuilder(Ground.Min, Ground.Max, NavCellSize) { AgentRadius = AgentRadius };
        foreach (var road in Roads)
        {
            builder.AddWalkable(road.Area.Min, road.Area.Max);
        }

        foreach (var o in Obstacles)
        {
            builder.AddObstacle(o.Center, o.Size, o.Yaw);
        }

        return builder.Build();
    }
}
