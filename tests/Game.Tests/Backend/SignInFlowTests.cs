/*
 * Runs the game's net manager against a stub server and a scripted sign-in provider, with time
 * moved by hand through the fixture. A test sets the validation and login replies and the
 * provider, starts a call, and then steps time and settles the network until the result is in. A
 * full sign-in goes from the provider's answer to the login request, then to a second device
 * validation, and ends with event 45. Meanwhile a watchdog calls the fail callback after five
 * seconds unless it is stopped. The fixture's hooks record what the game was asked to show, in
 * order, and most checks read that list.
 */
using System.Net;
using Fernhollow.Backend;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Time;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>Device validation and the sign-in chain against a scripted backend.</summary>
[Collection("Game")]
public sealed class SignInFlowTests
{
    /// <summary>
    /// The time is sent as text and reviewMode as the text "True", so applying this reply also
    /// proves that numbers and flags are read from strings.
    /// </summary>
    private const string GoodValidation = """
        {"code":1,"message":"ok","data":{"hasUpdate":false,"appInfo":{"isReward":true,"time":"1767225600000"},
         "userInfo":{"uid":"1001","userName":"guest","status":0,"goldNum":50,"ticketNum":2,"diamondNum":7,"curMap":1001,"workerSkin":"A"},
         "token":"session-token-1","reviewMode":"True"}}
        """;

    /// <summary>
    /// Backend reads this when a request arrives, so a test can change it at any moment before the
    /// call that asks for it.
    /// </summary>
    private string validation = GoodValidation;
    private string login = "{\"code\":1,\"message\":\"ok\",\"data\":{}}";

    [Fact]
    public void ValidationAppliesTheAccountTokenAndFlags()
    {
        using var server = Backend();
        using var f = new NetFixture(server.BaseUrl);
        // The time system has to exist before the validation, because the reply's time is checked
        // on it afterwards.
        var time = f.VornTool.AddComponent<TimeSys>();
        time.InitSys();
        f.Net.DeviceValidation();
        f.Settle();

        Assert.True(f.Net.isDVSucee);
        Assert.Equal("session-token-1", NetManager.token);
        Assert.Equal(1767225600000, time.serverTime);
        // The order here is coins, diamonds, tickets: 50, 7 and 2 in the reply.
        Assert.Equal(("1001", 50, 7, 2, true, true), (UserInfo.uid, UserInfo.coinNum, UserInfo.diamondNum, UserInfo.ticketNum, UserInfo.isReward, UserInfo.DatareviewMode));
        var request = server.Requests.Single();
        // The first validation has no session token to send yet; the reply is what brings one.
        Assert.Null(request.Header("token"));
        // The body is undone in the reverse of the order it was built: drop the field name, decode
        // the URL escapes, then decrypt.
        string param = WebUtility.UrlDecode(request.Body["param=".Length..]);
        string body = TestCipher.Decrypt(param, NetManager.AES_Key, NetManager.Iv);
        Assert.StartsWith("{\"device\":{\"androidId\":\"" + Fernhollow.Backend.DeviceInfo.InstallId + "\"", body);
        Assert.Contains("\"source\":\"com.tamberlock.fernhollow\"", body);
    }

    /// <summary>
    /// Each row holds a name, the server's reply, the one hook call expected and a piece of the
    /// log. Exit0 carries a message and Exit1 an update link, which is left empty when it is not a
    /// web address. A reply that was understood but refused logs its own line; one that cannot be
    /// used, down to a token with a line break that could not go into a header, counts as a network
    /// error.
    /// </summary>
    public static TheoryData<string, string, string, string> BadValidations => new()
    {
        { "empty", "", "Exit0:Network error, try again", "网络连接错误" },
        { "not json", "<html/>", "Exit0:Network error, try again", "网络连接错误" },
        { "refused", "{\"code\":3,\"message\":\"banned device\"}", "Exit0:banned device", "设备验证失败:banned device" },
        { "forced update", "{\"code\":1,\"data\":{\"hasUpdate\":true,\"force\":true,\"updateUrl\":\"https://store.example/app\",\"token\":\"t\"}}", "Exit1:https://store.example/app", "设备验证失败:" },
        { "forced update to a non-web link", "{\"code\":1,\"data\":{\"hasUpdate\":\"True\",\"force\":\"True\",\"updateUrl\":\"javascript:alert(1)\"}}", "Exit1:", "设备验证失败:" },
        { "no user record", "{\"code\":1,\"data\":{\"hasUpdate\":false,\"appInfo\":{},\"token\":\"t\"}}", "Exit0:Network error, try again", "网络连接错误" },
        { "token of the wrong kind", "{\"code\":1,\"data\":{\"appInfo\":{},\"userInfo\":{\"uid\":\"9\"},\"token\":{\"a\":1}}}", "Exit0:Network error, try again", "网络连接错误" },
        { "token that would split a header", "{\"code\":1,\"data\":{\"appInfo\":{},\"userInfo\":{\"uid\":\"9\"},\"token\":\"a\\r\\nX-Evil: 1\"}}", "Exit0:Network error, try again", "网络连接错误" },
    };

    [Theory]
    [MemberData(nameof(BadValidations))]
    public void ABadValidationShowsItsExitAndChangesNothing(string name, string reply, string exit, string logLine)
    {
        validation = reply;
        using var server = Backend();
        using var f = new NetFixture(server.BaseUrl);
        // A known token is put in place first, so that a bad reply overwriting it would show.
        NetManager.token = "old";
        f.Net.DeviceValidation();
        f.Settle();

        Assert.False(f.Net.isDVSucee, name);
        Assert.Equal("old", NetManager.token);
        Assert.Equal(string.Empty, UserInfo.uid);
        Assert.Equal([exit], f.Hooks.Calls);
        Assert.Contains(logLine, f.LogText);
    }

    [Fact]
    public void AnUpdateThatIsNotForcedIsAppliedLikeANormalReply()
    {
        // The reply has no force field, so hasUpdate alone must not stop the validation.
        validation = GoodValidation.Replace("\"hasUpdate\":false", "\"hasUpdate\":true");
        using var server = Backend();
        using var f = new NetFixture(server.BaseUrl);
        f.Net.DeviceValidation();
        f.Settle();
        Assert.True(f.Net.isDVSucee);
    }

    [Fact]
    public void AFailedDeviceDescriptionStillSendsJson()
    {
        using var server = Backend();
        using var f = new NetFixture(server.BaseUrl);
        // Makes the device description fail. The request must still go out with an empty device
        // object, so that the server receives valid JSON.
        Fernhollow.Backend.DeviceInfo.FailForTest = true;
        f.Net.DeviceValidation();
        f.Settle();
        string param = WebUtility.UrlDecode(server.Requests.Single().Body["param=".Length..]);
        Assert.Equal("{\"device\":{}}", TestCipher.Decrypt(param, NetManager.AES_Key, NetManager.Iv));
        Assert.Contains("AutoDevice失败:", f.LogText);
    }

    [Fact]
    public void SignInLogsInWithTheIdTokenValidatesAgainAndAnnouncesTheRegistration()
    {
        using var server = Backend();
        using var f = new NetFixture(server.BaseUrl);
        var provider = new ScriptedSignInProvider().Then(ScriptedSignInProvider.Success());
        NetManager.SignInProvider = provider;
        // This first validation brings the session token that the login request must carry below.
        f.Net.DeviceValidation();
        f.Settle();
        // Clears what the validation recorded, so the list compared below belongs to the sign-in
        // alone.
        f.Hooks.Calls.Clear();
        int fails = 0;
        f.Net.LoginGoogle(() => fails++);
        // The login request waits on game time after the provider's answer, so time is stepped
        // first and the network settled after it.
        f.StepSeconds(1.6f);
        f.Settle();
        f.Pump(() => f.Hooks.Calls.Contains("Evt:45"));

        Assert.Equal(new SignInConfiguration("fernhollow-desktop", true, true), provider.Configuration);
        var loginRequest = server.Requests.Single(r => r.Path == "/building/user/login");
        // The values are still URL-encoded when the body is split, so an "&" or "=" inside one
        // cannot break the split.
        var form = loginRequest.Body.Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => WebUtility.UrlDecode(p[1]));
        Assert.Equal("id.token", form["idToken"]);
        string record = TestCipher.Decrypt(form["param"], NetManager.AES_Key, NetManager.Iv);
        Assert.Contains("\"account\":\"g-1\",\"accountType\":2", record);
        Assert.Contains("\"mail\":\"ann@example.com\"", record);
        Assert.Equal("session-token-1", loginRequest.Header("token"));
        // One validation was started by the test and the other by the sign-in itself.
        Assert.Equal(2, server.Requests.Count(r => r.Path == "/auth/device"));
        Assert.Equal(["ClearDeepLink", "CloseToast", "ChangeUserInfo", "Evt:45"], f.Hooks.Calls);
        Assert.Equal("http://127.0.0.1:1/local/avatar/g-1.png", f.Hooks.Prefs["icon"]);
        // The flag is down again at the end, even though both validations succeeded, so it cannot
        // be read later as a sign of success.
        Assert.False(f.Net.isDVSucee);
        // Goes past the watchdog's five seconds to show that a successful sign-in has stopped it.
        f.StepSeconds(6);
        Assert.Equal(0, fails);
    }

    [Fact]
    public void RegisterIsSentOnlyAfterTheSecondValidationIsApplied()
    {
        using var server = Backend();
        using var f = new NetFixture(server.BaseUrl);
        NetManager.SignInProvider = new ScriptedSignInProvider().Then(ScriptedSignInProvider.Success());
        // The usual answer is kept in a local first; the new reply function falls back to it for
        // the login and would otherwise call itself.
        var answer = server.Reply;
        server.Reply = r => r.Path == "/auth/device" ? StubReply.Hanging : answer(r);
        f.Net.LoginGoogle(null);
        f.StepSeconds(1.6f);
        f.Pump(() => server.Requests.Any(r => r.Path == "/auth/device"));
        // The validation is out but unanswered, and after another second the chain must still be
        // waiting instead of announcing the registration.
        f.StepSeconds(1);
        Assert.DoesNotContain("Evt:45", f.Hooks.Calls);
        Assert.Contains("等待设备二次验证中", f.LogText);
    }

    /// <summary>
    /// The three replies are a refusal with code 0, an empty body and text that is not JSON. Each
    /// must end the sign-in before the second validation is sent.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":0,\"message\":\"The sign-in token is not genuine.\"}")]
    [InlineData("")]
    [InlineData("garbage")]
    public void ARefusedLoginIsAFailureNotARegistration(string reply)
    {
        login = reply;
        using var server = Backend();
        using var f = new NetFixture(server.BaseUrl);
        NetManager.SignInProvider = new ScriptedSignInProvider().Then(ScriptedSignInProvider.Success());
        int fails = 0;
        f.Net.LoginGoogle(() => fails++);
        f.StepSeconds(1.6f);
        f.Settle();
        // Steps past the watchdog's time as well: the count must be 1, not 2, so the refusal and
        // the watchdog do not both report.
        f.StepSeconds(6);

        Assert.Equal(1, fails);
        Assert.DoesNotContain(server.Requests, r => r.Path == "/auth/device");
        Assert.Equal(["ClearDeepLink", "CloseToast", "Toast:85"], f.Hooks.Calls);
    }

    [Fact]
    public void ALoginTransportFailureCallsFailAndShowsTheToast()
    {
        using var server = Backend();
        using var f = new NetFixture(server.BaseUrl);
        NetManager.SignInProvider = new ScriptedSignInProvider().Then(ScriptedSignInProvider.Success());
        server.Reply = _ => StubReply.Status500;
        int fails = 0;
        f.Net.LoginGoogle(() => fails++);
        f.StepSeconds(1.6f);
        f.Settle();
        f.StepSeconds(6);
        Assert.Equal(1, fails);
        // Unlike a refused login, a failed request records no CloseToast before the toast.
        Assert.Equal(["ClearDeepLink", "Toast:85"], f.Hooks.Calls);
        Assert.Contains("申请登录失败", f.LogText);
    }

    [Fact]
    public void WithoutInternetTheFailCallbackRunsAtOnceAndNothingStarts()
    {
        using var server = Backend();
        using var f = new NetFixture(server.BaseUrl);
        var provider = new ScriptedSignInProvider();
        NetManager.SignInProvider = provider;
        f.Hooks.Internet = false;
        int fails = 0;
        f.Net.LoginGoogle(() => fails++);
        Assert.Equal(1, fails);
        // Waits longer than the watchdog would need, which shows that none was started and that
        // the provider was not asked.
        f.StepSeconds(6);
        Assert.Equal(1, fails);
        Assert.Equal(0, provider.Interactive);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheWatchdogFailsAfterFiveSecondsOnlyWhenTheGameIsInFront(bool focus, int expectedFails)
    {
        using var server = Backend();
        using var f = new NetFixture(server.BaseUrl);
        // Scripting null holds the call, so the sign-in gets no answer and the watchdog is the
        // only thing that can end it.
        NetManager.SignInProvider = new ScriptedSignInProvider().Then(null);
        f.Hooks.Focus = focus;
        int fails = 0;
        f.Net.LoginGoogle(() => fails++);
        // 4.9 seconds is just short of the limit, and the 0.2 that follow make 5.1. Without focus
        // the same moment passes with no failure.
        f.StepSeconds(4.9f);
        Assert.Equal(0, fails);
        f.StepSeconds(0.2f);
        Assert.Equal(expectedFails, fails);
    }

    [Fact]
    public void TheEarlierWatchdogOfASecondSignInDoesNotKeepTheLaterOneFromBeingStopped()
    {
        using var server = Backend();
        using var f = new NetFixture(server.BaseUrl);
        // The first sign-in is cancelled and leaves its watchdog running; the second is held open
        // until the test answers it.
        var provider = new ScriptedSignInProvider().Then(SignInResult.Cancelled()).Then(null);
        NetManager.SignInProvider = provider;
        int firstFails = 0, secondFails = 0;
        f.Net.LoginGoogle(() => firstFails++);
        f.StepSeconds(3);
        f.Net.LoginGoogle(() => secondFails++);
        // The first watchdog started at 0 and is due at 5 seconds, the second at 3 and due at 8.
        // The clock is now at 5.1, so only the first has fired.
        f.StepSeconds(2.1f);
        Assert.Equal((1, 0), (firstFails, secondFails));

        // The held completion belongs to the second sign-in. Its success must stop the second
        // watchdog, although the first one has run out in between.
        provider.Held!(ScriptedSignInProvider.Success());
        f.StepSeconds(1.6f);
        f.Settle();
        f.Pump(() => f.Hooks.Calls.Contains("Evt:45"));
        // The steps add up to at least 9.7 seconds, past the 8 at which the second watchdog would
        // have fired.
        f.StepSeconds(3);
        Assert.Equal((1, 0), (firstFails, secondFails));
    }

    [Fact]
    public void AFaultShowsTheToastAndTheRetryPanelThatReopensTheAccountPage()
    {
        using var server = Backend();
        using var f = new NetFixture(server.BaseUrl);
        NetManager.SignInProvider = new ScriptedSignInProvider().Then(SignInResult.Fault("kit error 12"));
        int fails = 0;
        f.Net.LoginGoogle(() => fails++);
        // Six seconds cover the watchdog too: a fault is reported by the toast and the retry
        // panel, and the fail callback is not called at all.
        f.StepSeconds(6);
        Assert.Equal(["AfterAdv:False", "Toast:85", "Retry"], f.Hooks.Calls);
        f.Hooks.RetryAction!();
        Assert.Equal("AccountPanel", f.Hooks.Calls.Last());
        Assert.Equal(0, fails);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void ACancelOnlyLogsAndTheWatchdogStillRuns()
    {
        using var server = Backend();
        using var f = new NetFixture(server.BaseUrl);
        NetManager.SignInProvider = new ScriptedSignInProvider().Then(SignInResult.Cancelled());
        int fails = 0;
        f.Net.LoginGoogle(() => fails++);
        f.StepSeconds(1);
        Assert.Contains("谷歌登录任务被取消了 Canceled", f.LogText);
        // 5.2 seconds in total. The cancel itself calls nothing, so the single failure comes from
        // the watchdog.
        f.StepSeconds(4.2f);
        Assert.Equal(1, fails);
        Assert.Empty(f.Hooks.Calls);
    }

    [Fact]
    public void SilentSignInOnlyRefreshesTheAvatar()
    {
        using var server = Backend();
        using var f = new NetFixture(server.BaseUrl);
        var provider = new ScriptedSignInProvider().Then(ScriptedSignInProvider.Success("g-7"));
        NetManager.SignInProvider = provider;
        f.Net.LoginGoogleSilently();
        f.StepSeconds(0.1f);
        Assert.Equal("http://127.0.0.1:1/local/avatar/g-7.png", NetManager.iconUrl);
        Assert.Equal(NetManager.iconUrl, f.Hooks.Prefs["icon"]);
        // The provider's answer carries a user id, but a silent sign-in takes the avatar alone: no
        // account is set and nothing is sent to the server.
        Assert.Equal(string.Empty, NetManager.uid);
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// The replies are looked up for each request, not when the server is created. Any other path
    /// gets a 404.
    /// </summary>
    private StubServer Backend() => new(req => req.Path switch
    {
        "/auth/device" => StubReply.Json(validation),
        "/building/user/login" => StubReply.Json(login),
        _ => new StubReply(404),
    });
}
