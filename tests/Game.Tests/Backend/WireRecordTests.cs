/*
 * Pins the JSON that request records become, how replies are read back, the path of each operation
 * and how settings fall back to defaults. Requests go through JsonUtil and are compared as exact
 * text. Replies go through WireJson in steps: parse or open the envelope, then read a record or
 * query its data. Apart from the settings checks, which also read files, the tests work on texts
 * in memory and need no server.
 */
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Framework.Util;

namespace Fernhollow.Game.Tests.Backend;

public sealed class WireRecordTests
{
    /// <summary>
    /// Each row pairs a record with its exact text, so field order, spacing and escaping all count.
    /// Zeros and nulls are written out (timeLeft 0, wid null), "名字" and "+" stay unescaped, and
    /// mapData is JSON inside a text, so its quotes are escaped once more.
    /// </summary>
    public static TheoryData<object, string> Requests => new()
    {
        { new ReqMapInfo { map = 1002, mapData = "{\"a\":\"1\"}" }, "{\"map\":1002,\"mapData\":\"{\\\"a\\\":\\\"1\\\"}\"}" },
        { new ReqLuckyDraw { frequency = 3 }, "{\"frequency\":3}" },
        { new ReqUnolockWorkerSkin { workerSkin = "C" }, "{\"workerSkin\":\"C\"}" },
        { new ReqChangeWorkerSkin { workerSkin = "Random" }, "{\"workerSkin\":\"Random\"}" },
        { new ReqChangeMap { map = 1001 }, "{\"map\":1001}" },
        { new ReqUpdateAreaInfo { map = 1001, area = 101, areaData = "null" }, "{\"map\":1001,\"area\":101,\"areaData\":\"null\"}" },
        { new ReqGetSunPrize { type = 1, propsId = 10001, num = 2, timeLeft = 0 }, "{\"type\":1,\"propsId\":10001,\"num\":2,\"timeLeft\":0}" },
        { new ReqLookAdv { propsId = 10010, propsTime = 5, propsTimeLeft = 300000, type = 1 }, "{\"propsId\":10010,\"propsTime\":5,\"propsTimeLeft\":300000,\"type\":1}" },
        { new ReqGetSpecialProps { type = 0, propsId = 10011, propsTime = 0 }, "{\"type\":0,\"propsId\":10011,\"propsTime\":0}" },
        { new ReqUnlockBuilding { map = 1001, area = 102, house = 4, houseData = "h" }, "{\"map\":1001,\"area\":102,\"house\":4,\"houseData\":\"h\"}" },
        { new ReqBuildingInfo { map = 1003, area = 104, house = 1, houseData = "h" }, "{\"map\":1003,\"area\":104,\"house\":1,\"houseData\":\"h\"}" },
        { new ReqGetBuildingPrize { map = 1002, area = 101, house = 3 }, "{\"map\":1002,\"area\":101,\"house\":3}" },
        { new ReqBuildRewardTriple { map = 1001, area = 101, house = 2, aSign = 9 }, "{\"map\":1001,\"area\":101,\"house\":2,\"aSign\":9}" },
        { new ReqShopBuy { vdoNum = 0, shopsId = "g1" }, "{\"vdoNum\":0,\"shopsId\":\"g1\"}" },
        { new ReqGetTaskLst { currentNum = 5 }, "{\"currentNum\":5}" },
        { new ReqGetTaskPrize { currentNum = 4, aTaskId = 7 }, "{\"currentNum\":4,\"aTaskId\":7}" },
        { new ReqBindWeb { wid = null }, "{\"wid\":null}" },
        { new ReqRegister { device = "{}", account = "u1", accountType = 2, icon = "i", name = "名字", mail = "a+b@x" }, "{\"device\":\"{}\",\"account\":\"u1\",\"accountType\":2,\"icon\":\"i\",\"name\":\"名字\",\"mail\":\"a+b@x\"}" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void RequestsAreCompactJsonInFieldOrder(object record, string json) => Assert.Equal(json, JsonUtil.ObjToJson(record));

    [Fact]
    public void RepliesAreReadLeniently()
    {
        Assert.True(WireJson.TryParse("""{"itemId":4,"TITLE":"t","number":"12","type":true,"extra":1}""", out var e));
        var item = WireJson.Read<RspLuckyDrawItems>(e);
        // Names match whatever their case (itemId fills itemID), the text "12" becomes 12, a true
        // where a number belongs leaves 0, and the unknown field is ignored.
        Assert.Equal((4, "t", 12, 0), (item.itemID, item.title, item.number, item.type));

        Assert.True(WireJson.TryParse("""{"map":1001,"area":101,"house":"x","getReward":"True","tripleReward":"false","houseData":{"level":2}}""", out e));
        var house = WireJson.Read<RspBuildingCfg>(e);
        // The unreadable house "x" becomes 0 without spoiling its neighbours, booleans may come as
        // text in either case, and an object where text is expected is kept as its JSON text.
        Assert.Equal((1001, 0, true, false, "{\"level\":2}"), (house.map, house.house, house.getReward, house.tripleReward, house.houseData));

        Assert.True(WireJson.TryParse("""{"reward":1,"remainTime":99999999999,"assetsVO":{"goldNum":3}}""", out e));
        var box = WireJson.Read<RspBox>(e);
        // 99999999999 is beyond the 32-bit maximum of 2147483647 and reads as 0 instead of
        // throwing.
        Assert.Equal((1, 0, 3), (box.reward, box.remainTime, box.assetsVO!["goldNum"]));
    }

    [Theory]
    [InlineData("{\"code\":1}", true)]
    [InlineData("{\"code\":\"1\",\"message\":5,\"data\":[]}", true)]
    [InlineData("", false)]
    [InlineData("[1,2]", false)]
    [InlineData("{\"message\":\"m\"}", false)]
    [InlineData("{\"code\":1.5}", false)]
    [InlineData("{\"code\":true}", false)]
    [InlineData("{\"code\":1", false)]
    [InlineData("<html></html>", false)]
    public void OnlyAnObjectWithAReadableCodeIsAnEnvelope(string text, bool envelope)
    {
        // The code decides: a whole number or its text form is enough, even beside a message or
        // data of the wrong kind, while 1.5, true or a missing code is refused.
        Assert.Equal(envelope, WireJson.TryReadEnvelope(text, out var rsp));
        // data can be queried even after a refusal, so callers need no null check before asking
        // for a field.
        Assert.NotNull(rsp.data);
        Assert.False(rsp.data.Has("x"));
    }

    [Fact]
    public void HostileRepliesAreRefusedWithoutThrowing()
    {
        // Balanced brackets, so the text is well formed and only its depth of 5000 can be the
        // reason for refusing it.
        string deep = new string('[', 5000) + new string(']', 5000);
        Assert.False(WireJson.TryReadEnvelope("{\"code\":1,\"data\":" + deep + "}", out _));
        // The message alone already has MaxReplyChars characters, so the text around it puts the
        // reply over the limit.
        Assert.False(WireJson.TryReadEnvelope("{\"code\":1,\"message\":\"" + new string('x', WireJson.MaxReplyChars) + "\"}", out _));
        // Fields of the wrong kind do not spoil the envelope; the refusal comes later, from the
        // typed getter asked for each field.
        Assert.True(WireJson.TryReadEnvelope("{\"code\":1,\"data\":{\"mapList\":\"nope\",\"mapNum\":{}}}", out var rsp));
        Assert.False(rsp.data.TryGetList<RspMapData>("mapList", out _));
        Assert.False(rsp.data.TryGetInt("mapNum", out _));
    }

    [Fact]
    public void EveryOperationHasItsPath()
    {
        // A changed number of paths has to be entered here as well; the last check walks the enum,
        // so a new operation whose path lacks the common prefix fails there.
        Assert.Equal(32, NetMsgPaths.Count);
        Assert.Equal("/building/map/getMapData", NetMsgPaths.Of(NetMsgType.GetMapSaveData));
        Assert.Equal("/building/user/bindWebAndGame", NetMsgPaths.Of(NetMsgType.BindWeb));
        Assert.Equal("/building/props/getPropList", NetMsgPaths.Of(NetMsgType.GetPropList));
        Assert.All(Enum.GetValues<NetMsgType>(), t => Assert.StartsWith("/building/", NetMsgPaths.Of(t)));
    }

    [Fact]
    public void SettingsFallBackToTheirDefaultsValueByValue()
    {
        // Each value falls back alone: rcs as a number and a negative time-out give way to
        // defaults, while the privacy page from the same text is used.
        var s = GameSettings.Parse("{\"backend\":{\"aesKey\":\"\",\"rcs\":5,\"requestTimeoutSeconds\":-1},\"pages\":{\"privacyPolicy\":\"https://p.example/\"}}");
        Assert.Equal(GameSettings.Defaults.AesKey, s.AesKey);
        Assert.Equal(GameSettings.Defaults.Rcs, s.Rcs);
        Assert.Equal(10, s.RequestTimeoutSeconds);
        Assert.Equal("https://p.example/", s.PrivacyPolicyPage);
        // Text that is not JSON and a path with no file both end in the defaults, not in an
        // exception.
        Assert.Equal(GameSettings.Defaults.OfficialUrl, GameSettings.Parse("not json").OfficialUrl);
        Assert.Equal(GameSettings.Defaults.AesIv, GameSettings.Load("/nonexistent/settings.json").AesIv);

        var shipped = GameSettings.Load();
        // These checks look at the form of the shipped values, not their content. The key's 16 hex
        // digits are used as characters, one byte each, and the IV is counted in UTF-8 bytes
        // because an AES block is 16 bytes.
        Assert.Equal(44, shipped.Rcs.Length);
        Assert.Equal(16, shipped.AesKey.Length);
        Assert.True(shipped.AesKey.All(char.IsAsciiHexDigit));
        Assert.Equal(16, System.Text.Encoding.UTF8.GetByteCount(shipped.AesIv));
        Assert.StartsWith("https://", shipped.OfficialUrl);

        // The test backend's address is loopback, in the file and without it, and no signing secret ships at all.
        foreach (string url in new[] { shipped.LocalUrl, GameSettings.Defaults.LocalUrl })
        {
            // The host has to be a literal address: a name such as localhost does not parse as an
            // IP address and fails the check.
            Assert.True(Uri.TryCreate(url, UriKind.Absolute, out var uri) && System.Net.IPAddress.TryParse(uri.Host, out var ip)
                && System.Net.IPAddress.IsLoopback(ip), url);
        }

        string file = File.ReadAllText(GameSettings.DefaultPath);
        // Searches the raw file text whatever the case, so the word is caught in a key name as
        // well as in a value.
        Assert.DoesNotContain("Secret", file, StringComparison.OrdinalIgnoreCase);
    }
}
