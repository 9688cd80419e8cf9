/*
 * Checks how a texture made from raw bytes finds its size and when it is freed. Png and Jpg build
 * bare headers with no picture data, enough for the size to be read; unreadable input must give a
 * placeholder and one warning. The lifetime tests follow the texture's use count as images and a
 * mesh renderer take it up and let go, and contrast it with a texture made from a path, which is
 * not freed at zero uses.
 */
using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;

namespace Fernhollow.Engine.Tests.UI;

[Collection("UI")]
public sealed class TextureFromBytesTests
{
    /// <summary>
    /// A width of 0 marks a row whose bytes must be refused. The cut PNG keeps 12 bytes, the 8-byte
    /// signature and 4 more, so it ends before the width at offset 16.
    /// </summary>
    public static TheoryData<string, byte[], int, int> Pictures => new()
    {
        { "png", Png(64, 32), 64, 32 },
        { "jpg after an APP0 segment", Jpg(40, 30, progressive: false), 40, 30 },
        { "progressive jpg", Jpg(1200, 900, progressive: true), 1200, 900 },
        { "text", "<html>not found</html>"u8.ToArray(), 0, 0 },
        { "empty", [], 0, 0 },
        { "png signature cut short", Png(64, 32)[..12], 0, 0 },
        { "png of zero width", Png(0, 32), 0, 0 },
        { "jpg start marker only", [0xFF, 0xD8, 0xFF], 0, 0 },
        { "jpg with a broken segment", [0xFF, 0xD8, 0x12, 0x34, 0x00, 0x10], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void BytesGiveTheirSizeOrThePlaceholderWithOneLogLine(string what, byte[] bytes, int width, int height)
    {
        using var log = new LogCapture();
        var texture = TextureAsset.FromBytes(what, bytes);
        bool readable = width > 0;
        Assert.Equal(!readable, texture.IsPlaceholder);
        if (readable)
        {
            Assert.Equal((width, height), (texture.Width, texture.Height));
        }

        // The asset name is the row's label, so the quoted label in the warning ties the log line
        // to this call.
        Assert.Equal(readable ? 0 : 1, log.Count(LogLevel.Warning, $"'{what}'"));
    }

    [Fact]
    public void APictureFromBytesIsFreedWhenTheLastImageOrMaterialLetsGo()
    {
        using var runtime = new Runtime(new ManualClock());
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        var canvas = Ui.CreateCanvas("Canvas");
        var picture = Sprite.Whole(TextureAsset.FromBytes("avatar", Png(128, 128)));
        var texture = picture.Texture;
        var first = Ui.CreateImage("First", canvas.SceneObject, new Vector2(100, 100), sprite: picture);
        var second = Ui.CreateImage("Second", canvas.SceneObject, new Vector2(100, 100), sprite: picture);
        var material = new Material(Rgba.White) { Texture = texture };
        var sign = new SceneObject("Sign").AddComponent<MeshRenderer>();
        sign.Material = material;
        runtime.Step(1f / 60f);
        // The three uses are the two images and the renderer that shows the material.
        Assert.Equal(3, texture.Uses);

        SceneObject.Destroy(first.SceneObject);
        second.Sprite = null;
        runtime.Step(1f / 60f);
        // Destroying one image and clearing the other's sprite each give back one use: 3 - 2 = 1.
        Assert.Equal((1, false), (texture.Uses, texture.IsFreed));

        // The material still shows it; once its last renderer is gone, the picture is freed.
        SceneObject.Destroy(sign.SceneObject);
        runtime.Step(1f / 60f);
        // The material object still refers to the texture here, so uses follow the renderers that
        // show a material, not the material itself.
        Assert.Equal((0, true), (texture.Uses, texture.IsFreed));

        // Shown again, it is in use again (the window uploads it again from the kept bytes).
        second.Sprite = picture;
        // No frame is stepped in between: setting the sprite counts the use at once.
        Assert.Equal((1, false), (texture.Uses, texture.IsFreed));
    }

    [Fact]
    public void PicturesFromFilesStayCachedWhenUnused()
    {
        using var runtime = new Runtime(new ManualClock());
        var texture = new TextureAsset("Sprite/shared", "/nonexistent/shared.png", 8, 8);
        var image = new SceneObject("Image").AddComponent<Image>();
        image.Sprite = Sprite.Whole(texture);
        image.Sprite = null;
        // Uses fall to 0 just as for a picture from bytes, but the texture must not be freed.
        Assert.Equal((0, false), (texture.Uses, texture.IsFreed));
    }

    private static byte[] Png(int w, int h)
    {
        // 33 bytes are the 8-byte signature plus one IHDR chunk: 4 for the length, 4 for the type,
        // 13 of data and 4 of checksum. Width sits at offset 16 and height at 20, both big-endian;
        // the rest stays zero.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        return bytes;
    }

    private static byte[] Jpg(int w, int h, bool progressive)
    {
        // The segment length 0x10 counts its own two bytes: 2 + 5 for "JFIF\0" + 9 zeros = 16. A
        // wrong count would send a reader that skips by length to the wrong place.
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 };
        b.AddRange("JFIF\0"u8.ToArray());
        b.AddRange(new byte[9]);
        b.AddRange([0xFF, 0xC4, 0x00, 0x04, 0x00, 0x00]); // a table before the frame header
        // Height comes before width, high byte first. The length 0x11 is 2 + 1 + 2 + 2 + 1 + 9 =
        // 17, where the last 9 are the zeros added next. The marker is C0 for baseline and C2 for
        // progressive.
        b.AddRange([0xFF, progressive ? (byte)0xC2 : (byte)0xC0, 0x00, 0x11, 0x08, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 0x03]);
        b.AddRange(new byte[9]);
        return [.. b];
    }
}
