/*
 * Checks that a reply holding a text that cannot be read is refused as a whole, from the JSON
 * reader up to the account record. HostileReplies combines Shapes and Pieces into raw reply texts,
 * which are fed straight to WireJson or served by a StubServer to a client in a NetFixture. The
 * remaining tests use hand-made replies or elements for map lists, device validation and UserInfo.
 * UserInfo and NetManager hold static state, so the tests that check it set known values first.
 */
using System.Text.Json;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Framework.Account;
using Fernhollow.Scenes;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>
/// Replies whose JSON parses but whose texts cannot all be read (escaped lone or reversed surrogates), and replies
/// with escapes JSON does not have. The texts are built by hand: a serializer never writes them.
/// </summary>
[Collection("Game")]
public sealed class UnreadableTextTests
{
    /// <summary>Pieces as they stand inside a JSON string of the raw reply.</summary>
    private static readonly string[] Pieces =
    [
        @"\ud800", @"\udfff", @"\udbff\u0041", @"\udc00\ud800", @"x\ud83dy", @"\ud800\\", @"\uDABC",
        @"\x41", @"\u12", @"\u12G4", @"\'", @"\U0041", "\\", @"\ud800\u",
    ];

    /// <summary>
    /// Reply shapes; "§" is a piece in a text of the reply itself, "¤" a piece in JSON text carried inside a text
    /// (escaped once more), so it only shows when the inner text is read.
    /// </summary>
    private static readonly string[] Shapes =
    [
        "{\"code\":1,\"message\":\"§\",\"data\":{\"mapNum\":1,\"mapList\":[{\"map\":1001,\"mapData\":\"{}\"}]}}",
        "{\"code\":1,\"data\":{\"mapNum\":1,\"mapList\":[{\"map\":1001,\"mapData\":\"§\"}]}}",
        "{\"code\":1,\"data\":{\"mapNum\":1,\"mapList\":[{\"map\":\"1001§\",\"mapData\":\"{}\"}]}}",
        "{\"code\":1,\"data\":{\"mapNum\":1,\"§\":2,\"mapList\":[{\"map\":1001,\"mapData\":\"{}\"}]}}",
        "{\"code\":1,\"data\":{\"mapNum\":1,\"mapList\":[{\"map§\":1001,\"mapData\":\"{}\"}]}}",
        "{\"code\":1,\"data\":{\"mapNum\":1,\"mapList\":\"[{\\\"map\\\":1001,\\\"mapData\\\":\\\"¤\\\"}]\"}}",
        "{\"code\":1,\"data\":{\"mapNum\":1,\"mapList\":\"[{\\\"map¤\\\":1001}]\"}}",
    ];

    /// <summary>A seeded mix of shapes and pieces, with plain text around the piece.</summary>
    public static IEnumerable<string> HostileReplies(int count, int seed)
    {
        // A fixed seed repeats the same replies on each run, so a failing case can be reproduced.
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // Shapes are taken in turn and only the pieces at random, so a count of Shapes.Length
            // covers each shape once.
            string shape = Shapes[i % Shapes.Length];
            string piece = Pieces[random.Next(Pieces.Length)];
            // Nothing, "ab" and the two-character name come up about a third of the time each: the
            // second draw splits the remaining two thirds in half.
            string before = random.Next(3) == 0 ? "名字" : random.Next(2) == 0 ? "ab" : string.Empty;
            string after = random.Next(3) == 0 ? "😀" : string.Empty;
            string text = before + piece + after;
            yield return shape.Replace("§", text, StringComparison.Ordinal)
                .Replace("¤", text.Replace("\\", "\\\\", StringComparison.Ordinal), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void NoUnreadableTextGetsPastTheReader()
    {
        foreach (string reply in HostileReplies(600, 15))
        {
            // Whatever is read, it is read without an exception, and a list holding the text is never produced.
            bool envelope = WireJson.TryReadEnvelope(reply, out var rsp);
            // Refusing the whole envelope is a good outcome too; only an accepted one has a list
            // left to check.
            if (!envelope)
            {
                continue;
            }

            Assert.False(rsp.data.TryGetList<RspMapData>("mapList", out _), reply);
        }
    }

    [Fact]
    public void ARawLoneSurrogateIsNotAReply()
    {
        // Here the C# compiler turns the escape into a real lone surrogate in the text, unlike
        // Pieces, where the backslash itself is part of the reply.
        Assert.False(WireJson.TryParse("{\"code\":1,\"message\":\"a\ud800b\"}", out _));
        Assert.False(WireJson.TryReadEnvelope("{\"code\":1,\"message\":\"\udc00\"}", out _));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AMapDownloadWithAnUnreadableTextFailsOnceAndHandsNothingOn(int seed)
    {
        string reply = string.Empty;
        // The lambda reads the variable at the time of the request, so changing reply below
        // changes the answer without a new server.
        using var server = new StubServer(_ => StubReply.Json(reply));
        using var f = new NetFixture(server.BaseUrl);
        foreach (string hostile in HostileReplies(Shapes.Length, seed))
        {
            reply = hostile;
            var r = f.Invoke("GetMapSaveData", "");
            // Exactly one failure and no success: a callback run twice would fail here as well.
            // Maps stays null through the whole loop because one fixture serves all the replies.
            Assert.True((r.Oks, r.Fails) == (0, 1), hostile + ": " + r);
            Assert.Null(f.Hooks.Maps);
        }
    }

    [Theory]
    [InlineData("[1,\"x\",null]")]
    [InlineData("[{\"map\":1001,\"mapData\":\"{}\"},5]")]
    [InlineData("[[]]")]
    [InlineData("\"[1,2]\"")]
    public void AListWithItemsThatAreNotRecordsIsNotAList(string list)
    {
        // The list goes in exactly as given, so the last case is an array carried inside a text.
        // The second case shows that one valid record does not save a list that also holds a 5.
        using var server = new StubServer(_ => StubReply.Json("{\"code\":1,\"data\":{\"mapNum\":3,\"mapList\":" + list + "}}"));
        using var f = new NetFixture(server.BaseUrl);
        var r = f.Invoke("GetMapSaveData", "");
        Assert.True((r.Oks, r.Fails) == (0, 1), r.ToString());
        Assert.Null(f.Hooks.Maps);
    }

    [Theory]
    [InlineData("userName", @"\ud800")]
    [InlineData("uid", @"77\udc00")]
    [InlineData("icon", @"\udbff\u0041")]
    [InlineData("token", @"t\ud800")]
    public void AValidationWithAnUnreadableTextEndsAtTheExitNoticeAndKeepsTheAccount(string field, string piece)
    {
        // The other fields hold good values, so the refusal can only come from the one replaced
        // below.
        var user = new Dictionary<string, string> { ["uid"] = "1001", ["userName"] = "guest", ["icon"] = "" };
        string token = "session";
        if (field == "token")
        {
            token = piece;
        }
        else
        {
            user[field] = piece;
        }

        // Joined by hand so that the piece reaches the reply unchanged; a serializer would escape
        // its backslash.
        string userJson = "{" + string.Join(",", user.Select(p => "\"" + p.Key + "\":\"" + p.Value + "\"")) + "}";
        string reply = "{\"code\":1,\"data\":{\"hasUpdate\":false,\"appInfo\":{},\"userInfo\":" + userJson + ",\"token\":\"" + token + "\"}}";
        using var server = new StubServer(_ => StubReply.Json(reply));
        using var f = new NetFixture(server.BaseUrl);
        // Values that differ from those in the reply, so any overwriting shows in the comparison
        // below.
        UserInfo.uid = "42";
        NetManager.token = "kept";
        f.Net.DeviceValidation();
        f.Settle();

        Assert.False(f.Net.isDVSucee);
        Assert.Equal(("42", "kept"), (UserInfo.uid, NetManager.token));
        Assert.Single(f.Hooks.Calls, c => c.StartsWith("Exit0:", StringComparison.Ordinal));
        Assert.DoesNotContain("ChangeUserInfo", f.Hooks.Calls);
    }

    [Theory]
    [InlineData("userName")]
    [InlineData("icon")]
    [InlineData("token")]
    [InlineData("wid")]
    [InlineData("curWorkerSkin")]
    public void TheAccountRecordTakesAllOfAUserObjectOrNothing(string field)
    {
        GameStatics.ResetAll();
        UserInfo.uid = "42";
        UserInfo.userName = "old";
        UserInfo.AccessToken = "kept";
        // The document parses because the escape is well formed; the lone surrogate only shows
        // when the text is read. The elements stay tied to the document, which must live until the
        // checks are done.
        using var doc = JsonDocument.Parse("{\"uid\":\"7\",\"userName\":\"new\",\"goldNum\":5,\"bad\":\"a\\ud800\"}");
        var user = new Dictionary<string, JsonElement>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // The bad value takes the name under test. It comes last in the object, so for
            // userName it replaces the good "new"; for the names not in the object it adds an
            // entry.
            user[p.Name == "bad" ? field : p.Name] = p.Value;
        }

        Assert.False(UserInfo.ChangeUserInfo(user));
        Assert.False(UserInfo.ChangeUserInfoForActivation(user));
        // coinNum is still 0 although the object has a readable goldNum of 5, so nothing was taken
        // over before the bad text was met.
        Assert.Equal(("42", "old", 0, "kept"), (UserInfo.uid, UserInfo.userName, UserInfo.coinNum, UserInfo.AccessToken));
        GameStatics.ResetAll();
    }
}
