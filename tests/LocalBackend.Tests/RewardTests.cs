/*
 * Drives the reward endpoints over HTTP and checks what they grant and refuse. Each test makes a
 * fresh player, calls an endpoint through it and checks the reply's code and fields; for most
 * refusals it also compares a dump of the player taken before the call with one taken after, so a
 * refusal that changed something would fail. Rules that depend on time are reached by advancing
 * the fixture's clock, which the tests share, so a test may rely on the time passed since its own
 * calls but not on a fixed date. Refusals carry code 2 for the wheel, box and sunshine and code 0
 * for the daily ad prize.
 */
namespace Fernhollow.LocalBackend.Tests;

/// <summary>Wheel, box, sunshine and the ad counter; this class moves its server's clock, so it owns its fixture.</summary>
public sealed class RewardTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test but passes in the same fixture, so a
    /// clock move made by one test is still in force in the next.
    /// </summary>
    private readonly ServerFixture f;

    public RewardTests(ServerFixture fixture) => f = fixture;

    [Fact]
    public async Task The_wheel_lists_six_slots_and_allows_six_spins_a_day()
    {
        var player = await f.NewPlayerAsync();
        var items = await player.GetAsync("/building/bigTurntable/items");
        Assert.Equal(1, items.Code);
        Assert.Equal(6, items.Int("maxCount"));
        Assert.Equal(0, items.Int("num"));
        var ids = items["items"].EnumerateArray().Select(i => i.GetProperty("itemID").GetInt32()).ToArray();
        // Compares the sequence, so the order of the slots is checked as well as their ids.
        Assert.Equal([7, 8, 9, 10, 11, 12], ids);
        var icon = items["items"][0].GetProperty("icon").GetString()!;
        // Fetches the icon by the path in the reply, so the listing has to name something the
        // server really serves; the length check rules out an empty body.
        using (var png = await f.Http.GetAsync(icon))
        {
            Assert.Equal("image/png", png.Content.Headers.ContentType!.MediaType);
            Assert.True((await png.Content.ReadAsByteArrayAsync()).Length > 50);
        }

        for (var spin = 1; spin <= 6; spin++)
        {
            // The client sends the number of spins already made, 0 for the first and 5 for the
            // sixth, and the reply counts the new one.
            var reply = await player.GetAsync("/building/bigTurntable/reward", new { frequency = spin - 1 });
            Assert.Equal(1, reply.Code);
            Assert.InRange(reply.Int("itemId"), 7, 12);
            Assert.Equal(spin, reply.Int("todayNum"));
            Assert.Equal(spin, reply.Int("advNum"));
            // A prize is either assets or a prop: the exclusive or fails when both are present and
            // when neither is.
            Assert.True(reply.Has("assetsVO") ^ reply.Has("propVO"));
            if (reply.Has("propVO"))
            {
                Assert.Equal(reply.Int("itemId"), reply["propVO"].GetProperty("propId").GetInt32());
            }
        }

        var before = f.Dump(player);
        // Sends 0 although six spins are used, so the refusal has to come from the server's own
        // count and not from the number in the request.
        var refused = await player.GetAsync("/building/bigTurntable/reward", new { frequency = 0 });
        Assert.Equal(2, refused.Code);
        Assert.Contains("No spins left", refused.Message);
        Assert.Equal(before, f.Dump(player));
        Assert.Equal(6, (await player.GetAsync("/building/bigTurntable/items")).Int("num"));

        // A day later the count reads 0 before a new spin is made, so the listing itself must
        // notice the change of day.
        f.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(0, (await player.GetAsync("/building/bigTurntable/items")).Int("num"));
        Assert.Equal(1, (await player.GetAsync("/building/bigTurntable/reward", new { frequency = 0 })).Code);
    }

    [Fact]
    public async Task The_box_opens_then_cools_down_for_four_hours()
    {
        var player = await f.NewPlayerAsync();
        Assert.Equal(0, (await player.GetAsync("/building/box/boxCoolingTime")).Int("remainTime"));
        var open = await player.GetAsync("/building/box/getReward");
        Assert.Equal(1, open.Code);
        Assert.True(open.Int("reward") > 0);
        // Four hours in milliseconds: 4 x 3,600 x 1,000. The exact match relies on the clock
        // moving only when a test advances it.
        Assert.Equal(14_400_000, open.Int("remainTime"));
        // The total equals the prize because a new player starts with no gold.
        Assert.Equal(open.Int("reward"), open["assetsVO"].GetProperty("goldNum").GetInt32());
        Assert.Equal(1, open.Int("advNum"));
        Assert.False(open["isReward"].GetBoolean());

        f.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(10_800_000, (await player.GetAsync("/building/box/boxCoolingTime")).Int("remainTime"));
        var before = f.Dump(player);
        var early = await player.GetAsync("/building/box/getReward");
        Assert.Equal(2, early.Code);
        // A refusal still tells the time left, 4 h - 1 h = 3 h, and the unchanged dump below shows
        // that asking early does not restart the wait.
        Assert.Equal(10_800_000, early.Int("remainTime"));
        Assert.Equal(before, f.Dump(player));

        // 1 h + 3 h is exactly the cooling time, so this also checks that the box is ready at the
        // limit itself and not only after it.
        f.Clock.Advance(TimeSpan.FromHours(3));
        Assert.Equal(1, (await player.GetAsync("/building/box/getReward")).Code);
    }

    [Fact]
    public async Task A_sunshine_offer_is_claimed_once_and_only_as_offered()
    {
        var player = await f.NewPlayerAsync();
        var offer = await player.GetAsync("/building/sunshine/items");
        Assert.Equal(1, offer.Code);
        var type = offer["sunshineReward"].GetProperty("type").GetInt32();
        // The unit depends on the type: for 10007 the number is minutes, which come back as
        // milliseconds (3 would give 180,000), while for 10001 it comes back unchanged and for 2
        // it is an amount of diamonds.
        var num = offer["sunshineReward"].GetProperty("rewardNum").GetInt32();
        Assert.Contains(type, new[] { 10001, 10007, 2 });
        // Asking again soon gives the same offer.
        Assert.Equal(type, (await player.GetAsync("/building/sunshine/items"))["sunshineReward"].GetProperty("type").GetInt32());

        var before = f.Dump(player);
        // Claims the right type with 1,000 too many. The server must compare the amount with its
        // own offer, and the refusal must leave that offer open, since the honest claim below
        // still has to succeed.
        var wrong = await player.GetAsync("/building/sunshine/reward", new { type = 0, propsId = type, num = num + 1000, timeLeft = 0 });
        Assert.Equal(2, wrong.Code);
        Assert.Equal(before, f.Dump(player));

        var claim = await player.GetAsync("/building/sunshine/reward", new { type = 0, propsId = type, num, timeLeft = num * 60000 });
        Assert.Equal(1, claim.Code);
        if (type == 2)
        {
            Assert.Single(claim.Data.EnumerateObject()); // only the totals: the client confirms a diamond prize by that
            // A new player holds 20 diamonds, so an offer of 3, say, would leave 23.
            Assert.Equal(20 + num, claim["assetsVO"].GetProperty("diamondNum").GetInt32());
        }
        else
        {
            Assert.Equal(type, claim["propsLog"].GetProperty("propsId").GetInt32());
            Assert.Equal(type == 10001 ? num : num * 60000, claim["propsLog"].GetProperty("propsTimeLeft").GetInt32());
            Assert.Equal(1, claim.Int("advNum"));
        }

        // Repeats the same type and amount, so only the earlier claim can be the reason for the
        // refusal.
        Assert.Equal(2, (await player.GetAsync("/building/sunshine/reward", new { type = 0, propsId = type, num, timeLeft = 0 })).Code);
    }

    [Fact]
    public async Task A_sunshine_prize_for_diamonds_costs_five_and_needs_them()
    {
        var player = await f.NewPlayerAsync();
        (int type, int num) offer;
        // Draws offers until one is not diamonds (type 2), because a diamond prize would change
        // the very balance that shows the price. The number of rounds depends on what the server
        // draws.
        do
        {
            f.Clock.Advance(TimeSpan.FromMinutes(5)); // a new offer each time
            var reply = await player.GetAsync("/building/sunshine/items");
            offer = (reply["sunshineReward"].GetProperty("type").GetInt32(), reply["sunshineReward"].GetProperty("rewardNum").GetInt32());
        }
        while (offer.type == 2);

        // Four diamonds are one short of the price. The dump is taken after this change, so it
        // compares only the effect of the refused claim.
        f.SetAssets(player, 1, 4, 0);
        var before = f.Dump(player);
        var poor = await player.GetAsync("/building/sunshine/reward", new { type = 1, propsId = offer.type, num = offer.num, timeLeft = 0 });
        Assert.Equal(2, poor.Code);
        Assert.Contains("diamonds", poor.Message);
        Assert.Equal(before, f.Dump(player));

        // 7 - 5 = 2 diamonds left. The same offer is used again, so the refused attempt must not
        // have used it up.
        f.SetAssets(player, 1, 7, 0);
        var paid = await player.GetAsync("/building/sunshine/reward", new { type = 1, propsId = offer.type, num = offer.num, timeLeft = 0 });
        Assert.Equal(1, paid.Code);
        Assert.Equal(2, paid["assetsVO"].GetProperty("diamondNum").GetInt32());
        // A claim paid with diamonds reports no ad count, unlike the free claim of a prop in the
        // test above.
        Assert.False(paid.Has("advNum"));
    }

    [Fact]
    public async Task Five_ads_a_day_earn_the_daily_diamonds_once()
    {
        var player = await f.NewPlayerAsync();
        // Asks before the first ad, so the refusal is about the missing ads and not about a prize
        // already taken.
        var early = await player.GetAsync("/building/video/reward");
        Assert.Equal(0, early.Code);
        Assert.Contains("Watch 5 ads", early.Message);
        for (var i = 1; i <= 5; i++)
        {
            var ad = await player.GetAsync("/building/video/addLog");
            Assert.Equal(1, ad.Code);
            Assert.Equal(i, ad.Int("advNum"));
            // Stays false even after the fifth ad: reaching the count only opens the prize, and
            // the claim below is what marks it as taken.
            Assert.False(ad["isReward"].GetBoolean());
        }

        var prize = await player.GetAsync("/building/video/reward");
        Assert.Equal(1, prize.Code);
        Assert.Equal(10, prize.Int("rewardNum"));
        // 20 diamonds at the start plus the prize of 10.
        Assert.Equal(30, prize["assetsVO"].GetProperty("diamondNum").GetInt32());
        Assert.Equal(f.Clock.GetUtcNow().ToUnixTimeMilliseconds(), prize["currentTime"].GetInt64());
        Assert.Equal(0, (await player.GetAsync("/building/video/reward")).Code);
        // A sixth ad is still accepted after the prize, and its reply now says that the prize is
        // taken.
        Assert.True((await player.GetAsync("/building/video/addLog"))["isReward"].GetBoolean());

        // Validation tells a returning client that today's prize is taken.
        var again = new TestClient(f.Server, f.Http, player.DeviceId);
        // Comes last because validating the same device again retires the token that the first
        // client still holds.
        Assert.True((await again.ValidateAsync())["appInfo"].GetProperty("isReward").GetBoolean());
    }
}
