using Fernhollow.Engine.Graphics;
using Raylib_cs;
using UiImage = Fernhollow.Engine.UI.Image;

namespace Fernhollow.Backend;

/// <summary>
/// A UI image as the target of a remote picture: the picture becomes a sprite of the whole texture, decoded from
/// its bytes only when the window first draws it, so the headless game never calls into the renderer.
/// </summary>
public sealed class UiImageTarget(UiImage image) : IImageTarget
{
    public void SetPicture(byte[] encoded, int width, int height)
    {
        string type = FileTypeOf(encoded);
        var texture = TextureAsset.Generated("remote picture", width, height, () => Raylib.LoadImageFromMemory(type, encoded));
        image.Sprite = Sprite.Whole(texture);
    }

    public void Enable() => image.Enabled = true;

    private static string FileTypeOf(byte[] b) => b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8 ? ".jpg"
        : b.Length > 3 && b[0] == 'G' && b[1] == 'I' ? ".gif"
        : b.Length > 3 && b[0] == 'B' && b[1] == 'M' ? ".bmp"
        : ".png";
}
