using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Fernhollow.Engine.Graphics;
using Fernhollow.Framework.Records;

namespace Fernhollow.World.Layout;

/// <summary>
/// Reads a map's layout file (assets/maps/InLand.json, SeaSide.json, City.json beside the program). A file that is
/// missing or does not describe a whole map throws <see cref="InvalidDataException"/> naming the file and the fault:
/// a map cannot be played without its layout, and the shipped files are checked by the tests.
/// </summary>
public static class MapLayoutLoader
{
    /// <summary>Distance from the front of a house's site to its hit point when the file gives none.</summary>
    public const float DoorStep = 1.0f;

    /// <summary>Length of the front path from a site's front edge out to the lane, which must start this far out.</summary>
    public const float FrontPath = 2.4f;

    /// <summary>Width of a front path.</summary>
    public const float FrontPathWidth = 2.0f;

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The folder the layout files are read from.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "maps");

    /// <summary>The layout file's name of a map ("InLand"; None plays as InLand).</summary>
    public static string FileName(MapType map) => map switch
    {
        MapType.SeaSide => "SeaSide",
        MapType.City => "City",
        _ => "InLand",
    };

    public static MapLayout Load(MapType map) => LoadFile(Path.Combine(Folder, FileName(map) + ".json"));

    public static MapLayout LoadFile(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Map layout {path} could not be read: {e.Message}", e);
        }

        try
        {
            return Parse(json);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Map layout {Path.GetFileName(path)}: {e.Message}", e);
        }
    }

    public static MapLayout Parse(string json)
    {
        MapLayoutFile? file;
        try
        {
            file = JsonSerializer.Deserialize<MapLayoutFile>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON ({e.Message})", e);
        }

        if (file == null)
        {
            throw new InvalidDataException("empty");
        }

        return Convert(file);
    }

    /// <summary>
    /// The most pieces of each kind a layout may hold. The ground, its roads and water are built into meshes of at most
    /// 65,535 corners, and every piece of decor is placed and drawn one by one: a map holds a few dozen of each, so
    /// these leave room to grow and still keep a mistyped or hostile file from breaking the world.
    /// </summary>
    public const int MaxRoads = 1000;

    public const int MaxWater = 200;

    public const int MaxDecor = 1000;

    public const int MaxStroll = 256;

    public const int MaxPlots = 16;

    public const int MaxSitesPerPlot = 64;

    private static MapLayout Convert(MapLayoutFile f)
    {
        AtMost(f.Roads?.Count, MaxRoads, "roads");
        AtMost(f.Water?.Count, MaxWater, "water");
        AtMost(f.DecorItems?.Count, MaxDecor, "decor");
        AtMost(f.Stroll?.Count, MaxStroll, "stroll");
        AtMost(f.Plots?.Count, MaxPlots, "plots");
        for (int i = 0; i < (f.Plots?.Count ?? 0); i++)
        {
            AtMost(f.Plots![i].Sites?.Count, MaxSitesPerPlot, $"plots[{i}].sites");
        }

        string map = Required(f.Map, "map");
        string root = Required(f.Root, "root");
        var theme = ParseEnum<MapTheme>(f.Theme, "theme");
        var origin = f.Origin is { Length: 3 } o ? new Vector3(o[0], o[1], o[2]) : Vector3.Zero;
        var shift = new Vector2(origin.X, origin.Z);

        var ground = Rect(f.Ground, "ground").Offset(shift);
        var water = (f.Water ?? []).Select((w, i) => Rect(w, $"water[{i}]").Offset(shift)).ToList();
        var roads = (f.Roads ?? []).Select((r, i) => new RoadStrip(Rect(r, $"roads[{i}]").Offset(shift), ParseEnum<RoadKind>(r.Kind ?? "Path", $"roads[{i}].kind"))).ToList();
        if (roads.Count == 0)
        {
            throw new InvalidDataException("no roads: nothing would be walkable");
        }

        var plots = new List<PlotLayout>();
        var paths = new List<RoadStrip>();
        foreach (var (p, i) in (f.Plots ?? []).Select((p, i) => (p, i)))
        {
            string letter = Required(p.Letter, $"plots[{i}].letter");
            var sites = new List<SiteLayout>();
            foreach (var (s, j) in (p.Sites ?? []).Select((s, j) => (s, j)))
            {
                var site = Site(s, letter, $"plots[{i}].sites[{j}]", origin);
                sites.Add(site);
                paths.Add(new RoadStrip(FrontPathOf(site), RoadKind.Path));
            }

            plots.Add(new PlotLayout(
                letter,
                Rect(p, $"plots[{i}]").Offset(shift),
                ParseEnum<BorderKind>(p.Border ?? "Fence", $"plots[{i}].border"),
                (p.Gates ?? []).Select((g, k) => Rect(g, $"plots[{i}].gates[{k}]").Offset(shift)).ToList(),
                Ground3(p.Sign, $"plots[{i}].sign", origin),
                sites));
        }

        roads.AddRange(paths);
        var t = f.TowerSite ?? throw new InvalidDataException("no tower");
        var tower = new TowerLayout(Ground3(t.At, "tower.at", origin), t.Yaw, Size(t.Size, "tower.size"), Ground3(t.Spawn, "tower.spawn", origin));
        var stroll = (f.Stroll ?? []).Select((p, i) => Ground3(p, $"stroll[{i}]", origin)).ToList();
        var decor = (f.DecorItems ?? []).Select((d, i) => new DecorItem(Required(d.Kind, $"decor[{i}].kind"), Ground3(d.At, $"decor[{i}].at", origin), d.Scale, d.Yaw)).ToList();

        var c = f.Camera ?? throw new InvalidDataException("no camera");
        if (c.Start is not { Length: 3 } st)
        {
            throw new InvalidDataException("camera.start needs [x, y, z]");
        }

        var camera = new CameraLayout(
            new Vector3(st[0], st[1], st[2]) + origin,
            c.Yaw,
            c.Pitch,
            c.Size > 0 ? c.Size : 22f,
            Rect(c.Bounds, "camera.bounds").Offset(shift),
            ParseColor(c.Background ?? "#9FD3F0", "camera.background"));

        return new MapLayout(map, root, theme, ground, water, roads, plots, tower, stroll, decor, camera);
    }

    private static SiteLayout Site(MapLayoutFile.Site s, string plot, string where, Vector3 origin)
    {
        string name = Required(s.Name, where + ".name");
        if (name.Length < 2 || !name.StartsWith(plot, StringComparison.Ordinal)
            || !int.TryParse(name.AsSpan(plot.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int place) || place < 1)
        {
            throw new InvalidDataException($"{where}.name \"{name}\" is not plot {plot} followed by a place number");
        }

        var position = Ground3(s.At, where + ".at", origin);
        var size = Size(s.Size, where + ".size");
        Vector3 point;
        if (s.Point != null)
        {
            point = Ground3(s.Point, where + ".point", origin);
        }
        else
        {
            // In front of the door: the house's local -z, turned by its yaw.
            float yaw = s.Yaw * MathF.PI / 180f;
            var door = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
            point = position + (door * ((size.Y / 2f) + DoorStep));
        }

        return new SiteLayout(name, plot, place, position, s.Yaw, size, point, s.SecondFloor);
    }

    /// <summary>The short path from the front of a site (its door side) out to the lane.</summary>
    public static AreaRect FrontPathOf(SiteLayout site)
    {
        float yaw = site.Yaw * MathF.PI / 180f;
        var door = new Vector2(-MathF.Sin(yaw), -MathF.Cos(yaw));
        // From just inside the site's front edge to well into the lane, so the two walkable strips join.
        float from = (site.Footprint.Y / 2f) - 0.3f, to = (site.Footprint.Y / 2f) + FrontPath + 1.2f;
        var center = new Vector2(site.Position.X, site.Position.Z) + (door * ((from + to) / 2f));
        return AreaRect.Footprint(center, new Vector2(FrontPathWidth, to - from), site.Yaw);
    }

    private static void AtMost(int? count, int max, string field)
    {
        if (count > max)
        {
            throw new InvalidDataException($"{field} has {count} entries, more than the {max} a map can hold");
        }
    }

    private static string Required(string? value, string what) =>
        string.IsNullOrWhiteSpace(value) ? throw new InvalidDataException($"{what} is missing") : value;

    private static T ParseEnum<T>(string? value, string what)
        where T : struct, Enum =>
        Enum.TryParse<T>(value, ignoreCase: true, out var r) && Enum.IsDefined(r)
            ? r
            : throw new InvalidDataException($"{what} \"{value}\" is not one of {string.Join(", ", Enum.GetNames<T>())}");

    private static AreaRect Rect(MapLayoutFile.Rect? r, string what)
    {
        if (r?.Min is not { Length: 2 } a || r.Max is not { Length: 2 } b)
        {
            throw new InvalidDataException($"{what} needs min and max as [x, z]");
        }

        return AreaRect.Of(new Vector2(a[0], a[1]), new Vector2(b[0], b[1]));
    }

    private static Vector3 Ground3(float[]? p, string what, Vector3 origin) =>
        p is { Length: 2 } ? new Vector3(p[0], 0f, p[1]) + origin : throw new InvalidDataException($"{what} needs [x, z]");

    private static Vector2 Size(float[]? p, string what) =>
        p is { Length: 2 } && p[0] > 0 && p[1] > 0 ? new Vector2(p[0], p[1]) : throw new InvalidDataException($"{what} needs a positive [x, z]");

    private static Rgba ParseColor(string hex, string what)
    {
        var s = hex.TrimStart('#');
        if (s.Length == 6 && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            return Rgba.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }

        throw new InvalidDataException($"{what} \"{hex}\" is not a #RRGGBB colour");
    }
}
