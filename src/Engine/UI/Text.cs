using System.Numerics;
using Fernhollow.Engine.Text;

namespace Fernhollow.Engine.UI;

/// <summary>
/// A text label. Font size is in canvas units; lines wrap at spaces (and between CJK characters) to the
/// rectangle's width when <see cref="Wrap"/> is set, otherwise they run past it. The lines are measured when
/// the string, size or width changes, never per frame. Mixed Latin and CJK text draws through the UI's text
/// backend (<see cref="UiText.Backend"/>).
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> lines = [];
    private string value = string.Empty;
    private float fontSize = 30f;
    private bool wrap = true;
    private float lineSpacing = 1f;
    private float spacing;
    private float measuredWidth = -1f;
    private ITextBackend? measuredWith;
    private bool linesDirty = true;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown (the toolkit calls it "text").</summary>
    public string Value
    {
        get => value;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(this.value, value, StringComparison.Ordinal))
            {
                this.value = value;
                linesDirty = true;
            }
        }
    }

    public float FontSize
    {
        get => fontSize;
        set
        {
            value = MathF.Max(1f, value);
            if (fontSize != value)
            {
                fontSize = value;
                linesDirty = true;
            }
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>An outline colour drawn round the glyphs for contrast on busy backgrounds, or null for none.</summary>
    public Graphics.Rgba? Outline { get; set; }

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 3f;

    /// <summary>Wrap to the rectangle's width (true) or let lines overflow (false).</summary>
    public bool Wrap
    {
        get => wrap;
        set
        {
            if (wrap != value)
            {
                wrap = value;
                linesDirty = true;
            }
        }
    }

    /// <summary>When set, lines that do not fit the rectangle's height are not drawn.</summary>
    public bool TruncateVertically { get; set; }

    /// <summary>Always off: the size never shrinks to fit.</summary>
    public bool BestFit => false;

    /// <summary>Line height as a multiple of the font size's usual line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            lineSpacing = value;
            linesDirty = true;
        }
    }

    /// <summary>Extra space between characters, in canvas units.</summary>
    public float CharacterSpacing
    {
        get => spacing;
        set
        {
            spacing = value;
            linesDirty = true;
        }
    }

    /// <summary>Height of one line in canvas units.</summary>
    public float LineHeight => fontSize * 1.2f * lineSpacing;

    /// <summary>The laid-out lines (measured on demand).</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            UpdateLines();
            return lines;
        }
    }

    /// <summary>Width of the widest line without wrapping, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            float max = 0f;
            foreach (var part in value.Split('\n'))
            {
                max = MathF.Max(max, UiText.Backend.Measure(part, fontSize, spacing).X);
            }

            return max;
        }
    }

    /// <summary>Height of all lines as wrapped to the current width, in canvas units.</summary>
    public float PreferredHeight => Lines.Count * LineHeight;

    /// <summary>
    /// The matrix from line <paramref name="line"/>'s own text space (canvas units from the top-left of its glyph
    /// box, x right, y down) to the rectangle's local space: alignment, line height and the rectangle applied.
    /// Turned and scaled parents then carry the text with them.
    /// </summary>
    public Matrix3x2 LineToLocal(int line)
    {
        var lines = Lines;
        var r = RectTransform.Rect;
        float lineHeight = LineHeight;
        float total = lines.Count * lineHeight;
        int align = (int)Alignment;
        int column = align % 3;
        int row = align / 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Center.Y + (total * 0.5f),
            _ => r.Y + total,
        };

        float width = line >= 0 && line < lines.Count ? lines[line].Width : 0f;
        float x = column switch
        {
            0 => r.X,
            1 => r.X + ((r.Width - width) * 0.5f),
            _ => r.XMax - width,
        };

        float glyphOffset = (lineHeight - FontSize) * 0.5f;
        float lineTop = top - (line * lineHeight) - glyphOffset;
        return new Matrix3x2(1f, 0f, 0f, -1f, x, lineTop);
    }

    /// <summary>The screen corners (pixels, y up) of a line's glyph box: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLineCorners(int line, Span<Vector2> corners)
    {
        var m = LineToLocal(line) * RectTransform.LocalToScreen;
        float w = line >= 0 && line < Lines.Count ? Lines[line].Width : 0f;
        corners[0] = Vector2.Transform(new Vector2(0, FontSize), m);
        corners[1] = Vector2.Transform(Vector2.Zero, m);
        corners[2] = Vector2.Transform(new Vector2(w, 0), m);
        corners[3] = Vector2.Transform(new Vector2(w, FontSize), m);
    }

    internal override void Draw(UiDrawContext context, float alpha) => context.DrawText(this, alpha);

    internal void UpdateLines()
    {
        float width = RectTransform.Size.X;
        var backend = UiText.Backend;
        if (!linesDirty && (!wrap || width == measuredWidth) && backend == measuredWith)
        {
            return;
        }

        linesDirty = false;
        measuredWidth = width;
        measuredWith = backend;
        lines.Clear();
        if (value.Length == 0)
        {
            return;
        }

        backend.EnsureGlyphs(value);
        int start = 0;
        while (start <= value.Length)
        {
            int nl = value.IndexOf('\n', start);
            int end = nl < 0 ? value.Length : nl;
            WrapParagraph(backend, start, end, width);
            if (nl < 0)
            {
                break;
            }

            start = nl + 1;
        }
    }

    /// <summary>
    /// Lays one paragraph out in lines of at most <paramref name="width"/>, in one pass over its characters: a line
    /// ends at the last break opportunity that fits (after a run of spaces, before or after a wide character), and a
    /// word wider than the box is broken between characters. The width is summed character by character, so a
    /// paragraph of any length (one unbroken run of digits included) costs time in proportion to its length.
    /// </summary>
    private void WrapParagraph(ITextBackend backend, int start, int end, float width)
    {
        if (!wrap || width <= 0f)
        {
            AddLine(backend, start, end);
            return;
        }

        int lineStart = start;
        while (lineStart < end)
        {
            int best = -1;      // the last break opportunity whose line (without trailing spaces) fits
            int charFit = -1;   // the longest run of whole characters that fits, for a word wider than the box
            float line = 0f;    // width of value[lineStart..i), trailing spaces included
            int onLine = 0;
            int i = lineStart;
            int previous = -1;
            while (i < end)
            {
                int c = CodepointAt(i, out int used);
                if (c < 32 && c != '\t')
                {
                    i += used; // drawn as nothing, as Measure skips it
                    if (i >= end)
                    {
                        best = i;
                    }

                    continue;
                }

                float next = line + (onLine > 0 ? spacing : 0f) + backend.Advance(c, fontSize);
                if (c != ' ' && next > width + 0.01f)
                {
                    break; // every longer line ends with this character or a later one: none fits
                }

                if (next <= width || charFit < 0)
                {
                    charFit = i + used;
                }

                line = next;
                onLine++;
                previous = c;
                i += used;
                if (IsBreak(previous, i, end))
                {
                    best = i;
                }
            }

            if (best < 0)
            {
                CodepointAt(lineStart, out int first);
                best = charFit > lineStart ? charFit : Math.Min(end, lineStart + first);
            }

            AddLine(backend, lineStart, best);
            lineStart = best;
            while (lineStart < end && value[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    /// <summary>Whether a line may end at <paramref name="i"/>, after <paramref name="previous"/>: at the end, after a run of spaces, before or after a wide character.</summary>
    private bool IsBreak(int previous, int i, int end)
    {
        if (i >= end || TextRenderer.IsWide(previous))
        {
            return true;
        }

        int c = CodepointAt(i, out _);
        return (previous == ' ' && c != ' ') || (previous != ' ' && TextRenderer.IsWide(c));
    }

    /// <summary>The character at <paramref name="i"/> (a surrogate pair read whole) and how many UTF-16 units it takes.</summary>
    private int CodepointAt(int i, out int used)
    {
        System.Text.Rune.DecodeFromUtf16(value.AsSpan(i), out var rune, out used);
        return rune.Value;
    }

    private void AddLine(ITextBackend backend, int start, int end)
    {
        var s = value.Substring(start, end - start).TrimEnd();
        lines.Add(new TextLine(s, backend.Measure(s, fontSize, spacing).X));
    }
}
