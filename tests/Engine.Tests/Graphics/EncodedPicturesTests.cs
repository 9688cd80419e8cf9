using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.Tests.Graphics;

public sealed class EncodedPicturesTests
{
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0 }, ".jpg")]
    [InlineData(new byte[] { (byte)'G', (byte)'I', (byte)'F', (byte)'8' }, ".gif")]
    [InlineData(new byte[] { (byte)'B', (byte)'M', 0, 0 }, ".bmp")]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, ".png")]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF }, ".png")] // too short to tell: the decoder's default
    [InlineData(new byte[0], ".png")]
    public void The_file_type_is_told_by_the_first_bytes(byte[] bytes, string expected)
    {
        Assert.Equal(expected, EncodedPictures.FileTypeOf(bytes));
    }

    [Fact]
    public void A_texture_from_bytes_has_the_given_size_and_is_not_decoded_headless()
    {
        // Any bytes will do: nothing is decoded until a window draws the texture.
        var texture = EncodedPictures.Texture("remote picture", [1, 2, 3, 4, 5], 64, 48);

        Assert.Equal((64, 48), (texture.Width, texture.Height));
        Assert.False(texture.IsPlaceholder);
    }
}
