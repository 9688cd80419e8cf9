using Fernhollow.Framework.Sql;

namespace Fernhollow.Framework.Records;

/// <summary>The one row of settings and clock values (table "SettingAndTimeData", key <see cref="uid"/>, always 1).</summary>
public sealed class SettingAndTimeData
{
    [SqlModeSetting(true, true, "uid", "int", false, false)]
    public int uid;

    [SqlModeSetting(true, false, "todayUpdateBuildingTimes", "int", false, false)]
    public int todayUpdateBuildingTimes;

    [SqlModeSetting(true, false, "Vibrate", "bool", false, false)]
    public bool Vibrate;

    [SqlModeSetting(true, false, "Sound", "bool", false, false)]
    public bool Sound;

    [SqlModeSetting(true, false, "Music", "bool", false, false)]
    public bool Music;

    [SqlModeSetting(true, false, "ServerTime", "bigint", false, false)]
    public long ServerTime;

    [SqlModeSetting(true, false, "Language", "int", false, false)]
    public int Language;

    [SqlModeSetting(true, false, "TodayGlobalAdvTimes", "int", false, false)]
    public int TodayGlobalAdvTimes;

    [SqlModeSetting(true, false, "MainPagePrize", "bigint", false, false)]
    public long MainPagePrize;

    [SqlModeSetting(true, false, "getPrize", "bool", false, false)]
    public bool getPrize;

    /// <summary>The row written when none exists: vibration, sound and music on, English, the given server time.</summary>
    public static SettingAndTimeData NewRow(long serverTime)
    {
        return new SettingAndTimeData
        {
            uid = 1,
            Vibrate = true,
            Sound = true,
            Music = true,
            ServerTime = serverTime,
            Language = 2,
        };
    }
}
