using System.Globalization;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Framework.Records;

namespace Fernhollow.World;

/// <summary>
/// The build-reward exchange of the pipeline: at most one request on its way, a reply accepted only for the house
/// that waits for it (a late, duplicate or stray reply is logged and dropped), and the reward's amounts read into the
/// record the reward panel shows.
/// </summary>
public sealed partial class BuildManager
{
    /// <summary>The house whose reward request is on its way; none when no request is out.</summary>
    public (MapType map, string plot, int place)? rewardInFlight;

    /// <summary>Whether the reward panel is on screen now (the watchdog asks).</summary>
    public Func<bool>? rewardPanelShown;

    /// <summary>Closes the one-line tip when the reward arrives.</summary>
    public Action? closeNoAdvTip;

    /// <summary>Houses whose reward arrived in this scene, in order (each at most once).</summary>
    public readonly List<(MapType map, string plot, int place)> rewardedHouses = new(36);

    private int releasing;

    /// <summary>Marks a request for <paramref name="t"/> as on its way; false when one already is or the house no longer waits.</summary>
    private bool BeginRewardRequest((MapType map, string plot, int place) t)
    {
        if (rewardInFlight is { } other)
        {
            Log.Info("建造奖励请求还在路上，不再重复发送: " + Describe(other));
            return false;
        }

        if (dealingBuilding != t || GetBuilding(t)?.IsComplete == true)
        {
            Log.Warn("Build reward not asked for " + Describe(t) + ": the house is not waiting for it");
            return false;
        }

        rewardInFlight = t;
        return true;
    }

    /// <summary>The answer (reply or failure) of the request on its way; false for an answer nobody waits for.</summary>
    private bool EndRewardRequest((MapType map, string plot, int place) t, string what)
    {
        if (rewardInFlight != t)
        {
            Log.Warn("Build reward " + what + " for " + Describe(t) + ", which is not waiting: ignored");
            return false;
        }

        rewardInFlight = null;
        if (dealingBuilding != t || GetBuilding(t)?.IsComplete == true)
        {
            Log.Warn("Build reward " + what + " for " + Describe(t) + " after it was completed: ignored");
            return false;
        }

        return true;
    }

    /// <summary>A retry of the reward request, if the house still waits for it.</summary>
    private void RetryReward((MapType map, string plot, int place) t)
    {
        if (dealingBuilding == t && GetBuilding(t)?.IsComplete != true)
        {
            SendNetMsgToGetBuildingData(t);
        }
        else
        {
            Log.Info("Retry of the build reward of " + Describe(t) + " dropped: it is no longer waiting");
        }
    }

    /// <summary>
    /// Reads the granted amounts and the account's totals from a reward reply. None when a field is missing or
    /// negative: the house then completes without the panel.
    /// </summary>
    private BuildReward? ReadRewardReply((MapType map, string plot, int place) t, object? reply)
    {
        if (reply is not RspGameData rsp)
        {
            Log.Warn("Build reward reply for " + Describe(t) + " carries no reward");
            return null;
        }

        var d = rsp.data;
        if (!d.TryGetInt("goldNum", out int gold) || !d.TryGetInt("diamondNum", out int diamond) || !d.TryGetInt("ticketNum", out int ticket)
            || !d.TryGetInt("tripleRewardSign", out int sign) || !TryReadAssets(d, out var assets)
            || gold < 0 || diamond < 0 || ticket < 0)
        {
            Log.Warn("Build reward reply for " + Describe(t) + " lacks its amounts or totals: the house completes without the panel");
            return null;
        }

        rewardedHouses.Add(t);
        return new BuildReward(t, gold, diamond, ticket, sign, assets);
    }

    /// <summary>The account's totals under "assetsVO" (an object or its JSON text), all three present and not negative.</summary>
    public static bool TryReadAssets(Dictionary<string, System.Text.Json.JsonElement> data, out RspAssets assets)
    {
        assets = new RspAssets();
        if (!data.TryGetValue("assetsVO", out var v))
        {
            return false;
        }

        if (v.ValueKind == System.Text.Json.JsonValueKind.String && !WireJson.TryParse(v.GetString(), out v))
        {
            return false;
        }

        if (!WireJson.TryReadObject(v, out var totals) || !totals.TryGetInt("goldNum", out int gold)
            || !totals.TryGetInt("diamondNum", out int diamond) || !totals.TryGetInt("ticket", out int ticket)
            || gold < 0 || diamond < 0 || ticket < 0)
        {
            return false;
        }

        assets = new RspAssets { goldNum = gold, diamondNum = diamond, ticket = ticket };
        return true;
    }

    private static string Describe((MapType map, string plot, int place) t) =>
        t.map + " " + t.plot + " " + t.place.ToString(CultureInfo.InvariantCulture);
}
