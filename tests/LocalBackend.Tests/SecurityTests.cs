namespace Fernhollow.LocalBackend.Tests;

/// <summary>Login tokens, ID tokens and the sign-in stand-in under attack: races, forgeries and takeovers.</summary>
public sealed class SecurityTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture f;

    public SecurityTests(ServerFixture fixture) => f = fixture;

    [Fact]
    public async Task A_retired_token_stays_retired_however_its_first_use_races_the_revalidation()
    {
        // Eight devices at a time, each racing the first uses of its token against its own re-validation.
        var stale = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            var count = 0;
            for (var trial = 0; trial < 250; trial++)
            {
                count += await RaceOnceAsync() ? 0 : 1;
            }

            return count;
        })));
        Assert.Equal(0, stale.Sum());
    }

    [Fact]
    public async Task A_write_checked_before_the_revalidation_but_queued_behind_it_is_refused()
    {
        var player = await f.NewPlayerAsync();
        var before = f.Dump(player);
        var again = new TestClient(f.Server, f.Http, player.DeviceId);

        // Hold the writer, so that the re-validation's write waits in the queue, then send a write with the old token:
        // its token is still valid when the request arrives, but its write comes after the retirement.
        var gate = new TaskCompletionSource();
        var held = f.Server.Service.Db.WriteAsync((_, _) => gate.Task.Wait(TimeSpan.FromSeconds(30)));
        var revalidation = again.ValidateAsync();
        Assert.True(SpinWait.SpinUntil(() => f.Server.Service.Db.QueuedWrites == 1, TimeSpan.FromSeconds(30)));
        var write = player.GetAsync("/building/video/addLog");
        Assert.True(SpinWait.SpinUntil(() => f.Server.Service.Db.QueuedWrites == 2, TimeSpan.FromSeconds(30)));
        gate.SetResult();
        Assert.True(await held);

        Assert.Equal(1, (await revalidation).Code);
        var refused = await write;
        Assert.Equal(0, refused.Code);
        Assert.StartsWith("Unknown login token", refused.Message);
        Assert.Equal(before, f.Dump(player));
        Assert.Equal(1, (await again.GetAsync("/building/video/addLog")).Code);
    }

    /// <summary>One race; true when afterwards the old token is refused by a read and a write and the new one works.</summary>
    private async Task<bool> RaceOnceAsync()
    {
        var player = await f.NewPlayerAsync();
        var old = player.Token;
        var again = new TestClient(f.Server, f.Http, player.DeviceId);
        using var go = new ManualResetEventSlim();
        var uses = Enumerable.Range(0, 2).Select(_ => Task.Run(() =>
        {
            go.Wait();
            return player.GetRawAsync("/building/box/boxCoolingTime", null, old);
        })).ToList();
        var revalidation = Task.Run(() =>
        {
            go.Wait();
            return again.ValidateAsync();
        });
        go.Set();
        await Task.WhenAll(uses);
        Assert.Equal(1, (await revalidation).Code);

        var read = await player.GetRawAsync("/building/box/boxCoolingTime", null, old);
        var write = await player.GetAsync("/building/video/addLog");
        Assert.Equal(1, (await again.GetAsync("/building/box/boxCoolingTime")).Code);
        return read.Code == 0 && write.Code == 0;
    }
}
