/*
 * Brings back the boost countdowns of the current map and extends a boost after a rewarded ad.
 * Restore reads either the saved row or the server's prop list and starts a tip for each running
 * boost. Grant runs the ad, Watched sends the new total to the server, and Granted applies the
 * reply through game events and the countdown. Server replies arrive later, so the map is captured
 * when the request is made and checked or reused when the answer comes.
 */
using System.Globalization;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Ads;

/// <summary>The restore of the running boosts and the grant of an offer's boost after its ad.</summary>
public sealed partial class MsgPopUpPanel
{
    /// <summary>The countdowns of the map's running boosts: from the server's props after a server restore, else from the map row.</summary>
    private void Restore()
    {
        if (DataManager.Instance is not { } data || data.CurrentMapYield is not { } model)
        {
            return;
        }

        var row = model.mapSaveData;
        // The order must follow PopTipsType from PowerTip on, because an index here is turned into
        // a kind by adding it to PowerTip: index 0 is PowerTip itself, and so on up to index 3.
        int[] local = [row.workerDoublePowerAdvTime, row.workerDoubleSpeedAdvTime, row.globalDoubleYieldADvTime, row.updateBuildingDiscountTime];
        if (!data.isGetDataFromNet || NetManager.Instance is not { } net)
        {
            RestoreLocal(row, local);
            return;
        }

        // Both callbacks compare this copy with restoreSerial, so an answer that arrives after the
        // serial has changed, or after the scene object is gone, does nothing.
        int serial = restoreSerial;
        var map = data.currentMap;
        // Doubled braces are literal in a format string, so a map numbered 2 gives {"map":2}.
        string msg = string.Format(CultureInfo.InvariantCulture, "{{\"map\":{0}}}", (int)map);
        net.InvokeNetActionDic(
            nameof(NetMsgType.GetPropList),
            () =>
            {
                if (serial == restoreSerial && !SceneObject.IsDestroyed)
                {
                    UIManager.instance?.PopNoAdvTip(NetErrorText, 0);
                    RestoreLocal(row, local);
                }
            },
            msg,
            reply =>
            {
                if (serial == restoreSerial && !SceneObject.IsDestroyed && reply is List<RspPropsLst> props)
                {
                    RestoreFromServer(data, map, row, local, props);
                }
            });
    }

    private void RestoreLocal(MapSaveData row, int[] local)
    {
        for (int i = 0; i < local.Length; i++)
        {
            // Zero minutes means that the boost is not running, so it gets no tip.
            if (local[i] == 0)
            {
                continue;
            }

            var kind = PopTipsType.PowerTip + i;
            PopTips(kind, local[i]);
            if (kind == PopTipsType.YieldTip)
            {
                // The yield multiplier is set on the row here, along with its countdown; the other
                // kinds only get their tip.
                row.globalYieldMul = 2;
            }
        }
    }

    private void RestoreFromServer(DataManager data, MapType map, MapSaveData row, int[] local, List<RspPropsLst> props)
    {
        // One flag per countdown kind, indexed like the local array, so a kind outside these four
        // would be out of range.
        Span<bool> seen = stackalloc bool[4];
        foreach (var prop in props)
        {
            int minutes = BoostKinds.MinutesOf(prop.propsTimeLeft);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "收到的buff时间是：{0}  +  {1}min", prop.propId, minutes));
            var kind = BoostKinds.CountdownOfProp(prop.propId);
            // Props that have no countdown are passed over before the index is computed.
            if (kind == PopTipsType.None)
            {
                continue;
            }

            int i = kind - PopTipsType.PowerTip;
            if (seen[i])
            {
                Log.Warn("The prop list names prop " + prop.propId + " twice; the first entry counts.");
                continue;
            }

            seen[i] = true;
            if (minutes == 0)
            {
                // Under a minute left on the server: the local minutes stand, if there are any, and so does their doubled yield.
                if (local[i] >= 1)
                {
                    PopTips(kind, local[i]);
                    if (kind == PopTipsType.YieldTip)
                    {
                        row.globalYieldMul = 2;
                    }
                }

                continue;
            }

            PopTips(kind, minutes);
            // The server's minutes replace the saved ones. They are stored under the map captured
            // with the request and without an upload, since the server already has them.
            BoostKinds.Minutes(row, kind) = minutes;
            data.UpdateSpecificMapDataToDBWithoutNetUpload(map, BoostKinds.Column(kind));
            if (kind == PopTipsType.YieldTip)
            {
                row.globalYieldMul = 2;
            }
        }
    }

    /// <summary>An offer's tap: a rewarded ad, then the server records the boost, then the boost runs and its countdown shows its new total.</summary>
    private void Grant(PopTipsType countdown)
    {
        // Without an ads manager the tap is answered as if no ad were available.
        if (VornAdsManager.Instance is not { } ads)
        {
            NoAd();
            return;
        }

        // The success and failure callbacks share this flag, so the first one to come settles the
        // tap and later ones are ignored. One ad therefore cannot grant a boost twice.
        bool answered = false;
        ads.ShowRewardAd(
            () =>
            {
                if (answered)
                {
                    return;
                }

                answered = true;
                VornAdsManager.IsShowAds = false;
                Watched(countdown);
            },
            () =>
            {
                if (answered)
                {
                    return;
                }

                answered = true;
                NoAd();
            });
    }

    /// <summary>
    /// Besides telling the player, this clears both ad flags; the success path in Grant clears only
    /// IsShowAds.
    /// </summary>
    private static void NoAd()
    {
        VornAdsManager.IsShowAds = false;
        GameManager.afterAdv = false;
        UIManager.instance?.PopNoAdvTip(NoAdText, 0);
    }

    private void Watched(PopTipsType countdown)
    {
        // The ad has been watched by now, but without map data or a network manager nothing can be
        // recorded, so the player sees the network error.
        if (DataManager.Instance is not { } data || data.CurrentMapYield is not { } model || NetManager.Instance is not { } net)
        {
            UIManager.instance?.PopNoAdvTip(NetErrorText, 0);
            return;
        }

        var map = data.currentMap;
        // The ad's minutes are added to what is saved, in long so that the sum cannot overflow,
        // and capped at MaxMinutes. With 30 minutes saved and 10 per ad, t is 40.
        long t = Math.Min((long)BoostKinds.Minutes(model.mapSaveData, countdown) + AdMinutes(countdown), BoostKinds.MaxMinutes);
        // The message holds the prop id, the total in minutes and the same total in milliseconds:
        // 40 minutes become 2400000. The milliseconds are held at int.MaxValue, which takes effect
        // from 35792 minutes.
        string msg = string.Format(CultureInfo.InvariantCulture, "{0}#{1}#{2}#1", BoostKinds.PropId(countdown), t, Math.Min(t * 60000, int.MaxValue));
        // An integer reply is taken as the server's total and wins over the local sum; with any
        // other reply the total that was sent is used. Nothing changes locally until this reply
        // arrives.
        net.InvokeNetActionDic(
            nameof(NetMsgType.LookAdvBuff),
            () => UIManager.instance?.PopNoAdvTip(NetErrorText, 0),
            msg,
            reply => Granted(data, map, countdown, reply is int total ? total : (int)t));
    }

    /// <summary>The boost's length per ad.</summary>
    private static int AdMinutes(PopTipsType countdown) => countdown switch
    {
        PopTipsType.PowerTip => AppInfo.defaultWorkerDoublePowerAdvTime,
        PopTipsType.SpeedTip => AppInfo.defaultWorkerDoubleSpeedAdvTime,
        _ => AppInfo.defaultGlobalYieldAdvTime,
    };

    /// <summary>
    /// The server has the boost at <paramref name="total"/> minutes: the multiplier doubles, the saved minutes become
    /// that total, and the kind's countdown starts or, when one runs, starts again with the total.
    /// </summary>
    private void Granted(DataManager data, MapType map, PopTipsType countdown, int total)
    {
        // The model is looked up by the map of the request, so the boost goes to that map even if
        // the player has since moved to another.
        if (data.mapDic.GetValueOrDefault(map) is not { } model || total <= 0)
        {
            Log.Error("The boost " + countdown + " came back with no time left; nothing changes.");
            return;
        }

        total = Math.Min(total, BoostKinds.MaxMinutes);
        GameManager.SendEvt(BoostKinds.MultiplierEvent(countdown), 2);
        // The time event takes an increase and not a total, so the saved minutes are subtracted: a
        // total of 40 with 30 saved sends 10. This must be worked out before the event is sent,
        // while the old minutes still stand.
        int added = total - BoostKinds.Minutes(model.mapSaveData, countdown);
        GameManager.SendEvt(BoostKinds.TimeEvent(countdown), EnumBox<MapType>.Of(map), added, false);
        // The boost is recorded by now; only its display is skipped when another map is open or
        // the panel is gone.
        if (map != data.currentMap || SceneObject.IsDestroyed)
        {
            return;
        }

        // A running countdown is restarted with the whole total, not the added minutes, so a kind
        // does not get a second tip.
        if (Countdown(countdown) is { } running)
        {
            running.Restart(total);
        }
        else
        {
            SpawnTip(countdown, total);
        }
    }
}
