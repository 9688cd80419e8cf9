using Fernhollow.Engine.Graphics;
using UiImage = Fernhollow.Engine.UI.Image;

namespace Fernhollow.Backend;

/// <summary>
/// A UI image as the target of a remote picture: the picture becomes a sprite of the whole texture, decoded from
/// its bytes by the engine only when the window first draws it, so the headless game never calls into the renderer.
/// </summary>
public sealed class UiImageTarget(UiImage image) : IImageTarget
{
    public void SetPicture(byte[] encoded, int width, int height) =>
        image.Sprite = Sprite.Whole(EncodedPictures.Texture("remote picture", encoded, width, height));

    public void Enable() => image.Enabled = true;
}
