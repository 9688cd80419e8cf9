using Raylib_cs;

namespace Fernhollow.Engine.Graphics;

/// <summary>
/// A picture file known by its resource path. Loading reads only the size from the file, so the headless host
/// never touches the GPU; the window's UI pass uploads the pixels on first use (<see cref="EnsureUploaded"/>).
/// A missing or unreadable file gives a placeholder asset that draws as a magenta checkerboard.
/// </summary>
public sealed class TextureAsset
{
    private Texture2D texture;
    private bool uploaded;
    private bool uploadFailed;

    internal TextureAsset(string path, string? file, int width, int height)
    {
        Path = path;
        File = file;
        Width = width;
        Height = height;
    }

    /// <summary>The resource path it was asked for (without extension).</summary>
    public string Path { get; }

    /// <summary>The file on disk, or null for a placeholder or a generated texture.</summary>
    public string? File { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>True when the file was missing or unreadable: the asset draws as a placeholder.</summary>
    public bool IsPlaceholder => File == null && generator == null;

    private Func<Image>? generator;

    /// <summary>A texture whose pixels are made in code when the window first draws it (panels, samples, tests).</summary>
    public static TextureAsset Generated(string name, int width, int height, Func<Image> generate) =>
        new(name, null, width, height) { generator = generate };

    /// <summary>Window only: the GPU texture, uploaded on first call. Placeholders and failures give a checkerboard.</summary>
    internal Texture2D EnsureUploaded()
    {
        if (uploaded)
        {
            return texture;
        }

        uploaded = true;
        if (File != null)
        {
            texture = Raylib.LoadTexture(File);
            if (texture.Id == 0)
            {
                uploadFailed = true;
                Log.Warn($"Texture '{Path}' could not be read from {File}; drawing a placeholder.");
            }
        }
        else if (generator != null)
        {
            var image = generator();
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }

        if (texture.Id == 0 || uploadFailed)
        {
            texture = Placeholder.Texture();
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>The shared checkerboard drawn for every missing picture (window only).</summary>
    internal static class Placeholder
    {
        private static Texture2D shared;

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
    }
}
