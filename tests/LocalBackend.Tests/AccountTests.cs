using System.Buffers.Text;
using System.Text;

namespace Fernhollow.LocalBackend.Tests;

/// <summary>
/// xUnit builds one ServerFixture for this class and a new class instance for each test, so
/// accounts, bound web ids and clock changes made by one test are still there for the next.
/// </summary>
public sealed class AccountTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture f;

    public AccountTests(ServerFixture fixture) => f = fixture;

    /// <summary>
    /// Shared by the sign-ins here, so a repeated sign-in with an address presents the same
    /// password as the first one.
    /// </summary>
    public const string Password = "correct horse battery";

    /// <summary>
    /// Signs in without a login token or rcs header and fails the calling test at once if the reply
    /// code is not 1. Callers read userId, idToken and avatar from the envelope it returns.
    /// </summary>
    private async Task<Envelope> SignInAsync(TestClient client, string email, string name = "Ada")
    {
        var reply = await client.PostFormAsync("/local/google/signin", new() { ["name"] = name, ["email"] = email, ["password"] = Password }, token: null, rcs: null);
        Assert.Equal(1, reply.Code);
        return reply;
    }

    /// <summary>
    /// Builds the login form: the account description is serialized and encrypted with the client's
    /// cipher into param, while the ID token travels beside it as a field of its own. The two can
    /// therefore disagree, which the refusal tests use. The mail is fixed whichever account logs
    /// in, so don't rely on it to tell accounts apart.
    /// </summary>
    private static Dictionary<string, string> LoginForm(TestClient client, string account, string idToken, string icon = "", string name = "Ada") => new()
    {
        ["param"] = client.Cipher.Encrypt(System.Text.Json.JsonSerializer.Serialize(new
        {
            device = TestClient.DeviceJson(client.DeviceId), account, accountType = 2, icon, name, mail = "ada@example.org",
        })),
        ["idToken"] = idToken,
    };

    /// <summary>
    /// Checks that an address maps to one user and that the token's readable claims agree with the
    /// sign-in reply.
    /// </summary>
    [Fact]
    public async Task The_sign_in_stand_in_issues_a_stable_user_and_a_signed_token()
    {
        var client = await f.NewPlayerAsync();
        var first = await SignInAsync(client, "Ada@Example.org");
        // The same address in other letter case must give the same user id, so the address is
        // compared without regard to case.
        var second = await SignInAsync(client, "ada@example.org");
        var userId = first["userId"].GetString()!;
        Assert.Equal(userId, second["userId"].GetString());
        Assert.Equal(20, userId.Length);
        Assert.Equal($"{f.Server.BaseUrl}/local/avatar/{userId}.png", first["avatar"].GetString());
        using (var png = await f.Http.GetAsync(first["avatar"].GetString()))
        {
            Assert.True(png.IsSuccessStatusCode);
        }

        // The token is two parts joined by a dot. The first is Base64Url JSON and can be read
        // without the key, which is how the claims below are checked.
        var parts = first["idToken"].GetString()!.Split('.');
        Assert.Equal(2, parts.Length);
        using var payload = System.Text.Json.JsonDocument.Parse(Base64Url.DecodeFromChars(parts[0]));
        Assert.Equal(userId, payload.RootElement.GetProperty("sub").GetString());
        Assert.Equal("fernhollow-desktop", payload.RootElement.GetProperty("aud").GetString());
        // Both claims are in seconds, so a token lives for one hour. The expired case further down
        // depends on this length.
        Assert.Equal(3600, payload.RootElement.GetProperty("exp").GetInt64() - payload.RootElement.GetProperty("iat").GetInt64());
        // The claim holds the lower-case address although the first sign-in was sent with
        // capitals.
        Assert.Equal("ada@example.org", payload.RootElement.GetProperty("email").GetString());
        Assert.Equal(first["avatar"].GetString(), payload.RootElement.GetProperty("picture").GetString());

        // Text that is no mail address gets code 0. This call bypasses SignInAsync because that
        // helper insists on code 1.
        Assert.Equal(0, (await client.PostFormAsync("/local/google/signin", new() { ["name"] = "x", ["email"] = "not-an-address", ["password"] = Password }, null, null)).Code);
    }

    /// <summary>
    /// Follows one Google account across two devices, then a second Google account on one of them.
    /// Uid and UserInfo are read only after ValidateAsync, since it is validation that brings the
    /// client the account its device now belongs to.
    /// </summary>
    [Fact]
    public async Task Login_binds_the_google_account_and_a_second_device_finds_it()
    {
        var phone = await f.NewPlayerAsync();
        var signIn = await SignInAsync(phone, "grace@example.org", "Grace");
        var userId = signIn["userId"].GetString()!;
        var login = await phone.PostFormAsync("/building/user/login",
            LoginForm(phone, userId, signIn["idToken"].GetString()!, signIn["avatar"].GetString()!, "Grace"), phone.Token);
        Assert.Equal(1, login.Code);
        // Status is 1 once an account is logged in; a fresh guest has 0.
        Assert.Equal(1, login["userInfo"].GetProperty("status").GetInt32());
        Assert.Equal("Grace", login["userInfo"].GetProperty("userName").GetString());
        Assert.Equal(signIn["avatar"].GetString(), login["userInfo"].GetProperty("icon").GetString());

        // Validating again shows that the login was stored and not merely echoed in the login
        // reply.
        var validated = await phone.ValidateAsync();
        Assert.Equal(1, validated["userInfo"].GetProperty("status").GetInt32());

        // Another device signs in with the same Google account: it moves to the same game account.
        var tablet = await f.NewPlayerAsync();
        // The tablet starts with a guest account of its own; without this check the equality after
        // login would prove nothing.
        Assert.NotEqual(phone.Uid, tablet.Uid);
        var again = await SignInAsync(tablet, "grace@example.org", "Grace");
        Assert.Equal(1, (await tablet.PostFormAsync("/building/user/login", LoginForm(tablet, userId, again["idToken"].GetString()!, name: "Grace"), tablet.Token)).Code);
        await tablet.ValidateAsync();
        // The device now resolves to the phone's account, so its guest account is no longer the
        // one in use here.
        Assert.Equal(phone.Uid, tablet.Uid);

        // A second Google account on the same device starts its own game and leaves Grace's alone.
        var other = await SignInAsync(tablet, "linus@example.org", "Linus");
        Assert.Equal(1, (await tablet.PostFormAsync("/building/user/login", LoginForm(tablet, other["userId"].GetString()!, other["idToken"].GetString()!, name: "Linus"), tablet.Token)).Code);
        await tablet.ValidateAsync();
        // Linus gets a different uid even though the tablet was on Grace's account a moment ago.
        // Were the login to rename the current account instead, the uids would still match and
        // Grace's name would be lost.
        Assert.NotEqual(phone.Uid, tablet.Uid);
        Assert.Equal("Linus", tablet.UserInfo.GetProperty("userName").GetString());
        await phone.ValidateAsync();
        Assert.Equal("Grace", phone.UserInfo.GetProperty("userName").GetString());
    }

    /// <summary>
    /// Each row pairs a kind, which the test turns into a token, with a fragment the refusal
    /// message must contain. The kind must match an arm of the switch exactly, because an unmatched
    /// one silently becomes the empty token.
    /// </summary>
    public static TheoryData<string, string> BadIdTokens => new()
    {
        { "forged", "not genuine" },
        { "signed with the old shipped secret", "not genuine" },
        { "expired", "expired" },
        { "someone else's", "another account" },
        { "garbage", "malformed" },
        { "empty", "malformed" },
        { "wrong audience", "for another app" },
        { "no subject", "malformed" },
    };

    /// <summary>
    /// Sends one unsuitable token per case and checks that the refusal names the right reason and
    /// leaves the player's stored state unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadIdTokens))]
    public async Task Login_refuses_an_id_token_that_is_not_good_for_this_account(string kind, string message)
    {
        var client = await f.NewPlayerAsync();
        var mine = await SignInAsync(client, $"{Guid.NewGuid():N}@example.org");
        var userId = mine["userId"].GetString()!;
        var token = mine["idToken"].GetString()!;
        // The server's own signer. Tokens made with it pass the signature check, so those cases
        // are refused for their content and not for a bad signature.
        var signer = f.Server.Service.Signer;
        var who = new IdTokenSigner.Claims(userId, "x@example.org", "X", "");
        // Each arm spoils one thing. A token issued 61 minutes ago with a 60-minute life ran out a
        // minute ago; the garbage case adds a second dot, giving three parts instead of two; and
        // the two hand-written payloads carry a far-off expiry so that it cannot be the reason for
        // refusal. "empty" has no arm and takes the default.
        var idToken = kind switch
        {
            "forged" => new IdTokenSigner(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)).Issue(who, f.Clock.GetUtcNow()),
            "signed with the old shipped secret" => new IdTokenSigner(Encoding.UTF8.GetBytes("fernhollow-desktop-signin-secret")).Issue(who, f.Clock.GetUtcNow()),
            "expired" => signer.Issue(who, f.Clock.GetUtcNow() - TimeSpan.FromMinutes(61)),
            "someone else's" => (await SignInAsync(client, $"{Guid.NewGuid():N}@example.org"))["idToken"].GetString()!,
            "garbage" => token[..^3] + "a.b",
            "wrong audience" => signer.SignPayload(Encoding.UTF8.GetBytes("{\"sub\":\"" + userId + "\",\"aud\":\"other\",\"exp\":99999999999}")),
            "no subject" => signer.SignPayload(Encoding.UTF8.GetBytes("{\"aud\":\"fernhollow-desktop\",\"exp\":99999999999}")),
            _ => "",
        };

        // Taken after the tokens are made, because the "someone else's" case signs in once more
        // and only the login itself should be measured.
        var before = f.Dump(client);
        var reply = await client.PostFormAsync("/building/user/login", LoginForm(client, userId, idToken), client.Token);
        Assert.Equal(0, reply.Code);
        Assert.Contains(message, reply.Message);
        // A refused login must not leave a half-made change, such as a bound account or a new
        // name.
        Assert.Equal(before, f.Dump(client));

        // Without the account's own token the login is refused as well.
        Assert.Equal(0, (await client.PostFormAsync("/building/user/login", LoginForm(client, userId, token), token: null)).Code);
    }

    /// <summary>
    /// Walks through buying and wearing: too poor, already owned, not owned, then a purchase that
    /// works.
    /// </summary>
    [Fact]
    public async Task Skins_are_bought_with_diamonds_and_worn_when_owned()
    {
        var player = await f.NewPlayerAsync();
        // Nine diamonds is one short of skin B's price of 10, which tests the boundary just below
        // enough.
        f.SetAssets(player, 1, 9, 0);
        var before = f.Dump(player);
        var poor = await player.GetAsync("/building/user/updateSkinList", new { workerSkin = "B" });
        Assert.Equal(90, poor.Code);
        Assert.Contains("costs 10", poor.Message);
        Assert.Equal(before, f.Dump(player));
        // Code 91 comes for A, which a new account already owns, and likewise for Z. The balance
        // is still 9, so these answers are distinct from the too-poor code 90.
        Assert.Equal(91, (await player.GetAsync("/building/user/updateSkinList", new { workerSkin = "A" })).Code);
        Assert.Equal(91, (await player.GetAsync("/building/user/updateSkinList", new { workerSkin = "Z" })).Code);

        var notOwned = await player.GetAsync("/building/user/updateCurrentSkin", new { workerSkin = "B" });
        // The refusal still carries the skins that are owned, here only A.
        Assert.Equal(0, notOwned.Code);
        Assert.Equal("A", notOwned["skinList"].GetString());
        // Random is refused while A is the only skin; the same request succeeds below once C is
        // owned too.
        Assert.Equal(0, (await player.GetAsync("/building/user/updateCurrentSkin", new { workerSkin = "Random" })).Code);

        f.SetAssets(player, 1, 35, 0);
        var bought = await player.GetAsync("/building/user/updateSkinList", new { workerSkin = "C" });
        Assert.Equal(1, bought.Code);
        // The owned skins are kept in one string with "1" between them, so A and C become A1C.
        Assert.Equal("A1C", bought["skinList"].GetString());
        // 35 diamonds less the 20 that C costs leaves 15.
        Assert.Equal(15, bought["assetsVO"].GetProperty("diamondNum").GetInt32());

        var random = await player.GetAsync("/building/user/updateCurrentSkin", new { workerSkin = "Random" });
        Assert.Equal(1, random.Code);
        Assert.Equal("Random", random["curSkin"].GetString());
        var worn = await player.GetAsync("/building/user/updateCurrentSkin", new { workerSkin = "A" });
        Assert.Equal("A", worn["curSkin"].GetString());
    }

    /// <summary>
    /// Covers the pairing rule from both sides: one game account holds one web account, and one web
    /// account belongs to one game account.
    /// </summary>
    [Fact]
    public async Task Web_binding_takes_the_encrypted_web_id_of_an_issued_link_and_keeps_one_pairing()
    {
        var player = await f.NewPlayerAsync();
        var wid = Issued("12345");
        var bound = await player.GetAsync("/building/user/bindWebAndGame", new { wid });
        Assert.Equal(1, bound.Code);
        // The request carried the encrypted form, but the reply gives the plain web id.
        Assert.Equal("12345", bound["userInfo"].GetProperty("wid").GetString());

        // A new link for the same pair binds again harmlessly; a link for another web account is refused while bound.
        Assert.Equal(1, (await player.GetAsync("/building/user/bindWebAndGame", new { wid = Issued("12345") })).Code);
        // Kept in a variable because the same link is used again below: being refused here must
        // not use it up, or the other player's bind would fail.
        var other777 = Issued("777");
        Assert.Equal(3, (await player.GetAsync("/building/user/bindWebAndGame", new { wid = other777 })).Code);

        // The web account is taken: another game account is told whose it is, and its link stays unused.
        var other = await f.NewPlayerAsync();
        var taken = Issued("12345");
        var refused = await other.GetAsync("/building/user/bindWebAndGame", new { wid = taken });
        Assert.Equal(2, refused.Code);
        // The refusal gives the holder's uid as a JSON number, while the client keeps its uid as
        // text, hence the parse.
        Assert.Equal(long.Parse(player.Uid), refused["uid"].GetInt64());
        Assert.Equal(1, (await other.GetAsync("/building/user/bindWebAndGame", new { wid = other777 })).Code);

        // Neither a value that was not produced by the client's cipher nor a properly encrypted
        // text without the expected form is taken as a web id.
        Assert.Equal(0, (await other.GetAsync("/building/user/bindWebAndGame", new { wid = "bm90IGNpcGhlcg==" })).Code);
        Assert.Equal(0, (await other.GetAsync("/building/user/bindWebAndGame", new { wid = other.Cipher.Encrypt("no colon here") })).Code);
    }

    public static TheoryData<string> UnusableLinks => new() { "never issued", "used", "expired" };

    /// <summary>
    /// Brings a link into one of three unusable states, then checks both the refusal and the web id
    /// stored for the account.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableLinks))]
    public async Task A_bind_needs_a_link_this_backend_issued_unused_and_unexpired(string link)
    {
        var player = await f.NewPlayerAsync();
        // A random web id keeps an earlier test's pairing from causing the refusal instead of the
        // state of the link.
        string webId = Guid.NewGuid().ToString("N");
        string wid = link == "never issued"
            ? player.Cipher.Encrypt("wid:" + webId + "}") // what a website could make, but not a link handed out here
            : Issued(webId, TimeSpan.FromSeconds(10));
        string? boundBefore = null;
        if (link == "used")
        {
            // The first bind succeeds and spends the link. A new link for the same pair would be
            // accepted, so the later refusal is due to reuse and not to the pairing.
            Assert.Equal(1, (await player.GetAsync("/building/user/bindWebAndGame", new { wid })).Code);
            boundBefore = webId;
        }
        else if (link == "expired")
        {
            // One second past the ten-second lifetime. This moves the clock shared by the class,
            // and it is not set back.
            f.Clock.Advance(TimeSpan.FromSeconds(11));
        }

        Assert.Equal(0, (await player.GetAsync("/building/user/bindWebAndGame", new { wid })).Code);
        // Reads the column directly: it must still be null for an account that never bound, or the
        // first web id in the "used" case.
        Assert.Equal(boundBefore, f.Server.Service.Db.Read(c => c.Text(null, "SELECT wid FROM accounts WHERE id = $p0", long.Parse(player.Uid))));
    }

    /// <summary>
    /// Issues a link on the server and cuts off its fixed prefix, leaving the encrypted web id that
    /// the bind request expects as wid. A null lifetime is passed on unchanged.
    /// </summary>
    private string Issued(string webId, TimeSpan? lifetime = null) => f.Server.IssueBindLink(webId, lifetime)[BindLinks.Prefix.Length..];

    /// <summary>
    /// Meets the requirements step by step and watches the activation answer change from 3 to 2 to
    /// 1.
    /// </summary>
    [Fact]
    public async Task Advanced_functions_open_once_signed_in_bound_with_six_spins_and_ten_houses()
    {
        var player = await f.NewPlayerAsync();
        var info = await player.GetAsync("/building/user/activationInfo");
        Assert.Equal(1, info.Code);
        Assert.True(info["requireLogin"].GetBoolean());
        Assert.False(info["currentIsLogin"].GetBoolean());
        Assert.Equal(6, info.Int("requireBigTurntable"));
        Assert.Equal(10, info.Int("requireHouseNum"));
        Assert.Equal(0, info.Int("currentHouseNum"));

        // Nothing is met yet and the answer is 3; after the web binding alone it becomes 2, so the
        // code tells the client which kind of requirement is still open.
        Assert.Equal(3, (await player.GetAsync("/building/user/activation")).Code);
        Assert.Equal(1, (await player.GetAsync("/building/user/bindWebAndGame", new { wid = Issued(Guid.NewGuid().ToString("N")) })).Code);
        Assert.Equal(2, (await player.GetAsync("/building/user/activation")).Code);

        var signIn = await SignInAsync(player, $"{Guid.NewGuid():N}@example.org");
        Assert.Equal(1, (await player.PostFormAsync("/building/user/login", LoginForm(player, signIn["userId"].GetString()!, signIn["idToken"].GetString()!), player.Token)).Code);
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(1, (await player.GetAsync("/building/bigTurntable/reward", new { frequency = i })).Code);
        }

        // Numbers 2 to 11 make exactly ten houses, the required count, starting from a reported
        // count of 0.
        for (var house = 2; house <= 11; house++)
        {
            Assert.Equal(1, (await player.GetAsync("/building/house/createHouse", new { map = 1001, area = 101, house, houseData = SaveSamples.House(1001, 101, house) })).Code);
        }

        // The counts must be read again, since the first reply was taken before any of the steps.
        info = await player.GetAsync("/building/user/activationInfo");
        Assert.True(info["currentIsLogin"].GetBoolean());
        Assert.Equal(6, info.Int("currentBigTurntable"));
        Assert.Equal(10, info.Int("currentHouseNum"));
        var active = await player.GetAsync("/building/user/activation");
        Assert.Equal(1, active.Code);
        Assert.True(active["userInfo"].GetProperty("isActivation").GetBoolean());
    }
}
