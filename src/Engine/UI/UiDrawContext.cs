using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Text;
using Raylib_cs;

namespace Fernhollow.Engine.UI;

/// <summary>
/// Window drawing of UI primitives with Raylib's immediate-mode quads. Everything above works in screen pixels
/// with y up; <see cref="ToWindow"/> is the one place that turns that into the window's y-down pixels.
/// </summary>
public sealed class UiDrawContext
{
    /// <summary>Where a text's outline copies go, in units of the outline width (eight directions).</summary>
    private static readonly Vector2[] OutlineOffsets =
    [
        new(-1f, 0f), new(1f, 0f), new(0f, -1f), new(0f, 1f),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    ];

    private readonly Stack<UiRect> clips = new();
    private readonly float[] angles = new float[80];
    private float screenHeight;

    /// <summary>Screen pixels (y up, origin bottom-left) to window pixels (y down, origin top-left).</summary>
    public static Vector2 ToWindow(Vector2 screen, float screenHeight) => new(screen.X, screenHeight - screen.Y);

    /// <summary>This frame's opaque rectangles, made before drawing (<see cref="AddOccluder(Image, float, UiRect?, int)"/>).</summary>
    internal UiOcclusion Occlusion { get; } = new();

    /// <summary>The place in drawing order of the graphic being drawn (as given to <see cref="AddOccluder(Image, float, UiRect?, int)"/>).</summary>
    internal int Order { get; set; }

    /// <summary>Draws since <see cref="Begin"/>: texture changes and clip changes.</summary>
    internal int DrawCalls { get; private set; }

    private uint lastTexture = uint.MaxValue;

    /// <summary>Notes that the next quads use <paramref name="texture"/> (a change starts a new draw).</summary>
    internal void UseTexture(uint texture)
    {
        if (texture != lastTexture)
        {
            lastTexture = texture;
            DrawCalls++;
        }
    }

    internal void Begin(float height)
    {
        DrawCalls = 0;
        lastTexture = uint.MaxValue;
        screenHeight = height;
        clips.Clear();
        Rlgl.DisableBackfaceCulling();
    }

    internal void End()
    {
        if (clips.Count > 0)
        {
            Raylib.EndScissorMode();
            clips.Clear();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    internal void PushClip(UiRect screenRect)
    {
        clips.Push(screenRect);
        ApplyClip(screenRect);
    }

    internal void PopClip()
    {
        clips.Pop();
        if (clips.Count > 0)
        {
            ApplyClip(clips.Peek());
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    internal void DrawImage(Image image, float alpha)
    {
        var rt = image.RectTransform;
        var r = rt.Rect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        var color = (image.Color * image.Tint).ToColor(alpha);
        if (color.A == 0)
        {
            return;
        }

        var m = rt.LocalToScreen;
        if (image.Material is { Effect: UiEffect.CircleCutout } mat)
        {
            DrawCutout(image, mat, r, m, color);
            return;
        }

        var sprite = image.Sprite;
        uint tex;
        Vector4 uv; // u0, v0 (top), u1, v1 (bottom) of the sprite region
        ClearMargins clear = default;
        if (sprite != null)
        {
            var texture = sprite.Texture.EnsureUploaded();
            tex = texture.Id;
            if (sprite.IsPlaceholder || texture.Width != sprite.Texture.Width)
            {
                uv = new Vector4(0, 0, 1, 1);
            }
            else
            {
                uv = new Vector4(sprite.X / texture.Width, sprite.Y / texture.Height, (sprite.X + sprite.Width) / texture.Width, (sprite.Y + sprite.Height) / texture.Height);
                clear = sprite.Margins ?? default;
            }
        }
        else
        {
            tex = Rlgl.GetTextureIdDefault();
            uv = new Vector4(0, 0, 1, 1);
        }

        switch (image.Type)
        {
            case ImageType.Sliced when sprite is { HasBorder: true, IsPlaceholder: false }:
                DrawSliced(tex, sprite, image.PixelsPerUnitMultiplier, uv, r, m, color, r, clear);
                break;
            case ImageType.Filled when image.FillMethod != FillMethod.Radial360 && sprite is { HasBorder: true, IsPlaceholder: false }:
                // A bar with a sliced picture: the whole sliced image, cut at the fill.
                DrawSliced(tex, sprite, image.PixelsPerUnitMultiplier, uv, r, m, color, FillRect(image, r), clear);
                break;
            case ImageType.Filled:
                DrawFilled(tex, image, uv, r, m, color);
                break;
            default:
            {
                // The picture's clear border is left out: nothing there shows.
                float kx = sprite != null ? r.Width / sprite.Width : 0f, ky = sprite != null ? r.Height / sprite.Height : 0f;
                float fl = sprite != null ? clear.Left / sprite.Width : 0f, fr = sprite != null ? clear.Right / sprite.Width : 0f;
                float fb = sprite != null ? clear.Bottom / sprite.Height : 0f, ft = sprite != null ? clear.Top / sprite.Height : 0f;
                ImageQuad(tex, m, r.X + (clear.Left * kx), r.Y + (clear.Bottom * ky), r.XMax - (clear.Right * kx), r.YMax - (clear.Top * ky),
                    Lerp(uv.X, uv.Z, fl), Lerp(uv.W, uv.Y, fb), Lerp(uv.X, uv.Z, 1f - fr), Lerp(uv.W, uv.Y, 1f - ft), color);
                break;
            }
        }
    }

    /// <summary>
    /// Notes the parts of <paramref name="image"/>, drawn as the <paramref name="order"/>-th graphic, that are
    /// certainly opaque: a plain colour or a picture's opaque middle (a nine-sliced one's cross), at full opacity,
    /// unturned, inside <paramref name="clip"/>. Nothing drawn before under them needs drawing.
    /// </summary>
    internal void AddOccluder(Image image, float alpha, UiRect? clip, int order)
    {
        var rt = image.RectTransform;
        var r = rt.Rect;
        if (image.Material != null || image.Type == ImageType.Filled || r.Width <= 0 || r.Height <= 0 || (image.Color * image.Tint).ToColor(alpha).A != 255)
        {
            return;
        }

        var m = rt.LocalToScreen;
        if (!AxisAligned(m))
        {
            return;
        }

        float height = image.Runtime.Screen.Height;
        var sprite = image.Sprite;
        if (sprite == null)
        {
            AddOccluder(m, r.X, r.Y, r.XMax, r.YMax, clip, height, order);
            return;
        }

        if (sprite.IsPlaceholder || sprite.Texture.IsFreed || !sprite.Texture.IsUploaded)
        {
            return;
        }

        if (image.Type == ImageType.Sliced && sprite.HasBorder)
        {
            if (sprite.SlicedCore is not { } c)
            {
                return;
            }

            // The same cells as drawn: borders in canvas units, shrunk together when the rectangle is smaller.
            float ppu = image.PixelsPerUnitMultiplier;
            var b = sprite.Border * ppu;
            float sx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
            float sy = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
            float kx = ppu * sx, ky = ppu * sy;
            AddOccluder(m, r.X + (c.Left * kx), r.Y + (b.Y * sy), r.XMax - (c.Right * kx), r.YMax - (b.W * sy), clip, height, order);
            AddOccluder(m, r.X + (b.X * sx), r.Y + (c.Bottom * ky), r.XMax - (b.Z * sx), r.YMax - (c.Top * ky), clip, height, order);
            return;
        }

        if (sprite.WholeCore is { } w)
        {
            float kx = r.Width / sprite.Width, ky = r.Height / sprite.Height;
            AddOccluder(m, r.X + (w.Left * kx), r.Y + (w.Bottom * ky), r.XMax - (w.Right * kx), r.YMax - (w.Top * ky), clip, height, order);
        }
    }

    internal void DrawText(Text text, float alpha)
    {
        var lines = text.Lines;
        if (lines.Count == 0)
        {
            return;
        }

        var color = text.Color * text.Tint;
        color = color with { A = color.A * alpha };
        if (color.A <= 0.001f)
        {
            return;
        }

        var rt = text.RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToScreen;

        // Screen (y up) to window (y down): the glyphs are drawn through one matrix per line, so a turned or
        // scaled parent turns and scales the text with it.
        var toWindow = new Matrix3x2(1f, 0f, 0f, -1f, 0f, screenHeight);
        float lineHeight = text.LineHeight;
        var backend = UiText.Backend;
        var outline = text.Outline is { } o && o.A * alpha > 0.001f && text.OutlineWidth > 0f ? o with { A = o.A * alpha } : (Rgba?)null;
        float top = r.YMax;
        for (int i = 0; i < lines.Count; i++)
        {
            var lineToLocal = text.LineToLocal(i);
            if (i == 0)
            {
                top = lineToLocal.M32 + ((lineHeight - text.FontSize) * 0.5f);
            }

            if (text.TruncateVertically && top - ((i + 1) * lineHeight) < r.Y - 0.5f)
            {
                break;
            }

            var line = lines[i];
            var lineToWindow = lineToLocal * m * toWindow;
            UseTexture(TextRenderer.AtlasTextureId);
            if (outline is { } oc)
            {
                float w = text.OutlineWidth;
                for (int k = 0; k < OutlineOffsets.Length; k++)
                {
                    var shift = OutlineOffsets[k] * w;
                    backend.DrawTransformed(line.Content, Matrix3x2.CreateTranslation(shift) * lineToWindow, text.FontSize, text.CharacterSpacing, oc);
                }
            }

            backend.DrawTransformed(line.Content, lineToWindow, text.FontSize, text.CharacterSpacing, color);
        }
    }

    internal void DrawParticles(UiParticles particles, float alpha)
    {
        var rt = particles.RectTransform;
        var m = rt.LocalToScreen;
        var sprite = particles.Sprite;
        uint tex = sprite != null ? sprite.Texture.EnsureUploaded().Id : Rlgl.GetTextureIdDefault();
        var live = particles.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var p = live[i];
            float h = p.Size * 0.5f;
            var c = p.Color.ToColor(alpha);
            Quad(tex, m, p.Position.X - h, p.Position.Y - h, p.Position.X + h, p.Position.Y + h, 0, 1, 1, 0, c);
        }
    }


    private void ApplyClip(UiRect r)
    {
        lastTexture = uint.MaxValue;
        var (x, y, w, h) = Scissor(r, screenHeight);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <summary>The window pixels (left, top, width, height) a clip lets through, rounded as the GL is given them.</summary>
    private static (int X, int Y, int Width, int Height) Scissor(UiRect r, float screenHeight) =>
        ((int)MathF.Floor(r.X), (int)MathF.Floor(screenHeight - r.YMax), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    /// <summary>The part of the rectangle a horizontal or vertical fill shows.</summary>
    private static UiRect FillRect(Image image, UiRect r)
    {
        float f = image.FillAmount;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f;
            return new UiRect(image.FillOrigin == 1 ? r.XMax - w : r.X, r.Y, w, r.Height);
        }

        float h = r.Height * f;
        return new UiRect(r.X, image.FillOrigin == 1 ? r.YMax - h : r.Y, r.Width, h);
    }

    private void DrawSliced(uint tex, Sprite sprite, float ppu, Vector4 uv, UiRect r, Matrix3x2 m, Color color, UiRect visible, ClearMargins clear)
    {
        var border = sprite.Border;
        var b = border * ppu;

        // Borders shrink together when the rectangle is smaller than they are.
        float sx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
        float du = uv.Z - uv.X;
        float dv = uv.W - uv.Y;

        // The outer cells start inside the picture's clear border (nothing there shows), never past the cells.
        float cl = MathF.Min(clear.Left, border.X), cr = MathF.Min(clear.Right, border.Z);
        float cb = MathF.Min(clear.Bottom, border.Y), ct = MathF.Min(clear.Top, border.W);
        Span<float> xs = [r.X + (cl * ppu * sx), r.X + (b.X * sx), r.XMax - (b.Z * sx), r.XMax - (cr * ppu * sx)];
        Span<float> ys = [r.Y + (cb * ppu * sy), r.Y + (b.Y * sy), r.YMax - (b.W * sy), r.YMax - (ct * ppu * sy)];
        Span<float> us = [uv.X + (du * cl / sprite.Width), uv.X + (du * border.X / sprite.Width), uv.Z - (du * border.Z / sprite.Width), uv.Z - (du * cr / sprite.Width)];

        // Texture rows run downwards: the bottom of the region is v1.
        Span<float> vs = [uv.W - (dv * cb / sprite.Height), uv.W - (dv * border.Y / sprite.Height), uv.Y + (dv * border.W / sprite.Height), uv.Y + (dv * ct / sprite.Height)];
        for (int yi = 0; yi < 3; yi++)
        {
            for (int xi = 0; xi < 3; xi++)
            {
                // Each cell cut to the visible part, its texture range cut in proportion.
                float x0 = MathF.Max(xs[xi], visible.X), x1 = MathF.Min(xs[xi + 1], visible.XMax);
                float y0 = MathF.Max(ys[yi], visible.Y), y1 = MathF.Min(ys[yi + 1], visible.YMax);
                if (x1 - x0 <= 0 || y1 - y0 <= 0)
                {
                    continue;
                }

                float cw = xs[xi + 1] - xs[xi], ch = ys[yi + 1] - ys[yi];
                float u0 = Lerp(us[xi], us[xi + 1], (x0 - xs[xi]) / cw), u1 = Lerp(us[xi], us[xi + 1], (x1 - xs[xi]) / cw);
                float v0 = Lerp(vs[yi], vs[yi + 1], (y0 - ys[yi]) / ch), v1 = Lerp(vs[yi], vs[yi + 1], (y1 - ys[yi]) / ch);
                ImageQuad(tex, m, x0, y0, x1, y1, u0, v0, u1, v1, color);
            }
        }
    }

    private void DrawFilled(uint tex, Image image, Vector4 uv, UiRect r, Matrix3x2 m, Color color)
    {
        float f = image.FillAmount;
        if (f <= 0f)
        {
            return;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * f;
                float x0 = image.FillOrigin == 1 ? r.XMax - w : r.X;
                float u0 = Lerp(uv.X, uv.Z, (x0 - r.X) / r.Width);
                float u1 = Lerp(uv.X, uv.Z, (x0 + w - r.X) / r.Width);
                ImageQuad(tex, m, x0, r.Y, x0 + w, r.YMax, u0, uv.W, u1, uv.Y, color);
                break;
            }

            case FillMethod.Vertical:
            {
                float h = r.Height * f;
                float y0 = image.FillOrigin == 1 ? r.YMax - h : r.Y;
                float v0 = Lerp(uv.W, uv.Y, (y0 - r.Y) / r.Height);
                float v1 = Lerp(uv.W, uv.Y, (y0 + h - r.Y) / r.Height);
                ImageQuad(tex, m, r.X, y0, r.XMax, y0 + h, uv.X, v0, uv.Z, v1, color);
                break;
            }

            default:
                DrawRadial(tex, image, uv, r, m, color, f);
                break;
        }
    }

    private void DrawRadial(uint tex, Image image, Vector4 uv, UiRect r, Matrix3x2 m, Color color, float fill)
    {
        // A fan from the centre along the rectangle's edge, from the origin side, turning by fill x 360 degrees.
        float start = image.FillOrigin switch { 1 => 0f, 2 => -MathF.PI / 2f, 3 => MathF.PI, _ => MathF.PI / 2f };
        float dir = image.FillClockwise ? -1f : 1f;
        float sweep = fill * MathF.Tau;
        var c = r.Center;
        int n = 0;
        angles[n++] = 0f;
        Span<float> corners = [MathF.Atan2(r.Height, r.Width), MathF.PI - MathF.Atan2(r.Height, r.Width), MathF.PI + MathF.Atan2(r.Height, r.Width), MathF.Tau - MathF.Atan2(r.Height, r.Width)];
        for (int i = 0; i < 4; i++)
        {
            // The corner's angular distance from the start along the fill direction.
            float d = (dir * (corners[i] - start)) % MathF.Tau;
            if (d < 0)
            {
                d += MathF.Tau;
            }

            if (d > 0 && d < sweep)
            {
                angles[n++] = d;
            }
        }

        angles[n++] = sweep;
        Array.Sort(angles, 0, n);
        BeginQuads(tex, 4 * n, color);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = EdgePoint(r, c, start + (dir * angles[i]));
            var b = EdgePoint(r, c, start + (dir * angles[i + 1]));
            Triangle(m, r, uv, c, a, b);
        }

        EndQuads();
    }

    private void DrawCutout(Image image, UiMaterial mat, UiRect r, Matrix3x2 m, Color color)
    {
        // "_Center" and "_Slider" are in the root canvas's space; bring them into this image's space.
        var canvas = image.RectTransform.Canvas?.RootCanvas;
        var centerCanvas = mat.GetVector("_Center");
        float radiusCanvas = mat.GetFloat("_Slider");
        var center = new Vector2(centerCanvas.X, centerCanvas.Y);
        float radius = radiusCanvas;
        if (canvas != null)
        {
            var screen = canvas.CanvasToScreen(center);
            center = image.RectTransform.ScreenToLocalPoint(screen);
            var edge = image.RectTransform.ScreenToLocalPoint(canvas.CanvasToScreen(new Vector2(centerCanvas.X + radiusCanvas, centerCanvas.Y)));
            radius = Vector2.Distance(center, edge);
        }

        // Dim bands around the circle's bounding square, then the ring between the circle and that square.
        // The segments land exactly on the square's corners (64 is a multiple of 8), so nothing is left uncovered.
        const int segments = 64;
        float sx0 = Math.Clamp(center.X - radius, r.X, r.XMax), sx1 = Math.Clamp(center.X + radius, r.X, r.XMax);
        float sy0 = Math.Clamp(center.Y - radius, r.Y, r.YMax), sy1 = Math.Clamp(center.Y + radius, r.Y, r.YMax);
        uint white = Rlgl.GetTextureIdDefault();
        QuadIfAny(white, m, r.X, sy1, r.XMax, r.YMax, color);
        QuadIfAny(white, m, r.X, r.Y, r.XMax, sy0, color);
        QuadIfAny(white, m, r.X, sy0, sx0, sy1, color);
        QuadIfAny(white, m, sx1, sy0, r.XMax, sy1, color);
        var square = new UiRect(center.X - radius, center.Y - radius, radius * 2f, radius * 2f);
        BeginQuads(white, segments * 4, color);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments;
            float a1 = (i + 1) * MathF.Tau / segments;
            var p0 = center + (radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0)));
            var p1 = center + (radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1)));
            Vertex(m, p0, r, default);
            Vertex(m, EdgePoint(square, center, a0), r, default);
            Vertex(m, EdgePoint(square, center, a1), r, default);
            Vertex(m, p1, r, default);
        }

        EndQuads();
    }

    private void QuadIfAny(uint tex, Matrix3x2 m, float x0, float y0, float x1, float y1, Color color)
    {
        if (x1 > x0 && y1 > y0)
        {
            Quad(tex, m, x0, y0, x1, y1, 0, 0, 1, 1, color);
        }
    }

    /// <summary>Where a ray from <paramref name="c"/> at <paramref name="angle"/> leaves the rectangle.</summary>
    private static Vector2 EdgePoint(UiRect r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = d.X > 1e-6f ? (r.XMax - c.X) / d.X : d.X < -1e-6f ? (r.X - c.X) / d.X : float.MaxValue;
        float ty = d.Y > 1e-6f ? (r.YMax - c.Y) / d.Y : d.Y < -1e-6f ? (r.Y - c.Y) / d.Y : float.MaxValue;
        return c + (d * MathF.Min(tx, ty));
    }

    private void Vertex(Matrix3x2 m, Vector2 local, UiRect r, Vector4 uv)
    {
        float u = Lerp(uv.X, uv.Z, (local.X - r.X) / r.Width);
        float v = Lerp(uv.W, uv.Y, (local.Y - r.Y) / r.Height);
        var w = ToWindow(Vector2.Transform(local, m), screenHeight);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(w.X, w.Y);
    }

    private static bool AxisAligned(in Matrix3x2 m) => MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && m.M11 != 0f && m.M22 != 0f;

    private void AddOccluder(in Matrix3x2 m, float x0, float y0, float x1, float y1, UiRect? clip, float screen, int order)
    {
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y1), m);
        var rect = new UiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        if (clip is { } c)
        {
            // Only what the rounded clip lets through is drawn, a pixel more or less than the clip itself.
            var (sx, sy, sw, sh) = Scissor(c, screen);
            rect = UiRect.Intersect(rect, new UiRect(sx, screen - sy - sh, sw, sh));
        }

        Occlusion.Add(rect, order);
    }

    /// <summary>
    /// A quad of an image: only the parts that no opaque image drawn later covers (the whole quad when it is
    /// turned, or when nothing covers it).
    /// </summary>
    private void ImageQuad(uint tex, Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        if (Occlusion.Count == 0 || !AxisAligned(m) || x1 <= x0 || y1 <= y0)
        {
            Quad(tex, m, x0, y0, x1, y1, u0, v0, u1, v1, color);
            return;
        }

        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y1), m);
        var rect = new UiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        Span<UiRect> pieces = stackalloc UiRect[UiOcclusion.MaxPieces];
        int n = Occlusion.Cut(rect, Order, pieces);
        if (n == 1 && pieces[0] == rect)
        {
            Quad(tex, m, x0, y0, x1, y1, u0, v0, u1, v1, color);
            return;
        }

        // Each piece back in the quad's own space, its texture range in proportion.
        for (int i = 0; i < n; i++)
        {
            var p = pieces[i];
            float px0 = (p.X - m.M31) / m.M11, px1 = (p.XMax - m.M31) / m.M11;
            float py0 = (p.Y - m.M32) / m.M22, py1 = (p.YMax - m.M32) / m.M22;
            float tx0 = (px0 - x0) / (x1 - x0), tx1 = (px1 - x0) / (x1 - x0);
            float ty0 = (py0 - y0) / (y1 - y0), ty1 = (py1 - y0) / (y1 - y0);
            Quad(tex, m, px0, py0, px1, py1, Lerp(u0, u1, tx0), Lerp(v0, v1, ty0), Lerp(u0, u1, tx1), Lerp(v0, v1, ty1), color);
        }
    }

    /// <summary>A local rectangle (x0, y0) to (x1, y1), y up, with texture rows v0 at y0 and v1 at y1.</summary>
    private void Quad(uint tex, Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        var bl = ToWindow(Vector2.Transform(new Vector2(x0, y0), m), screenHeight);
        var tl = ToWindow(Vector2.Transform(new Vector2(x0, y1), m), screenHeight);
        var tr = ToWindow(Vector2.Transform(new Vector2(x1, y1), m), screenHeight);
        var br = ToWindow(Vector2.Transform(new Vector2(x1, y0), m), screenHeight);
        BeginQuads(tex, 4, color);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(tr.X, tr.Y);
        EndQuads();
    }

    /// <summary>
    /// Starts textured quads. Everything is drawn as quads (a triangle repeats its last corner): Raylib's batch
    /// keeps the texture of a draw only while the primitive kind stays the same, and its own textured drawing uses quads.
    /// </summary>
    private void BeginQuads(uint tex, int vertices, Color color)
    {
        UseTexture(tex);
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    private static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Triangle(Matrix3x2 m, UiRect r, Vector4 uv, Vector2 a, Vector2 b, Vector2 c)
    {
        Vertex(m, a, r, uv);
        Vertex(m, b, r, uv);
        Vertex(m, c, r, uv);
        Vertex(m, c, r, uv);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
