using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Fernhollow.Engine.Graphics;
using Raylib_cs;

namespace Fernhollow.Engine.Text;

/// <summary>
/// Draws and measures text in the three languages with one merged font: Latin glyphs from DejaVuSans.ttf, Chinese
/// glyphs from DroidSansFallbackFull.ttf, each character taken from the first font that has it.
///
/// Measuring reads the advances from the fonts' own tables (<see cref="LoadMetrics"/>, no graphics needed), so
/// wrapping headless equals wrapping in the window; without the fonts it approximates (Chinese about 1 em wide,
/// Latin about 0.55 em). Drawing needs the window host's graphics context: glyphs are rasterised the first time
/// a text holding them is drawn and placed on the free shelf of an atlas page (a new page when one is full),
/// and only that spot is uploaded; nothing already placed is rebuilt. Rasterising is spread over frames (at most
/// <see cref="FrameBudgetMilliseconds"/> a frame): a character not ready yet is left out for a frame or two.
/// <see cref="Preload"/> queues a set of characters (the string table's) to be made in the background of the
/// first frames. Main thread only.
/// </summary>
public static unsafe class TextRenderer
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int AtlasFontSize = 64;

    /// <summary>Width and height of an atlas page in pixels.</summary>
    public const int PageSize = 2048;

    /// <summary>Distance between the tops of two lines, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    public const string LatinFontFile = "DejaVuSans.ttf";
    public const string CjkFontFile = "DroidSansFallbackFull.ttf";

    private const int GlyphPadding = 2;
    private const int FallbackCodepoint = '?';
    private const float WideEm = 1f;
    private const float NarrowEm = 0.55f;
    private const int RasteriseChunk = 8;

    /// <summary>Smaller copies kept per glyph (levels 1 to 3: down to an eighth), made glyph by glyph.</summary>
    private const int MipLevels = 3;

    /// <summary>Glyph cells start and end on this grid, so each glyph's smaller copies have pixels of their own.</summary>
    private const int CellGrid = 1 << MipLevels;

    private static readonly Dictionary<int, Glyph> Glyphs = [];
    private static readonly HashSet<int> Unavailable = [];
    private static readonly List<int> Pending = [];
    private static readonly HashSet<int> PendingSet = [];
    private static readonly List<int> Chunk = [];
    private static readonly List<Page> Pages = [];
    private static readonly Dictionary<int, float> AdvanceCache = [];
    private static readonly List<(int Codepoint, Glyph Glyph, byte[] Pixels)> Staged = [];
    private static readonly HashSet<int> StagedSet = [];
    private static FontFile? latin;
    private static FontFile? cjk;
    private static long frameStart = Stopwatch.GetTimestamp();
    private static MetricsReading? metricsReading;
    private static bool rasterisedThisFrame;
    private static int fillPage;

    /// <summary>True once <see cref="LoadFonts"/> has made the atlas (window host only).</summary>
    public static bool IsLoaded { get; private set; }

    /// <summary>True once the fonts' metrics are read (<see cref="LoadMetrics"/> or <see cref="LoadFonts"/>): measuring is exact.</summary>
    public static bool MetricsLoaded => latin != null || cjk != null;

    /// <summary>How many distinct characters the atlas holds.</summary>
    public static int GlyphCount => Glyphs.Count;

    /// <summary>Characters queued to be rasterised or uploaded on coming frames.</summary>
    public static int PendingCount => Pending.Count + Staged.Count;

    /// <summary>Atlas pages in use.</summary>
    public static int PageCount => Pages.Count;

    /// <summary>How often an atlas page was made; glyphs added to a page with room do not count.</summary>
    public static int AtlasBuilds { get; private set; }

    /// <summary>Longest time rasterising may take in one frame before the rest waits for the next.</summary>
    public static double FrameBudgetMilliseconds { get; set; } = 2.0;

    /// <summary>The first atlas page's texture id (0 before loading), for counting draws.</summary>
    internal static uint AtlasTextureId => Pages.Count > 0 ? Pages[0].Texture.Id : 0;

    /// <summary>
    /// Starts reading both fonts of <paramref name="fontsFolder"/> on a worker thread (a few megabytes and their
    /// character maps), so <see cref="LoadMetrics"/> or <see cref="LoadFonts"/> later only picks them up. Call it
    /// as early as the folder is known; calling it again, or after the fonts are in, does nothing.
    /// </summary>
    public static void PrepareMetrics(string fontsFolder)
    {
        if (latin != null || cjk != null || Volatile.Read(ref metricsReading) != null)
        {
            return;
        }

        var fonts = Task.Run(() => (FontFile.Open(Path.Combine(fontsFolder, LatinFontFile)), FontFile.Open(Path.Combine(fontsFolder, CjkFontFile))));
        Interlocked.CompareExchange(ref metricsReading, new MetricsReading(fontsFolder, fonts), null);
    }

    /// <summary>
    /// Reads both fonts' character maps and advances from <paramref name="fontsFolder"/> (no graphics needed), so
    /// measuring and wrapping match the window exactly. A missing font is logged and left out.
    /// </summary>
    public static void LoadMetrics(string fontsFolder)
    {
        if (latin != null || cjk != null)
        {
            return;
        }

        var reading = Interlocked.Exchange(ref metricsReading, null);
        if (reading != null && reading.Folder == fontsFolder)
        {
            (latin, cjk) = reading.Fonts.GetAwaiter().GetResult();
        }
        else
        {
            latin = FontFile.Open(Path.Combine(fontsFolder, LatinFontFile));
            cjk = FontFile.Open(Path.Combine(fontsFolder, CjkFontFile));
        }

        AdvanceCache.Clear();
        if (latin == null && cjk == null)
        {
            Log.Error($"No font could be loaded from {fontsFolder}; text will not be drawn.");
        }
    }

    /// <summary>
    /// Window host: loads both fonts from <paramref name="fontsFolder"/> and makes the atlas with ASCII. With
    /// neither font, text is not drawn (measuring still approximates).
    /// </summary>
    public static void LoadFonts(string fontsFolder)
    {
        Unload();
        LoadMetrics(fontsFolder);
        if (latin == null && cjk == null)
        {
            return;
        }

        IsLoaded = true;
        var ascii = new StringBuilder();
        for (int c = 32; c < 127; c++)
        {
            ascii.Append((char)c);
        }

        Queue(ascii.ToString());
        RasteriseAll();
        UploadStaged();

        // A second page made now, while loading: a page costs the driver a few milliseconds to make, and most
        // games' characters fit in two, so growing later does not stall a frame.
        Pages.Add(Page.Create());
        AtlasBuilds++;
    }

    /// <summary>
    /// Queues <paramref name="characters"/> (say, every character of the string table) to be rasterised in the
    /// background of the coming frames, within the frame budget; with <paramref name="now"/>, all at once (at load).
    /// Does nothing headless.
    /// </summary>
    public static void Preload(string characters, bool now = false)
    {
        if (!IsLoaded || string.IsNullOrEmpty(characters))
        {
            return;
        }

        Queue(characters);
        if (now)
        {
            RasteriseAll();
            UploadStaged();
        }
    }

    /// <summary>Window host, once per frame: starts the frame's rasterising budget and works on the queue.</summary>
    public static void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        rasterisedThisFrame = false;
        if (!IsLoaded)
        {
            return;
        }

        // Glyphs made during the last frame reach the GPU now, before anything of this frame is drawn: writing
        // into a texture that queued drawing still reads would make the driver finish that drawing first.
        UploadStaged();
        if (Pending.Count > 0)
        {
            RasteriseWithinBudget();
        }

        for (int i = 0; i < Pages.Count; i++)
        {
            var page = Pages[i];
            if (page.Dirty)
            {
                page.Dirty = false;
                var t = page.Texture;
                Raylib.GenTextureMipmaps(ref t);
                page.Texture = t;
            }
        }
    }

    /// <summary>Queues the characters of <paramref name="text"/> that the atlas lacks and rasterises what the frame's budget allows. Does nothing headless.</summary>
    public static void EnsureGlyphs(string text)
    {
        if (!IsLoaded || string.IsNullOrEmpty(text))
        {
            return;
        }

        if (Queue(text))
        {
            RasteriseWithinBudget();
        }
    }

    /// <summary>Size of <paramref name="text"/> at <paramref name="fontSize"/> pixels: the widest line and the lines' height.</summary>
    public static Vector2 Measure(string text, float fontSize, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return Vector2.Zero;
        }

        float scale = fontSize / AtlasFontSize;
        float widest = 0f;
        float line = 0f;
        int lines = 1;
        int onLine = 0;
        var reader = new Codepoints(text);
        while (reader.Next(out int c))
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                onLine = 0;
                lines++;
                continue;
            }

            if (onLine > 0)
            {
                line += spacing;
            }

            line += AdvanceAt(c, fontSize, scale);
            onLine++;
        }

        widest = MathF.Max(widest, line);
        return new Vector2(widest, fontSize + ((lines - 1) * fontSize * LineSpacing));
    }

    /// <summary>The advance of one character at <paramref name="fontSize"/>, as <see cref="Measure"/> adds it up.</summary>
    public static float CharAdvance(int codepoint, float fontSize) =>
        fontSize <= 0f ? 0f : AdvanceAt(codepoint, fontSize, fontSize / AtlasFontSize);

    private static float AdvanceAt(int c, float fontSize, float scale) => MetricsLoaded ? Advance(c) * scale : ApproximateEm(c) * fontSize;

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="topLeftWindowPixels"/> (y down).</summary>
    public static void Draw(string text, Vector2 topLeftWindowPixels, float fontSize, float spacing, Rgba color) =>
        Draw(text, topLeftWindowPixels, fontSize, spacing, color.ToColor());

    internal static void Draw(string text, Vector2 topLeftWindowPixels, float fontSize, float spacing, Color color) =>
        DrawTransformed(text, Matrix3x2.CreateTranslation(topLeftWindowPixels), fontSize, spacing, color);

    /// <summary>
    /// Draws text laid out in its own space (x right, y down from the top-left, <paramref name="fontSize"/> in
    /// those units) mapped into window pixels by <paramref name="toWindow"/>: turned, scaled or mirrored lines.
    /// </summary>
    internal static void DrawTransformed(string text, Matrix3x2 toWindow, float fontSize, float spacing, Color color)
    {
        if (!IsLoaded || string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return;
        }

        EnsureGlyphs(text);
        float scale = fontSize / AtlasFontSize;
        float x = 0f, y = 0f;
        int onLine = 0;
        int page = -1;
        var reader = new Codepoints(text);
        while (reader.Next(out int c))
        {
            if (c == '\n')
            {
                x = 0f;
                y += fontSize * LineSpacing;
                onLine = 0;
                continue;
            }

            if (onLine > 0)
            {
                x += spacing;
            }

            onLine++;
            if (!IsBlank(c) && TryGlyph(c, out var g) && !g.Blank)
            {
                if (g.Page != page)
                {
                    if (page >= 0)
                    {
                        Rlgl.End();
                    }

                    page = g.Page;
                    Rlgl.SetTexture(Pages[page].Texture.Id);
                    Rlgl.Begin((int)DrawMode.Quads);
                    Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                }

                const float inv = 1f / PageSize;
                var r = g.Rect;
                float sx = r.X - GlyphPadding, sy = r.Y - GlyphPadding;
                float sw = r.Width + (2 * GlyphPadding), sh = r.Height + (2 * GlyphPadding);
                float x0 = x + ((g.OffsetX - GlyphPadding) * scale), y0 = y + ((g.OffsetY - GlyphPadding) * scale);
                float x1 = x0 + (sw * scale), y1 = y0 + (sh * scale);

                // A full batch is drawn to make room; the drawing library keeps the texture and mode.
                Rlgl.CheckRenderBatchLimit(4);
                Corner(toWindow, x0, y0, sx * inv, sy * inv);
                Corner(toWindow, x0, y1, sx * inv, (sy + sh) * inv);
                Corner(toWindow, x1, y1, (sx + sw) * inv, (sy + sh) * inv);
                Corner(toWindow, x1, y0, (sx + sw) * inv, sy * inv);
            }

            x += Advance(c) * scale;
        }

        if (page >= 0)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>Frees the atlas pages and forgets the glyphs (window host, before the window closes).</summary>
    public static void Unload()
    {
        foreach (var page in Pages)
        {
            if (page.Texture.Id != 0 && GpuResources.IsOpen)
            {
                Raylib.UnloadTexture(page.Texture);
            }
        }

        Pages.Clear();
        fillPage = 0;
        Glyphs.Clear();
        Staged.Clear();
        StagedSet.Clear();
        Unavailable.Clear();
        Pending.Clear();
        PendingSet.Clear();
        IsLoaded = false;
    }

    /// <summary>Forgets the fonts' metrics too (tests; back to the approximation).</summary>
    internal static void UnloadMetrics()
    {
        Unload();
        latin = null;
        cjk = null;
        AdvanceCache.Clear();
    }

    /// <summary>Rough width in em of a character, for measuring without a font.</summary>
    internal static float ApproximateEm(int c) => IsWide(c) ? WideEm : NarrowEm;

    /// <summary>East Asian wide characters: CJK ideographs, kana, hangul, fullwidth forms and CJK punctuation.</summary>
    internal static bool IsWide(int c) =>
        c is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0xA4CF) or (>= 0xAC00 and <= 0xD7A3)
            or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFF60)
            or (>= 0xFFE0 and <= 0xFFE6) or (>= 0x20000 and <= 0x3FFFD);

    private static void Corner(in Matrix3x2 m, float x, float y, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static bool IsBlank(int c) => c is ' ' or '\t' or 0x3000 or 0xA0;

    private static bool TryGlyph(int c, out Glyph glyph)
    {
        if (Glyphs.TryGetValue(c, out glyph))
        {
            return true;
        }

        return Unavailable.Contains(c) && Glyphs.TryGetValue(FallbackCodepoint, out glyph);
    }

    /// <summary>The advance of a character in atlas pixels, from the font that has it (the fallback mark when neither has).</summary>
    private static float Advance(int c)
    {
        if (c == '\t')
        {
            return Advance(' ') * 4f;
        }

        if (AdvanceCache.TryGetValue(c, out float cached))
        {
            return cached;
        }

        int a = latin?.Coverage.Advance(c, AtlasFontSize) ?? -1;
        if (a < 0 || !(latin?.Coverage.Has(c) ?? false))
        {
            a = cjk?.Coverage.Advance(c, AtlasFontSize) ?? -1;
        }

        if (a < 0 && c != FallbackCodepoint)
        {
            a = (int)Advance(FallbackCodepoint);
        }

        float value = a >= 0 ? a : ApproximateEm(c) * AtlasFontSize;
        AdvanceCache[c] = value;
        return value;
    }

    /// <summary>Queues the characters the atlas lacks; true when any is waiting.</summary>
    private static bool Queue(string text)
    {
        var reader = new Codepoints(text);
        while (reader.Next(out int c))
        {
            if (c >= 32 && !IsBlank(c) && !Glyphs.ContainsKey(c) && !Unavailable.Contains(c) && !StagedSet.Contains(c) && PendingSet.Add(c))
            {
                Pending.Add(c);
            }
        }

        return Pending.Count > 0;
    }

    private static void RasteriseAll()
    {
        while (Pending.Count > 0)
        {
            RasteriseChunkOf(Pending.Count);
        }
    }

    private static void RasteriseWithinBudget()
    {
        // One chunk always goes through (so a lone new character shows at once); more while the budget lasts.
        while (Pending.Count > 0)
        {
            if (rasterisedThisFrame && Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds >= FrameBudgetMilliseconds)
            {
                return;
            }

            rasterisedThisFrame = true;
            RasteriseChunkOf(RasteriseChunk);
        }
    }

    /// <summary>Rasterises up to <paramref name="max"/> queued characters of one font and places them on the pages.</summary>
    private static void RasteriseChunkOf(int max)
    {
        Chunk.Clear();
        FontFile? font = null;
        int taken = 0;
        for (int i = 0; i < Pending.Count && Chunk.Count < max; i++)
        {
            int c = Pending[i];
            var from = latin != null && latin.Coverage.Has(c) ? latin : cjk != null && cjk.Coverage.Has(c) ? cjk : null;
            if (from == null)
            {
                Unavailable.Add(c);
                PendingSet.Remove(c);
                Pending[i] = -1;
                continue;
            }

            font ??= from;
            if (from == font)
            {
                Chunk.Add(c);
                PendingSet.Remove(c);
                Pending[i] = -1;
            }
        }

        Pending.RemoveAll(static c => c < 0);
        taken = Chunk.Count;
        if (font == null || taken == 0)
        {
            return;
        }

        var wanted = CollectionsMarshal.AsSpan(Chunk);
        GlyphInfo* loaded;
        fixed (byte* data = font.Bytes)
        fixed (int* cps = wanted)
        {
            loaded = Raylib.LoadFontData(data, font.Bytes.Length, AtlasFontSize, cps, wanted.Length, FontType.Default);
        }

        if (loaded == null)
        {
            Log.Error($"Could not rasterise {wanted.Length} characters from {font.Path}.");
            foreach (int c in wanted)
            {
                Unavailable.Add(c);
            }

            return;
        }

        for (int i = 0; i < wanted.Length; i++)
        {
            var g = loaded[i];
            var placed = Place(g, out var pixels);
            if (pixels == null)
            {
                Glyphs[wanted[i]] = placed;
            }
            else
            {
                Staged.Add((wanted[i], placed, pixels));
                StagedSet.Add(wanted[i]);
            }
        }

        Raylib.UnloadFontData(loaded, wanted.Length);
    }

    /// <summary>Sends the glyphs placed since the last call to their pages, all levels, and makes them drawable.</summary>
    private static void UploadStaged()
    {
        for (int i = 0; i < Staged.Count; i++)
        {
            var (c, glyph, pixels) = Staged[i];
            Upload(Pages[glyph.Page], glyph, pixels);
            Glyphs[c] = glyph;
        }

        Staged.Clear();
        StagedSet.Clear();
    }

    /// <summary>
    /// Puts one rasterised glyph on the free shelf of the last page (a new page when full) and returns its cell's
    /// pixels (all levels, one after another) to upload at the start of the next frame; null pixels for a blank.
    /// </summary>
    private static Glyph Place(GlyphInfo g, out byte[]? pixels)
    {
        pixels = null;
        var image = g.Image;
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            return new Glyph(-1, default, g.OffsetX, g.OffsetY, Blank: true);
        }

        int w = image.Width, h = image.Height;
        int cellW = RoundUp(w + (2 * GlyphPadding)), cellH = RoundUp(h + (2 * GlyphPadding));
        while (fillPage < Pages.Count && !Pages[fillPage].Fits(cellW, cellH))
        {
            fillPage++;
        }

        if (fillPage == Pages.Count)
        {
            Pages.Add(Page.Create());
            AtlasBuilds++;
        }

        int pageIndex = fillPage;
        var page = Pages[pageIndex];
        var (x, y) = page.Take(cellW, cellH);

        // The whole cell in grey-and-alpha pixels: white, with the glyph's coverage as alpha, clear padding;
        // then each smaller copy from the one above (only this cell's pixels, so nothing else is touched).
        int bytes = cellW * cellH * 2;
        int levels = GlDirect.Available ? MipLevels : 0;
        int total = 0;
        for (int l = 0; l <= levels; l++)
        {
            total += (cellW >> l) * (cellH >> l) * 2;
        }

        pixels = new byte[total];
        var coverage = (byte*)image.Data;
        for (int row = 0; row < h; row++)
        {
            int to = (((row + GlyphPadding) * cellW) + GlyphPadding) * 2;
            for (int col = 0; col < w; col++)
            {
                pixels[to + (2 * col)] = 255;
                pixels[to + (2 * col) + 1] = coverage[(row * w) + col];
            }
        }

        fixed (byte* p = pixels)
        {
            int at = 0, lw = cellW, lh = cellH;
            for (int level = 1; level <= levels; level++)
            {
                int next = at + (lw * lh * 2);
                Halve(p + at, p + next, lw, lh);
                at = next;
                lw /= 2;
                lh /= 2;
            }
        }

        var rect = new Rectangle(x + GlyphPadding, y + GlyphPadding, w, h);
        return new Glyph(pageIndex, rect, g.OffsetX, g.OffsetY, Blank: false, CellX: x, CellY: y, CellW: cellW, CellH: cellH);
    }

    private static void Upload(Page page, Glyph glyph, byte[] pixels)
    {
        fixed (byte* p = pixels)
        {
            if (!GlDirect.Available)
            {
                Raylib.UpdateTextureRec(page.Texture, new Rectangle(glyph.CellX, glyph.CellY, glyph.CellW, glyph.CellH), p);
                page.Dirty = true;
                return;
            }

            int at = 0, lw = glyph.CellW, lh = glyph.CellH;
            for (int level = 0; level <= MipLevels; level++)
            {
                GlDirect.WriteRegion(page.Texture.Id, level, glyph.CellX >> level, glyph.CellY >> level, lw, lh, p + at);
                at += lw * lh * 2;
                lw /= 2;
                lh /= 2;
            }
        }
    }

    private static int RoundUp(int v) => (v + CellGrid - 1) / CellGrid * CellGrid;

    /// <summary>Averages 2 x 2 blocks of grey-and-alpha pixels of a <paramref name="w"/> x <paramref name="h"/> image into <paramref name="to"/>.</summary>
    private static void Halve(byte* from, byte* to, int w, int h)
    {
        int hw = w / 2, hh = h / 2;
        for (int y = 0; y < hh; y++)
        {
            for (int x = 0; x < hw; x++)
            {
                int a = (((2 * y) * w) + (2 * x)) * 2, b = a + (w * 2);
                int alpha = from[a + 1] + from[a + 3] + from[b + 1] + from[b + 3];
                int o = ((y * hw) + x) * 2;
                to[o] = 255;
                to[o + 1] = (byte)((alpha + 2) / 4);
            }
        }
    }

    /// <summary>A placed character: its page and spot (without padding), and its offsets from the pen.</summary>
    private readonly record struct Glyph(int Page, Rectangle Rect, int OffsetX, int OffsetY, bool Blank, int CellX = 0, int CellY = 0, int CellW = 0, int CellH = 0);

    /// <summary>An atlas page filled shelf by shelf, left to right.</summary>
    private sealed class Page
    {
        private int x;
        private int y;
        private int shelf;

        public Texture2D Texture { get; set; }

        /// <summary>New glyphs since the smaller copies (mipmaps) were last made.</summary>
        public bool Dirty { get; set; }

        public static Page Create()
        {
            // A page straight on the GPU with its smaller copies. Its pixels are left unset: every glyph writes its
            // whole cell (padding included) at every level, and drawing samples only inside cells.
            uint id;
            Texture2D texture;
            if (GlDirect.Available)
            {
                id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedGrayAlpha, 1);
                GlDirect.AllocateLevels(id, PageSize, MipLevels);
                texture = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = MipLevels + 1, Format = PixelFormat.UncompressedGrayAlpha };
            }
            else
            {
                var blank = new byte[PageSize * PageSize * 2];
                fixed (byte* p = blank)
                {
                    id = Rlgl.LoadTexture(p, PageSize, PageSize, PixelFormat.UncompressedGrayAlpha, 1);
                }

                texture = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                Raylib.GenTextureMipmaps(ref texture);
            }

            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);

            // Sample the new page once now (one clear pixel): a driver prepares a texture on its first use, and
            // that work belongs here, not in the frame that first draws a glyph from it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 0);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex2f(0, 0);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex2f(0, 1);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex2f(1, 1);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex2f(1, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            return new Page { Texture = texture };
        }

        public bool Fits(int w, int h) => (x + w <= PageSize && y + Math.Max(shelf, h) <= PageSize) || (y + shelf + h <= PageSize && w <= PageSize);

        public (int X, int Y) Take(int w, int h)
        {
            if (x + w > PageSize)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }

            var at = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
            return at;
        }
    }

    /// <summary>Walks a text's code points (surrogate pairs joined), skipping control characters but new lines and tabs.</summary>
    private ref struct Codepoints(string text)
    {
        private ReadOnlySpan<char> rest = text.AsSpan();

        public bool Next(out int codepoint)
        {
            while (!rest.IsEmpty)
            {
                Rune.DecodeFromUtf16(rest, out var rune, out int used);
                rest = rest[used..];
                codepoint = rune.Value;
                if (codepoint >= 32 || codepoint is '\n' or '\t')
                {
                    return true;
                }
            }

            codepoint = 0;
            return false;
        }
    }

    private sealed record MetricsReading(string Folder, Task<(FontFile? Latin, FontFile? Cjk)> Fonts);

    private sealed class FontFile
    {
        private FontFile(string path, byte[] bytes, FontCoverage coverage)
        {
            Path = path;
            Bytes = bytes;
            Coverage = coverage;
        }

        public string Path { get; }

        public byte[] Bytes { get; }

        public FontCoverage Coverage { get; }

        public static FontFile? Open(string path)
        {
            try
            {
                var bytes = File.ReadAllBytes(path);
                var coverage = FontCoverage.Read(bytes);
                if (coverage == null)
                {
                    Log.Error($"Font {path} has no Unicode character map; it is left out.");
                    return null;
                }

                return new FontFile(path, bytes, coverage);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Font {path} cannot be read ({e.Message}); it is left out.");
                return null;
            }
        }
    }
}
