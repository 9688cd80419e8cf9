using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.UI;

namespace Fernhollow.Ads;

/// <summary>What each kind of boost tip stands for: its prop on the server, its minutes in the map row, its events.</summary>
public static class BoostKinds
{
    /// <summary>The longest countdown in minutes whose seconds still fit an int.</summary>
    public const int MaxMinutes = int.MaxValue / 60;

    /// <summary>Whether the kind is one of the four countdowns.</summary>
    public static bool IsCountdown(PopTipsType type) => type is >= PopTipsType.PowerTip and <= PopTipsType.DiscountTip;

    /// <summary>The server's prop id of a countdown (10010 power, 10009 speed, 10008 yield, 10007 discount); 0 for others.</summary>
    public static int PropId(PopTipsType type) => IsCountdown(type) ? 10014 - (int)type : 0;

    /// <summary>The countdown of a server prop id, or <see cref="PopTipsType.None"/>.</summary>
    public static PopTipsType CountdownOfProp(int propId) => propId is >= 10007 and <= 10010 ? (PopTipsType)(10014 - propId) : PopTipsType.None;

    /// <summary>The map row's column holding a countdown's minutes.</summary>
    public static string Column(PopTipsType countdown) => countdown switch
    {
        PopTipsType.PowerTip => nameof(MapSaveData.workerDoublePowerAdvTime),
        PopTipsType.SpeedTip => nameof(MapSaveData.workerDoubleSpeedAdvTime),
        PopTipsType.YieldTip => nameof(MapSaveData.globalDoubleYieldADvTime),
        _ => nameof(MapSaveData.updateBuildingDiscountTime),
    };

    /// <summary>The minutes a map row holds for a countdown.</summary>
    public static ref int Minutes(MapSaveData row, PopTipsType countdown)
    {
        ArgumentNullException.ThrowIfNull(row);
        switch (countdown)
        {
            case PopTipsType.PowerTip:
                return ref row.workerDoublePowerAdvTime;
            case PopTipsType.SpeedTip:
                return ref row.workerDoubleSpeedAdvTime;
            case PopTipsType.YieldTip:
                return ref row.globalDoubleYieldADvTime;
            default:
                return ref row.updateBuildingDiscountTime;
        }
    }

    /// <summary>The event that adds minutes to a boost (power 40, speed 41, yield 42).</summary>
    public static EvtID TimeEvent(PopTipsType countdown) => countdown switch
    {
        PopTipsType.PowerTip => EvtID.ChangeWorkerDoublePowerAdvTime,
        PopTipsType.SpeedTip => EvtID.ChangeWorkerDoubleSpeedAdvTime,
        _ => EvtID.ChangeDoubleGlobalYieldAdvTime,
    };

    /// <summary>The event that sets a boost's multiplier (power 11, speed 10, yield 28).</summary>
    public static EvtID MultiplierEvent(PopTipsType countdown) => countdown switch
    {
        PopTipsType.PowerTip => EvtID.ChangeWorkerPower,
        PopTipsType.SpeedTip => EvtID.ChangeWorkerMoveSpeed,
        _ => EvtID.ChangeGlobalYieldMul,
    };

    /// <summary>Whole minutes of a server time left in milliseconds, by its magnitude, at most <see cref="MaxMinutes"/>.</summary>
    public static int MinutesOf(long ms)
    {
        ulong magnitude = ms < 0 ? (ulong)(-(ms + 1)) + 1UL : (ulong)ms;
        return (int)Math.Min(magnitude / 60000UL, MaxMinutes);
    }
}
