using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.Tests.UI;

/// <summary>Where a picture is certainly opaque, measured from its alpha: never a texel that lets anything through.</summary>
public sealed class OpaqueInsetsTests
{
    /// <summary>A 96 px rounded square with 24 px corners and a one-texel soft edge, opaque inside.</summary>
    private static byte[] RoundedSquare(int size = 96, float radius = 24f, byte inside = 255)
    {
        var mask = new byte[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = MathF.Max(MathF.Abs(x + 0.5f - (size / 2f)) - ((size / 2f) - radius), 0f);
                float py = MathF.Max(MathF.Abs(y + 0.5f - (size / 2f)) - ((size / 2f) - radius), 0f);
                float d = MathF.Sqrt((px * px) + (py * py)) - radius;
                mask[(y * size) + x] = d < -1f ? inside : d < 0f ? (byte)(inside * -d * 0.5f) : (byte)0;
            }
        }

        return mask;
    }

    [Fact]
    public void A_rounded_square_sliced_at_its_corners_is_opaque_across_its_middle_bands_up_to_its_soft_edge()
    {
        var mask = RoundedSquare();
        var core = OpaqueInsets.Sliced(mask, 96, 0, 0, 96, 96, 32, 32, 32, 32);
        Assert.NotNull(core);
        var c = core.Value;

        // The soft edge is the outermost texel or two; one more is kept for the smoothing between texels.
        Assert.InRange(c.Left, 2f, 3f);
        Assert.Equal(c.Left, c.Right);
        Assert.Equal(c.Left, c.Top);
        Assert.Equal(c.Left, c.Bottom);
        for (int row = 32; row < 64; row++)
        {
            for (int col = (int)c.Left - 1; col <= 95 - ((int)c.Right - 1); col++)
            {
                Assert.Equal(255, mask[(row * 96) + col]);
            }
        }
    }

    [Fact]
    public void A_circle_drawn_whole_is_opaque_in_a_square_inside_it()
    {
        const int size = 128;
        var mask = new byte[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt(MathF.Pow(x + 0.5f - 64f, 2) + MathF.Pow(y + 0.5f - 64f, 2));
                mask[(y * size) + x] = d < 62f ? (byte)255 : d < 64f ? (byte)100 : (byte)0;
            }
        }

        var core = OpaqueInsets.Centred(mask, size, 0, 0, size, size);
        Assert.NotNull(core);
        float inset = core.Value.Left;

        // The largest square inside a circle of radius 62 leaves about 20 texels on each side.
        Assert.InRange(inset, 19f, 23f);
        int i = (int)inset - 1;
        for (int y = i; y < size - i; y++)
        {
            for (int x = i; x < size - i; x++)
            {
                Assert.Equal(255, mask[(y * size) + x]);
            }
        }
    }

    public static TheoryData<string> NotOpaque => new() { "see-through middle", "hole in the middle", "outside the texture" };

    [Theory]
    [MemberData(nameof(NotOpaque))]
    public void A_picture_whose_middle_lets_light_through_hides_nothing(string name)
    {
        var mask = RoundedSquare(inside: name == "see-through middle" ? (byte)115 : (byte)255);
        if (name == "hole in the middle")
        {
            mask[(48 * 96) + 48] = 254;
        }

        int width = name == "outside the texture" ? 97 : 96;
        Assert.Null(OpaqueInsets.Sliced(mask, 96, 0, 0, width, 96, 32, 32, 32, 32));
        Assert.Null(OpaqueInsets.Centred(mask, 96, 0, 0, width, 96));
    }

    [Theory]
    [InlineData(32, true)]
    [InlineData(26, true)]
    [InlineData(4, false)]
    public void A_sliced_picture_whose_clear_edge_reaches_past_its_border_hides_nothing(int border, bool core)
    {
        // The 24 px corners leave up to 24 clear texels beside the middle bands: inside a 26 px border they are
        // the border's own, beyond a 4 px one they fall in the stretched middle.
        var mask = RoundedSquare();
        Assert.Equal(core, OpaqueInsets.Sliced(mask, 96, 0, 0, 96, 96, border, border, border, border) != null);
    }

    [Fact]
    public void A_region_of_a_sheet_is_measured_on_its_own_texels()
    {
        // Two 96 px squares side by side: the right one fully opaque, the left one clear.
        var mask = new byte[192 * 96];
        for (int y = 0; y < 96; y++)
        {
            for (int x = 96; x < 192; x++)
            {
                mask[(y * 192) + x] = 255;
            }
        }

        Assert.Equal(new OpaqueInsets(1, 1, 1, 1), OpaqueInsets.Centred(mask, 192, 96, 0, 96, 96));
        Assert.Equal(new OpaqueInsets(1, 1, 1, 1), OpaqueInsets.Sliced(mask, 192, 96, 0, 96, 96, 32, 32, 32, 32));
        Assert.Null(OpaqueInsets.Centred(mask, 192, 0, 0, 96, 96));
    }

    public static TheoryData<string, int, int, int, int, float[]?> Clear => new()
    {
        // A 20 x 10 region with visible texels from x 5 to 14 and rows 2 to 6 (from the top); one texel of the clear
        // border stays for the smoothing.
        { "clear all round", 5, 14, 2, 6, [4f, 2f, 4f, 1f] },
        { "visible to the edges", 0, 19, 0, 9, null },
        { "one texel of border", 1, 18, 1, 8, null },
        { "visible along the left edge only", 0, 3, 0, 9, [0f, 0f, 15f, 0f] },
    };

    [Theory]
    [MemberData(nameof(Clear))]
    public void A_clear_border_is_measured_less_one_texel(string name, int x0, int x1, int y0, int y1, float[]? expected)
    {
        var mask = new byte[20 * 10];
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                mask[(y * 20) + x] = 1;
            }
        }

        var want = expected == null ? (ClearMargins?)null : new ClearMargins(expected[0], expected[1], expected[2], expected[3]);
        Assert.True(want == ClearMargins.Measure(mask, 20, 0, 0, 20, 10), name);
    }

    [Fact]
    public void A_wholly_clear_region_has_no_margins_to_cut()
    {
        Assert.Null(ClearMargins.Measure(new byte[64], 8, 0, 0, 8, 8));
    }
}
