/*
 * Tests which picture files count as whole, first on raw bytes and then through the download path.
 * Picture turns a case name into bytes, read from a repository PNG or built here, and Http wraps
 * them in a complete reply for the stub server. NetManager.SetSpriteByUrl loads the address into a
 * target, and the test pumps until that target is enabled before it looks at the cache file and
 * the shown picture. The cache lies on disk and is keyed by address, so a test can plant a file
 * there before loading.
 */
using System.Buffers.Binary;
using Fernhollow.Backend;
using Fernhollow.Game.Tests.Content;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>Only whole pictures are shown and cached: a picture header with nothing usable behind it is not.</summary>
[Collection("Game")]
public sealed class PictureCheckTests
{
    /// <summary>
    /// Picture cuts this array at bytes 13 and 19, so a change to the layout before the image has
    /// to move those cuts too.
    /// </summary>
    private static readonly byte[] Gif1x1 =
    [
        0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 0x01, 0x00, 0x01, 0x00, 0x80, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0x00, 0x00, 0x00,
        0x21, 0xF9, 0x04, 0x01, 0x00, 0x00, 0x00, 0x00, 0x2C, 0x00, 0x00, 0x00, 0x00, 0x01, 0x00, 0x01, 0x00, 0x00,
        0x02, 0x02, 0x44, 0x01, 0x00, 0x3B,
    ];

    public static string RepoPng => Path.Combine(ContentBundle.RepoRoot, "docs", "screenshot-start.png");

    [Theory]
    [InlineData("png", true)]
    [InlineData("png header only", false)]
    [InlineData("png cut in the pixel data", false)]
    [InlineData("png with a changed pixel byte", false)]
    [InlineData("png without its end chunk", false)]
    [InlineData("gif", true)]
    [InlineData("gif header only", false)]
    [InlineData("gif without an image", false)]
    [InlineData("jpeg", true)]
    [InlineData("jpeg header only", false)]
    [InlineData("jpeg cut in the scan", false)]
    [InlineData("bmp", true)]
    [InlineData("bmp header only", false)]
    [InlineData("not a picture", false)]
    public void OnlyAWholePictureCounts(string name, bool complete) => Assert.Equal(complete, PictureCheck.IsComplete(Picture(name)));

    [Fact]
    public void EveryPictureOfTheRepositoryIsWhole()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentBundle.RepoRoot, "docs"), "*.png"))
        {
            // The path is the assertion's message, so a failure names the picture that did not
            // pass.
            Assert.True(PictureCheck.IsComplete(File.ReadAllBytes(file)), file);
        }
    }

    [Theory]
    [InlineData("png", true)]
    [InlineData("png header only", false)]
    [InlineData("gif header only", false)]
    [InlineData("png cut in the pixel data", false)]
    public void ADownloadIsShownAndCachedOnlyWhenWhole(string name, bool whole)
    {
        byte[] body = Picture(name);
        using var server = new StubServer(_ => new StubReply(Raw: Http(body)));
        using var f = new NetFixture(server.BaseUrl);
        var target = new Target();
        string url = server.BaseUrl + "/p.png";
        NetManager.SetSpriteByUrl(f.Net, target, url);
        // Enabled is the end signal for both outcomes: a refused picture must enable the target
        // too, and the width tells the two apart.
        f.Pump(() => target.Enabled);

        Assert.Equal(whole, File.Exists(ImageCache.PathOf(url)));
        Assert.Equal(whole, target.Width > 0);
    }

    /// <summary>
    /// A remote picture is shown and kept only in a format the screen can draw: a whole GIF or BMP would be cached
    /// and handed to the image only to show the engine's placeholder, so it is logged and left out instead.
    /// </summary>
    [Theory]
    [InlineData("png", true)]
    [InlineData("jpeg", true)]
    [InlineData("gif", false)]
    [InlineData("bmp", false)]
    public void ADownloadIsKeptOnlyInAFormatTheScreenCanShow(string name, bool shown)
    {
        byte[] body = Picture(name);
        // Shows that the GIF and BMP rows are whole, so their refusal below comes from the format
        // and not from damage.
        Assert.True(PictureCheck.IsComplete(body));
        using var server = new StubServer(_ => new StubReply(Raw: Http(body)));
        using var f = new NetFixture(server.BaseUrl);
        using var log = new Fernhollow.Game.Tests.Framework.LogCapture();
        // A real Image is used instead of Target because the check needs a sprite, to tell a drawn
        // texture from the placeholder.
        var icon = new Fernhollow.Engine.SceneObject("Avatar").AddComponent<Fernhollow.Engine.UI.Image>();
        // The pump waits for this to turn true, so it has to start false or the wait would end at
        // once.
        icon.Enabled = false;
        string url = server.BaseUrl + "/avatar/" + name;
        NetManager.SetSpriteByUrl(f.Net, icon, url);
        f.Pump(() => icon.Enabled);

        Assert.Equal(shown, File.Exists(ImageCache.PathOf(url)));
        Assert.Equal(shown, icon.Sprite is { Texture.IsPlaceholder: false });
        Assert.Equal(!shown, log.Has("which the game cannot show (PNG and JPEG only)"));

        // A file of that format left in the cache by an older version is removed, not shown.
        Directory.CreateDirectory(ImageCache.Folder);
        string old = server.BaseUrl + "/old/" + name;
        File.WriteAllBytes(ImageCache.PathOf(old), body);
        var again = new Fernhollow.Engine.SceneObject("Old").AddComponent<Fernhollow.Engine.UI.Image>();
        // No pump follows, so the cached file has to be judged, and shown or deleted, before this
        // call returns.
        NetManager.SetSpriteByUrl(f.Net, again, old);
        Assert.Equal(shown, File.Exists(ImageCache.PathOf(old)));
        Assert.Equal(shown, again.Sprite is { Texture.IsPlaceholder: false });
    }

    [Fact]
    public void ABrokenCachedFileIsNotShownAndIsFetchedAgain()
    {
        byte[] whole = Picture("png");
        using var server = new StubServer(_ => new StubReply(Raw: Http(whole)));
        using var f = new NetFixture(server.BaseUrl);
        string url = server.BaseUrl + "/p.png";
        Directory.CreateDirectory(ImageCache.Folder);
        File.WriteAllBytes(ImageCache.PathOf(url), Picture("png header only"));

        var first = new Target();
        NetManager.SetSpriteByUrl(f.Net, first, url);
        f.Pump(() => first.Enabled);
        // The server had the whole picture ready all along, so a width of 0 and no cache file show
        // that this load only drops the broken file and leaves the fetch to the next one.
        Assert.Equal(0, first.Width);
        Assert.False(File.Exists(ImageCache.PathOf(url)));

        var second = new Target();
        NetManager.SetSpriteByUrl(f.Net, second, url);
        f.Pump(() => second.Enabled);
        Assert.True(second.Width > 0);
        Assert.Equal(whole, File.ReadAllBytes(ImageCache.PathOf(url)));
    }

    /// <summary>
    /// A name without a case, such as "not a picture" or a misspelt one, gets the HTML text at the
    /// end, so a new picture name in a test row needs its own case here.
    /// </summary>
    private static byte[] Picture(string name)
    {
        byte[] png = File.ReadAllBytes(RepoPng);
        switch (name)
        {
            case "png":
                return png;
            case "png header only":
                // The PNG signature takes 8 bytes and the IHDR chunk 25 (4 length, 4 type, 13
                // data, 4 checksum), 33 together.
                return png[..33];
            case "png cut in the pixel data":
                return png[..(png.Length / 2)];
            case "png with a changed pixel byte":
            {
                var copy = (byte[])png.Clone();
                // XOR with a value other than 0 is sure to change the byte, while the file keeps
                // its length.
                copy[png.Length / 2] ^= 0x55;
                return copy;
            }

            case "png without its end chunk":
                // The end chunk carries no data: 4 bytes of length, 4 of type and 4 of checksum
                // make 12.
                return png[..^12];
            case "gif":
                // This is the shared array itself, not a copy, so callers must only read it.
                return Gif1x1;
            case "gif header only":
                return Gif1x1[..13];
            case "gif without an image":
                // Start and trailer are both right here, so looking at the two ends alone would
                // not catch the missing image.
                return [.. Gif1x1[..19], 0x3B];
            case "jpeg":
                return Jpeg(withEnd: true);
            case "jpeg header only":
                // 2 bytes of start marker and 18 of the JFIF segment leave 4, just the marker and
                // length of the quantization table.
                return Jpeg(withEnd: true)[..24];
            case "jpeg cut in the scan":
                return Jpeg(withEnd: false);
            case "bmp":
                return Bmp(rows: 2);
            case "bmp header only":
                return Bmp(rows: 0);
            default:
                return "<html>hello</html>"u8.ToArray();
        }
    }

    /// <summary>A 3 x 2 grey baseline JPEG laid out segment by segment: tables, frame, one scan, end.</summary>
    private static byte[] Jpeg(bool withEnd)
    {
        var b = new List<byte> { 0xFF, 0xD8 };
        b.AddRange([0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        b.AddRange([0xFF, 0xDB, 0x00, 0x43, 0x00]);
        b.AddRange(Enumerable.Repeat((byte)1, 64));
        b.AddRange([0xFF, 0xC0, 0x00, 0x0B, 0x08, 0x00, 0x02, 0x00, 0x03, 0x01, 0x01, 0x11, 0x00]);
        b.AddRange([0xFF, 0xC4, 0x00, 0x14, 0x00, 0x01, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x00]);
        b.AddRange([0xFF, 0xDA, 0x00, 0x08, 0x01, 0x01, 0x00, 0x00, 0x3F, 0x00]);
        // Inside scan data 0xFF 0x00 stands for a plain 0xFF byte, so a search for the end marker
        // must step over it.
        b.AddRange([0x12, 0xFF, 0x00, 0x34, 0x56]);
        if (withEnd)
        {
            b.AddRange([0xFF, 0xD9]);
        }

        return [.. b];
    }

    /// <summary>A 2 x 2, 24-bit BMP with <paramref name="rows"/> of its pixel rows present.</summary>
    private static byte[] Bmp(int rows)
    {
        // A row is 2 pixels of 3 bytes, 6 in all, padded to a multiple of 4, hence 8.
        var b = new byte[54 + (rows * 8)];
        b[0] = (byte)'B';
        b[1] = (byte)'M';
        // The declared size stays 54 + 2 * 8 = 70 whatever rows is, so with 0 rows the header
        // promises 16 bytes that are not there.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(2), 70);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), 2);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(22), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(28), 24);
        return b;
    }

    /// <summary>
    /// Content-Length matches the body even when the picture is cut, so the transfer itself
    /// succeeds. The type is image/png for every format, so only the bytes tell a GIF from a PNG.
    /// </summary>
    private static byte[] Http(byte[] body) =>
        [.. System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: " + body.Length + "\r\nConnection: close\r\n\r\n"), .. body];

    /// <summary>
    /// Width stays 0 until SetPicture is called, which is how the tests see that nothing was shown.
    /// </summary>
    private sealed class Target : IImageTarget
    {
        public bool Enabled { get; private set; }

        public int Width { get; private set; }

        public void SetPicture(byte[] encoded, int width, int height) => Width = width;

        public void Enable() => Enabled = true;
    }
}
