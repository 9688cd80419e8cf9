using Raylib_cs;

namespace Fernhollow.Engine.Graphics;

/// <summary>
/// Textures from the bytes of an encoded picture (PNG, JPG, GIF or BMP, told apart by their first bytes), for
/// pictures that arrive over the network. The size is the caller's; the pixels are decoded when the window first
/// draws the texture, so a headless game never calls into the renderer.
/// </summary>
public static class EncodedPictures
{
    /// <summary>
    /// A texture decoded from <paramref name="encoded"/> on first draw. PNG and JPG go through
    /// <see cref="TextureAsset.FromBytes"/> (their own size; bytes that do not decode give the placeholder and one
    /// log line); GIF and BMP are decoded at the caller's <paramref name="width"/> x <paramref name="height"/>.
    /// Either way the texture is freed when no image or material shows it any more.
    /// </summary>
    public static TextureAsset Texture(string name, byte[] encoded, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        string type = FileTypeOf(encoded);
        if (type is ".png" or ".jpg")
        {
            return TextureAsset.FromBytes(name, encoded);
        }

        return TextureAsset.Generated(name, width, height, () => Raylib.LoadImageFromMemory(type, encoded));
    }

    /// <summary>The file type the decoder is told: ".jpg", ".gif" or ".bmp" by their signatures, else ".png".</summary>
    public static string FileTypeOf(ReadOnlySpan<byte> b) => b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8 ? ".jpg"
        : b.Length > 3 && b[0] == 'G' && b[1] == 'I' ? ".gif"
        : b.Length > 3 && b[0] == 'B' && b[1] == 'M' ? ".bmp"
        : ".png";
}
