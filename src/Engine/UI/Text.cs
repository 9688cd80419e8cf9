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
            // Grow the line one break opportunity at a time while it fits.
            int best = -1;
            int i = lineStart;
            while (i < end)
            {
                int next = NextBreak(i, end);
                float w = backend.Measure(value.Substring(lineStart, next - lineStart).TrimEnd(), fontSize, spacing).X;
                if (w > width + 0.01f)
                {
                    break;
                }

                best = next;
                i = next;
            }

            if (best < 0)
            {
                // One word wider than the box: break it between characters.
                best = lineStart + 1;
                while (best < end && backend.Measure(value.Substring(lineStart, best + 1 - lineStart), fontSize, spacing).X <= width)
                {
                    best++;
                }
            }

            AddLine(backend, lineStart, best);
            lineStart = best;
            while (lineStart < end && value[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    /// <summary>The next place a line may end after <paramref name="i"/>: after a space run, or after a wide character.</summary>
    private int NextBreak(int i, int end)
    {
        if (TextRenderer.IsWide(value[i]))
        {
            return i + 1;
        }

        int j = i;
        while (j < end && value[j] != ' ' && !TextRenderer.IsWide(value[j]))
        {
            j++;
        }

        while (j < end && value[j] == ' ')
        {
            j++;
        }

        return Math.Max(j, i + 1);
    }

    private void AddLine(ITextBackend backend, int start, int end)
    {
        var s = value.Substring(start, end - start).TrimEnd();
        lines.Add(new TextLine(s, backend.Measure(s, fontSize, spacing).X));
    }
}
