namespace Fernhollow.Backend;

/// <summary>Where a remote picture goes: an image of the UI.</summary>
public interface IImageTarget
{
    /// <summary>Shows the encoded picture (PNG, JPEG, GIF or BMP bytes) of the given size.</summary>
    void SetPicture(byte[] encoded, int width, int height);

    /// <summary>Makes the image visible.</summary>
    void Enable();
}
