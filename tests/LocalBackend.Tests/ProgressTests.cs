
/*
 * Plays through the progress of an account over HTTP: maps, plots, houses and build rewards, with
 * their order, prices and limits. Each test takes a new player from the shared fixture, and the
 * fixture's SetAssets, Assets and Dump set or read the stored state where a request could not. A
 * new account owns map 1001 with plot 101; other maps cost tickets, a house needs an open plot,
 * and a reward needs a built house. The first upload of progress also pays 100 coins, which
 * several tests must count in.
 */
namespace Fernhollow.LocalBackend.Tests;

public sealed class ProgressTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture f;

    public ProgressTests(ServerFixture fixture) => f = fixture;

    [Fact]
    public async Task A_played_account_comes_back_whole_in_a_fresh_session()
    {
        var player = await f.NewPlayerAsync();
        // The last number is the tickets, enough to unlock maps 1002 and 1003 below.
        f.SetAssets(player, 0, 20, 200);

        // Three maps, their plots and houses.
        Assert.Equal(1, (await player.GetAsync("/building/map/createMap", new { map = 1002, mapData = SaveSamples.Map(1002, locked: false) })).Code);
        Assert.Equal(1, (await player.GetAsync("/building/map/createMap", new { map = 1003, mapData = SaveSamples.Map(1003) })).Code);
        // These three hold what was last sent, keyed by id, and are compared whole with the
        // download at the end.
        var maps = new Dictionary<int, string>();
        var areas = new Dictionary<(int, int), string>();
        var houses = new Dictionary<(int, int, int), string>();
        foreach (var map in new[] { 1001, 1002, 1003 })
        {
            // For map 1001 this gives "1001000000000000123456789", 25 digits and too long for a
            // 64-bit integer, so the revenue has to survive as text.
            maps[map] = SaveSamples.Map(map, revenue: (map * 1_000_000_000_000L).ToString() + "123456789");
            Assert.Equal(1, (await player.GetAsync("/building/map/updateMap", new { map, mapData = maps[map] })).Code);
            // Plot 101 is left out because it is open as soon as its map is; creating it again
            // would be refused.
            foreach (var area in new[] { 102, 103 })
            {
                Assert.Equal(1, (await player.GetAsync("/building/area/createArea", new { map, area, areaData = "null" })).Code);
            }

            areas[(map, 101)] = SaveSamples.Area(["A_ComYield", $"{Prefix(map)}_A2_Auto"], [$"{Prefix(map)}_A1_Yield"]);
            areas[(map, 102)] = SaveSamples.Area(["B_ComSpeed"], []);
            // Plot 103 is opened but never updated, so the "null" sent at its creation must come
            // back as it is.
            areas[(map, 103)] = "null";
            // The dictionary still holds the plots of earlier maps, hence the filter on the map.
            foreach (var ((m, a), text) in areas.Where(e => e.Key.Item1 == map && e.Value != "null"))
            {
                Assert.Equal(1, (await player.GetAsync("/building/area/updateArea", new { map = m, area = a, areaData = text })).Code);
            }

            foreach (var (area, house) in new[] { (101, 1), (101, 2), (101, 12), (102, 10), (103, 8) })
            {
                var text = SaveSamples.House(map, area, house, level: house * 3);
                houses[(map, area, house)] = text;
                // House 1 skips the creation, so its first updateHouse has to store it as a new
                // house.
                if (house != 1)
                {
                    // Created at level 1 with another text than the update sends, so the final
                    // comparison shows that the later text won.
                    Assert.Equal(1, (await player.GetAsync("/building/house/createHouse", new { map, area, house, houseData = SaveSamples.House(map, area, house, 1, false) })).Code);
                }

                var update = await player.GetAsync("/building/house/updateHouse", new { map, area, house, houseData = text });
                Assert.Equal(1, update.Code);
                Assert.Equal(house, update["house"].GetProperty("house").GetInt32());
            }

            // Claimed for one house on each map, so that the download can show the flag set there
            // and nowhere else.
            Assert.Equal(1, (await player.GetAsync("/building/house/buildReward", new { map, area = 101, house = 2 })).Code);
        }

        // A fresh session of the same device downloads it all.
        var fresh = new TestClient(f.Server, f.Http, player.DeviceId);
        Assert.Equal(1, (await fresh.ValidateAsync()).Code);
        Assert.Equal(player.Uid, fresh.Uid);
        Assert.True(fresh.UserInfo.GetProperty("goldNum").GetInt32() > 0); // never taken for a first game again

        var mapReply = await fresh.GetAsync("/building/map/getMapData");
        Assert.Equal(3, mapReply.Int("mapNum"));
        // ToDictionary throws on a repeated key, so a map listed twice fails here. The plots below
        // are checked the same way.
        var gotMaps = mapReply["mapList"].EnumerateArray().ToDictionary(e => e.GetProperty("map").GetInt32(), e => e.GetProperty("mapData").GetString()!);
        Assert.Equal(maps, gotMaps);

        var areaReply = await fresh.GetAsync("/building/area/getAreaData");
        var gotAreas = areaReply["areaList"].EnumerateArray().ToDictionary(
            e => (e.GetProperty("map").GetInt32(), e.GetProperty("area").GetInt32()), e => e.GetProperty("areaData").GetString()!);
        Assert.Equal(areas, gotAreas);
        // Three maps with three plots each.
        Assert.Equal(9, areaReply.Int("areaNum"));

        var houseReply = await fresh.GetAsync("/building/house/getHouseData");
        var gotHouses = new Dictionary<(int, int, int), string>();
        foreach (var map in new[] { 1001, 1002, 1003 })
        {
            // The count is checked as well because the loop below would silently overwrite a house
            // that is listed twice.
            Assert.Equal(5, houseReply.Int("listNum" + map));
            foreach (var e in houseReply["houseList" + map].EnumerateArray())
            {
                var key = (e.GetProperty("map").GetInt32(), e.GetProperty("area").GetInt32(), e.GetProperty("house").GetInt32());
                gotHouses[key] = e.GetProperty("houseData").GetString()!;
                // True only for plot 101, house 2, the one claimed above. No reward was tripled,
                // so the other flag stays false.
                Assert.Equal(key.Item2 == 101 && key.Item3 == 2, e.GetProperty("getReward").GetBoolean());
                Assert.False(e.GetProperty("tripleReward").GetBoolean());
            }
        }

        Assert.Equal(houses, gotHouses);
    }

    /// <summary>
    /// The start of the building type names on each map; SaveSamples.Area gets them for its list
    /// entries. Any map other than 1002 and 1003 falls to "InLand", here only 1001.
    /// </summary>
    private static string Prefix(int map) => map switch { 1002 => "SeaSide", 1003 => "City", _ => "InLand" };

    [Fact]
    public async Task Unlocking_a_map_charges_its_tickets_once()
    {
        var player = await f.NewPlayerAsync();
        // One ticket short of the price of 50.
        f.SetAssets(player, 0, 0, 49);
        var poor = await player.GetAsync("/building/map/createMap", new { map = 1002, mapData = SaveSamples.Map(1002) });
        Assert.Equal(10, poor.Code);
        Assert.Contains("tickets", poor.Message);

        f.SetAssets(player, 0, 0, 120);
        var ok = await player.GetAsync("/building/map/createMap", new { map = 1002, mapData = SaveSamples.Map(1002) });
        Assert.Equal(1, ok.Code);
        // 120 - 50 = 70.
        Assert.Equal(70, ok["assetsVO"].GetProperty("ticket").GetInt32());
        Assert.Equal(100, f.Assets(player).Gold); // the welcome purse: a played account

        // Code 11 means already unlocked. It applies to the map just bought and to 1001, which no
        // one has to buy, and the last line shows that neither try cost a ticket.
        Assert.Equal(11, (await player.GetAsync("/building/map/createMap", new { map = 1002, mapData = SaveSamples.Map(1002) })).Code);
        Assert.Equal(11, (await player.GetAsync("/building/map/createMap", new { map = 1001, mapData = SaveSamples.Map(1001) })).Code);
        Assert.Equal(70, f.Assets(player).Ticket);
    }

    [Fact]
    public async Task Changing_map_needs_the_map_unlocked()
    {
        var player = await f.NewPlayerAsync();
        // Code 2 for a map that is still locked; the account stays on its old one.
        Assert.Equal(2, (await player.GetAsync("/building/user/updateCurrentMap", new { map = 1003 })).Code);
        var ok = await player.GetAsync("/building/user/updateCurrentMap", new { map = 1001 });
        Assert.Equal(1, ok.Code);
        Assert.Equal(1001, ok.Int("curMap"));
    }

    [Fact]
    public async Task Plots_unlock_once_and_only_on_an_unlocked_map()
    {
        var player = await f.NewPlayerAsync();
        // Code 20 is for a plot on a locked map and 21 for a plot that is already open, which plot
        // 101 is from the start.
        Assert.Equal(20, (await player.GetAsync("/building/area/createArea", new { map = 1002, area = 102, areaData = "null" })).Code);
        Assert.Equal(21, (await player.GetAsync("/building/area/createArea", new { map = 1001, area = 101, areaData = "null" })).Code);
        var ok = await player.GetAsync("/building/area/createArea", new { map = 1001, area = 104, areaData = "null" });
        Assert.Equal(1, ok.Code);
        Assert.Equal(104, ok["areaInfo"].GetProperty("area").GetInt32());
        Assert.Equal(21, (await player.GetAsync("/building/area/createArea", new { map = 1001, area = 104, areaData = "null" })).Code);
        // Updating does not open a plot: 103 was never created, so its upload is refused. Houses
        // differ here, since updateHouse can store a new one.
        Assert.Equal(2, (await player.GetAsync("/building/area/updateArea", new { map = 1001, area = 103, areaData = SaveSamples.Area([], []) })).Code);
    }

    [Fact]
    public async Task Houses_need_their_plot_and_are_created_once()
    {
        var player = await f.NewPlayerAsync();
        // Code 40: plot 102 has not been opened, although its map is.
        Assert.Equal(40, (await player.GetAsync("/building/house/createHouse", new { map = 1001, area = 102, house = 1, houseData = SaveSamples.House(1001, 102, 1) })).Code);
        Assert.Equal(1, (await player.GetAsync("/building/house/createHouse", new { map = 1001, area = 101, house = 3, houseData = SaveSamples.House(1001, 101, 3) })).Code);
        var before = f.Dump(player);
        // Code 41: the house exists. The second text has level 9 instead of the first one's, so an
        // overwrite would show in the dump.
        Assert.Equal(41, (await player.GetAsync("/building/house/createHouse", new { map = 1001, area = 101, house = 3, houseData = SaveSamples.House(1001, 101, 3, 9) })).Code);
        Assert.Equal(before, f.Dump(player));
    }

    [Fact]
    public async Task A_build_reward_is_paid_once_and_tripled_once_with_its_sign()
    {
        var player = await f.NewPlayerAsync();
        Assert.Equal(1, (await player.GetAsync("/building/house/createHouse", new { map = 1001, area = 101, house = 12, houseData = SaveSamples.House(1001, 101, 12) })).Code);
        // Read after the house was created, because that first upload already paid the welcome
        // purse and would blur the sums below.
        var start = f.Assets(player).Gold; // the welcome purse of the first upload
        var reward = await player.GetAsync("/building/house/buildReward", new { map = 1001, area = 101, house = 12 });
        Assert.Equal(1, reward.Code);
        var gold = reward.Int("goldNum");
        Assert.True(gold > 0);
        Assert.Equal(2, reward.Int("ticketNum"));
        Assert.True(reward.Int("diamondNum") > 0); // the last house of its plot
        Assert.Equal(start + gold, reward["assetsVO"].GetProperty("goldNum").GetInt32());
        // The claim hands out this sign, and tripleReward asks for it back as "aSign".
        var sign = reward.Int("tripleRewardSign");

        Assert.Equal(3, (await player.GetAsync("/building/house/buildReward", new { map = 1001, area = 101, house = 12 })).Code);
        // Flipping the lowest bit gives a sign that is surely wrong. The next line sends the right
        // sign for another house, so a sign must hold only for the house it was given for.
        Assert.Equal(2, (await player.GetAsync("/building/house/tripleReward", new { map = 1001, area = 101, house = 12, aSign = sign ^ 1 })).Code);
        Assert.Equal(2, (await player.GetAsync("/building/house/tripleReward", new { map = 1001, area = 101, house = 11, aSign = sign })).Code);

        var triple = await player.GetAsync("/building/house/tripleReward", new { map = 1001, area = 101, house = 12, aSign = sign });
        Assert.Equal(1, triple.Code);
        // The reply names the whole tripled sum, while the purse grows only by the missing two
        // parts: with a reward of 50, 50 came with the claim and 100 come now, so start + 150.
        Assert.Equal(3 * gold, triple.Int("tripleReward"));
        Assert.Equal(start + 3 * gold, triple["assetsVO"].GetProperty("goldNum").GetInt32());
        Assert.Equal(1, triple.Int("advNum"));
        // A used sign is refused with 3, and the purse below stays as it was.
        Assert.Equal(3, (await player.GetAsync("/building/house/tripleReward", new { map = 1001, area = 101, house = 12, aSign = sign })).Code);
        Assert.Equal(start + 3 * gold, f.Assets(player).Gold);
    }

    /// <summary>How a house came to be before its reward is claimed, and what the claim gets.</summary>
    public static TheoryData<string, int> RewardClaims => new()
    {
        { "never created", 2 },
        { "created by createHouse", 1 },
        { "uploaded by updateHouse", 1 },
        { "created on a plot opened since", 1 },
        { "only its plot opened", 2 },
    };

    /// <summary>
    /// Runs the whole way from the description: the text itself decides which steps are taken, so
    /// rewording a row in RewardClaims changes what the test does.
    /// </summary>
    [Theory]
    [MemberData(nameof(RewardClaims))]
    public async Task A_build_reward_is_paid_only_for_a_house_the_account_created(string how, int code)
    {
        var player = await f.NewPlayerAsync();
        // Matches the two rows that speak of a plot. They use plot 102, which must be opened
        // first; the others use 101, which is open already.
        var (area, house) = how.Contains("plot", StringComparison.Ordinal) ? (102, 4) : (101, 5);
        if (area == 102)
        {
            Assert.Equal(1, (await player.GetAsync("/building/area/createArea", new { map = 1001, area, areaData = "null" })).Code);
        }

        var save = SaveSamples.House(1001, area, house);
        if (how is "created by createHouse" or "created on a plot opened since")
        {
            Assert.Equal(1, (await player.GetAsync("/building/house/createHouse", new { map = 1001, area, house, houseData = save })).Code);
        }
        else if (how == "uploaded by updateHouse")
        {
            Assert.Equal(1, (await player.GetAsync("/building/house/updateHouse", new { map = 1001, area, house, houseData = save })).Code);
        }

        if (code != 1)
        {
            // Opening the plot is not enough: without a stored house the claim is refused as "not
            // built", and the reply must not give away a sign for tripling.
            var refused = await f.RefusedAsync(player, () => player.GetAsync("/building/house/buildReward", new { map = 1001, area, house }), code, "not built");
            Assert.False(refused.Has("tripleRewardSign"));
            return;
        }

        // Taken after the upload, so the welcome purse is in it and the difference is the reward
        // alone.
        var before = f.Assets(player);
        var reward = await player.GetAsync("/building/house/buildReward", new { map = 1001, area, house });
        Assert.Equal(1, reward.Code);
        Assert.Equal(before.Gold + reward.Int("goldNum"), f.Assets(player).Gold);
        Assert.Equal(3, (await player.GetAsync("/building/house/buildReward", new { map = 1001, area, house })).Code);
        var houses = await player.GetAsync("/building/house/getHouseData");
        // One row only: neither the claim nor its refused repeat adds a house. The claim also
        // leaves the save text alone and only sets the flag.
        var row = Assert.Single(houses["houseList1001"].EnumerateArray());
        Assert.Equal(save, row.GetProperty("houseData").GetString());
        Assert.True(row.GetProperty("getReward").GetBoolean());
    }

    [Fact]
    public async Task A_fresh_account_claiming_every_house_and_opening_every_plot_is_paid_nothing()
    {
        var player = await f.NewPlayerAsync();
        foreach (var area in new[] { 102, 103, 104 })
        {
            Assert.Equal(1, (await player.GetAsync("/building/area/createArea", new { map = 1001, area, areaData = "null" })).Code);
        }

        var before = f.Assets(player);
        foreach (var area in new[] { 101, 102, 103, 104 })
        {
            // Goes up to the house count of each plot: 12, 10, 8 and 6, so 36 claims, each within
            // the valid range. They fail because nothing is built, not because of a bad id.
            for (var house = 1; house <= GameRules.HouseCount(area); house++)
            {
                Assert.Equal(2, (await player.GetAsync("/building/house/buildReward", new { map = 1001, area, house })).Code);
            }
        }

        Assert.Equal(before, f.Assets(player));
        // A refused claim must not leave an empty house behind, which a later claim could then be
        // paid for.
        Assert.Equal(0, (await player.GetAsync("/building/house/getHouseData")).Int("listNum1001"));
    }

    /// <summary>Texts a save can hold in its own texts (names, notes): separators of the client's messages, of URLs
    /// and forms, quotes, escapes, non-Latin scripts, a surrogate pair, invisible and control characters.</summary>
    public static TheoryData<string> SaveCharacters => new()
    {
        "#", "1001#102#3#{}", "##", "%23", "+/=", "&param=x?token=y", "\"quoted\"", "back\\slash", "新的城镇", "🏠🌳",
        "\u2028\u2029\ufeff", "tab\there", "line\nbreak", "nul\u0000char", "</script>", " ",
    };

    [Theory]
    [MemberData(nameof(SaveCharacters))]
    public async Task A_save_text_with_any_character_it_can_hold_comes_back_unchanged(string text)
    {
        var player = await f.NewPlayerAsync();
        var note = System.Text.Json.JsonSerializer.Serialize(text);
        var map = "{\"mapType\":1001,\"note\":" + note + ",\"totalRevenue\":\"1234\"}";
        var area = "{\"holdLst\":[" + note + "],\"hadCompleteLst\":[]}";
        var house = "{\"type\":\"InLand_A2\",\"level\":3,\"note\":" + note + "}";
        Assert.Equal(1, (await player.GetAsync("/building/map/updateMap", new { map = 1001, mapData = map })).Code);
        Assert.Equal(1, (await player.GetAsync("/building/area/updateArea", new { map = 1001, area = 101, areaData = area })).Code);
        Assert.Equal(1, (await player.GetAsync("/building/house/createHouse", new { map = 1001, area = 101, house = 2, houseData = house })).Code);
        // The trailing space makes the update differ from the creation. It must come back too, so
        // the server has to store the text as sent and not write the JSON anew.
        Assert.Equal(1, (await player.GetAsync("/building/house/updateHouse", new { map = 1001, area = 101, house = 2, houseData = house + " " })).Code);

        var fresh = new TestClient(f.Server, f.Http, player.DeviceId);
        await fresh.ValidateAsync();
        // Compared as text and not as parsed JSON, so a changed escape or field order would fail.
        Assert.Equal(map, (await fresh.GetAsync("/building/map/getMapData"))["mapList"][0].GetProperty("mapData").GetString());
        Assert.Equal(area, (await fresh.GetAsync("/building/area/getAreaData"))["areaList"][0].GetProperty("areaData").GetString());
        Assert.Equal(house + " ", (await fresh.GetAsync("/building/house/getHouseData"))["houseList1001"][0].GetProperty("houseData").GetString());
    }

    /// <summary>
    /// The message part tells which rule has to refuse the row. Ids are checked before the state of
    /// the account: house 11 on plot 102 is out of range although that plot is not open either, and
    /// house -1 is reported although map 1003 is locked. The highest house is 12, 10, 8 or 6 for
    /// plots 101 to 104.
    /// </summary>
    public static TheoryData<string, object, string> BadIds => new()
    {
        { "/building/map/updateMap", new { map = 1000, mapData = SaveSamples.Map(1001) }, "1001 to 1003" },
        { "/building/map/updateMap", new { map = 1004, mapData = SaveSamples.Map(1001) }, "1001 to 1003" },
        { "/building/map/updateMap", new { map = 1002, mapData = SaveSamples.Map(1002) }, "not unlocked" },
        { "/building/map/updateMap", new { map = 1001, mapData = SaveSamples.Map(1002) }, "another map" },
        { "/building/map/updateMap", new { map = 1001, mapData = SaveSamples.Map(1001, revenue: "-5") }, "non-negative" },
        { "/building/map/updateMap", new { map = 1001, mapData = "[1,2]" }, "JSON object" },
        { "/building/map/updateMap", new { map = 1001, mapData = "{oops" }, "not JSON" },
        { "/building/map/updateMap", new { map = 1001 }, "lacks \"mapData\"" },
        { "/building/map/createMap", new { map = 999, mapData = SaveSamples.Map(1002) }, "1001 to 1003" },
        { "/building/user/updateCurrentMap", new { map = "x" }, "whole number" },
        { "/building/area/createArea", new { map = 1001, area = 100, areaData = "null" }, "101 to 104" },
        { "/building/area/createArea", new { map = 1001, area = 105, areaData = "null" }, "101 to 104" },
        { "/building/area/updateArea", new { map = 1001, area = 101, areaData = "{\"holdLst\":5}" }, "must be a list" },
        { "/building/house/createHouse", new { map = 1001, area = 101, house = 13, houseData = SaveSamples.House(1001, 101, 1) }, "1 to 12" },
        { "/building/house/createHouse", new { map = 1001, area = 102, house = 11, houseData = "{}" }, "1 to 10" },
        { "/building/house/updateHouse", new { map = 1001, area = 103, house = 9, houseData = "{}" }, "1 to 8" },
        { "/building/house/updateHouse", new { map = 1001, area = 104, house = 7, houseData = "{}" }, "1 to 6" },
        { "/building/house/updateHouse", new { map = 1001, area = 101, house = 0, houseData = "{}" }, "1 to 12" },
        { "/building/house/updateHouse", new { map = 1001, area = 101, house = 2, houseData = SaveSamples.House(1001, 101, 3) }, "not for InLand_A2" },
        { "/building/house/buildReward", new { map = 1003, area = 104, house = -1 }, "1 to 6" },
        { "/building/house/tripleReward", new { map = 1001, area = 101, house = 1 }, "lacks \"aSign\"" },
    };

    [Theory]
    [MemberData(nameof(BadIds))]
    public async Task Out_of_range_ids_and_broken_saves_are_refused_without_a_change(string path, object record, string message)
    {
        var player = await f.NewPlayerAsync();
        // Gives the account a valid save first, so that a broken one that got through would have
        // something to overwrite. It also pays the welcome purse ahead of the refused request.
        Assert.Equal(1, (await player.GetAsync("/building/map/updateMap", new { map = 1001, mapData = SaveSamples.Map(1001) })).Code);
        await f.RefusedAsync(player, () => player.GetAsync(path, record), 0, message);
    }

    [Fact]
    public async Task Concurrent_writes_commit_together_while_refused_ones_change_nothing()
    {
        var players = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => f.NewPlayerAsync()));
        // Starts 60 requests without waiting between them, three for each player. One is valid,
        // one builds on a closed plot (40) and one unlocks a map without tickets (10), so refused
        // writes run in among the good ones.
        var replies = await Task.WhenAll(players.SelectMany(p => new[]
        {
            p.GetAsync("/building/map/updateMap", new { map = 1001, mapData = SaveSamples.Map(1001, revenue: p.Uid) }),
            p.GetAsync("/building/house/createHouse", new { map = 1001, area = 103, house = 1, houseData = SaveSamples.House(1001, 103, 1) }),
            p.GetAsync("/building/map/createMap", new { map = 1003, mapData = SaveSamples.Map(1003) }),
        }));
        Assert.Equal(20, replies.Count(r => r.Code == 1));
        Assert.Equal(20, replies.Count(r => r.Code == 40));
        Assert.Equal(20, replies.Count(r => r.Code == 10));
        foreach (var p in players)
        {
            var maps = await p.GetAsync("/building/map/getMapData");
            // The revenue is the player's own id, so a save that landed in another account would
            // be noticed.
            Assert.Equal(SaveSamples.Map(1001, revenue: p.Uid), Assert.Single(maps["mapList"].EnumerateArray()).GetProperty("mapData").GetString());
            Assert.Equal(0, (await p.GetAsync("/building/house/getHouseData")).Int("listNum1001"));
        }
    }

    [Fact]
    public async Task The_first_uploaded_progress_gives_the_welcome_coins_once()
    {
        var player = await f.NewPlayerAsync();
        Assert.Equal(0, f.Assets(player).Gold);
        Assert.Equal(1, (await player.GetAsync("/building/map/updateMap", new { map = 1001, mapData = SaveSamples.Map(1001) })).Code);
        Assert.Equal(100, f.Assets(player).Gold);
        // Set to 5 so that a second payment would show as 105, and a purse reset to its welcome
        // value as 100.
        f.SetAssets(player, 5, 0, 0);
        Assert.Equal(1, (await player.GetAsync("/building/map/updateMap", new { map = 1001, mapData = SaveSamples.Map(1001) })).Code);
        Assert.Equal(5, f.Assets(player).Gold);
        var reply = await player.GetAsync("/building/map/updateMap", new { map = 1001, mapData = SaveSamples.Map(1001) });
        Assert.Equal(1001, reply["map"].GetProperty("map").GetInt32());
    }
}
