/*
 * Runs the game's client against a LocalServer started for the test, and checks the results on
 * both sides: in the fixture's hooks and statics, and by reading the server's SQLite file
 * directly. InitializeAsync starts the server and then the client fixture on its address, and
 * DisposeAsync takes them down in reverse. Tests that use the account call Validate first, since
 * device validation supplies the uid and token that later operations rely on. Sign-in is driven by
 * small providers and a scripted prompt in place of a dialog.
 */
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Util;
using Fernhollow.LocalBackend;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>The client against the real local backend on a free loopback port, through real HTTP.</summary>
[Collection("Game")]
public sealed class LocalBackendTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets a folder, and with
    /// it a database, of its own.
    /// </summary>
    private readonly string serverFolder = Path.Combine(Path.GetTempPath(), "fh-backend-" + Guid.NewGuid().ToString("N"));
    private LocalServer server = null!;
    private NetFixture f = null!;

    public async Task InitializeAsync()
    {
        server = await LocalBackendHost.StartAsync(GameSettings.Defaults, serverFolder);
        // The fixture needs the address, which is known only once the server has started on its
        // free port.
        f = new NetFixture(server.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        // The client goes first so that it does not send to a server that is already gone.
        f.Dispose();
        await server.DisposeAsync();
        // Pooled connections keep the database file open after use, and on Windows an open file
        // would block the deletion below.
        SqliteConnection.ClearAllPools();
        // A file still in use only leaves a folder behind in the temp directory, which is no
        // reason to fail a test that has passed.
        try
        {
            Directory.Delete(serverFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ValidationFillsTheAccountAndASecondOneReturnsTheSameAccount()
    {
        Validate();
        string uid = UserInfo.uid;
        string firstToken = NetManager.token;
        Assert.Matches("^[0-9]+$", uid);
        Assert.NotEmpty(firstToken);
        Assert.Equal(0, UserInfo.status);
        Assert.Equal(1001, UserInfo.curMap);
        Assert.False(UserInfo.DatareviewMode);

        // The same device validates again: the uid has to stay, and the token held afterwards has
        // to work, which the map request at the end shows.
        Validate();
        Assert.Equal(uid, UserInfo.uid);
        Assert.NotEmpty(NetManager.token);
        Assert.Equal(1, f.Invoke("GetMapSaveData", "").Oks);
    }

    [Fact]
    public void GameStateOperationsRoundTripAndLandInTheServersStore()
    {
        Validate();
        const string mapSave = "{\"mapType\":1001,\"workersPrice\":\"150\",\"currentWorkerAmount\":3}";
        // The message is split at "#", the map number first and the save after it, and the success
        // value is the map number.
        Assert.Equal(1001, f.Invoke("UpdateMapInfo", "1001#" + mapSave).Value);
        Assert.Equal(1, f.Invoke("GetMapSaveData", "").Oks);
        Assert.Equal(mapSave, f.Hooks.Maps!.Single(m => m.map == 1001).mapData);

        Assert.Equal((102, true), f.Invoke("UnlockArea", "1001#102#null").Value);
        // The area is already unlocked, so the repeat is answered with -1 and false in place of
        // its number.
        Assert.Equal((-1, false), f.Invoke("UnlockArea", "1001#102#null").Value);
        const string plot = "{\"holdLst\":[\"B_ComYield\"],\"hadCompleteLst\":[]}";
        Assert.Equal(plot, f.Invoke("UpdteAreaInfo", "1001#102#" + plot).Value);
        Assert.Equal(1, f.Invoke("GetAreaData", "").Oks);
        Assert.Equal(plot, f.Hooks.Areas!.Single(a => a.area == 102).areaData);

        const string house = "{\"type\":\"InLand_B2\",\"level\":1,\"buildingYield\":\"40\"}";
        // Fields are map, area, house and then the house's JSON. The reply to the update below
        // names house 2, which is the third field.
        Assert.Equal(1, f.Invoke("UnlockBuilding", "1001#102#2#" + house).Oks);
        var updated = (Dictionary<string, System.Text.Json.JsonElement>)f.Invoke("UpDateBuilding", "1001#102#2#" + house.Replace("\"level\":1", "\"level\":2")).Value!;
        Assert.True(updated.TryGetInt("house", out int h) && h == 2);
        // The order matters: the plain reward comes first, because its reply holds the
        // tripleRewardSign that the triple claim has to send back as its last field.
        var reward = (RspGameData)f.Invoke("GetBuildReward", "1001#102#2").Value!;
        Assert.True(reward.data.TryGetInt("tripleRewardSign", out int sign));
        var triple = (RspGameData)f.Invoke("GetBuildRewardTriple", "1001#102#2#" + sign).Value!;
        Assert.True(triple.data.TryGetInt("tripleReward", out _));
        Assert.NotNull(f.Hooks.AdvTimes);
        Assert.Equal(1, f.Invoke("GetHouseData", "").Oks);
        var stored = f.Hooks.Houses![1001].Single(x => x.area == 102 && x.house == 2);
        // Both claims are read back from the server, so the flags show that it remembers them and
        // not just that the client was told.
        Assert.True(stored.getReward && stored.tripleReward);
        Assert.Contains("\"level\":2", stored.houseData);

        // Without tickets the map stays locked (code 10: the server's message as a tip, no callback).
        f.Hooks.Calls.Clear();
        var locked = f.Invoke("UnlockMap", "1002#{\"mapType\":1002}");
        Assert.Equal((0, 0), (locked.Oks, locked.Fails));
        Assert.StartsWith("NetTip:", f.Hooks.Calls.Single());
        // The tickets are written straight into the store while the server runs, and the same
        // request that was refused above now succeeds.
        Exec("UPDATE accounts SET ticket = 60");
        Assert.Equal(1, f.Invoke("UnlockMap", "1002#{\"mapType\":1002}").Oks);
        Assert.Equal((24, (object?)null, (object?)10, (object?)null), f.Hooks.Events.Last());
        var changed = f.Invoke("ChangeMap", "1002");
        Assert.Equal(Fernhollow.Framework.Records.MapType.SeaSide, changed.Value);
        Assert.Equal("ChangeScene:1002:2", f.Hooks.Calls.Last());

        // Read past the client from the database itself. The save of map 1001 is unchanged
        // although map 1002 was unlocked and entered in between.
        Assert.Equal(mapSave, Scalar("SELECT data FROM maps WHERE map = 1001"));
        Assert.Equal(plot, Scalar("SELECT data FROM areas WHERE map = 1001 AND area = 102"));
        Assert.Contains("\"level\":2", Scalar("SELECT data FROM houses WHERE map = 1001 AND area = 102 AND house = 2"));
        Assert.Equal("1002", Scalar("SELECT cur_map FROM accounts"));
    }

    [Fact]
    public void SignInBindsTheAccountAndTheLogHoldsNoSecretOrPersonalData()
    {
        var provider = new LocalSignInProvider { Prompt = new Answers(new LocalAccount("Ann Example", "ann.example@mail.test", Password)) };
        var recording = new RecordingProvider(provider);
        // Wrapped so that the test learns the user id and the ID token, which it needs below to
        // look for them in the log.
        NetManager.SignInProvider = recording;
        Validate();
        string uid = UserInfo.uid;
        string deviceToken = NetManager.token;

        int fails = 0;
        f.Net.LoginGoogle(() => fails++);
        // The sign-in checks a slow password hash: wait for its reply itself before stepping frames, so that the
        // frames stepped meanwhile do not run the login watchdog's 5 seconds out faster than real time.
        Assert.True(recording.Done.Wait(TimeSpan.FromSeconds(30)));
        f.Pump(() => NetManager.accountType == 2);
        f.StepSeconds(1.6f);
        f.Pump(() => f.Hooks.Calls.Contains("Evt:45"));

        Assert.Equal(0, fails);
        Assert.Equal(1, UserInfo.status);
        // The uid is that of the guest from before: signing in binds the existing account and does
        // not open another.
        Assert.Equal(uid, UserInfo.uid);
        Assert.Equal("ann.example@mail.test", Scalar("SELECT email FROM accounts WHERE google_id IS NOT NULL"));
        Assert.Equal(NetManager.iconUrl, f.Hooks.Prefs["icon"]);

        // The cipher has a fixed IV, so the parameters sent can be made again here and looked for.
        string validationParam = NetManager.Encrypt("{\"device\":" + f.Net.GetDevice() + "}");
        // The fields and their values have to match what the client sends. With any difference
        // this would be a cipher text that was never sent, and its absence from the log would
        // prove nothing.
        string loginParam = NetManager.Encrypt(JsonUtil.ObjToJson(new ReqRegister
        {
            device = f.Net.GetDevice(),
            account = recording.UserId,
            accountType = 2,
            icon = NetManager.iconUrl,
            name = "Ann Example",
            mail = "ann.example@mail.test",
        }));
        string log = f.LogText;
        // Shows that the log did capture the sign-in, so the searches below do not pass on an
        // empty text.
        Assert.Contains("申请登录成功。", log);
        Assert.NotEmpty(recording.IdToken);
        // Of the cipher texts only 40 characters at the start or the end are looked for, so a log
        // line that cuts a long parameter short is still caught.
        foreach (string secret in new[] { deviceToken, NetManager.token, recording.IdToken, recording.UserId, "ann.example@mail.test", "Ann Example", Password, "param=", validationParam[..40], loginParam[..40], loginParam[^40..] })
        {
            Assert.DoesNotContain(secret, log);
        }

        // Nothing that looks like a cipher text or a token at all.
        Assert.DoesNotMatch("[A-Za-z0-9+/_-]{32,}", log.Replace(f.DataFolder, string.Empty));
    }

    [Fact]
    public void TheDesktopSignInNeedsTheAddressesPasswordAndSilentSignInHandsBackTheLastOne()
    {
        // The prompt answers in this order: a new address, the same address with another password,
        // then a cancel.
        var provider = new LocalSignInProvider(() => server.BaseUrl)
        {
            Prompt = new Answers(
                new LocalAccount("Bea", "bea@mail.test", Password),
                new LocalAccount("Mallory", "bea@mail.test", "not bea's password"),
                null),
        };
        SignInResult? silent = null;
        provider.SignInSilently(r => silent = r);
        // With no success yet there is nothing to hand back, so silent sign-in reports Cancelled.
        Assert.Equal(SignInStatus.Cancelled, silent!.Status);

        var first = SignIn(provider);
        Assert.Equal(SignInStatus.Succeeded, first.Status);
        Assert.Equal("Bea", first.DisplayName);
        Assert.StartsWith(server.BaseUrl + "/local/avatar/", first.AvatarUrl);

        var wrong = SignIn(provider);
        Assert.Equal(SignInStatus.Faulted, wrong.Status);
        Assert.Contains("Wrong password", wrong.Error);
        Assert.Empty(wrong.IdToken);
        Assert.Equal(SignInStatus.Cancelled, SignIn(provider).Status);

        // Silent sign-in asks nothing and sends nothing: it is the last success of this run.
        provider.SignInSilently(r => silent = r);
        // Compared by reference: the wrong password and the cancel in between have not replaced
        // the kept result.
        Assert.Same(first, silent);
        // The text form of an account is its bare type name, so writing one to a log shows neither
        // the address nor the password.
        Assert.Equal("LocalAccount", new LocalAccount("a", "b", Password).ToString());
    }

    private static SignInResult SignIn(LocalSignInProvider provider)
    {
        // Turns the callback into something the test can block on. The wait is bounded, so a
        // sign-in that never completes fails the test and does not hang it.
        var done = new TaskCompletionSource<SignInResult>();
        int chosen = 0;
        provider.SignIn(() => chosen++, r => done.TrySetResult(r));
        Assert.True(done.Task.Wait(TimeSpan.FromSeconds(30)));

        // An account was chosen exactly when the player did not cancel.
        Assert.Equal(done.Task.Result.Status == SignInStatus.Cancelled ? 0 : 1, chosen);
        return done.Task.Result;
    }

    private const string Password = "a desktop password";

    /// <summary>A dialog that answers each question with the next of its answers.</summary>
    private sealed class Answers(params LocalAccount?[] answers) : ILocalAccountPrompt
    {
        private int next;

        /// <summary>
        /// Answers within the call, and once the list is used up it gives null, which counts as a
        /// cancel.
        /// </summary>
        public void Ask(Action<LocalAccount?> answer) => answer(next < answers.Length ? answers[next++] : null);
    }

    [Fact]
    public void AForgedIdTokenIsRefusedAndTheAccountStaysAGuest()
    {
        // The provider itself reports success, so the refusal has to come from the server, which
        // does not accept this token.
        NetManager.SignInProvider = new ScriptedSignInProvider().Then(ScriptedSignInProvider.Success("someone-else", "forged.token"));
        Validate();
        int fails = 0;
        f.Net.LoginGoogle(() => fails++);
        f.StepSeconds(1.6f);
        f.Settle();
        Assert.Equal(1, fails);
        Assert.Equal(0, UserInfo.status);
        // COUNT(*) is read as text through Scalar, hence the "0" in quotes: no account in the
        // store was bound.
        Assert.Equal("0", Scalar("SELECT COUNT(*) FROM accounts WHERE google_id IS NOT NULL"));
        // The successful sign-in test waits for this same event, so its absence shows that the
        // game was not told of a login.
        Assert.DoesNotContain("Evt:45", f.Hooks.Calls);
    }

    private void Validate()
    {
        f.Net.DeviceValidation();
        f.Settle();
        // The recorded calls are the failure message, so a validation that did not succeed shows
        // what the game reported.
        Assert.True(f.Net.isDVSucee, string.Join(" | ", f.Hooks.Calls));
    }

    /// <summary>
    /// SQLite returns numbers as well as text. Converting them with the invariant culture lets the
    /// tests compare plain strings, such as "1002" for cur_map.
    /// </summary>
    private string? Scalar(string sql) => Convert.ToString(SqliteFile.Scalar(server.DatabasePath, sql), System.Globalization.CultureInfo.InvariantCulture);

    private void Exec(string sql) => SqliteFile.Exec(server.DatabasePath, sql);

    /// <summary>Passes sign-ins through and keeps what they returned, so the test can look for it in the log.</summary>
    private sealed class RecordingProvider(ISignInProvider inner) : ISignInProvider
    {
        /// <summary>
        /// Starts as "none", so a test that reads it before any sign-in gets a word and not null.
        /// </summary>
        public string IdToken { get; private set; } = "none";

        public string UserId { get; private set; } = "none";

        /// <summary>Set once the inner provider has completed a sign-in.</summary>
        public ManualResetEventSlim Done { get; } = new();

        public void Configure(SignInConfiguration configuration) => inner.Configure(configuration);

        public void SignIn(Action chosen, Action<SignInResult> completed) => inner.SignIn(chosen, r =>
        {
            // The values are stored before the client hears of the result, and Done is set last,
            // so a test that has waited on Done finds both values filled and the client's callback
            // already run.
            IdToken = r.IdToken;
            UserId = r.UserId;
            completed(r);
            Done.Set();
        });

        /// <summary>
        /// Passed through without recording, so a silent sign-in neither changes the kept values
        /// nor sets Done.
        /// </summary>
        public void SignInSilently(Action<SignInResult> completed) => inner.SignInSilently(completed);
    }
}
