/*
 * Lays a map's flat ground out of thin coloured patches stacked at slightly different heights, and
 * puts up the piers and the plots' borders. Ground draws the base, meadows, water and roads; Plot
 * draws one plot's border, lots and fill, and hands back the objects that SetLocked later
 * recolours. Both gather the rectangles that higher layers cover and pass them to Pieces, which
 * draws the rest of the lower layer. The roads given to Plot should be those given to Ground,
 * since Plot leaves their areas undrawn. Layout rectangles are in world coordinates, so the root's
 * x and z are taken off each position before drawing.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.World;
using Fernhollow.World.Look;

namespace Fernhollow.World.Layout;

/// <summary>The flat world of a map: ground, water, roads and their marks, the plots' patches, borders and lots.</summary>
internal static class MapGroundBuilder
{
    // Heights of the flat layers, all below the shadows (which the world pass draws a hair above the ground).
    private const float WaterLift = 0.004f;
    /// <summary>
    /// From here to the lots the lifts decide what shows where layers cross: plot fill, pavement,
    /// street, plaza, other roads, lots, then lane marks on top. Pieces relies on this order,
    /// because a cover must lie higher than the layer cut out beneath it.
    /// </summary>
    private const float PlotLift = 0.008f;
    private const float PavementLift = 0.009f;
    private const float StreetLift = 0.010f;
    private const float PlazaLift = 0.011f;
    private const float RoadLift = 0.012f;
    private const float MarkLift = 0.018f;
    private const float LotLift = 0.016f;

    /// <summary>
    /// How far a lower layer still reaches under the edge of a layer that covers it, so no crack of sky shows
    /// between the two; only the parts of a layer that nothing above hides are drawn.
    /// </summary>
    private const float TuckUnder = 0.1f;

    /// <summary>
    /// Draws all of the map's ground except the plots, whose areas it leaves open in the base;
    /// without a Plot call for each, those areas stay empty.
    /// </summary>
    public static void Ground(SceneObject root, MapLayout layout)
    {
        var ground = LookParts.Model("Ground", root);
        var o = new Vector2(root.Transform.Position.X, root.Transform.Position.Z);
        var theme = layout.Theme;
        var baseColor = theme switch
        {
            MapTheme.SeaSide => Palette.Beach,
            MapTheme.City => Palette.Hex(0xD5D8DC),
            _ => Palette.Grass,
        };

        // A wide apron round the map so the view never shows the void.
        var g = layout.Ground;
        // Collects what will lie over the base. It has to be complete before the base is cut, so
        // the meadows, water, roads and plots come first.
        var covers = new List<AreaRect>();
        if (theme == MapTheme.InLand)
        {
            // Lighter meadow patches break up the grass.
            covers.Add(Meadow(ground, g.Center + new Vector2(-g.Size.X * 0.3f, g.Size.Y * 0.32f), new Vector2(18f, 12f), o));
            covers.Add(Meadow(ground, g.Center + new Vector2(g.Size.X * 0.34f, -g.Size.Y * 0.3f), new Vector2(14f, 16f), o));
        }

        foreach (var w in layout.Water)
        {
            // At the seaside the wet sand reaches 2 units past the water, so the base has to stop
            // at that wider edge.
            covers.Add(theme == MapTheme.SeaSide ? w.Grow(2f) : w);
        }

        foreach (var road in layout.Roads)
        {
            // A pier's deck stands clear of the ground, so what lies under it can still be seen
            // and must be drawn.
            if (road.Kind != RoadKind.Pier)
            {
                covers.Add(road.Area);
            }
        }

        foreach (var plot in layout.Plots)
        {
            covers.Add(plot.Area);
        }

        // The apron adds 300 units on each side: a 100 by 80 map gets a base of 700 by 680.
        Pieces(ground, g.Grow(300f), covers, 0f, baseColor, "Base", o);

        foreach (var w in layout.Water)
        {
            if (theme != MapTheme.SeaSide)
            {
                // Inland and city water is one flat patch with no shore rings.
                LookParts.Patch(ground, w.Center - o, w.Size, WaterLift, Palette.Water, "Water");
                continue;
            }

            // The wet sand and the foam line along the shore, the water and its deeper middle: each ring drawn only
            // where the one inside it does not lie over it.
            var inner = w.Grow(-3f);
            var foam = w.Grow(0.6f);
            // Shrinking by 3 on each side takes 6 off both dimensions, so water 5 wide gives -1
            // and has no deep middle; it is then drawn whole.
            bool deep = inner.Size.X > 0 && inner.Size.Y > 0;
            // The rings rise inwards, at 0.001 for wet sand, 0.002 for foam, 0.004 for water and
            // 0.005 for the deep part, so each covers the tucked edge of the one outside it.
            Pieces(ground, w.Grow(2f), [foam], WaterLift - 0.003f, Palette.BeachWet, "BeachWet", o);
            Pieces(ground, foam, [w], WaterLift - 0.002f, Palette.Foam, "Foam", o);
            Pieces(ground, w, deep ? [inner] : [], WaterLift, Palette.Water, "Water", o);
            if (deep)
            {
                LookParts.Patch(ground, inner.Center - o, inner.Size, WaterLift + 0.001f, Palette.WaterDeep);
            }
        }

        foreach (var road in layout.Roads)
        {
            Road(ground, road, o, theme);
        }
    }

    /// <summary>
    /// Draws a lighter patch just above the base and returns its world rectangle, without the root
    /// offset, for use as a cover.
    /// </summary>
    private static AreaRect Meadow(SceneObject parent, Vector2 center, Vector2 size, Vector2 o)
    {
        LookParts.Patch(parent, center - o, size, 0.002f, Palette.Meadow);
        return new AreaRect(center - (size / 2f), center + (size / 2f));
    }

    /// <summary>
    /// A flat layer over <paramref name="area"/> drawn only where none of <paramref name="covers"/> (opaque layers
    /// above it) hides it: one patch per uncovered piece, each named <paramref name="name"/>.
    /// </summary>
    private static void Pieces(SceneObject parent, AreaRect area, List<AreaRect> covers, float lift, Rgba color, string name, Vector2 o)
    {
        var tucked = new List<AreaRect>(covers.Count);
        foreach (var c in covers)
        {
            var inner = c.Grow(-TuckUnder);
            // A cover 0.2 or less across turns empty or inside out when shrunk, which would spoil
            // the cutting; it is dropped and the layer simply runs on beneath it.
            if (inner.Size.X > 0f && inner.Size.Y > 0f)
            {
                tucked.Add(inner);
            }
        }

        // The pieces do not overlap, so no two patches share a spot at the same height. A 10 by 10
        // area with a 4 by 4 cover in the middle is cut around 3.8 by 3.8: two strips of 10 by 3.1
        // and two side pieces of 3.1 by 3.8.
        foreach (var piece in area.Without(tucked))
        {
            LookParts.Patch(parent, piece.Center - o, piece.Size, lift, color, name);
        }
    }

    /// <summary>
    /// Draws one strip by its kind. The order of the cases matters: only a city street is caught by
    /// the guarded case, and streets of other themes fall through to the default.
    /// </summary>
    private static void Road(SceneObject parent, RoadStrip road, Vector2 o, MapTheme theme)
    {
        var a = road.Area;
        var c = a.Center - o;
        switch (road.Kind)
        {
            case RoadKind.Pier:
                LookParts.Box(parent, new Vector3(c.X, 0.25f, c.Y), new Vector3(a.Size.X, 0.2f, a.Size.Y), Palette.Boards, shadow: true, name: "Pier");
                bool alongX = a.Size.X >= a.Size.Y;
                float len = alongX ? a.Size.X : a.Size.Y;
                // Pairs of piles stand every 3 units from 1 unit in, each 0.2 inside a long edge.
                // A pier 10 long gets pairs at 1, 4 and 7.
                for (float t = 1f; t < len; t += 3f)
                {
                    for (int s = -1; s <= 1; s += 2)
                    {
                        var p = alongX
                            ? new Vector3(a.Min.X - o.X + t, 0.05f, c.Y + (s * ((a.Size.Y / 2f) - 0.2f)))
                            : new Vector3(c.X + (s * ((a.Size.X / 2f) - 0.2f)), 0.05f, a.Min.Y - o.Y + t);
                        LookParts.Add(parent, PrimitiveShape.Cylinder, p, new Vector3(0.3f, 0.6f, 0.3f), Palette.BoardsDark);
                    }
                }

                break;
            case RoadKind.Street when theme == MapTheme.City:
                LookParts.Patch(parent, c, a.Size, StreetLift, Palette.Asphalt, "Street");
                LaneMarks(parent, a, o);
                break;
            case RoadKind.Plaza:
                LookParts.Patch(parent, c, a.Size, PlazaLift, theme == MapTheme.City ? Palette.Pavement : Palette.Plaza, "Plaza");
                break;
            case RoadKind.Pavement:
                LookParts.Patch(parent, c, a.Size, PavementLift, Palette.Pavement, "Pavement");
                break;
            default:
                var color = theme switch
                {
                    MapTheme.City => Palette.Pavement,
                    MapTheme.SeaSide => road.Kind == RoadKind.Street ? Palette.Hex(0xF7EEDB) : Palette.Hex(0xEBDDB8),
                    _ => road.Kind == RoadKind.Street ? Palette.SandPathEdge : Palette.SandPath,
                };
                // Streets lie lower than the other roads drawn here, so a path crossing a street
                // shows on top of it.
                LookParts.Patch(parent, c, a.Size, road.Kind == RoadKind.Street ? StreetLift : RoadLift, color, road.Kind.ToString());
                break;
        }
    }

    /// <summary>Dashed white lines down the middle of a street, along its long side.</summary>
    private static void LaneMarks(SceneObject parent, AreaRect a, Vector2 o)
    {
        bool alongX = a.Size.X >= a.Size.Y;
        float len = alongX ? a.Size.X : a.Size.Y;
        var c = a.Center - o;
        // Dashes are 2 long with gaps of 2, and t is where a dash begins, hence the + 1 to its
        // centre. A street 12 long has dashes from 1.5, 5.5 and 9.5; one of 3 or less has none.
        for (float t = 1.5f; t < len - 1.5f; t += 4f)
        {
            var p = alongX ? new Vector2(a.Min.X - o.X + t + 1f, c.Y) : new Vector2(c.X, a.Min.Y - o.Y + t + 1f);
            var size = alongX ? new Vector2(2f, 0.3f) : new Vector2(0.3f, 2f);
            LookParts.Patch(parent, p, size, MarkLift, Palette.LaneMark, "LaneMark");
        }
    }

    /// <summary>
    /// A plot's ground patch (the pieces of it that its lots and the roads across it leave showing, under one "Patch"
    /// group), its border (with openings at the gates) and the lot of each site.
    /// </summary>
    public static (SceneObject Patch, List<SceneObject> Lots) Plot(SceneObject plots, SceneObject sites, PlotLayout plot, MapTheme theme, IReadOnlyList<RoadStrip> roads)
    {
        // The plots object must have a parent, whose position is the origin for everything drawn
        // here.
        var root = plots.Parent!;
        var o = new Vector2(root.Transform.Position.X, root.Transform.Position.Z);
        var group = LookParts.Model("Plot" + plot.Letter, plots);
        var fill = theme switch
        {
            MapTheme.SeaSide => Palette.Hex(0xFAEBC2),
            MapTheme.City => Palette.Hex(0xE4E6E9),
            _ => Palette.GrassDark,
        };
        // The fill has its own group, apart from the border, so that recolouring it leaves the
        // border alone.
        var patch = LookParts.Group("Patch", group);
        Border(group, plot, o);

        var lots = new List<SceneObject>();
        var covers = new List<AreaRect>();
        foreach (var site in plot.Sites)
        {
            // Lots are drawn 0.2 in from each side of the site, so two adjoining sites show a 0.4
            // strip of plot fill between them.
            var area = site.Area.Grow(-0.2f);
            var lotColor = theme == MapTheme.City ? Palette.LotCity : Palette.Lot;
            var lot = LookParts.Patch(sites, area.Center - o, area.Size, LotLift, lotColor, "Lot_" + site.Name);
            lots.Add(lot);
            covers.Add(area);
        }

        foreach (var road in roads)
        {
            // Roads that only touch the plot's edge do not count as overlapping and cut nothing.
            if (road.Kind != RoadKind.Pier && road.Area.Overlaps(plot.Area))
            {
                covers.Add(road.Area);
            }
        }

        Pieces(patch, plot.Area, covers, PlotLift, fill, "Piece", o);

        return (patch, lots);
    }

    /// <summary>
    /// Splits each of the plot's four edges at the gates and builds the remaining stretches;
    /// coordinates stay in world space until the offset is taken off for Segment.
    /// </summary>
    private static void Border(SceneObject group, PlotLayout plot, Vector2 o)
    {
        var a = plot.Area;
        // The four edges: (start, end) on the ground.
        var edges = new (Vector2 A, Vector2 B)[]
        {
            (a.Min, new Vector2(a.Max.X, a.Min.Y)),
            (new Vector2(a.Min.X, a.Max.Y), a.Max),
            (a.Min, new Vector2(a.Min.X, a.Max.Y)),
            (new Vector2(a.Max.X, a.Min.Y), a.Max),
        };

        foreach (var (ea, eb) in edges)
        {
            foreach (var (sa, sb) in Open(ea, eb, plot.Gates))
            {
                Segment(group, sa - o, sb - o, plot.Border);
            }
        }
    }

    /// <summary>The parts of an edge that no gate crosses.</summary>
    private static List<(Vector2, Vector2)> Open(Vector2 a, Vector2 b, IReadOnlyList<AreaRect> gates)
    {
        // An edge is handled as a range from lo to hi along one axis, at a fixed place on the
        // other.
        bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Y - a.Y);
        float lo = alongX ? MathF.Min(a.X, b.X) : MathF.Min(a.Y, b.Y);
        float hi = alongX ? MathF.Max(a.X, b.X) : MathF.Max(a.Y, b.Y);
        float fixedAt = alongX ? a.Y : a.X;
        var cuts = new List<(float, float)>();
        foreach (var g in gates)
        {
            float gFixedLo = alongX ? g.Min.Y : g.Min.X, gFixedHi = alongX ? g.Max.Y : g.Max.X;
            // A gate cuts this edge only if its rectangle reaches the edge's line; the 0.01 margin
            // lets one that merely touches it count.
            if (fixedAt >= gFixedLo - 0.01f && fixedAt <= gFixedHi + 0.01f)
            {
                cuts.Add(alongX ? (g.Min.X, g.Max.X) : (g.Min.Y, g.Max.Y));
            }
        }

        // The sweep below needs the gates in order of their start. On an edge from 0 to 20, gates
        // 5 to 8 and 7 to 10 leave 0 to 5 and 10 to 20.
        cuts.Sort();
        var result = new List<(Vector2, Vector2)>();
        float from = lo;
        foreach (var (cl, ch) in cuts)
        {
            // Stretches of 0.2 or less are left out, here and at the end of the edge.
            if (cl > from + 0.2f)
            {
                result.Add(Point(alongX, from, fixedAt, MathF.Min(cl, hi)));
            }

            // Taking the larger value keeps a gate that ends inside an earlier one, or before the
            // edge begins, from moving the sweep backwards.
            from = MathF.Max(from, ch);
        }

        if (hi > from + 0.2f)
        {
            result.Add(Point(alongX, from, fixedAt, hi));
        }

        return result;

        static (Vector2, Vector2) Point(bool alongX, float s, float f, float e) =>
            alongX ? (new Vector2(s, f), new Vector2(e, f)) : (new Vector2(f, s), new Vector2(f, e));
    }

    /// <summary>
    /// Builds one straight stretch of border between two points relative to the root, which must
    /// run along x or z because the boxes are not turned.
    /// </summary>
    private static void Segment(SceneObject parent, Vector2 a, Vector2 b, BorderKind kind)
    {
        var mid = (a + b) / 2f;
        float len = Vector2.Distance(a, b);
        bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Y - a.Y);
        Vector3 Size(float across, float h) => alongX ? new Vector3(len, h, across) : new Vector3(across, h, len);
        switch (kind)
        {
            case BorderKind.Hedge:
                LookParts.Box(parent, new Vector3(mid.X, 0.45f, mid.Y), Size(0.8f, 0.9f), Palette.Hedge, shadow: true, name: "Hedge");
                LookParts.Box(parent, new Vector3(mid.X, 0.92f, mid.Y), Size(0.6f, 0.08f), LookParts.Shade(Palette.Hedge, 0.15f));
                break;
            case BorderKind.Kerb:
                LookParts.Box(parent, new Vector3(mid.X, 0.1f, mid.Y), Size(0.5f, 0.2f), Palette.Kerb, name: "Kerb");
                break;
            default:
                LookParts.Box(parent, new Vector3(mid.X, 0.75f, mid.Y), Size(0.1f, 0.12f), Palette.FenceWhite, name: "Fence");
                LookParts.Box(parent, new Vector3(mid.X, 0.4f, mid.Y), Size(0.1f, 0.12f), Palette.FenceWhite);
                // At least two posts keep the division by posts - 1 valid and put one at each end.
                // A stretch of 10 gets 4 + 1 = 5 posts, 2.5 apart.
                int posts = Math.Max(2, (int)(len / 2.2f) + 1);
                for (int i = 0; i < posts; i++)
                {
                    var p = Vector2.Lerp(a, b, i / (float)(posts - 1));
                    LookParts.Box(parent, new Vector3(p.X, 0.5f, p.Y), new Vector3(0.18f, 1.0f, 0.18f), Palette.FenceWhite, shadow: true);
                }

                break;
        }
    }

    /// <summary>Greys a locked plot's patch and lots, or gives them back their colours.</summary>
    public static void SetLocked(SceneObject patch, List<SceneObject> lots, MapTheme theme, bool locked)
    {
        // The unlocked colours here and below repeat those in Plot; change both together, or a
        // plot will look different once it has been locked and unlocked.
        var fill = locked ? Palette.Locked : theme switch
        {
            MapTheme.SeaSide => Palette.Hex(0xFAEBC2),
            MapTheme.City => Palette.Hex(0xE4E6E9),
            _ => Palette.GrassDark,
        };
        Recolor(patch, fill);
        var lot = locked ? Palette.LockedDark : theme == MapTheme.City ? Palette.LotCity : Palette.Lot;
        foreach (var l in lots)
        {
            Recolor(l, lot);
        }
    }

    /// <summary>Recolours a patch, or each piece of a patch cut into pieces.</summary>
    private static void Recolor(SceneObject o, Rgba color)
    {
        if (o.GetComponent<MeshRenderer>() is { } r)
        {
            r.Material = LookParts.Mat(color);
        }

        // The patch group's colour lives on its child pieces, so the call goes down the whole
        // tree. Anything else with a mesh placed under a patch or a lot would be recoloured too.
        foreach (var piece in o.Children)
        {
            Recolor(piece, color);
        }
    }
}
