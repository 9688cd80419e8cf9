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
            using var reply = await f.Http.GetAsync($"{f.Server.BaseUrl}/local/{(i % 2 == 0 ? "avatar" : "icon")}/name-{i}.png");
            Assert.True(reply.IsSuccessStatusCode);
        });
        Assert.InRange(Images.CachedCount, 1, Images.CacheCapacity);
        Assert.Equal(png, await f.Http.GetByteArrayAsync(f.Server.BaseUrl + "/local/avatar/10000000000000000001.png"));
        Assert.NotEqual(png, await f.Http.GetByteArrayAsync(f.Server.BaseUrl + "/local/avatar/10000000000000000002.png"));
    }
}
