/*
 * Checks the pictures the server draws for avatars and icons, partly over HTTP and partly by
 * calling Images.Render directly. One test floods the cache with more names than it holds; the
 * others decode the PNG with Pixel and compare colours at chosen points. Pixel reads only the
 * simple layout these pictures have, so a change to how they are encoded must be matched there.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Fernhollow.LocalBackend.Tests;

public sealed class ImageTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture f;

    public ImageTests(ServerFixture fixture) => f = fixture;

    [Fact]
    public async Task Generated_pictures_are_served_from_a_bounded_cache()
    {
        using var first = await f.Http.GetAsync(f.Server.BaseUrl + "/local/avatar/10000000000000000001.png");
        var png = await first.Content.ReadAsByteArrayAsync();
        Assert.Equal("image/png", first.Content.Headers.ContentType!.MediaType);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);

        // Many more names than the cache holds: it stays within its bound, and each name keeps its picture.
        await Parallel.ForAsync(0, 3 * Images.CacheCapacity, async (i, _) =>
        {
            // Even numbers ask for avatars and odd ones for icons, and each number makes a new
            // name, so each request needs a picture of its own.
            using var reply = await f.Http.GetAsync($"{f.Server.BaseUrl}/local/{(i % 2 == 0 ? "avatar" : "icon")}/name-{i}.png");
            Assert.True(reply.IsSuccessStatusCode);
        });
        // Read after the flood has ended. The lower bound of 1 shows that pictures are kept at
        // all.
        Assert.InRange(Images.CachedCount, 1, Images.CacheCapacity);
        // The first picture may have been pushed out by now. It must then be drawn again byte for
        // byte, so a picture may depend on its name alone.
        Assert.Equal(png, await f.Http.GetByteArrayAsync(f.Server.BaseUrl + "/local/avatar/10000000000000000001.png"));
        Assert.NotEqual(png, await f.Http.GetByteArrayAsync(f.Server.BaseUrl + "/local/avatar/10000000000000000002.png"));
    }

    [Theory]
    // The shop's and the wheel's icons show what they give: the centre's colour and a point of the tile's cream.
    [InlineData("shop-coin.png", 250, 206, 72)]
    [InlineData("wheel-coin.png", 250, 206, 72)]
    [InlineData("shop-diamond.png", 72, 190, 232)]
    [InlineData("wheel-diamonds.png", 72, 190, 232)]
    [InlineData("shop-ticket-m.png", 240, 104, 150)]
    [InlineData("wheel-ticket.png", 240, 104, 150)]
    [InlineData("shop-yield-s.png", 252, 250, 242)]
    [InlineData("wheel-yields.png", 252, 250, 242)]
    public async Task An_icon_named_for_what_it_gives_shows_it(string file, int r, int g, int b)
    {
        var png = await f.Http.GetByteArrayAsync(f.Server.BaseUrl + "/local/icon/" + file);
        // Exact colours, so changing a palette or moving a shape over this point means changing
        // the rows above.
        Assert.Equal((r, g, b), Pixel(png, 40, 36));
        Assert.Equal((255, 246, 229), Pixel(png, 1, 1));
    }

    [Fact]
    public void Any_other_name_keeps_its_own_colour_and_disc()
    {
        var png = Images.Render("icon:shop-gem.png");
        Assert.NotEqual(Pixel(png, 1, 1), Pixel(png, 32, 32));
        // Two names without a picture of their own must differ in the corner, which is background
        // and not disc.
        Assert.NotEqual(Pixel(png, 1, 1), Pixel(Images.Render("icon:shop-star.png"), 1, 1));
    }

    /// <summary>One pixel of a generated picture (RGB, 8 bits, one IDAT chunk, no filters).</summary>
    private static (int, int, int) Pixel(byte[] png, int x, int y)
    {
        // The width follows the 8 bytes of signature and the length and type of the first chunk, 4
        // bytes each: 8 + 4 + 4 = 16.
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        int pos = 8;
        while (System.Text.Encoding.ASCII.GetString(png, pos + 4, 4) != "IDAT")
        {
            // A chunk is a length, a type, its data and a checksum, so 12 bytes besides the data.
            // The 13-byte header chunk at 8 leads to 8 + 12 + 13 = 33.
            pos += 12 + BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
        }

        int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
        using var z = new ZLibStream(new MemoryStream(png, pos + 8, length), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row starts with one filter byte. At a width of 64 a row takes 193 bytes, so pixel
        // (1, 1) starts at 193 + 1 + 3 = 197.
        int at = y * (1 + width * 3) + 1 + x * 3;
        return (bytes[at], bytes[at + 1], bytes[at + 2]);
    }
}
