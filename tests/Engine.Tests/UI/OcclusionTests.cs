/*
 * Checks which parts of a UI rectangle are still drawn once later opaque rectangles cover it, and
 * which images count as such covers. The first tests fill a UiOcclusion by hand with Add and ask
 * Cut for the pieces left of one quad. The last one lets UiDrawContext.AddOccluder judge an image
 * and then cuts the whole screen to see what was noted. Apart from the case of too many pieces,
 * results are judged by area and by Overlap, so Cut may split a quad differently as long as the
 * same ground stays drawn.
 */
using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;

namespace Fernhollow.Engine.Tests.UI;

/// <summary>
/// What the UI leaves undrawn because a later opaque image covers it: only what is certainly covered, nothing else.
/// </summary>
public sealed class OcclusionTests
{
    private static readonly UiRect Quad = new(0, 0, 100, 100);

    /// <summary>
    /// The float is the hidden area of Quad, which is drawn at order 1, so only orders above 1 hide
    /// anything. In "two that overlap" the covers hide 6000 and 3000 but share 20 x 50, which
    /// leaves 6000 + 3000 - 1000 = 8000.
    /// </summary>
    public static TheoryData<string, (UiRect Rect, int Order)[], float> Covers => new()
    {
        { "nothing over it", [], 0f },
        { "drawn before it", [(new UiRect(0, 0, 100, 100), 0)], 0f },
        { "drawn at the same place in order", [(new UiRect(0, 0, 100, 100), 1)], 0f },
        { "covered whole", [(new UiRect(-10, -10, 120, 120), 2)], 10000f },
        { "a hole in the middle", [(new UiRect(25, 25, 50, 50), 2)], 2500f },
        { "a band across", [(new UiRect(-5, 40, 110, 20), 2)], 2000f },
        { "two that overlap", [(new UiRect(0, 0, 60, 100), 2), (new UiRect(40, 0, 60, 50), 3)], 8000f },
        { "one beside it", [(new UiRect(100, 0, 50, 100), 2)], 0f },
        { "one before and one after", [(new UiRect(0, 0, 100, 100), 0), (new UiRect(0, 0, 50, 50), 2)], 2500f },
    };

    /// <summary>
    /// The pieces must stay inside the quad, avoid the later covers, not overlap one another and
    /// add up to the uncovered area. The sum alone would miss a lost strip made up for by a doubled
    /// one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Covers))]
    public void A_quad_keeps_exactly_the_parts_no_later_opaque_rectangle_covers(string name, (UiRect Rect, int Order)[] occluders, float covered)
    {
        var occlusion = new UiOcclusion();
        foreach (var (rect, order) in occluders)
        {
            occlusion.Add(rect, order);
        }

        Span<UiRect> pieces = stackalloc UiRect[UiOcclusion.MaxPieces];
        int n = occlusion.Cut(Quad, 1, pieces);
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = pieces[i];
            area += p.Width * p.Height;
            Assert.True(p.X >= Quad.X && p.Y >= Quad.Y && p.XMax <= Quad.XMax && p.YMax <= Quad.YMax, $"{name}: {p} leaves the quad");
            foreach (var (rect, order) in occluders)
            {
                Assert.False(order > 1 && Overlap(p, rect) > 0f, $"{name}: {p} is under {rect}");
            }

            for (int j = 0; j < i; j++)
            {
                Assert.Equal(0f, Overlap(p, pieces[j]));
            }
        }

        Assert.Equal(10000f - covered, area, 0.01f);
    }

    /// <summary>
    /// Past its limit Cut gives back the quad itself as the one piece: drawing hidden ground does
    /// no harm to the picture, a dropped piece would leave a gap.
    /// </summary>
    [Fact]
    public void A_quad_that_would_fall_into_too_many_pieces_is_drawn_whole()
    {
        var occlusion = new UiOcclusion();
        for (int i = 0; i < 40; i++)
        {
            // Steps of 2.4 keep the unit squares apart, from x 2 to 95.6, so each one is a
            // separate hole inside the quad.
            occlusion.Add(new UiRect(2 + (i * 2.4f), 10 + (i % 3), 1f, 1f), 5);
        }

        Span<UiRect> pieces = stackalloc UiRect[UiOcclusion.MaxPieces];
        Assert.Equal(1, occlusion.Cut(Quad, 1, pieces));
        Assert.Equal(Quad, pieces[0]);
    }

    public static TheoryData<string, float[]?> Images => new()
    {
        // A 100 x 60 canvas-unit image at (0, 0) of a 540 x 960 screen (scale 0.5): x 245 to 295, y 465 to 495.
        { "opaque colour", [245f, 465f, 50f, 30f] },
        { "see-through colour", null },
        { "faded by its group", null },
        { "turned", null },
        { "cut by a mask", [245f, 465f, 25f, 30f] },

        // The mask's edge at y 481.2 reaches the GL rounded to whole pixels (window rows 478 to 958: y 1 to 482 up).
        { "cut by a mask between pixels", [245f, 465f, 50f, 17f] },
        { "filled bar", null },
        { "placeholder picture", null },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void Only_an_image_that_certainly_hides_what_is_under_it_is_noted(string name, float[]? expected)
    {
        using var f = new UiFixture();
        var image = f.Box("Image", new Vector2(100, 60));
        float alpha = 1f;
        UiRect? clip = null;
        switch (name)
        {
            case "see-through colour":
                image.Color = Rgba.White with { A = 0.98f };
                break;
            case "faded by its group":
                alpha = 0.5f;
                break;
            case "turned":
                image.SceneObject.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
                break;
            case "cut by a mask":
                clip = new UiRect(0, 0, 270, 960);
                break;
            case "cut by a mask between pixels":
                clip = new UiRect(0, 0.3f, 540, 480.9f);
                break;
            case "filled bar":
                image.Type = ImageType.Filled;
                break;
            case "placeholder picture":
                image.Sprite = Sprites.Load("UI/does-not-exist");
                break;
        }

        f.Step();
        var context = new UiDrawContext();
        context.AddOccluder(image, alpha, clip, 3);
        var pieces = new UiRect[UiOcclusion.MaxPieces];
        // Order 0 lies under the image's order 3, so whatever was noted is cut out of the full
        // screen.
        int n = context.Occlusion.Cut(new UiRect(0, 0, 540, 960), 0, pieces);
        if (expected == null)
        {
            Assert.Equal(0, context.Occlusion.Count);
            return;
        }

        var hole = new UiRect(expected[0], expected[1], expected[2], expected[3]);
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            area += pieces[i].Width * pieces[i].Height;
            Assert.Equal(0f, Overlap(pieces[i], hole), 0.01f);
        }

        // For the plain image this is 518400 - 1500 = 516900.
        Assert.Equal((540f * 960f) - (hole.Width * hole.Height), area, 1f);
    }

    /// <summary>
    /// Gives 0 for rectangles that only touch. Each axis is clamped before multiplying, because two
    /// rectangles apart on both axes would otherwise give a positive product of two negatives.
    /// </summary>
    private static float Overlap(UiRect a, UiRect b) =>
        MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));
}
