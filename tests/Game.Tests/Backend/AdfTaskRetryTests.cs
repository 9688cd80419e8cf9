using Fernhollow.Backend;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>The fetch of the advanced functions' requirements: how often a failing one is sent again.</summary>
[Collection("Game")]
public sealed class AdfTaskRetryTests
{
    private const string Record = "{\"code\":1,\"message\":\"\",\"data\":{\"requireLogin\":true,\"currentIsLogin\":false,"
        + "\"requireBigTurntable\":6,\"currentBigTurntable\":2,\"requireHouseNum\":10,\"currentHouseNum\":4}}";

    [Theory]
    [InlineData("status 500")]
    [InlineData("code 0")]
    [InlineData("empty reply")]
    [InlineData("record without houses")]
    public void A_failing_fetch_is_sent_again_twice_and_a_success_gives_the_retries_back(string failure)
    {
        bool failing = true;
        var bad = failure switch
        {
            "status 500" => StubReply.Status500,
            "code 0" => StubReply.Json("{\"code\":0,\"message\":\"busy\",\"data\":{}}"),
            "empty reply" => StubReply.Json(string.Empty),
            _ => StubReply.Json(Record.Replace(",\"currentHouseNum\":4", string.Empty, StringComparison.Ordinal)),
        };
        using var server = new StubServer(_ => failing ? bad : StubReply.Json(Record));
        using var f = new NetFixture(server.BaseUrl);
        var mgr = f.VornTool.AddComponent<ProcessDeepLinkMgr>();
        int answers = 0;

        // The first send and its two retries; a later fetch in the same streak of failures is sent once.
        mgr.SendMsgToGetAdfTask(() => answers++);
        f.Settle();
        Assert.Equal(3, Fetches(server));
        mgr.SendMsgToGetAdfTask(() => answers++);
        f.Settle();
        Assert.Equal(4, Fetches(server));
        Assert.Equal(0, mgr.adfMission.requireBigTurntable);
        Assert.Equal(0, answers);

        failing = false;
        mgr.SendMsgToGetAdfTask(() => answers++);
        f.Settle();
        Assert.Equal(5, Fetches(server));
        Assert.Equal(1, answers);
        Assert.Equal((6, 2, 10, 4), (mgr.adfMission.requireBigTurntable, mgr.adfMission.currentBigTurntable, mgr.adfMission.requireHouseNum, mgr.adfMission.currentHouseNum));

        // After the success a new fault is retried twice again, and the record keeps its last value.
        failing = true;
        mgr.SendMsgToGetAdfTask(() => answers++);
        f.Settle();
        Assert.Equal(8, Fetches(server));
        Assert.Equal(1, answers);
        Assert.Equal(4, mgr.adfMission.currentHouseNum);
    }

    private static int Fetches(StubServer server) => server.Requests.Count(r => r.Path.EndsWith("/activationInfo", StringComparison.Ordinal));
}
