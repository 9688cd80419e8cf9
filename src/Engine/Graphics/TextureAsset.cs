using System.Buffers.Binary;
using Raylib_cs;

namespace Fernhollow.Engine.Graphics;

/// <summary>
/// A picture for UI images and world materials: a file known by its resource path, pixels made in code, or
/// encoded PNG or JPG bytes (a downloaded picture). Making one reads only the size, so the headless host never
/// touches the GPU; the window uploads the pixels on first draw (<see cref="EnsureUploaded"/>). A missing or
/// unreadable picture is a placeholder asset that draws as a magenta checkerboard.
///
/// Pictures from bytes or code count their users (images showing them, materials in use): when the last user lets
/// go, the GPU texture is freed (<see cref="IsFreed"/>); a later use uploads it again from the kept source.
/// </summary>
public sealed class TextureAsset
{
    /// <summary>Pictures up to this many pixels keep their alpha on upload (the HUD's art, not photographs).</summary>
    private const int MaskedPixels = 256 * 256;

    private Texture2D texture;
    private bool uploaded;
    private bool uploadFailed;
    private Func<Raylib_cs.Image>? generator;
    private byte[]? encoded;
    private string? encodedType;
    private int uses;

    internal TextureAsset(string path, string? file, int width, int height)
    {
        Path = path;
        File = file;
        Width = width;
        Height = height;
    }

    /// <summary>The resource path it was asked for (without extension), or the name given to a made texture.</summary>
    public string Path { get; }

    /// <summary>The file on disk, or null for a placeholder or a made texture.</summary>
    public string? File { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>True when the picture was missing or unreadable: the asset draws as a placeholder.</summary>
    public bool IsPlaceholder => File == null && generator == null && encoded == null;

    /// <summary>Images and materials using it now (pictures from bytes or code free their GPU texture at zero).</summary>
    public int Uses => uses;

    /// <summary>True once a picture from bytes or code was let go by its last user (its GPU texture, if any, freed).</summary>
    public bool IsFreed { get; private set; }

    /// <summary>
    /// Window only, once uploaded: the alpha of every pixel (rows from the top) of a picture no larger than
    /// <see cref="MaskedPixels"/>, for finding where it is opaque; null otherwise.
    /// </summary>
    internal byte[]? AlphaMask { get; private set; }

    /// <summary>Window only: whether the pixels are on the GPU now.</summary>
    public bool IsUploaded => uploaded;

    private bool FreesWhenUnused => generator != null || encoded != null;

    /// <summary>A texture whose pixels are made in code when the window first draws it (panels, samples, tests).</summary>
    public static TextureAsset Generated(string name, int width, int height, Func<Raylib_cs.Image> generate) =>
        new(name, null, width, height) { generator = generate };

    /// <summary>
    /// A texture from encoded PNG or JPG bytes (a downloaded picture). The size is read from the bytes now; the
    /// pixels are decoded when the window first draws it. Bytes that are not such a picture give the placeholder
    /// (and one log line naming <paramref name="name"/>).
    /// </summary>
    public static TextureAsset FromBytes(string name, ReadOnlySpan<byte> bytes)
    {
        var (width, height, type) = ReadEncodedSize(bytes);
        if (width <= 0 || height <= 0)
        {
            Log.Warn($"Picture '{name}' ({bytes.Length} bytes) is not a readable PNG or JPG; drawing a placeholder.");
            return new TextureAsset(name, null, 64, 64);
        }

        return new TextureAsset(name, null, width, height) { encoded = bytes.ToArray(), encodedType = type };
    }

    /// <summary>Width, height and file type (".png", ".jpg") from a picture's header; (0, 0, null) when it is neither.</summary>
    internal static (int Width, int Height, string? Type) ReadEncodedSize(ReadOnlySpan<byte> b)
    {
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length >= 24 && b[..8].SequenceEqual(png) && b.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            int w = BinaryPrimitives.ReadInt32BigEndian(b.Slice(16, 4)), h = BinaryPrimitives.ReadInt32BigEndian(b.Slice(20, 4));
            return w > 0 && h > 0 && w <= 16384 && h <= 16384 ? (w, h, ".png") : (0, 0, null);
        }

        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            // Walk the JPG segments to the first frame header (SOF0..SOF15 except DHT, JPG and DAC markers).
            int at = 2;
            while (at + 4 <= b.Length)
            {
                if (b[at] != 0xFF)
                {
                    return (0, 0, null);
                }

                byte marker = b[at + 1];
                if (marker == 0xFF)
                {
                    at++;
                    continue;
                }

                if (marker == 0xD8 || marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7))
                {
                    at += 2;
                    continue;
                }

                int length = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at + 2, 2));
                if (length < 2)
                {
                    return (0, 0, null);
                }

                bool frame = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
                if (frame)
                {
                    if (at + 9 > b.Length)
                    {
                        return (0, 0, null);
                    }

                    int h = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at + 5, 2));
                    int w = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at + 7, 2));
                    return w > 0 && h > 0 ? (w, h, ".jpg") : (0, 0, null);
                }

                at += 2 + length;
            }
        }

        return (0, 0, null);
    }

    /// <summary>An image or material starts showing this picture.</summary>
    internal void Retain()
    {
        uses++;
        IsFreed = false;
    }

    /// <summary>An image or material stops showing it; the last one frees a made picture's GPU texture.</summary>
    internal void Release()
    {
        if (uses == 0)
        {
            return;
        }

        uses--;
        if (uses == 0 && FreesWhenUnused)
        {
            Free();
        }
    }

    /// <summary>Frees the GPU texture now (window) and marks the asset freed; a later draw uploads it again.</summary>
    internal void Free()
    {
        if (uploaded && !uploadFailed && texture.Id != 0 && texture.Id != Placeholder.Id && GpuResources.IsOpen)
        {
            Raylib.UnloadTexture(texture);
        }

        GpuResources.Untrack(this);

        texture = default;
        uploaded = false;
        uploadFailed = false;
        IsFreed = true;
    }

    /// <summary>Window only: the GPU texture, uploaded on first call. Placeholders and failures give a checkerboard.</summary>
    internal Texture2D EnsureUploaded()
    {
        if (uploaded)
        {
            return texture;
        }

        uploaded = true;
        IsFreed = false;
        GpuResources.Track(this);
        AlphaMask = null;
        if (File != null)
        {
            var image = Raylib.LoadImage(File);
            if (image.Width > 0 && image.Height > 0)
            {
                texture = LoadTexture(image);
            }

            Raylib.UnloadImage(image);
            if (texture.Id == 0)
            {
                uploadFailed = true;
                Log.Warn($"Texture '{Path}' could not be read from {File}; drawing a placeholder.");
            }
        }
        else if (generator != null)
        {
            var image = generator();
            texture = LoadTexture(image);
            Raylib.UnloadImage(image);
        }
        else if (encoded != null)
        {
            var image = Raylib.LoadImageFromMemory(encodedType ?? ".png", encoded);
            if (image.Width > 0 && image.Height > 0)
            {
                texture = LoadTexture(image);
            }
            else
            {
                uploadFailed = true;
                Log.Warn($"Picture '{Path}' could not be decoded; drawing a placeholder.");
            }

            Raylib.UnloadImage(image);
        }

        if (texture.Id == 0 || uploadFailed)
        {
            uploadFailed = true;
            AlphaMask = null;
            texture = Placeholder.Texture();
            return texture;
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>
    /// Uploads <paramref name="image"/> and, for a picture of its stated size and at most
    /// <see cref="MaskedPixels"/> pixels, keeps its alpha (<see cref="AlphaMask"/>).
    /// </summary>
    private unsafe Texture2D LoadTexture(Raylib_cs.Image image)
    {
        if (image.Width == Width && image.Height == Height && (long)Width * Height <= MaskedPixels)
        {
            var colors = Raylib.LoadImageColors(image);
            var mask = new byte[Width * Height];
            for (int i = 0; i < mask.Length; i++)
            {
                mask[i] = colors[i].A;
            }

            Raylib.UnloadImageColors(colors);
            AlphaMask = mask;
        }

        return Raylib.LoadTextureFromImage(image);
    }

    /// <summary>The shared checkerboard drawn for every missing picture (window only).</summary>
    internal static class Placeholder
    {
        private static Texture2D shared;

        public static uint Id => shared.Id;

        public static Texture2D Texture()
        {
            if (shared.Id == 0)
            {
                var image = Raylib.GenImageChecked(16, 16, 4, 4, new Color(255, 0, 255, 255), new Color(40, 0, 40, 255));
                shared = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
            }

            return shared;
        }

        /// <summary>Frees the checkerboard (before the window closes).</summary>
        public static void Unload()
        {
            if (shared.Id != 0)
            {
                Raylib.UnloadTexture(shared);
                shared = default;
            }
        }
    }
}
