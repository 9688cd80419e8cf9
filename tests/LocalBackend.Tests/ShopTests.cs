/*
 * Tests shop purchases, ad rewards, timed boosts and special props over HTTP against the shared
 * backend. Each test takes a fresh player, sends requests and checks the reply, in places also the
 * stored account through the fixture's Dump and Assets. In these tests code 1 means accepted, 2
 * means a valid request refused by a limit or a short balance, and 0 means an unknown id or a
 * value out of range. A fresh account holds 0 gold and 20 diamonds, and the expected balances
 * build on that.
 */
namespace Fernhollow.LocalBackend.Tests;

public sealed class ShopTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture f;

    public ShopTests(ServerFixture fixture) => f = fixture;

    [Fact]
    public async Task The_shop_lists_four_kinds_with_ad_limits_of_20_and_5()
    {
        var player = await f.NewPlayerAsync();
        var shop = await player.GetAsync("/building/shop/shopList");
        Assert.Equal(1, shop.Code);
        var coin = Assert.Single(shop["goldList"].EnumerateArray());
        Assert.Equal("11001", coin.GetProperty("shopId").GetString());
        Assert.Equal(4, coin.GetProperty("transactionType").GetInt32());
        // An ad offer's price is its daily ad limit, sent as text: 20 here and 5 for 11002, the
        // same limits that Ad_offers_stop_at_their_daily_limit runs into.
        Assert.Equal("20", coin.GetProperty("price").GetString());
        var diamond = shop["diamondList"][0];
        Assert.Equal("11002", diamond.GetProperty("shopId").GetString());
        Assert.Equal("5", diamond.GetProperty("price").GetString());
        Assert.NotEmpty(shop["ticketList"].EnumerateArray());
        // Checked first because Assert.All on the next line would pass on an empty list.
        Assert.NotEmpty(shop["propList"].EnumerateArray());
        Assert.All(shop["propList"].EnumerateArray(), p => Assert.Equal(4, p.GetProperty("type").GetInt32()));
    }

    /// <summary>
    /// Buys each ad offer up to its limit, then once more, and checks that the extra request is
    /// refused and stores nothing.
    /// </summary>
    [Theory]
    [InlineData("11001", 20)]
    [InlineData("11002", 5)]
    public async Task Ad_offers_stop_at_their_daily_limit(string shopId, int limit)
    {
        var player = await f.NewPlayerAsync();
        for (var i = 1; i <= limit; i++)
        {
            // The request carries the ads watched before this one and the reply the count
            // including it: the first round sends 0 and gets 1.
            var buy = await player.GetAsync("/building/shop/buyGoods", new { vdoNum = i - 1, shopsId = shopId });
            Assert.Equal(1, buy.Code);
            Assert.Equal(i, buy.Int("vdoNum"));
        }

        var list = await player.GetAsync("/building/shop/shopList");
        // Relies on the ad offer being the first entry of its list.
        var row = list[shopId == "11001" ? "goldList" : "diamondList"][0];
        Assert.Equal(limit, row.GetProperty("currentVodNum").GetInt32());

        var before = f.Dump(player);
        // The client claims no ads watched, yet is refused, so the limit must rest on the server's
        // own count.
        var refused = await player.GetAsync("/building/shop/buyGoods", new { vdoNum = 0, shopsId = shopId });
        Assert.Equal(2, refused.Code);
        Assert.Contains("Daily limit", refused.Message);
        Assert.Equal(before, f.Dump(player));
        var assets = f.Assets(player);
        // Each coin ad pays 100 gold, so 20 ads give 2000; the diamond run leaves gold at 0.
        Assert.Equal(shopId == "11001" ? 20 * 100 : 0, assets.Gold);
        // Five diamond ads pay 5 each on top of the starting 20, giving 45; the coin run leaves
        // the 20 untouched.
        Assert.Equal(shopId == "11002" ? 20 + 5 * 5 : 20, assets.Diamond);
    }

    [Fact]
    public async Task Diamond_goods_are_charged_and_refused_when_unaffordable()
    {
        var player = await f.NewPlayerAsync();
        // One diamond short of the 20 that 12001 costs, to test the edge of the price check.
        f.SetAssets(player, 1, 19, 0);
        var before = f.Dump(player);
        var poor = await player.GetAsync("/building/shop/buyGoods", new { vdoNum = 0, shopsId = "12001" });
        Assert.Equal(2, poor.Code);
        Assert.Contains("Not enough diamonds", poor.Message);
        Assert.Equal(before, f.Dump(player));

        // 40 diamonds cover both purchases: 12001 takes 20 and adds 10 tickets, then 13001 takes
        // 10, leaving 10.
        f.SetAssets(player, 1, 40, 0);
        var tickets = await player.GetAsync("/building/shop/buyGoods", new { vdoNum = 0, shopsId = "12001" });
        Assert.Equal(1, tickets.Code);
        Assert.Equal(10, tickets["assetsVO"].GetProperty("ticket").GetInt32());
        Assert.Equal(20, tickets["assetsVO"].GetProperty("diamondNum").GetInt32());

        var yield = await player.GetAsync("/building/shop/buyGoods", new { vdoNum = 0, shopsId = "13001" });
        Assert.Equal(1, yield.Code);
        Assert.Equal(30, yield["buildingPropsLogs"].GetProperty("propsTime").GetInt32());
        Assert.Equal(10, yield["assetsVO"].GetProperty("diamondNum").GetInt32());

        // An unknown item and a negative ad count both give code 0, unlike the 2 for a short
        // balance, although 10 diamonds would not pay for 12001 either.
        Assert.Equal(0, (await player.GetAsync("/building/shop/buyGoods", new { vdoNum = 0, shopsId = "99999" })).Code);
        Assert.Equal(0, (await player.GetAsync("/building/shop/buyGoods", new { vdoNum = -1, shopsId = "12001" })).Code);
    }

    /// <summary>
    /// Follows one boost through start, cap, countdown and expiry. In getBuff, propsTime is in
    /// minutes and propsTimeLeft in milliseconds; type 1 adds an ad's worth of time and type 0
    /// reports a countdown. The exact times hold because the manual clock moves only where the test
    /// advances it.
    /// </summary>
    [Fact]
    public async Task Boosts_get_server_computed_time_capped_and_only_shortened_by_countdowns()
    {
        var player = await f.NewPlayerAsync();
        // The client claims 999 minutes; one ad is worth 15.
        var boost = await player.GetAsync("/building/props/getBuff", new { propsId = 10008, propsTime = 999, propsTimeLeft = 999 * 60000, type = 1 });
        Assert.Equal(1, boost.Code);
        Assert.Equal(1, boost.Int("advNum"));
        Assert.Equal(15 * 60_000, boost["propsLog"].GetProperty("propsTimeLeft").GetInt64());
        Assert.Equal(15, boost["propsLog"].GetProperty("propsTime").GetInt32());

        // At 15 minutes an ad, the cap of 4 hours is reached with the 16th ad (16 * 15 = 240), so
        // 31 ads before the checked one are well past it.
        for (var i = 0; i < 30; i++)
        {
            await player.GetAsync("/building/props/getBuff", new { propsId = 10008, propsTime = 15, propsTimeLeft = 900000, type = 1 });
        }

        var capped = await player.GetAsync("/building/props/getBuff", new { propsId = 10008, propsTime = 15, propsTimeLeft = 900000, type = 1 });
        Assert.Equal(4 * 3_600_000, capped["propsLog"].GetProperty("propsTimeLeft").GetInt64());

        // A countdown can report less time left, never more.
        var up = await player.GetAsync("/building/props/getBuff", new { propsId = 10008, propsTime = 0, propsTimeLeft = int.MaxValue, type = 0 });
        Assert.Equal(4 * 3_600_000, up["propsLog"].GetProperty("propsTimeLeft").GetInt64());
        // A countdown is not an ad, so the reply carries no ad count.
        Assert.False(up.Has("advNum"));
        var down = await player.GetAsync("/building/props/getBuff", new { propsId = 10008, propsTime = 0, propsTimeLeft = 60_000, type = 0 });
        Assert.Equal(60_000, down["propsLog"].GetProperty("propsTimeLeft").GetInt64());

        // 60 seconds were left after the countdown report, so 20 seconds later the list must show
        // 40,000 ms.
        f.Clock.Advance(TimeSpan.FromSeconds(20));
        var props = await player.GetAsync("/building/props/getPropList", new { map = 1001 });
        var prop = Assert.Single(props["propsList"].EnumerateArray());
        // The list names this field propId, while getBuff replies and requests use propsId.
        Assert.Equal(10008, prop.GetProperty("propId").GetInt32());
        Assert.Equal(40_000, prop.GetProperty("propsTimeLeft").GetInt64());
        // The getBuff requests name no map, yet the boost is listed for map 1001 and not for 1002.
        Assert.Empty((await player.GetAsync("/building/props/getPropList", new { map = 1002 }))["propsList"].EnumerateArray());

        // One minute outlasts the remaining 40 seconds, and an expired boost drops out of the
        // list.
        f.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Empty((await player.GetAsync("/building/props/getPropList", new { map = 1001 }))["propsList"].EnumerateArray());
    }

    /// <summary>
    /// The accepted ids depend on type: 10008 to 10010 for type 1, and also 10007 for type 0. The
    /// first two rows break that rule; the last two use the valid id 10009, so that only the
    /// negative time or the type is at fault.
    /// </summary>
    [Theory]
    [InlineData(10011, 10008, 1, "10008, 10009 or 10010")]
    [InlineData(10006, 0, 0, "10007 to 10010")]
    [InlineData(10009, -1, 1, "must not be negative")]
    [InlineData(10009, 5, 2, "between 0 and 1")]
    public async Task Boost_requests_out_of_range_are_refused(int propsId, int propsTime, int type, string message)
    {
        var player = await f.NewPlayerAsync();
        // The anonymous object takes its field names from the parameters, so renaming a parameter
        // changes the request.
        var reply = await player.GetAsync("/building/props/getBuff", new { propsId, propsTime, propsTimeLeft = 0, type });
        Assert.Equal(0, reply.Code);
        Assert.Contains(message, reply.Message);
    }

    /// <summary>
    /// In specialProp, type 0 claims the prop for an ad and type 1 pays 5 diamonds for it.
    /// </summary>
    [Theory]
    [InlineData(10011)]
    [InlineData(10012)]
    public async Task Special_props_come_by_ad_or_for_five_diamonds(int propsId)
    {
        var player = await f.NewPlayerAsync();
        var byAd = await player.GetAsync("/building/props/specialProp", new { type = 0, propsId, propsTime = 0 });
        Assert.Equal(1, byAd.Code);
        Assert.Equal(propsId, byAd["propsLog"].GetProperty("propsId").GetInt32());
        Assert.Equal(1, byAd.Int("advNum"));
        Assert.False(byAd.Has("assets"));

        var paid = await player.GetAsync("/building/props/specialProp", new { type = 1, propsId, propsTime = 0 });
        Assert.Equal(1, paid.Code);
        // The ad claim cost nothing, so the starting 20 less 5 leaves 15.
        Assert.Equal(15, paid["assets"].GetProperty("diamondNum").GetInt32());

        // One diamond below the price, so the paid request must fail and store nothing.
        f.SetAssets(player, 1, 4, 0);
        var before = f.Dump(player);
        Assert.Equal(2, (await player.GetAsync("/building/props/specialProp", new { type = 1, propsId, propsTime = 0 })).Code);
        Assert.Equal(before, f.Dump(player));
        // 10010 is a boost for getBuff but not a special prop. With only 4 diamonds left, code 0
        // instead of 2 shows that the id is refused before the balance matters.
        Assert.Equal(0, (await player.GetAsync("/building/props/specialProp", new { type = 1, propsId = 10010, propsTime = 0 })).Code);
    }
}
