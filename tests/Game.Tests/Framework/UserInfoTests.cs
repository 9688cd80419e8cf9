/*
 * Checks how login data becomes the static UserInfo fields and the NetManager token.
 * ChangeUserInfo handles a login and ChangeUserInfoForActivation a refresh, and they differ in how
 * they treat the token. Values may come as plain objects or as JsonElement and must read alike.
 * Because all of this is static, the state is reset before and after each test and the class runs
 * in the "Game" collection.
 */
using Fernhollow.Backend;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Util;
using Fernhollow.Scenes;

namespace Fernhollow.Game.Tests.Framework;

[Collection("Game")]
public sealed class UserInfoTests : IDisposable
{
    public UserInfoTests() => GameStatics.ResetAll();

    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// Mixes the shapes a reply can take: numbers as text and as numbers, a status that is no
    /// number, a fractional diamondNum, "TRUE" in capitals and a null wid.
    /// </summary>
    private const string Login = """
        {"uid":12,"userName":"Ann","status":"x","goldNum":"150","ticketNum":3,"diamondNum":7.5,"inviteCode":"AB12",
         "icon":"http://127.0.0.1/a.png","curMap":1002,"curWorkerSkin":"B","workerSkin":"A1B","isActivation":"TRUE",
         "token":"tok-1","wid":null}
        """;

    [Fact]
    public void A_login_fills_every_field_and_a_bad_number_only_zeroes_its_own()
    {
        UserInfo.ChangeUserInfo(JsonUtil.JsonToDictionary<object>(Login)!);
        Assert.Equal("12", UserInfo.uid);
        Assert.Equal("Ann", UserInfo.userName);
        Assert.Equal(0, UserInfo.status);
        Assert.Equal(150, UserInfo.coinNum);
        Assert.Equal(3, UserInfo.ticketNum);
        // 7.5 is not a whole number, so the field becomes 0 instead of 7, and the fields after it
        // are still filled.
        Assert.Equal(0, UserInfo.diamondNum);
        Assert.Equal("AB12", UserInfo.inviteCode);
        Assert.Equal("http://127.0.0.1/a.png", UserInfo.icon);
        Assert.Equal(1002, UserInfo.curMap);
        Assert.Equal("B", UserInfo.curWorkerSkin);
        Assert.Equal("A1B", UserInfo.workerTypeLst);
        Assert.True(UserInfo.isActivation);
        Assert.Equal("tok-1", NetManager.token);
        Assert.Equal(string.Empty, UserInfo.wid);
    }

    [Fact]
    public void A_null_token_clears_it_on_login_but_the_activation_refresh_leaves_it_alone()
    {
        // Set beforehand so that an untouched token can be told from a cleared one.
        NetManager.token = "kept";
        UserInfo.ChangeUserInfoForActivation(new Dictionary<string, object?> { ["uid"] = "5", ["token"] = null, ["wid"] = "w9", ["isActivation"] = "maybe" });
        Assert.Equal("kept", NetManager.token);
        Assert.Equal("w9", UserInfo.wid);
        // Text that is neither true nor false reads as false.
        Assert.False(UserInfo.isActivation);

        UserInfo.ChangeUserInfo(new Dictionary<string, object?> { ["uid"] = "5", ["token"] = null });
        // The same null token that the refresh ignored clears the stored one here.
        Assert.Equal(string.Empty, NetManager.token);
    }

    [Fact]
    public void Json_elements_are_read_the_same_as_plain_values()
    {
        // Gives JsonElement values, where a null wid arrives as an element of kind Null and not as
        // a null reference.
        var elements = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, System.Text.Json.JsonElement>>(Login)!;
        UserInfo.ChangeUserInfo(elements);
        Assert.Equal("12", UserInfo.uid);
        Assert.Equal(150, UserInfo.coinNum);
        Assert.Equal(1002, UserInfo.curMap);
        Assert.True(UserInfo.isActivation);
        Assert.Equal(string.Empty, UserInfo.wid);
    }

    /// <summary>
    /// Only the exact text "0" means no id; "00" is a real one. "null" is matched in any letter
    /// case.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("  ", false)]
    [InlineData("0", false)]
    [InlineData("null", false)]
    [InlineData("NULL", false)]
    [InlineData("00", true)]
    [InlineData("48213", true)]
    [InlineData("web-7", true)]
    public void No_web_id_is_one_rule_empty_blank_0_or_null(string? webId, bool hasOne) =>
        Assert.Equal(hasOne, UserInfo.HasWebId(webId));
}
