/*
 * Feeds one table of unusable server replies to the backend client and checks how its operations
 * end. The stub server gives the same reply to whatever is requested, so a test needs only an
 * operation name and its message. Three theories share the table: two map operations, a list of
 * reward and account operations, and device validation. Results are read from the Oks and Fails
 * that Invoke counts, from the calls the fixture's hooks recorded, and from the static account
 * state.
 */
using Fernhollow.Backend;
using Fernhollow.Framework.Account;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>A hostile or broken server: the game keeps running, takes the fail path once and changes nothing.</summary>
[Collection("Game")]
public sealed class HostileServerTests
{
    public static TheoryData<string, StubReply> Replies()
    {
        // The envelope inside carries code 1 and the IV is the configured one, so it is the key
        // mismatch that this row brings to the client.
        string otherKey = TestCipher.Encrypt("{\"code\":1,\"data\":{}}", "ffffffffffffffff", GameSettings.Defaults.AesIv);
        // The oversized row is built from WireJson.MaxReplyChars and so stays past that limit if
        // the constant changes. The nesting row opens and closes 2000 arrays, which goes deep with
        // few characters.
        return new()
        {
            { "wrong types", StubReply.Json("{\"code\":1,\"data\":{\"mapNum\":\"many\",\"mapList\":{\"a\":1},\"userInfo\":[1],\"appInfo\":5,\"token\":7}}") },
            { "code not a number", StubReply.Json("{\"code\":\"abc\",\"data\":{}}") },
            { "data a list", StubReply.Json("{\"code\":1,\"data\":[1,2,3]}") },
            { "no envelope", StubReply.Json("{\"mapNum\":1,\"mapList\":[]}") },
            { "null", StubReply.Json("null") },
            { "huge string", StubReply.Json("{\"code\":1,\"message\":\"" + new string('x', 3_000_000) + "\",\"data\":{\"mapList\":\"" + new string('y', 500_000) + "\"}}") },
            { "oversized", StubReply.Json("{\"code\":1,\"message\":\"" + new string('x', WireJson.MaxReplyChars + 10) + "\"}") },
            { "cipher text of another key", StubReply.Json(otherKey) },
            { "redirect to another scheme", new StubReply(302, string.Empty, Location: "ftp://127.0.0.1/x") },
            { "escaped lone surrogate in a text", StubReply.Json("{\"code\":1,\"message\":\"\\ud800\",\"data\":{\"mapNum\":1,\"mapList\":[],\"userInfo\":{\"uid\":\"9\",\"userName\":\"\\udc00x\"},\"appInfo\":{},\"token\":\"t\"}}") },
            { "escaped lone surrogate in a key", StubReply.Json("{\"code\":1,\"data\":{\"\\ud800\":1,\"mapNum\":1,\"mapList\":[],\"userInfo\":{\"uid\":\"9\"},\"appInfo\":{},\"token\":\"t\"}}") },
            { "list of numbers for records", StubReply.Json("{\"code\":1,\"data\":{\"mapNum\":3,\"mapList\":[1,\"x\",null]}}") },
            { "deep nesting", StubReply.Json("{\"code\":1,\"data\":" + new string('[', 2000) + new string(']', 2000) + "}") },
        };
    }

    [Theory]
    [MemberData(nameof(Replies))]
    public void AnOperationTakesItsFailPathOnceAndTheModelIsUntouched(string name, StubReply reply)
    {
        using var server = new StubServer(_ => reply);
        using var f = new NetFixture(server.BaseUrl);
        var r = f.Invoke("GetMapSaveData", "");
        // Both counts are compared together, so a second failure callback or a success beside the
        // failure breaks the row as surely as no callback at all.
        Assert.True((r.Oks, r.Fails) == (0, 1), name + ": " + r);
        Assert.Null(f.Hooks.Maps);

        var area = f.Invoke("UnlockArea", "1001#102#null");
        Assert.True((area.Oks, area.Fails) == (0, 1), name + ": " + area);
        // The whole list is compared, so a second tip, or any other call still recorded here,
        // fails the row.
        Assert.Equal(["NetTip:Network error, please try again"], f.Hooks.Calls);
    }

    // The reward, ad, shop, prop, skin, task and account operations with a msg each sends.
    private static readonly (string Op, string Msg)[] ReplyOps =
    [
        ("GetLuckyDrawItems", ""), ("OpenBox", ""), ("GetBoxCD", ""), ("GetShopItem", ""), ("GetSunPrize", ""),
        ("LookAdvDiamond", ""), ("RecordAdvTime", ""), ("GetLuckyDrawPrize", "1"), ("ExchangeSunPrize", "0#10001#30#0"),
        ("LookAdvBuff", "10010#15#900000#1"), ("GetSpecialProps", "1#10011#0"), ("BuyShopGood", "3#11001"),
        ("GetPropList", "{\"map\":1001}"), ("UnlockWorkerSkin", "C"), ("ChangeWorkerSkin", "C"), ("GetTaskList", "0"),
        ("GetTaskPrize", "21"), ("ActivateAdvancedFeatures", ""), ("AdvancedFeaturesTask", ""), ("BindWeb", "w"),
    ];

    [Theory]
    [MemberData(nameof(Replies))]
    public void EveryRewardAndAccountOperationEndsOnceAndGrantsNothing(string name, StubReply reply)
    {
        using var server = new StubServer(_ => reply);
        using var f = new NetFixture(server.BaseUrl);
        foreach (var (op, msg) in ReplyOps)
        {
            // One fixture serves the whole list of operations, so without this clearing a line
            // left by one operation would be held against the next.
            f.Hooks.Trace.Clear();
            var r = f.Invoke(op, msg);

            // The skin operations and the web binding may end with a tip or a log line alone: their callers pass no callbacks.
            bool mayBeSilent = op is "UnlockWorkerSkin" or "ChangeWorkerSkin" or "BindWeb";
            Assert.True(r.Oks + r.Fails == 1 || (mayBeSilent && r.Oks + r.Fails == 0), name + ", " + op + ": " + r);
            // Three operations may report success even on such a reply. The trace check after this
            // still binds them, so a tip, a toast or the clearing of a deep link is as much as
            // they may leave behind.
            Assert.True(r.Oks == 0 || op is "GetBoxCD" or "GetSpecialProps" or "RecordAdvTime", name + ", " + op + ": " + r);
            Assert.All(f.Hooks.Trace, line => Assert.Matches("^(NetTip|Toast|ClearDeepLink)", line));
        }
    }

    [Theory]
    [MemberData(nameof(Replies))]
    public void AValidationEndsAtTheExitNoticeAndKeepsTheAccount(string name, StubReply reply)
    {
        using var server = new StubServer(_ => reply);
        using var f = new NetFixture(server.BaseUrl);
        // Both statics get known values first, because some rows carry their own uid and token: a
        // reply applied halfway would replace "42" or "kept".
        UserInfo.uid = "42";
        NetManager.token = "kept";
        f.Net.DeviceValidation();
        f.Settle();
        Assert.False(f.Net.isDVSucee, name);
        Assert.Equal(("42", "kept"), (UserInfo.uid, NetManager.token));
        // The predicate lets other recorded calls pass but demands exactly one exit notice.
        Assert.Single(f.Hooks.Calls, c => c.StartsWith("Exit0:", StringComparison.Ordinal));
    }
}
