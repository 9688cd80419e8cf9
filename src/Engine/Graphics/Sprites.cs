using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Fernhollow.Engine.Graphics;

/// <summary>
/// Textures and sprites by resource path ("Sprite/auto", "BuildingImage/InLand/1"), loaded once and cached.
/// Paths are relative to <see cref="Root"/>; ".png" is tried when the path has no extension.
/// Only the picture's size is read here; pixels reach the GPU when the window first draws it.
/// A missing file is logged once and answered with a placeholder (or null from the Try methods).
/// </summary>
public static class Sprites
{
    private static readonly ConcurrentDictionary<string, TextureAsset> Textures = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Sprite> SpriteCache = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, byte> Reported = new(StringComparer.Ordinal);
    private static string root = Path.Combine(AppContext.BaseDirectory, "assets", "resources");

    /// <summary>The resource folder. The game points it at its assets/resources folder.</summary>
    public static string Root
    {
        get => root;
        set => root = Path.GetFullPath(value);
    }

    /// <summary>The texture at a resource path; a placeholder when missing.</summary>
    public static TextureAsset LoadTexture(string path) => TryLoadTexture(path) ?? PlaceholderTexture(path);

    /// <summary>The texture at a resource path, or null when there is no such file (logged once).</summary>
    public static TextureAsset? TryLoadTexture(string path)
    {
        var file = Resolve(path);
        if (file == null)
        {
            ReportMissing(path);
            return null;
        }

        return Textures.GetOrAdd(file, static (f, p) => ReadAsset(p, f), path) is { IsPlaceholder: false } t ? t : null;
    }

    /// <summary>The sprite (whole texture) at a resource path; a placeholder when missing.</summary>
    public static Sprite Load(string path) => TryLoad(path) ?? SpriteCache.GetOrAdd("\0missing:" + path, static p => Sprite.Whole(PlaceholderTexture(p[9..])));

    /// <summary>The sprite at a resource path, or null when there is no such file (logged once).</summary>
    public static Sprite? TryLoad(string path)
    {
        var texture = TryLoadTexture(path);
        return texture == null ? null : SpriteCache.GetOrAdd(texture.File!, static (_, t) => Sprite.Whole(t), texture);
    }

    /// <summary>
    /// The sprite at a resource path with a nine-slice border (pixels from the left, bottom, right and top edges),
    /// for panel and button backgrounds; cached per path and border. A placeholder (without border) when missing.
    /// </summary>
    public static Sprite LoadSliced(string path, float left, float bottom, float right, float top)
    {
        var whole = TryLoad(path);
        if (whole == null)
        {
            return Load(path);
        }

        var key = FormattableString.Invariant($"{whole.Texture.File}\0{left},{bottom},{right},{top}");
        return SpriteCache.GetOrAdd(key, static (_, a) => a.Whole.WithBorder(a.Left, a.Bottom, a.Right, a.Top), (Whole: whole, Left: left, Bottom: bottom, Right: right, Top: top));
    }

    /// <summary>Whether a file exists for the path (no log line).</summary>
    public static bool Exists(string path) => Resolve(path) != null;

    /// <summary>Forgets every cached entry and missing-file report (tests; a language or skin reload).</summary>
    public static void Clear()
    {
        Textures.Clear();
        SpriteCache.Clear();
        Reported.Clear();
    }

    /// <summary>Reads width and height from a PNG header; (0, 0) when the file is not a PNG.</summary>
    internal static (int Width, int Height) ReadPngSize(string file)
    {
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(file);
        if (stream.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24)
        {
            return (0, 0);
        }

        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature) || !header.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return (0, 0);
        }

        return (BinaryPrimitives.ReadInt32BigEndian(header.Slice(16, 4)), BinaryPrimitives.ReadInt32BigEndian(header.Slice(20, 4)));
    }

    private static TextureAsset ReadAsset(string path, string file)
    {
        try
        {
            var (w, h) = ReadPngSize(file);
            if (w > 0 && h > 0)
            {
                return new TextureAsset(path, file, w, h);
            }

            Log.Warn($"Texture '{path}' is not a readable PNG ({file}); drawing a placeholder.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Texture '{path}' could not be read: {e.Message}; drawing a placeholder.");
        }

        return PlaceholderTexture(path);
    }

    private static TextureAsset PlaceholderTexture(string path) =>
        Textures.GetOrAdd("\0placeholder:" + path, static (_, p) => new TextureAsset(p, null, 64, 64), path);

    private static string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            return null;
        }

        var full = Path.Combine(root, path);
        if (File.Exists(full))
        {
            return full;
        }

        if (!Path.HasExtension(path) && File.Exists(full + ".png"))
        {
            return full + ".png";
        }

        return null;
    }

    private static void ReportMissing(string path)
    {
        if (Reported.TryAdd(path, 0))
        {
            Log.Warn($"Missing sprite or texture '{path}' under {root}; drawing a placeholder.");
        }
    }
}
