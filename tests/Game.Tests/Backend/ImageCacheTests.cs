/*
 * Covers the path of a remote picture from its address to the target that shows it. SetSpriteByUrl
 * looks in the ImageCache folder, downloads over HTTP if nothing is stored, checks the size from
 * the picture's header, and then fills and enables the target. The stub server sends raw
 * responses, so the tests decide the exact bytes, and Target records what it was given. In the
 * refusal tests a target may be enabled with a width of 0, which means that no picture reached it.
 */
using Fernhollow.Backend;

namespace Fernhollow.Game.Tests.Backend;

[Collection("Game")]
public sealed class ImageCacheTests
{
    [Fact]
    public void TwoCallsMakeOneRequestAndTheCachedFileIsUsedAfterwards()
    {
        byte[] png = Png(64, 32);
        using var server = new StubServer(_ => new StubReply(Raw: Http(png)));
        using var f = new NetFixture(server.BaseUrl);
        string url = server.BaseUrl + "/local/avatar/a.png";
        var first = new Target();
        var second = new Target();
        // The second call comes while the first is still loading, so the single request below
        // shows that both share one download.
        NetManager.SetSpriteByUrl(f.Net, first, url);
        NetManager.SetSpriteByUrl(f.Net, second, url);
        f.Pump(() => first.Enabled && second.Enabled);

        Assert.Single(server.Requests);
        Assert.Equal((64, 32), (first.Width, first.Height));
        Assert.Equal((64, 32), (second.Width, second.Height));
        string file = Path.Combine(f.DataFolder, "ImageCache", ImageCache.FileNameOf(url));
        Assert.Equal(png, File.ReadAllBytes(file));

        var third = new Target();
        NetManager.SetSpriteByUrl(f.Net, third, url);
        // No frame is pumped before this check: a cached picture is set within the call itself.
        Assert.True(third.Enabled);
        Assert.Equal(64, third.Width);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void AUiImageGetsTheWholePictureAsItsSpriteWithoutTheRenderer()
    {
        using var server = new StubServer(_ => new StubReply(Raw: Http(Png(48, 24))));
        using var f = new NetFixture(server.BaseUrl);
        var icon = new Fernhollow.Engine.SceneObject("Icon").AddComponent<Fernhollow.Engine.UI.Image>();
        // Switched off first, so that its being enabled can serve as the signal that loading has
        // ended.
        icon.Enabled = false;
        NetManager.SetSpriteByUrl(f.Net, icon, server.BaseUrl + "/local/icon/x.png");
        f.Pump(() => icon.Enabled);
        Assert.Equal((48f, 24f), (icon.Sprite!.Width, icon.Sprite.Height));
    }

    [Fact]
    public void FileNamesComeFromAStableHash()
    {
        // FNV-1a of the UTF-8 bytes, as a signed decimal: the same in every run and on every machine.
        Assert.Equal("-2128831035", ImageCache.FileNameOf(string.Empty));
        // One round for the byte 0x61: the basis 0x811C9DC5 xor 0x61, times the FNV prime, gives
        // 0xE40C292C. As a signed int that is -468965076, hence the unchecked cast.
        Assert.Equal(unchecked((int)0xE40C292C).ToString(), ImageCache.FileNameOf("a"));
        Assert.NotEqual(ImageCache.FileNameOf("http://x/1.png"), ImageCache.FileNameOf("http://x/2.png"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/a.png")]
    public void OnlyWebAddressesAreFetched(string url)
    {
        using var server = new StubServer(_ => new StubReply(Raw: Http(Png(16, 16))));
        using var f = new NetFixture(server.BaseUrl);
        var target = new Target();
        NetManager.SetSpriteByUrl(f.Net, target, url);
        f.StepSeconds(0.1f);
        Assert.False(target.Enabled);
        Assert.Equal(0, ImageCache.DownloadCount);
        // The folder may not exist at all, and enumerating a missing folder throws, so its
        // existence is tested first and the && skips the rest.
        Assert.False(Directory.Exists(Path.Combine(f.DataFolder, "ImageCache")) && Directory.EnumerateFiles(Path.Combine(f.DataFolder, "ImageCache")).Any());
    }

    // The bodies are built in the test from these few numbers: a large byte array among the rows would be copied
    // into the runner's list of tests at every run.
    public static TheoryData<string, int, int, bool> Downloads => new()
    {
        { "8 wide", 8, 0, true },
        { "4 wide", 4, 0, true },
        { "not a picture", 0, 0, true },
        { "too large", 64, (int)ImageCache.MaxBytes, false },
        { "wider than drawn", ImageCache.MaxSide + 1, 0, true },
    };

    [Theory]
    [InlineData("downloaded")]
    [InlineData("in the cache")]
    public void A_picture_bomb_is_refused_from_its_header_before_anything_is_unpacked(string where)
    {
        byte[] bomb = TestPng.Bomb(16384);
        // Being below MaxBytes, the download cannot be refused for its length, which leaves the
        // picture size in the header as the reason.
        Assert.True(bomb.Length < ImageCache.MaxBytes, "the bomb is a small download: " + bomb.Length);
        using var server = new StubServer(_ => new StubReply(Raw: Http(bomb)));
        using var f = new NetFixture(server.BaseUrl);
        using var logs = new Framework.LogCapture();
        string url = server.BaseUrl + "/local/avatar/bomb.png";
        // Stored under the name the cache looks for, so the call meets the picture on disk and has
        // to refuse it there as well.
        if (where == "in the cache")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(ImageCache.PathOf(url))!);
            File.WriteAllBytes(ImageCache.PathOf(url), bomb);
        }

        var target = new Target();
        long before = GC.GetAllocatedBytesForCurrentThread();
        NetManager.SetSpriteByUrl(f.Net, target, url);
        f.Pump(() => target.Enabled);
        Assert.Equal(0, target.Width);
        // Holds for both cases: a download is not stored, and a file already in the cache is
        // deleted.
        Assert.False(File.Exists(ImageCache.PathOf(url)));
        Assert.True(logs.Has("larger than the game takes (1024x1024)"));
        // The counter covers only the current thread, the one that calls SetSpriteByUrl and pumps
        // the frames; 64 MiB is the allowance for the whole wait.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L * 1024 * 1024, "the frame loop unpacked the bomb");
    }

    [Theory]
    [MemberData(nameof(Downloads))]
    public void UnusablePicturesAreNotCached(string name, int width, int padding, bool enabled)
    {
        // Width 0 stands for a body that is no picture. The "too large" row appends MaxBytes zero
        // bytes to a valid PNG, so the total passes the limit by the length of that PNG.
        byte[] body = width == 0 ? "<html>hello</html>"u8.ToArray() : [.. Png(width, 40), .. new byte[padding]];
        using var server = new StubServer(_ => new StubReply(Raw: Http(body)));
        using var f = new NetFixture(server.BaseUrl);
        var target = new Target();
        string url = server.BaseUrl + "/x.png";
        NetManager.SetSpriteByUrl(f.Net, target, url);
        f.Pump(() => server.Requests.Count == 1);
        // In the row that expects no enabling, the Pump after this is satisfied at once, so these
        // frames are what gives a late enabling the time to show.
        f.StepSeconds(0.3f);
        f.Pump(() => target.Enabled == enabled);
        Assert.Equal(0, target.Width);
        Assert.False(File.Exists(ImageCache.PathOf(url)), name);
    }

    [Fact]
    public void PictureSizesAreReadFromTheHeaderOfEachFormat()
    {
        Assert.True(ImageCache.TryReadSize(Png(120, 45), out int w, out int h));
        Assert.Equal((120, 45), (w, h));
        // GIF stores width and height after the six signature bytes, low byte first: 10, 0 is 10
        // and 20, 0 is 20.
        byte[] gif = [.. "GIF89a"u8.ToArray(), 10, 0, 20, 0];
        Assert.True(ImageCache.TryReadSize(gif, out w, out h));
        Assert.Equal((10, 20), (w, h));
        // The reader has to skip the FF E0 segment by its length of 4 to reach FF C0. There, after
        // the length and the precision, comes the height 0, 30 and then the width 0, 50, high byte
        // first, so the result is 50 by 30.
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8, 0, 30, 0, 50, 3, 0, 0, 0];
        Assert.True(ImageCache.TryReadSize(jpeg, out w, out h));
        Assert.Equal((50, 30), (w, h));
        Assert.False(ImageCache.TryReadSize([0xFF, 0xD8, 0xFF], out _, out _));
    }

    private static byte[] Png(int width, int height) => TestPng.Create(width, height);

    /// <summary>
    /// Content-Length is taken from the body, so a padded picture is still a complete response.
    /// </summary>
    private static byte[] Http(byte[] body) =>
        [.. System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: " + body.Length + "\r\nConnection: close\r\n\r\n"), .. body];

    /// <summary>
    /// Setting and enabling are kept apart, so a test can tell a target that was only enabled from
    /// one that got a picture.
    /// </summary>
    private sealed class Target : IImageTarget
    {
        public bool Enabled { get; private set; }

        public int Width { get; private set; }

        public int Height { get; private set; }

        public void SetPicture(byte[] encoded, int width, int height) => (Width, Height) = (width, height);

        public void Enable() => Enabled = true;
    }
}
