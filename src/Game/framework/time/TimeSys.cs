// The game names a timer task's unit TimeUnit; it is the engine scheduler's unit.
global using TimeUnit = Fernhollow.Engine.TimerUnit;

using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;

namespace Fernhollow.Framework.Time;

/// <summary>
/// The game's clock and timer service: timer tasks on the wall clock (fired by <see cref="UpdateTimer"/>, once per
/// frame, on the main thread), stop and resume of all of them, the server clock from the login reply, the offline
/// duration, the focus stamps, the daily rollover and the duration texts. A callback that throws is logged and the
/// task goes on.
/// </summary>
public sealed class TimeSys : Component
{
    /// <summary>Preference key of the moment of the last daily rollover.</summary>
    public const string DayKey = "day";

    public const long DayMs = 86400000;

    private readonly List<int> timeTaskLst = [];
    private readonly List<int> frameTaskLst = [];

    /// <summary>The scheduler; made by <see cref="InitSys"/> (or on first use).</summary>
    public TimerScheduler? timer;

    /// <summary>Real seconds since start-up when focus last returned; -1 until then.</summary>
    public float onlineTime = -1;

    /// <summary>Real seconds since start-up when focus was last lost; -1 until then.</summary>
    public float outlineTime = -1;

    /// <summary>The backend's time at login, milliseconds since 1970 UTC; -1 until set. It does not advance by itself.</summary>
    public long serverTime = -1;

    /// <summary>The server time stored at the previous focus loss, read at game start; -1 until set.</summary>
    public long lastServerTime = -1;

    /// <summary>The settings row the game model loaded (given to <see cref="ChangeLastServerTime"/>).</summary>
    public SettingAndTimeData? settingRow;

    // Real time when the login reply arrived: the server-time estimate adds the time elapsed since then.
    private double serverTimeStampedAt;

    /// <summary>The wall clock the tasks run on; the runtime's clock by default.</summary>
    public IClock Clock { get; set; } = Runtime.Current?.Clock ?? SystemClock.Instance;

    /// <summary>Real seconds since the application started; the engine's frame-stepped real time by default.</summary>
    public Func<double> RealTime { get; set; } = static () => Runtime.Current?.Time.RealTimeSinceStartup ?? 0d;

    /// <summary>Where the preference "day" lives; the device's preferences by default.</summary>
    public Func<Prefs> PrefsSource { get; set; } = static () => Device.Prefs;

    /// <summary>The daily rollover: resets the game model's count of today's building upgrades (its setter saves).</summary>
    public event Action? DayRolledOver;

    public IReadOnlyList<int> TimeTaskLst => timeTaskLst;

    public IReadOnlyList<int> FrameTaskLst => frameTaskLst;

    public void InitSys()
    {
        timer = new TimerScheduler(Clock);
        ClearData();
        onlineTime = -1;
        outlineTime = -1;
        serverTime = -1;
        lastServerTime = -1;
        Log.Info("Time Sys Init Success.");
    }

    /// <summary>Deletes every task at once (no completion callbacks) and empties the id lists.</summary>
    public void ClearData()
    {
        timeTaskLst.Clear();
        frameTaskLst.Clear();
        timer?.Clear();
    }

    /// <summary>One update step: pending deletions, new tasks join, each due task fires once.</summary>
    public void UpdateTimer() => timer?.Tick();

    /// <summary>
    /// Calls <paramref name="callback"/> every <paramref name="delay"/> units, <paramref name="count"/> times (0 or
    /// less: until deleted), then <paramref name="done"/>; both receive the task id. Returns the id (from 1).
    /// </summary>
    public int AddTimeTask(Action<int> callback, Action<int>? done, double delay, TimeUnit unit = TimeUnit.Millisecond, int count = 1)
    {
        var scheduler = Timer;
        int id = scheduler.AddTask(callback, done, delay, unit, count);
        if (timeTaskLst.Count >= 64 && timeTaskLst.Count > 2 * scheduler.Count)
        {
            // Ids of tasks that ended by themselves are dropped now and then, so the list stays short.
            timeTaskLst.RemoveAll(x => !scheduler.Contains(x));
        }

        timeTaskLst.Add(id);
        return id;
    }

    /// <summary>Deletes the task at the start of the next step, without its completion callback; an unknown id is ignored.</summary>
    public void DeleteTimeTask(int id)
    {
        timer?.DeleteTask(id);
        timeTaskLst.Remove(id);
    }

    public void Stop() => Timer.Stop();

    public void Resume() => Timer.Resume();

    public bool IsStopped() => timer?.IsStopped ?? false;

    /// <summary>The login reply's server time (decimal milliseconds); an absent text sets 0, and so does one that is not a number (logged).</summary>
    public void SetOnlineServerTime(string? text)
    {
        if (text == null)
        {
            serverTime = 0;
        }
        else if (!long.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out serverTime))
        {
            Log.Error("The login reply's server time is not a number and is read as 0.");
            serverTime = 0;
        }

        serverTimeStampedAt = RealTime();
    }

    /// <summary>The server time now, estimated: the login's server time plus the real time since that reply arrived.</summary>
    public long EstimatedServerTime() => serverTime + (long)((RealTime() - serverTimeStampedAt) * 1000d);

    /// <summary>At focus loss: stores the estimated server time in the settings row and its ServerTime column.</summary>
    public void SaveLastServerTime(SettingAndTimeData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        row.ServerTime = EstimatedServerTime();
        SqlManager.Instance?.UpdateSpecificDataByField(row, 1, "uid", "ServerTime", string.Empty);
        Log.Info("后台服务器时间本地记录完毕：" + row.ServerTime.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>At game start: takes the settings row's ServerTime as the previous focus loss's server time and returns it.</summary>
    public long ChangeLastServerTime(SettingAndTimeData? row)
    {
        if (row == null)
        {
            var stored = SqlManager.Instance?.SelectSpecificDataById<SettingAndTimeData>(1, "uid", "ServerTime");
            return stored == null ? 0 : Convert.ToInt64(stored, CultureInfo.InvariantCulture);
        }

        settingRow = row;
        lastServerTime = row.ServerTime;
        return lastServerTime;
    }

    /// <summary>Seconds between the previous focus loss and this login, truncated toward zero.</summary>
    public long CompareServerTime() => (serverTime - lastServerTime) / 1000;

    public long GetTimeOffsetForGameStart(SettingAndTimeData row) => (serverTime - row.ServerTime) / 1000;

    public void SetOutlineTime() => outlineTime = (float)RealTime();

    public void SetOnlineTime() => onlineTime = (float)RealTime();

    /// <summary>The length of the last absence in whole seconds.</summary>
    public int CompareOnlineTime() => (int)(onlineTime - outlineTime);

    /// <summary>
    /// The daily rollover, a rolling 24 hours from the stored moment: when the preference "day" is missing,
    /// unreadable, a day or more old, or later than now (the clock was set back), the moment is renewed and <see cref="DayRolledOver"/> raised. True then.
    /// </summary>
    public bool InitToday()
    {
        var prefs = PrefsSource();
        var now = new DateTimeOffset(Clock.UtcNow).ToLocalTime();
        if (prefs.HasKey(DayKey)
            && DateTimeOffset.TryParseExact(prefs.GetString(DayKey), "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var last)
            && now >= last && (now - last).TotalDays < 1.0)
        {
            return false;
        }

        prefs.SetString(DayKey, now.ToString("o", CultureInfo.InvariantCulture));
        prefs.Save();
        DayRolledOver?.Invoke();
        return true;
    }

    /// <summary>Stores when the main-page prize was taken in the settings row and saves the row.</summary>
    public void RecordMainPagePrizeDay(long time)
    {
        var row = settingRow;
        if (row == null)
        {
            Log.Error("RecordMainPagePrizeDay: no settings row is loaded yet.");
            return;
        }

        row.MainPagePrize = time;
        SqlManager.Instance?.UpdateDataByFields(row, 1, "uid");
    }

    /// <summary>True when the main-page prize was taken and more than one day has passed since, in server time.</summary>
    public bool GetMainPagePrizeDay()
    {
        long taken = settingRow?.MainPagePrize ?? 0;
        return taken != 0 && serverTime - taken > DayMs;
    }

    /// <summary>"MM:SS", or "HH:MM:SS" from an hour, "00:SS" below a minute, "Nd HH:MM:SS" from a day; empty for 0 or less.</summary>
    public static string sec_to_hms_less(int sec) => Hms(sec, full: false);

    /// <summary>Always "HH:MM:SS" ("Nd HH:MM:SS" from a day); empty for 0 or less.</summary>
    public static string sec_to_hms_full(int sec) => Hms(sec, full: true);

    public static string sec_to_hms_full(long sec) => Hms(sec, full: true);

    /// <summary>As <see cref="sec_to_hms_less"/> for milliseconds; the part below a second is dropped.</summary>
    public static string ms_to_hms(int ms) => Hms(ms / 1000, full: false);

    private TimerScheduler Timer => timer ??= new TimerScheduler(Clock);

    private static string Hms(long seconds, bool full)
    {
        if (seconds <= 0)
        {
            return string.Empty;
        }

        long days = seconds / 86400;
        int h = (int)(seconds / 3600 % 24);
        int m = (int)(seconds / 60 % 60);
        int s = (int)(seconds % 60);
        Span<char> buf = stackalloc char[32];
        int len = 0;
        if (days > 0)
        {
            days.TryFormat(buf, out len, default, CultureInfo.InvariantCulture);
            buf[len++] = 'd';
            buf[len++] = ' ';
        }

        if (days > 0 || h > 0 || full)
        {
            Two(buf, ref len, h);
            buf[len++] = ':';
        }

        Two(buf, ref len, m);
        buf[len++] = ':';
        Two(buf, ref len, s);
        return new string(buf[..len]);
    }

    private static void Two(Span<char> buf, ref int len, int v)
    {
        buf[len++] = (char)('0' + (v / 10));
        buf[len++] = (char)('0' + (v % 10));
    }
}
