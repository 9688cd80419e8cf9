using System.Text.Json;
using Fernhollow.Backend;
using Fernhollow.Game.Tests.Backend;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>
/// The game's login token retired behind its back (someone validated this install's id elsewhere): the game validates
/// once more and mirrors on; retired again, it tells the player in the window that progress is not mirrored.
/// </summary>
[Collection("Game")]
public sealed class TokenRenewalTests : IDisposable
{
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void A_retired_token_is_renewed_once_and_a_second_retirement_is_told_to_the_player(int retirements, bool mirroredAfter, bool toldPlayer)
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap));
        var net = game.Boot.Net!;
        using var http = new HttpClient();
        string baseUrl = game.Boot.Server!.BaseUrl;

        for (int i = 0; i < retirements; i++)
        {
            RetireGameToken(http, baseUrl);
            Assert.Equal(0, GetMapData(game, net)); // the refused call itself takes its failure route
        }

        Assert.Equal(mirroredAfter ? 1 : 0, GetMapData(game, net));
        Assert.Equal(toldPlayer, net.MirrorStopped);
        Assert.True(game.Logs.Has("validating the device again"));
        var tip = UIManager.instance!.Tip!;
        if (toldPlayer)
        {
            Assert.StartsWith("The server no longer accepts this game's login", tip.NewestText, StringComparison.Ordinal);
        }
        else
        {
            Assert.DoesNotContain("login", tip.NewestText, StringComparison.Ordinal);
        }
    }

    /// <summary>What another program with this install's id can do: validate it, which retires the game's token.</summary>
    private static void RetireGameToken(HttpClient http, string baseUrl)
    {
        var settings = GameSettings.Defaults;
        string param = TestCipher.Encrypt("{\"device\":" + DeviceInfo.Describe("probe") + "}", settings.AesKey, settings.AesIv);
        using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + "/auth/device")
        {
            Content = new FormUrlEncodedContent([new KeyValuePair<string, string>("param", param)]),
        };
        request.Headers.TryAddWithoutValidation("rcs", settings.Rcs);
        request.Headers.TryAddWithoutValidation("platform", settings.Platform);
        using var reply = http.Send(request);
        using var doc = JsonDocument.Parse(reply.Content.ReadAsStream());
        Assert.Equal(1, doc.RootElement.GetProperty("code").GetInt32());
    }

    /// <summary>One GET with the game's token, its reply code (or -1 for a transport failure) once it is handled.</summary>
    private static int GetMapData(StartupDriver game, NetManager net)
    {
        int code = -2;
        net.GetMsg("/building/map/getMapData", reply => code = WireJson.TryReadEnvelope(reply, out var rsp) ? rsp.code : -1, () => code = -1);
        game.Settle();
        game.Frame();
        game.Settle();
        return code;
    }
}
