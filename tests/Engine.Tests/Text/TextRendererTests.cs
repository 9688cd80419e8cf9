/*
 * Checks text measuring without graphics, first by a fixed estimate per character and then by the
 * real advances of the shipped fonts, and checks which characters those fonts cover. TextRenderer
 * is static, so the tests share its state: the estimate holds only while no metrics are loaded,
 * and the test that loads them must unload them again. The font files are read from the source
 * tree, which RepoRoot finds by walking up from the test output folder.
 */
using Fernhollow.Engine.Text;

namespace Fernhollow.Engine.Tests.Text;

public sealed class TextRendererTests
{
    [Fact]
    public void MeasuresHeadlessWithoutAFont()
    {
        Assert.False(TextRenderer.IsLoaded);
        var latin = TextRenderer.Measure("Loading", 20f);
        var chinese = TextRenderer.Measure("加载中", 20f);
        // Without metrics a Latin character counts as 0.55 of the size and a Chinese one as the
        // full size: 7 * 0.55 * 20 = 77 and 3 * 20 = 60.
        Assert.Equal(7 * 0.55f * 20f, latin.X, 3);
        Assert.Equal(3 * 20f, chinese.X, 3);
        Assert.Equal(20f, latin.Y);
        // Spacing goes between characters, not after the last: three characters have two gaps, so
        // 60 + 4 = 64.
        Assert.Equal(3 * 20f + 2 * 2f, TextRenderer.Measure("加载中", 20f, spacing: 2f).X, 3);
        // The first line adds the plain size to the height, and the second adds the size times
        // LineSpacing.
        Assert.Equal(20f + 20f * TextRenderer.LineSpacing, TextRenderer.Measure("InLand_A1\n金币", 20f).Y, 3);
        Assert.Equal(System.Numerics.Vector2.Zero, TextRenderer.Measure(string.Empty, 20f));
    }

    [Fact]
    public void EnsureGlyphsIsANoOpHeadless()
    {
        TextRenderer.EnsureGlyphs("InLand_A1 $1.2K 金幣 金币");
        Assert.False(TextRenderer.IsLoaded);
        Assert.Equal(0, TextRenderer.GlyphCount);
    }

    [Fact]
    public void TheShippedFontsTogetherCoverLatinAndBothChineseScripts()
    {
        string fonts = Path.Combine(RepoRoot(), "src", "Game", "assets", "fonts");
        var latin = FontCoverage.Read(File.ReadAllBytes(Path.Combine(fonts, TextRenderer.LatinFontFile)))!;
        var cjk = FontCoverage.Read(File.ReadAllBytes(Path.Combine(fonts, TextRenderer.CjkFontFile)))!;
        Assert.NotNull(latin);
        Assert.NotNull(cjk);
        foreach (var rune in "InLand_A1 $1.2K %,.?".EnumerateRunes())
        {
            Assert.True(latin.Has(rune.Value), $"Latin font lacks {rune}");
        }

        foreach (var rune in "加载中載入中金幣金币，。".EnumerateRunes())
        {
            // The Latin font must lack these, full-width punctuation included, so the CJK font is
            // what has to supply them.
            Assert.False(latin.Has(rune.Value), $"Latin font unexpectedly has {rune}");
            Assert.True(cjk.Has(rune.Value), $"CJK font lacks {rune}");
        }

        Assert.False(cjk.Has(0x1F600));
    }

    [Fact]
    public void WithTheFontsMetricsHeadlessMeasuringUsesTheRealAdvances()
    {
        string fonts = Path.Combine(RepoRoot(), "src", "Game", "assets", "fonts");
        try
        {
            TextRenderer.LoadMetrics(fonts);
            Assert.True(TextRenderer.MetricsLoaded);
            Assert.False(TextRenderer.IsLoaded); // no graphics were needed

            float narrow = TextRenderer.Measure("iiiiiiiiii", 64f).X;
            float wide = TextRenderer.Measure("WWWWWWWWWW", 64f).X;
            // The estimate would give both strings the same width, 10 * 0.55 * 64 = 352, so a
            // clear difference shows that real advances are in use.
            Assert.True(wide > narrow * 2.5f, $"W {wide} against i {narrow}");

            // Whole pixels per character at the atlas size, as the rasteriser rounds them, so sums are exact.
            float one = TextRenderer.Measure("金", 64f).X;
            Assert.Equal(MathF.Floor(one), one);
            Assert.Equal(3 * one, TextRenderer.Measure("金币币", 64f).X, 3);
            // Digits share one advance, so a changing number of the same length keeps its width.
            Assert.Equal(TextRenderer.Measure("0000", 64f).X, TextRenderer.Measure("1234", 64f).X, 3);

            // A character neither font has is measured as the fallback mark it is drawn as.
            Assert.Equal(TextRenderer.Measure("?", 64f).X, TextRenderer.Measure("\uE000", 64f).X, 3);
        }
        finally
        {
            // Runs even when an assertion fails, since metrics left loaded would change the widths
            // the estimate test expects.
            TextRenderer.UnloadMetrics();
        }

        Assert.False(TextRenderer.MetricsLoaded);
    }

    [Fact]
    public void CoverageOfSomethingThatIsNotAFontIsNull()
    {
        Assert.Null(FontCoverage.Read([1, 2, 3]));
        Assert.Null(FontCoverage.Read(new byte[64]));
    }

    private static string RepoRoot()
    {
        // Parent is null above the drive root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Fernhollow.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Repository root not found.");
    }
}
