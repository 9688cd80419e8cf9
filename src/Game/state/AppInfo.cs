using Fernhollow.Framework.Records;

namespace Fernhollow.State;

/// <summary>Tuning defaults of the economy.</summary>
public static class AppInfo
{
    /// <summary>Shown worker speed on a map that is still locked.</summary>
    public const float workerDefaultSpeed = 1.6f;

    /// <summary>Shown worker power on a map that is still locked.</summary>
    public const float workerDefaultPower = 1f;

    public const int unlockAutoBuyWorkerPrize1001 = 20000;
    public const int unlockAutoBuyWorkerPrize1002 = 30000;
    public const int unlockAutoBuyWorkerPrize1003 = 40000;

    /// <summary>Price of automatic hiring on the current map: set when a map scene starts, 0 outside one.</summary>
    public static int unlockAutoBuyWorkerPrize;

    public const int defaultWorkerDoublePowerAdvTime = 15;
    public const int defaultWorkerDoubleSpeedAdvTime = 15;
    public const int defaultGlobalYieldAdvTime = 15;

    /// <summary>Percentage by which a house's level price rises at each level.</summary>
    public const int updateBuildingCostRate = 110;

    /// <summary>The shortest production interval of a house, in seconds.</summary>
    public const float buildingYieldMinOffset = 0.1f;

    /// <summary>Absence in seconds from which the offline-earnings panel opens at start.</summary>
    public const int OfflineOffsetTimeSec = 600;

    /// <summary>Plays from which the rating panel may open.</summary>
    public const int LiekPanelShowTimes = 5;

    /// <summary>The automatic-hiring price of a map: SeaSide and City have their own, every other value InLand's.</summary>
    public static int GetUnlockAutoBuyWorkerPrice(MapType map) => map switch
    {
        MapType.SeaSide => unlockAutoBuyWorkerPrize1002,
        MapType.City => unlockAutoBuyWorkerPrize1003,
        _ => unlockAutoBuyWorkerPrize1001,
    };
}
