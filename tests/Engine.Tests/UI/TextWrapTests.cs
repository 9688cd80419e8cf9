using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;

namespace Fernhollow.Engine.Tests.UI;

/// <summary>
/// Wrapping on a backend of fixed advances (10 per narrow character, 20 per wide one), so every line can be worked
/// out by hand; and wrapping of very long unbroken texts, counted in characters measured rather than timed.
/// </summary>
[Collection("UI")]
public sealed class TextWrapTests : IDisposable
{
    private readonly CountingBackend backend = new();

    public TextWrapTests() => UiText.Backend = backend;

    public void Dispose() => UiText.Backend = null!;

    [Theory]
    [InlineData("aaa bbb ccc", 70f, "aaa bbb|ccc")]          // "aaa bbb" is 70 wide: it fits exactly
    [InlineData("aaa bbb ccc", 69f, "aaa|bbb|ccc")]
    [InlineData("aaa    bbb", 50f, "aaa|bbb")]               // a run of spaces ends the line and is not drawn
    [InlineData("abcdefghij", 35f, "abc|def|ghi|j")]         // a word wider than the box breaks between characters
    [InlineData("ab cdefghij", 35f, "ab|cde|fgh|ij")]
    [InlineData("金金金金金", 45f, "金金|金金|金")]          // wide characters break between each other
    [InlineData("ab金cd", 35f, "ab|金|cd")]                 // ... and before and after a narrow run
    [InlineData("x", 5f, "x")]                               // one character wider than the box still shows
    [InlineData("a\U0001F600b", 10f, "a|\U0001F600|b")]      // a surrogate pair is never split
    [InlineData("aa\nbb cc", 50f, "aa|bb cc")]
    public void Lines_end_at_the_last_break_that_fits(string text, float width, string expected)
    {
        using var f = new UiFixture();
        var label = Ui.CreateText("T", f.Canvas.SceneObject, text, 10, new Vector2(width, 100));
        Assert.Equal(expected, string.Join('|', label.Lines.Select(l => l.Content)));
        Assert.All(label.Lines, l => Assert.True(l.Width <= width || l.Content.Length <= 2, l.Content));
    }

    [Theory]
    [InlineData(4_096)]
    [InlineData(100_000)]
    [InlineData(1_000_001)]
    public void A_long_unbroken_run_of_digits_wraps_in_time_proportional_to_its_length(int digits)
    {
        using var f = new UiFixture();
        var label = Ui.CreateText("T", f.Canvas.SceneObject, string.Empty, 10, new Vector2(205, 100));
        backend.Measured = 0;
        label.Value = new string('7', digits);
        var lines = label.Lines;
        Assert.True(backend.Measured > 0);
        Assert.Equal((digits + 19) / 20, lines.Count);
        Assert.Equal(new string('7', 20), lines[0].Content);
        Assert.True(backend.Measured <= 4L * digits, backend.Measured + " characters measured for " + digits);
    }

    /// <summary>Fixed advances, counting every character it measures.</summary>
    private sealed class CountingBackend : ITextBackend
    {
        public long Measured { get; set; }

        public Vector2 Measure(string text, float fontSize, float spacing)
        {
            float w = 0f;
            foreach (var r in text.EnumerateRunes())
            {
                w += Advance(r.Value, fontSize);
            }

            return new Vector2(w, fontSize);
        }

        public float Advance(int codepoint, float fontSize)
        {
            Measured++;
            return codepoint is >= 0x2E80 and <= 0xA4CF or >= 0x1F000 ? 20f : 10f;
        }

        public void EnsureGlyphs(string text)
        {
        }

        public void Draw(string text, Vector2 topLeftWindowPixels, float fontSize, float spacing, Rgba color)
        {
        }
    }
}
