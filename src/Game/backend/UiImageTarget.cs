using Fernhollow.Engine.Graphics;
using UiImage = Fernhollow.Engine.UI.Image;

namespace Fernhollow.Backend;

/// <summary>
/// A UI image as the target of a remote picture: the picture becomes a sprite of the whole texture, which the engine
/// decodes from its bytes only when the window first draws it, so the headless game never calls into the renderer.
/// </summary>
public sealed class UiImageTarget(UiImage image) : IImageTarget
{
    public void SetPicture(byte[] encoded, int width, int height) =>
        image.Sprite = Sprite.Whole(TextureAsset.FromBytes("remote picture", encoded));

    public void Enable() => image.Enabled = true;
}
