using System.Numerics;

namespace Fernhollow.Bench;

/// <summary>
/// The upgrade screens' pictures: the item icons "Sprite/auto", "Sprite/yield" and the plot letters "Sprite/a" to
/// "Sprite/d" (a coloured disc with a white mark), and the house stage pictures of each map,
/// "BuildingImage/{map}/Body/Body-1" to "-5" (the cottage, a second floor, a wing, awnings and a chimney, the grand
/// house with its golden ridge), drawn front on in the map's colours.
/// </summary>
public sealed partial class UiArtGenerator
{
    private static readonly Vector4 White = new(1, 1, 1, 1);

    /// <summary>Every upgrade picture by its path under the resource folder, without the ".png".</summary>
    public static IEnumerable<(string Path, ArtCanvas Canvas)> PaintUpgradeArt()
    {
        var c = new Vector2(64, 64);

        // Automatic yield: a green disc, a white loop arrow around a coin.
        var auto = Disc(Rgb(0x3B, 0xB2, 0x73), Rgb(0x26, 0x7F, 0x50));
        auto.Fill(p => MathF.Max(Ring(p, c, 36, 7), -Wedge(p, c, 0.35f, 1.25f)), White);
        auto.Fill(p => Polygon(p, [new(104, 80), new(88, 98), new(80, 74)]), White);
        auto.Fill(p => Circle(p, c, 18), Rgb(0xFF, 0xC8, 0x2E));
        auto.Fill(p => Ring(p, c, 12, 2f), Rgb(0xC9, 0x8A, 0x0E));
        yield return ("Sprite/auto", auto);

        // Triple yield: an orange disc with three stacked gold coins.
        var yield3 = Disc(Rgb(0xFF, 0x9F, 0x1C), Rgb(0xC9, 0x72, 0x00));
        foreach (var y in new[] { 40f, 60f, 80f })
        {
            yield3.Fill(p => RoundRect(p, new Vector2(64, y), new Vector2(30, 10), 9), Rgb(0xC9, 0x8A, 0x0E));
            yield3.Fill(p => RoundRect(p, new Vector2(64, y + 3), new Vector2(28, 8), 8), Rgb(0xFF, 0xD4, 0x4E));
        }

        yield return ("Sprite/yield", yield3);

        // The plots' letters on their colour families: A sky, B orange, C green, D violet.
        Vector4[] plotColors = [Rgb(0x2E, 0x9C, 0xCA), Rgb(0xF5, 0x91, 0x28), Rgb(0x3B, 0xB2, 0x73), Rgb(0x8E, 0x6C, 0xC0)];
        Func<Vector2, float>[] letters =
        [
            p => MathF.Min(MathF.Min(Segment(p, new(40, 30), new(64, 98), 8), Segment(p, new(88, 30), new(64, 98), 8)), Segment(p, new(50, 56), new(78, 56), 7)),
            p => MathF.Min(Segment(p, new(46, 30), new(46, 98), 8), MathF.Min(
                MathF.Max(Ring(p, new(62, 81), 16, 7), 46 - p.X), MathF.Max(Ring(p, new(64, 47), 18, 7), 46 - p.X))),
            p => MathF.Max(Ring(p, c, 32, 8), -Wedge(p, c, -0.7f + MathF.Tau, MathF.Tau) * Wedge(p, c, 0f, 0.7f)),
            p => MathF.Min(Segment(p, new(44, 30), new(44, 98), 8), MathF.Max(Ring(p, new(50, 64), 34, 8), 50 - p.X)),
        ];
        for (int i = 0; i < 4; i++)
        {
            var disc = Disc(plotColors[i], plotColors[i] * new Vector4(0.72f, 0.72f, 0.72f, 1f));
            var letter = letters[i];
            disc.Fill(letter, White);
            yield return ("Sprite/" + (char)('a' + i), disc);
        }

        // Stage pictures: walls, roof and trim of each map's houses.
        var maps = new (string Map, Vector4 Wall, Vector4 Roof, Vector4 Trim, bool Flat)[]
        {
            ("InLand", Rgb(0xFF, 0xF5, 0xE8), Rgb(0xE8, 0x55, 0x3D), Rgb(0x3F, 0x7F, 0xB8), false),
            ("SeaSide", Rgb(0xFF, 0xFF, 0xFF), Rgb(0x1F, 0xA6, 0xA6), Rgb(0xFF, 0x8C, 0x61), false),
            ("City", Rgb(0x86, 0xBD, 0xEB), Rgb(0x5E, 0x6B, 0x7A), Rgb(0xFF, 0x9F, 0x1C), true),
        };
        foreach (var (map, wall, roof, trim, flat) in maps)
        {
            for (int stage = 1; stage <= 5; stage++)
            {
                yield return ($"BuildingImage/{map}/Body/Body-{stage}", StagePicture(stage, wall, roof, trim, flat));
            }
        }
    }

    private static ArtCanvas Disc(Vector4 face, Vector4 rim)
    {
        var disc = new ArtCanvas(128, 128);
        var c = new Vector2(64, 64);
        disc.Fill(p => Circle(p, c, 62), rim);
        disc.Fill(p => Circle(p, c, 56), face);
        return disc;
    }

    /// <summary>
    /// One house front on a 256 px square, ground at the bottom: each stage adds to the one before (a second floor,
    /// a side wing, awnings and a chimney, a wider grand front with a golden ridge).
    /// </summary>
    private static ArtCanvas StagePicture(int stage, Vector4 wall, Vector4 roof, Vector4 trim, bool flat)
    {
        var art = new ArtCanvas(256, 256);
        var ink = Rgb(0x4A, 0x35, 0x20);
        var glass = Rgb(0xCF, 0xEB, 0xFF);
        var gold = Rgb(0xFF, 0xC8, 0x2E);
        float half = stage >= 5 ? 78f : 60f;
        float floors = stage >= 2 ? 2 : 1;
        float floorH = 52f;
        float top = 28f + (floors * floorH);
        const float ground = 28f;

        // The main block stands left of the middle once a wing joins it on the right.
        float cx = stage >= 3 ? 128f - 26f : 128f;

        // Ground shadow, then the wing behind the main block.
        art.FillSoft(p => RoundRect(p, new Vector2(cx, ground), new Vector2(half + 40, 6), 6), new Vector4(0, 0, 0, 0.25f), 10);
        if (stage >= 3)
        {
            Block(art, new Vector2(cx + half + 22, ground), new Vector2(30, floorH - 4), wall, ink);
            art.Fill(p => RoundRect(p, new Vector2(cx + half + 22, ground + floorH - 2), new Vector2(34, 6), 3), roof);
            Window(art, new Vector2(cx + half + 22, ground + 24), glass, ink);
        }

        Block(art, new Vector2(cx, ground), new Vector2(half, (floors * floorH) / 2f), wall, ink);
        if (flat)
        {
            art.Fill(p => RoundRect(p, new Vector2(cx, top + 6), new Vector2(half + 8, 9), 3), roof);
        }
        else
        {
            art.Fill(p => Polygon(p, [new(cx - half - 14, top - 2), new(cx + half + 14, top - 2), new(cx, top + 62)]), roof);
        }

        if (stage >= 4)
        {
            // A chimney and striped awnings over the ground-floor windows.
            art.Fill(p => RoundRect(p, new Vector2(cx + (half * 0.55f), top + 34), new Vector2(10, 22), 2), flat ? trim : roof * new Vector4(0.75f, 0.75f, 0.75f, 1f));
            foreach (var x in new[] { cx - (half * 0.55f), cx + (half * 0.55f) })
            {
                art.Fill(p => Polygon(p, [new(x - 24, ground + 50), new(x + 24, ground + 50), new(x + 18, ground + 62), new(x - 18, ground + 62)]), trim);
            }
        }

        if (stage >= 5)
        {
            art.Fill(p => flat ? RoundRect(p, new Vector2(cx, top + 16), new Vector2(half + 8, 3), 2) : Segment(p, new Vector2(cx - 30, top + 46), new Vector2(cx, top + 62), 5), gold);
            if (!flat)
            {
                art.Fill(p => Segment(p, new Vector2(cx + 30, top + 46), new Vector2(cx, top + 62), 5), gold);
            }

            art.Fill(p => Circle(p, new Vector2(cx, top + (flat ? 28 : 70)), 8), gold);
        }

        // The door, and a window each side on every floor.
        art.Fill(p => RoundRect(p, new Vector2(cx, ground + 18), new Vector2(11, 18), 4), trim);
        for (int f = 0; f < floors; f++)
        {
            float y = ground + 30 + (f * floorH);
            Window(art, new Vector2(cx - (half * 0.55f), y), glass, ink);
            Window(art, new Vector2(cx + (half * 0.55f), y), glass, ink);
            if (f > 0)
            {
                Window(art, new Vector2(cx, y), glass, ink);
            }
        }

        return art;
    }

    private static void Block(ArtCanvas art, Vector2 bottom, Vector2 half, Vector4 wall, Vector4 ink)
    {
        var centre = bottom + new Vector2(0, half.Y);
        art.Fill(p => RoundRect(p, centre, half + new Vector2(3, 3), 5), ink);
        art.Fill(p => RoundRect(p, centre, half, 4), wall);
    }

    private static void Window(ArtCanvas art, Vector2 centre, Vector4 glass, Vector4 ink)
    {
        art.Fill(p => RoundRect(p, centre, new Vector2(12, 12), 3), ink);
        art.Fill(p => RoundRect(p, centre, new Vector2(9, 9), 2), glass);
    }
}
