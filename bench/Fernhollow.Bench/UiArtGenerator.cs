using System.Numerics;

namespace Fernhollow.Bench;

/// <summary>
/// Paints the HUD's pictures (rounded card, soft shadow, circle, coin, diamond, ticket, icons, spinner) from signed
/// distance shapes, four samples a pixel, and writes them as PNG files into src/Game/assets/resources/UI. Most are
/// white so the game tints them; the currency icons carry their own colours. The upgrade screens' pictures (the item
/// icons under "Sprite/" and the house stage pictures under "BuildingImage/") go beside that folder, into its parent.
/// Run it again after changing a shape: <c>dotnet run --project bench/Fernhollow.Bench -- ui-art [FOLDER]</c>
/// </summary>
public sealed partial class UiArtGenerator : ICustomRun
{
    public string Name => "ui-art";

    public string Description => "paints the HUD's PNG pictures into src/Game/assets/resources/UI (or FOLDER)";

    public int Run(string[] args)
    {
        string folder = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(FindRepoRoot(), "src", "Game", "assets", "resources", "UI");
        Directory.CreateDirectory(folder);
        foreach (var (name, canvas) in Paint())
        {
            var file = Path.Combine(folder, name + ".png");
            File.WriteAllBytes(file, canvas.ToPng());
            Console.WriteLine($"{file} {canvas.Width}x{canvas.Height}");
        }

        string resources = Path.GetDirectoryName(folder) ?? folder;
        foreach (var (path, canvas) in PaintUpgradeArt())
        {
            var file = Path.Combine(resources, path + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, canvas.ToPng());
            Console.WriteLine($"{file} {canvas.Width}x{canvas.Height}");
        }

        return 0;
    }

    /// <summary>Every picture by its file name.</summary>
    public static IEnumerable<(string Name, ArtCanvas Canvas)> Paint()
    {
        var white = new Vector4(1, 1, 1, 1);

        // Card and button body: 24 px corners on a 96 px square (nine-slice border 32).
        var round = new ArtCanvas(96, 96);
        round.Fill(p => RoundRect(p, new Vector2(48, 48), new Vector2(48, 48), 24), white);
        yield return ("round24", round);

        // Soft shadow: a rounded square blurred over 24 px, black at up to 45 %.
        var shadow = new ArtCanvas(128, 128);
        shadow.FillSoft(p => RoundRect(p, new Vector2(64, 64), new Vector2(40, 40), 24), new Vector4(0, 0, 0, 0.45f), 24);
        yield return ("shadow", shadow);

        var circle = new ArtCanvas(128, 128);
        circle.Fill(p => Circle(p, new Vector2(64, 64), 63), white);
        yield return ("circle", circle);

        // Coin: gold disc, darker rim, light inner ring (the "$" is a text label over it).
        var coin = new ArtCanvas(96, 96);
        var c = new Vector2(48, 48);
        coin.Fill(p => Circle(p, c, 46), Rgb(0xC9, 0x8A, 0x0E));
        coin.Fill(p => Circle(p, c, 40), Rgb(0xFF, 0xC8, 0x2E));
        coin.Fill(p => Ring(p, c, 33, 2.5f), Rgb(0xFF, 0xE5, 0x8A));
        yield return ("coin", coin);

        // Diamond: a cut gem in cyan facets.
        var gem = new ArtCanvas(96, 96);
        Vector2 l = new(6, 62), r = new(90, 62), tl = new(26, 84), tr = new(70, 84), b = new(48, 8), ml = new(34, 62), mr = new(62, 62), top = new(48, 84);
        gem.Fill(p => Polygon(p, [tl, tr, r, l]), Rgb(0x7D, 0xF3, 0xFF));
        gem.Fill(p => Polygon(p, [tl, top, ml, l]), Rgb(0xB8, 0xFB, 0xFF));
        gem.Fill(p => Polygon(p, [top, tr, r, mr]), Rgb(0x4F, 0xD6, 0xEE));
        gem.Fill(p => Polygon(p, [l, r, b]), Rgb(0x22, 0xB8, 0xD8));
        gem.Fill(p => Polygon(p, [ml, mr, b]), Rgb(0x5C, 0xDE, 0xF5));
        gem.Fill(p => Polygon(p, [l, ml, b]), Rgb(0x16, 0x9C, 0xC0));
        yield return ("diamond", gem);

        // Ticket: a pink stub with a notch on each side and a dashed tear line.
        var ticket = new ArtCanvas(112, 80);
        ticket.Fill(
            p => MathF.Max(RoundRect(p, new Vector2(56, 40), new Vector2(52, 32), 8), -MathF.Min(Circle(p, new Vector2(4, 40), 12), Circle(p, new Vector2(108, 40), 12))),
            Rgb(0xFF, 0x6F, 0xA8));
        for (int i = 0; i < 4; i++)
        {
            float y = 16 + (i * 14);
            ticket.Fill(p => RoundRect(p, new Vector2(78, y + 3), new Vector2(2.5f, 4), 1.5f), Rgb(0xFF, 0xD1, 0xE4));
        }

        yield return ("ticket", ticket);

        // Close cross, hard hat, up arrow, map pin, people, clock, box, wheel: white icons tinted by the game.
        var cross = new ArtCanvas(64, 64);
        cross.Fill(p => MathF.Min(Segment(p, new Vector2(16, 16), new Vector2(48, 48), 6), Segment(p, new Vector2(16, 48), new Vector2(48, 16), 6)), white);
        yield return ("cross", cross);

        var hat = new ArtCanvas(96, 96);
        hat.Fill(p => MathF.Min(MathF.Max(Circle(p, new Vector2(48, 40), 30), 40 - p.Y), RoundRect(p, new Vector2(48, 38), new Vector2(42, 6), 5)), white);
        yield return ("hat", hat);

        var arrow = new ArtCanvas(96, 96);
        arrow.Fill(p => MathF.Min(Polygon(p, [new(48, 88), new(84, 50), new(12, 50)]), RoundRect(p, new Vector2(48, 32), new Vector2(14, 26), 4)), white);
        yield return ("arrow", arrow);

        var pin = new ArtCanvas(96, 96);
        pin.Fill(p => MathF.Max(MathF.Min(Circle(p, new Vector2(48, 58), 28), Polygon(p, [new(24, 46), new(72, 46), new(48, 6)])), -Circle(p, new Vector2(48, 58), 11)), white);
        yield return ("pin", pin);

        var people = new ArtCanvas(96, 96);
        people.Fill(p => MathF.Min(Circle(p, new Vector2(48, 66), 16), MathF.Max(Circle(p, new Vector2(48, 14), 30), p.Y - 40)), white);
        yield return ("people", people);

        var clock = new ArtCanvas(96, 96);
        clock.Fill(p => MathF.Min(Ring(p, new Vector2(48, 48), 36, 7), MathF.Min(Segment(p, new Vector2(48, 48), new Vector2(48, 70), 4), Segment(p, new Vector2(48, 48), new Vector2(64, 40), 4))), white);
        yield return ("clock", clock);

        yield return ("box", Box(1f));

        // The same box three times as large, for the treasure box panel.
        yield return ("boxLarge", Box(3f));

        var wheel = new ArtCanvas(96, 96);
        wheel.Fill(p => Circle(p, new Vector2(48, 48), 44), Rgb(0xFF, 0xFF, 0xFF));
        for (int i = 0; i < 8; i++)
        {
            float a0 = i * MathF.PI / 4f;
            var col = i % 2 == 0 ? Rgb(0xFF, 0x9F, 0x1C) : Rgb(0x3B, 0xB2, 0x73);
            wheel.Fill(p => MathF.Max(Circle(p, new Vector2(48, 48), 38), Wedge(p, new Vector2(48, 48), a0, a0 + (MathF.PI / 4f))), col);
        }

        wheel.Fill(p => Circle(p, new Vector2(48, 48), 8), Rgb(0xFF, 0xF6, 0xE5));
        yield return ("wheel", wheel);

        // The lucky wheel's disc: six wedges in alternating warm colours (each slot's centre on a wedge's middle, the
        // first at the top), a cream rim with gold studs and a cream hub. Painted large, shown at about its size.
        var disc = new ArtCanvas(256, 256);
        var centre = new Vector2(128, 128);
        disc.Fill(p => Circle(p, centre, 126), Rgb(0xC9, 0x72, 0x00));
        disc.Fill(p => Circle(p, centre, 120), Rgb(0xFF, 0xF6, 0xE5));
        Vector4[] wedgeColours = [Rgb(0xFF, 0x9F, 0x1C), Rgb(0xFF, 0xD1, 0x66), Rgb(0x3B, 0xB2, 0x73), Rgb(0xFF, 0x9F, 0x1C), Rgb(0xFF, 0xD1, 0x66), Rgb(0x2E, 0x9C, 0xCA)];
        for (int i = 0; i < 6; i++)
        {
            float a0 = i * MathF.PI / 3f;
            disc.Fill(p => MathF.Max(Circle(p, centre, 108), Wedge(p, centre, a0, a0 + (MathF.PI / 3f))), wedgeColours[i]);
        }

        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            var stud = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 114f);
            disc.Fill(p => Circle(p, stud, 4.5f), Rgb(0xFF, 0xC8, 0x2E));
        }

        disc.Fill(p => Circle(p, centre, 22), Rgb(0xFF, 0xF6, 0xE5));
        disc.Fill(p => Ring(p, centre, 22, 3), Rgb(0xC9, 0x72, 0x00));
        yield return ("wheelDisc", disc);

        // The wheel's pointer: a red drop pointing down at the slot under it, with a white dot.
        var pointer = new ArtCanvas(64, 96);
        pointer.Fill(p => MathF.Min(Circle(p, new Vector2(32, 62), 28), Polygon(p, [new(8, 52), new(56, 52), new(32, 4)])), Rgb(0xA8, 0x2A, 0x36));
        pointer.Fill(p => MathF.Min(Circle(p, new Vector2(32, 64), 23), Polygon(p, [new(12, 56), new(52, 56), new(32, 12)])), Rgb(0xE8, 0x48, 0x55));
        pointer.Fill(p => Circle(p, new Vector2(32, 64), 9), Rgb(0xFF, 0xFF, 0xFF));
        yield return ("wheelPointer", pointer);

        // The sunshine prize's sun: twelve rounded rays around a warm yellow disc with a lighter centre and a smile.
        var sun = new ArtCanvas(160, 160);
        var sc = new Vector2(80, 80);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            sun.Fill(p => Segment(p, sc + (dir * 50f), sc + (dir * 70f), 7f), Rgb(0xFF, 0xB3, 0x1C));
        }

        sun.Fill(p => Circle(p, sc, 50), Rgb(0xFF, 0xB3, 0x1C));
        sun.Fill(p => Circle(p, sc, 44), Rgb(0xFF, 0xD8, 0x3B));
        sun.Fill(p => Circle(p, sc + new Vector2(-8, 8), 28), Rgb(0xFF, 0xE8, 0x7A));
        sun.Fill(p => Circle(p, sc + new Vector2(-15, 10), 5), Rgb(0x8A, 0x4B, 0x00));
        sun.Fill(p => Circle(p, sc + new Vector2(15, 10), 5), Rgb(0x8A, 0x4B, 0x00));
        sun.Fill(p => MathF.Max(Ring(p, sc + new Vector2(0, 2), 16, 3.5f), p.Y - (sc.Y - 4)), Rgb(0x8A, 0x4B, 0x00));
        yield return ("sun", sun);

        // Spinner: three quarters of a ring with a round head.
        var spinner = new ArtCanvas(96, 96);
        spinner.Fill(p => MathF.Min(MathF.Max(Ring(p, new Vector2(48, 48), 34, 7), MathF.Min(p.X - 48, p.Y - 48) > 0 ? 1 : -1), Circle(p, new Vector2(82, 48), 7)), white);
        yield return ("spinner", spinner);

        // Boost icons, in their own colours on the tips: a fist (power), a running shoe with speed lines (speed),
        // a coin stack with an up arrow (yield) and a price tag with a percent sign (discount, painted at twice the size).
        var power = new ArtCanvas(96, 96);
        power.Fill(p => RoundRect(p, new Vector2(48, 44), new Vector2(26, 22), 10), Rgb(0xFF, 0xB3, 0x47));
        for (int i = 0; i < 4; i++)
        {
            float x = 30 + (i * 12);
            power.Fill(p => RoundRect(p, new Vector2(x, 68), new Vector2(5.5f, 9), 5), Rgb(0xFF, 0xC8, 0x6B));
        }

        power.Fill(p => RoundRect(p, new Vector2(48, 16), new Vector2(16, 8), 4), Rgb(0xC9, 0x72, 0x00));
        yield return ("powerDouble", power);

        var speed = new ArtCanvas(96, 96);
        speed.Fill(p => MathF.Min(RoundRect(p, new Vector2(56, 34), new Vector2(30, 12), 10), RoundRect(p, new Vector2(44, 54), new Vector2(14, 18), 8)), Rgb(0x2E, 0x9C, 0xCA));
        speed.Fill(p => RoundRect(p, new Vector2(56, 22), new Vector2(30, 4), 3), Rgb(0xFF, 0xFF, 0xFF));
        for (int i = 0; i < 3; i++)
        {
            float y = 40 + (i * 14);
            speed.Fill(p => Segment(p, new Vector2(8, y), new Vector2(22, y), 3), Rgb(0x1D, 0x6F, 0x93));
        }

        yield return ("speedDouble", speed);

        var yieldUp = new ArtCanvas(96, 96);
        for (int i = 0; i < 3; i++)
        {
            float y = 18 + (i * 14);
            yieldUp.Fill(p => RoundRect(p, new Vector2(38, y), new Vector2(26, 7), 6), Rgb(0xC9, 0x8A, 0x0E));
            yieldUp.Fill(p => RoundRect(p, new Vector2(38, y + 2), new Vector2(24, 5), 5), Rgb(0xFF, 0xC8, 0x2E));
        }

        yieldUp.Fill(p => MathF.Min(Polygon(p, [new(78, 90), new(94, 66), new(62, 66)]), RoundRect(p, new Vector2(78, 50), new Vector2(6, 18), 3)), Rgb(0x3B, 0xB2, 0x73));
        yield return ("yieldDouble", yieldUp);

        var discount = new ArtCanvas(160, 160);
        discount.Fill(
            p => MathF.Max(MathF.Min(RoundRect(p, new Vector2(88, 72), new Vector2(56, 44), 14), Polygon(p, [new(40, 116), new(40, 28), new(8, 72)])), -Circle(p, new Vector2(34, 72), 9)),
            Rgb(0xE8, 0x48, 0x55));
        discount.Fill(p => Segment(p, new Vector2(70, 48), new Vector2(114, 96), 6), Rgb(0xFF, 0xFF, 0xFF));
        discount.Fill(p => Ring(p, new Vector2(74, 90), 9, 5), Rgb(0xFF, 0xFF, 0xFF));
        discount.Fill(p => Ring(p, new Vector2(110, 54), 9, 5), Rgb(0xFF, 0xFF, 0xFF));
        yield return ("discount", discount);
    }

    /// <summary>The treasure box: a brown chest, a lighter lid and a gold band, on a 96 px square times <paramref name="k"/>.</summary>
    private static ArtCanvas Box(float k)
    {
        var box = new ArtCanvas((int)(96 * k), (int)(96 * k));
        box.Fill(p => RoundRect(p, new Vector2(48, 38) * k, new Vector2(36, 26) * k, 6 * k), Rgb(0xB8, 0x6B, 0x2E));
        box.Fill(p => RoundRect(p, new Vector2(48, 70) * k, new Vector2(40, 10) * k, 5 * k), Rgb(0xD9, 0x8A, 0x3E));
        box.Fill(p => RoundRect(p, new Vector2(48, 48) * k, new Vector2(7, 38) * k, 2 * k), Rgb(0xFF, 0xC8, 0x2E));
        return box;
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    private static float RoundRect(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - halfWidth;
    }

    /// <summary>Negative inside the angle range (radians, counter-clockwise from +x), positive outside.</summary>
    private static float Wedge(Vector2 p, Vector2 c, float a0, float a1)
    {
        float a = MathF.Atan2(p.Y - c.Y, p.X - c.X);
        if (a < 0)
        {
            a += MathF.Tau;
        }

        return a >= a0 && a < a1 ? -1f : 1f;
    }

    /// <summary>Distance to a convex or simple polygon, negative inside (even-odd rule).</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            d = MathF.Min(d, Vector2.Dot(b, b));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < ((v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X)
            {
                inside = !inside;
            }
        }

        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    internal static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Fernhollow.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Run from inside the repository, or pass the output folder.");
    }
}
