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
    public void A_texture_from_bytes_has_its_size_and_is_not_decoded_headless()
    {
        // A GIF is decoded at the size the caller was told; a PNG brings its own size in its header. Neither is
        // decoded until a window draws it.
        var gif = EncodedPictures.Texture("remote picture", [(byte)'G', (byte)'I', (byte)'F', (byte)'8', 0], 64, 48);
        Assert.Equal((64, 48, false), (gif.Width, gif.Height, gif.IsPlaceholder));

        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 80, 0, 0, 0, 60, 8, 6, 0, 0, 0];
        var picture = EncodedPictures.Texture("remote picture", png, 64, 48);
        Assert.Equal((80, 60, false), (picture.Width, picture.Height, picture.IsPlaceholder));
    }

    [Fact]
    public void Bytes_that_are_no_picture_give_the_placeholder_and_one_log_line()
    {
        using var log = new LogCapture();
        var texture = EncodedPictures.Texture("remote picture", [1, 2, 3, 4, 5], 64, 48);
        Assert.True(texture.IsPlaceholder);
        Assert.Equal(1, log.Count(LogLevel.Warning, "'remote picture'"));
    }
}
