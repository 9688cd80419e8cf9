using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Fernhollow.Engine.Graphics;
using Raylib_cs;

namespace Fernhollow.Engine.Text;

/// <summary>
/// Draws and measures text in the three languages with one merged font: Latin glyphs from DejaVuSans.ttf, Chinese
/// glyphs from DroidSansFallbackFull.ttf, each character taken from the first font that has it. Glyphs are rasterised
/// once into an atlas for the characters in use (ASCII at load, then each new character the first time a text
/// holding it is measured or drawn); the atlas is rebuilt only when a new character appears.
///
/// Measuring works headless (an approximation when no font is loaded: Chinese about 1 em wide, Latin about 0.55 em).
/// Drawing and loading need the window host's graphics context. Main thread only.
/// </summary>
public static unsafe class TextRenderer
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int AtlasFontSize = 64;

    /// <summary>Distance between the tops of two lines, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    public const string LatinFontFile = "DejaVuSans.ttf";
    public const string CjkFontFile = "DroidSansFallbackFull.ttf";

    private const int GlyphPadding = 2;
    private const int FallbackCodepoint = '?';
    private const float WideEm = 1f;
    private const float NarrowEm = 0.55f;

    private static readonly Dictionary<int, int> GlyphIndex = [];
    private static readonly HashSet<int> Unavailable = [];
    private static readonly List<int> Pending = [];
    private static readonly List<int> ForLatin = [];
    private static readonly List<int> ForCjk = [];

    private static FontFile? latin;
    private static FontFile? cjk;
    private static GlyphInfo* glyphs;
    private static int glyphCapacity;
    private static int glyphCount;
    private static Rectangle* recs;
    private static Texture2D atlas;

    /// <summary>True once <see cref="LoadFonts"/> has built the atlas (window host only).</summary>
    public static bool IsLoaded { get; private set; }

    /// <summary>How many distinct characters the atlas holds.</summary>
    public static int GlyphCount => glyphCount;

    /// <summary>The merged font as Raylib sees it (valid while <see cref="IsLoaded"/>; changes when the atlas grows).</summary>
    public static Font Font => new()
    {
        BaseSize = AtlasFontSize,
        GlyphCount = glyphCount,
        GlyphPadding = GlyphPadding,
        Texture = atlas,
        Recs = recs,
        Glyphs = glyphs,
    };

    /// <summary>How often the atlas was built; a steady scene keeps this constant.</summary>
    public static int AtlasBuilds { get; private set; }

    /// <summary>
    /// Loads both fonts from <paramref name="fontsFolder"/> and builds the atlas for ASCII. A missing or unreadable
    /// font is logged and left out; with neither, text is not drawn (measuring still works).
    /// </summary>
    public static void LoadFonts(string fontsFolder)
    {
        Unload();
        latin = FontFile.Open(Path.Combine(fontsFolder, LatinFontFile));
        cjk = FontFile.Open(Path.Combine(fontsFolder, CjkFontFile));
        if (latin == null && cjk == null)
        {
            Log.Error($"No font could be loaded from {fontsFolder}; text will not be drawn.");
            return;
        }

        for (int c = 32; c < 127; c++)
        {
            Pending.Add(c);
        }

        IsLoaded = true;
        AddPending();
    }

    /// <summary>Adds the characters of <paramref name="text"/> that the atlas lacks. Does nothing headless.</summary>
    public static void EnsureGlyphs(string text)
    {
        if (!IsLoaded || string.IsNullOrEmpty(text))
        {
            return;
        }

        var reader = new Codepoints(text);
        while (reader.Next(out int c))
        {
            if (c >= 32 && !GlyphIndex.ContainsKey(c) && !Unavailable.Contains(c) && !Pending.Contains(c))
            {
                Pending.Add(c);
            }
        }

        if (Pending.Count > 0)
        {
            AddPending();
        }
    }

    /// <summary>Size of <paramref name="text"/> at <paramref name="fontSize"/> pixels: the widest line and the lines' height.</summary>
    public static Vector2 Measure(string text, float fontSize, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return Vector2.Zero;
        }

        EnsureGlyphs(text);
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

            line += IsLoaded ? Advance(c) * scale : ApproximateEm(c) * fontSize;
            onLine++;
        }

        widest = MathF.Max(widest, line);
        return new Vector2(widest, fontSize + ((lines - 1) * fontSize * LineSpacing));
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="topLeftWindowPixels"/> (y down).</summary>
    public static void Draw(string text, Vector2 topLeftWindowPixels, float fontSize, float spacing, Rgba color) =>
        Draw(text, topLeftWindowPixels, fontSize, spacing, color.ToColor());

    internal static void Draw(string text, Vector2 topLeftWindowPixels, float fontSize, float spacing, Color color)
    {
        if (!IsLoaded || string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return;
        }

        EnsureGlyphs(text);
        float scale = fontSize / AtlasFontSize;
        float x = topLeftWindowPixels.X;
        float y = topLeftWindowPixels.Y;
        int onLine = 0;
        var reader = new Codepoints(text);
        while (reader.Next(out int c))
        {
            if (c == '\n')
            {
                x = topLeftWindowPixels.X;
                y += fontSize * LineSpacing;
                onLine = 0;
                continue;
            }

            if (onLine > 0)
            {
                x += spacing;
            }

            onLine++;
            int index = IndexOf(c);
            if (index < 0)
            {
                continue;
            }

            if (!IsBlank(c))
            {
                var g = glyphs[index];
                var r = recs[index];
                var src = new Rectangle(r.X - GlyphPadding, r.Y - GlyphPadding, r.Width + (2 * GlyphPadding), r.Height + (2 * GlyphPadding));
                var dst = new Rectangle(
                    x + ((g.OffsetX - GlyphPadding) * scale),
                    y + ((g.OffsetY - GlyphPadding) * scale),
                    src.Width * scale,
                    src.Height * scale);
                Raylib.DrawTexturePro(atlas, src, dst, Vector2.Zero, 0f, color);
            }

            x += Advance(c) * scale;
        }
    }

    /// <summary>Frees the atlas and the glyphs (window host, before the window closes).</summary>
    public static void Unload()
    {
        if (glyphs != null)
        {
            for (int i = 0; i < glyphCount; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
            }

            NativeMemory.Free(glyphs);
            glyphs = null;
        }

        if (recs != null)
        {
            Raylib.MemFree(recs);
            recs = null;
        }

        if (atlas.Id != 0)
        {
            Raylib.UnloadTexture(atlas);
            atlas = default;
        }

        glyphCount = 0;
        glyphCapacity = 0;
        GlyphIndex.Clear();
        Unavailable.Clear();
        Pending.Clear();
        IsLoaded = false;
    }

    /// <summary>Rough width in em of a character, for measuring without a font.</summary>
    internal static float ApproximateEm(int c) => IsWide(c) ? WideEm : NarrowEm;

    /// <summary>East Asian wide characters: CJK ideographs, kana, hangul, fullwidth forms and CJK punctuation.</summary>
    internal static bool IsWide(int c) =>
        c is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0xA4CF) or (>= 0xAC00 and <= 0xD7A3)
            or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFF60)
            or (>= 0xFFE0 and <= 0xFFE6) or (>= 0x20000 and <= 0x3FFFD);

    private static bool IsBlank(int c) => c is ' ' or '\t' or 0x3000 or 0xA0;

    private static int IndexOf(int c)
    {
        if (GlyphIndex.TryGetValue(c, out int i))
        {
            return i;
        }

        return GlyphIndex.TryGetValue(FallbackCodepoint, out i) ? i : -1;
    }

    private static float Advance(int c)
    {
        if (c == '\t')
        {
            return Advance(' ') * 4f;
        }

        int i = IndexOf(c);
        if (i < 0)
        {
            return ApproximateEm(c) * AtlasFontSize;
        }

        var g = glyphs[i];
        return g.AdvanceX != 0 ? g.AdvanceX : recs[i].Width;
    }

    /// <summary>Rasterises the pending characters from the font that has each, then rebuilds the atlas once.</summary>
    private static void AddPending()
    {
        ForLatin.Clear();
        ForCjk.Clear();
        foreach (int c in Pending)
        {
            if (latin != null && latin.Coverage.Has(c))
            {
                ForLatin.Add(c);
            }
            else if (cjk != null && cjk.Coverage.Has(c))
            {
                ForCjk.Add(c);
            }
            else
            {
                Unavailable.Add(c);
            }
        }

        Pending.Clear();
        int before = glyphCount;
        if (latin != null)
        {
            Rasterise(latin, ForLatin);
        }

        if (cjk != null)
        {
            Rasterise(cjk, ForCjk);
        }

        if (glyphCount != before)
        {
            BuildAtlas();
        }
    }

    private static void Rasterise(FontFile font, List<int> codepoints)
    {
        if (codepoints.Count == 0)
        {
            return;
        }

        EnsureCapacity(glyphCount + codepoints.Count);
        var wanted = CollectionsMarshal.AsSpan(codepoints);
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
            if (g.Image.Data == null || g.Image.Width <= 0 || g.Image.Height <= 0)
            {
                // Blank characters (spaces) have no bitmap; the atlas packer wants one, so give them a clear pixel.
                Raylib.UnloadImage(g.Image);
                g.Image = Raylib.GenImageColor(1, 1, Color.Blank);
            }

            g.Value = wanted[i];
            glyphs[glyphCount] = g;
            GlyphIndex[wanted[i]] = glyphCount;
            glyphCount++;
        }

        // The images now belong to the merged array; only the array itself is freed here.
        Raylib.MemFree(loaded);
    }

    private static void EnsureCapacity(int needed)
    {
        if (needed <= glyphCapacity)
        {
            return;
        }

        int capacity = Math.Max(needed, Math.Max(256, glyphCapacity * 2));
        glyphs = (GlyphInfo*)NativeMemory.Realloc(glyphs, (nuint)(capacity * sizeof(GlyphInfo)));
        glyphCapacity = capacity;
    }

    private static void BuildAtlas()
    {
        // Draws queued with the old atlas must reach the GPU before that texture goes away.
        if (atlas.Id != 0)
        {
            Rlgl.DrawRenderBatchActive();
        }

        Rectangle* newRecs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &newRecs, glyphCount, AtlasFontSize, GlyphPadding, 0);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Mipmaps keep small labels crisp when the glyphs are drawn well below their rasterised size.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);

        if (atlas.Id != 0)
        {
            Raylib.UnloadTexture(atlas);
        }

        if (recs != null)
        {
            Raylib.MemFree(recs);
        }

        atlas = texture;
        recs = newRecs;
        AtlasBuilds++;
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
