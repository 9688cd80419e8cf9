/*
 * Checks TimeSys: its scheduled tasks, server time arithmetic, absence and day stamps, and
 * duration texts. Nothing waits for real time, because the constructor hands it a manual clock, a
 * real-time value held in a field and a preferences file in a temporary folder. Tasks run only
 * inside UpdateTimer, so a test moves the clock and calls it through Step, then reads the names
 * collected in fired. Server times are in milliseconds, while the real-time field is in seconds.
 */
using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Time;

namespace Fernhollow.Game.Tests.Framework;

[Collection("Game")]
public sealed class TimeSysTests : IDisposable
{
    private readonly ManualClock clock = new(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
    /// <summary>
    /// The new Guid gives each test its own folder, so stored day stamps can't leak from one test
    /// to another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fernhollow-time-" + Guid.NewGuid().ToString("N"));
    private readonly Prefs prefs;
    private readonly TimeSys time;
    private readonly List<string> fired = [];
    private double realTime;

    public TimeSysTests()
    {
        Directory.CreateDirectory(folder);
        prefs = new Prefs(Path.Combine(folder, "prefs.json"));
        // The lambdas read their fields when called, so a test changes the time just by assigning
        // realTime. The sources are set before InitSys runs.
        time = new TimeSys { Clock = clock, RealTime = () => realTime, PrefsSource = () => prefs };
        time.InitSys();
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Advances the clock first and updates once, however long the jump. Step(0) runs an update
    /// without moving time.
    /// </summary>
    private void Step(double ms)
    {
        clock.Advance(TimeSpan.FromMilliseconds(ms));
        time.UpdateTimer();
    }

    [Fact]
    public void A_counted_task_fires_each_period_and_completes_in_the_step_of_its_last_firing()
    {
        // Callbacks receive the task's id, here 1, which is why the texts are "tick1" and "done1".
        int id = time.AddTimeTask(i => fired.Add("tick" + i), i => fired.Add("done" + i), 1, TimerUnit.Second, 3);
        Assert.Equal(1, id);
        Assert.Equal(2, time.AddTimeTask(_ => { }, null, 1, TimerUnit.Minute, 1));

        // At 999 ms the first one-second period is not over; one more millisecond makes it due.
        Step(999);
        Assert.Empty(fired);
        Step(1);
        Step(1000);
        Assert.Equal(["tick1", "tick1"], fired);
        Step(1000);
        // The third firing and the completion come in the same update, in this order.
        Assert.Equal(["tick1", "tick1", "tick1", "done1"], fired);
        Step(5000);
        Assert.Equal(4, fired.Count);
    }

    [Fact]
    public void After_a_stop_a_repeating_task_catches_up_one_firing_per_step()
    {
        // A count of 0 sets no limit on the firings.
        time.AddTimeTask(_ => fired.Add("t"), null, 1, TimerUnit.Second, 0);
        Step(0);
        time.Stop();
        Assert.True(time.IsStopped());
        // The clock moves on while the timer is stopped, so the missed periods pile up and come
        // out after Resume.
        Step(10000);
        Assert.Empty(fired);

        time.Resume();
        var perStep = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            int before = fired.Count;
            time.UpdateTimer();
            perStep.Add(fired.Count - before);
        }

        // Firings were due at 1 s to 10 s, so ten updates deliver one each and the last two find
        // nothing due, as the eleventh is due at 11 s.
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0], perStep);
    }

    [Fact]
    public void Deletion_waits_for_the_next_step_and_skips_the_completion_callback()
    {
        // Declared before the call so that the callback can capture the variable and read the id
        // assigned to it afterwards.
        int self = 0;
        self = time.AddTimeTask(i =>
        {
            fired.Add("self");
            time.DeleteTimeTask(self);
        }, _ => fired.Add("self done"), 100, TimerUnit.Millisecond, 1);
        int gone = time.AddTimeTask(_ => fired.Add("gone"), _ => fired.Add("gone done"), 0, TimerUnit.Millisecond, 1);
        // Deleted before any update has run, so it neither fires nor completes although its delay
        // is 0.
        time.DeleteTimeTask(gone);
        // An unknown id is ignored.
        time.DeleteTimeTask(12345);

        Step(100);
        Step(100);
        // The deletion made inside the callback comes too late for the current step, in which the
        // task's only firing also completes it, so "self done" still appears.
        Assert.Equal(["self", "self done"], fired);
    }

    [Fact]
    public void A_task_added_inside_a_callback_fires_at_the_earliest_in_the_next_step()
    {
        // The inner task is due at once with its delay of 0, yet it must wait for the next update.
        time.AddTimeTask(_ => time.AddTimeTask(_ => fired.Add("inner"), null, 0, TimerUnit.Millisecond, 1), null, 0, TimerUnit.Millisecond, 1);
        Step(0);
        Assert.Empty(fired);
        Step(0);
        Assert.Equal(["inner"], fired);
    }

    [Fact]
    public void A_negative_count_repeats_every_period_until_deleted()
    {
        int id = time.AddTimeTask(_ => fired.Add("t"), null, 500, TimerUnit.Millisecond, -1);
        for (int i = 0; i < 8; i++)
        {
            Step(250);
        }

        // Eight steps of 250 ms make 2000 ms, which holds four periods of 500 ms.
        Assert.Equal(4, fired.Count);
        time.DeleteTimeTask(id);
        Step(500);
        Step(500);
        Assert.Equal(4, fired.Count);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_its_task_goes_on()
    {
        using var log = new LogCapture();
        time.AddTimeTask(_ =>
        {
            fired.Add("t");
            // Thrown after the firing is recorded. A firing that throws still counts toward the 2,
            // so the task completes after the second.
            throw new InvalidOperationException("bad tick");
        }, _ => fired.Add("done"), 10, TimerUnit.Millisecond, 2);
        Step(10);
        Step(10);
        Assert.Equal(["t", "t", "done"], fired);
        Assert.Equal(2, log.Errors.Count(e => e.Contains("bad tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void ClearData_drops_every_task_without_completion()
    {
        time.AddTimeTask(_ => fired.Add("t"), _ => fired.Add("done"), 1, TimerUnit.Second, 1);
        time.ClearData();
        Step(2000);
        Assert.Empty(fired);
        // The list is emptied as well, beyond the callbacks staying silent.
        Assert.Empty(time.TimeTaskLst);
    }

    /// <summary>
    /// Differences in milliseconds are divided by 1000 and cut: 999 gives 0, -999 gives 0, and
    /// -2500 gives -2, where rounding down would give -3.
    /// </summary>
    [Theory]
    [InlineData(1_000_999, 1_000_000, 0)]
    [InlineData(1_061_000, 1_000_000, 61)]
    [InlineData(1_000_000, 1_000_999, 0)]
    [InlineData(1_000_000, 1_002_500, -2)]
    public void CompareServerTime_truncates_toward_zero(long server, long last, long expected)
    {
        time.SetOnlineServerTime(server.ToString(CultureInfo.InvariantCulture));
        time.ChangeLastServerTime(new SettingAndTimeData { uid = 1, ServerTime = last });
        Assert.Equal(expected, time.CompareServerTime());
    }

    [Fact]
    public void The_stored_server_time_adds_the_real_time_since_the_login_reply()
    {
        realTime = 100;
        time.SetOnlineServerTime("5000000");
        realTime = 160.25;
        var row = new SettingAndTimeData { uid = 1 };
        time.SaveLastServerTime(row);
        // The login reply came at 100 s and the save at 160.25 s, so 60.25 s or 60,250 ms are
        // added to 5,000,000.
        Assert.Equal(5_060_250, row.ServerTime);

        time.SetOnlineServerTime(null);
        Assert.Equal(0, time.serverTime);

        using var log = new LogCapture();
        time.SetOnlineServerTime("12:00");
        // Text that is no number gives 0 like null does, but leaves an error line.
        Assert.Equal(0, time.serverTime);
        Assert.Single(log.Errors, e => e.Contains("server time", StringComparison.Ordinal));
    }

    [Fact]
    public void Focus_stamps_give_the_absence_in_whole_seconds()
    {
        realTime = 10.5;
        time.SetOutlineTime();
        realTime = 191.9;
        time.SetOnlineTime();
        // 191.9 - 10.5 is 181.4 seconds, and the fraction is dropped.
        Assert.Equal(181, time.CompareOnlineTime());
    }

    [Fact]
    public void The_day_rolls_over_after_a_rolling_24_hours_or_a_missing_or_unreadable_stamp()
    {
        int rollovers = 0;
        time.DayRolledOver += () => rollovers++;

        // With no stamp stored yet the day counts as new; the call writes a stamp and raises the
        // event.
        Assert.True(time.InitToday());
        var stamp = prefs.GetString(TimeSys.DayKey);
        Assert.Equal(1, rollovers);

        clock.Advance(TimeSpan.FromHours(23) + TimeSpan.FromMinutes(59));
        Assert.False(time.InitToday());
        // A check within the day must leave the stamp alone. If it moved, frequent checks would
        // push the rollover ahead of them without end.
        Assert.Equal(stamp, prefs.GetString(TimeSys.DayKey));

        // This makes exactly 24 hours since the stamp, which is already enough.
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True(time.InitToday());
        Assert.NotEqual(stamp, prefs.GetString(TimeSys.DayKey));
        Assert.Equal(2, rollovers);

        prefs.SetString(TimeSys.DayKey, "yesterday-ish");
        Assert.True(time.InitToday());
        Assert.Equal(3, rollovers);

        // A stored moment later than now (the clock was set back) would otherwise hold the day's counts for good.
        prefs.SetString(TimeSys.DayKey, new DateTimeOffset(clock.UtcNow).ToLocalTime().AddDays(3).ToString("o", CultureInfo.InvariantCulture));
        Assert.True(time.InitToday());
        Assert.Equal(4, rollovers);
    }

    [Fact]
    public void The_main_page_prize_is_due_strictly_after_one_day()
    {
        time.ChangeLastServerTime(new SettingAndTimeData { uid = 1 });
        time.SetOnlineServerTime("90000000");
        // No prize has been recorded, so none is due, although 90,000,000 ms is more than a day's
        // 86,400,000.
        Assert.False(time.GetMainPagePrizeDay());
        time.RecordMainPagePrizeDay(3_999_999);
        Assert.False(time.GetMainPagePrizeDay());
        time.SetOnlineServerTime((3_999_999 + TimeSys.DayMs).ToString(CultureInfo.InvariantCulture));
        // Exactly one day after the recorded moment is still too early; the next millisecond makes
        // it due.
        Assert.False(time.GetMainPagePrizeDay());
        time.SetOnlineServerTime((4_000_000 + TimeSys.DayMs).ToString(CultureInfo.InvariantCulture));
        Assert.True(time.GetMainPagePrizeDay());
    }

    /// <summary>
    /// Zero and negative durations give empty text. The short form leaves out the hours below 3600
    /// seconds, and from 86400 both forms put the days in front: 90061 is 86400 + 3600 + 60 + 1, so
    /// "1d 01:01:01".
    /// </summary>
    [Theory]
    [InlineData(0, "", "")]
    [InlineData(-5, "", "")]
    [InlineData(5, "00:05", "00:00:05")]
    [InlineData(59, "00:59", "00:00:59")]
    [InlineData(60, "01:00", "00:01:00")]
    [InlineData(3599, "59:59", "00:59:59")]
    [InlineData(3600, "01:00:00", "01:00:00")]
    [InlineData(86399, "23:59:59", "23:59:59")]
    [InlineData(86400, "1d 00:00:00", "1d 00:00:00")]
    [InlineData(90061, "1d 01:01:01", "1d 01:01:01")]
    [InlineData(864000 + 5, "10d 00:00:05", "10d 00:00:05")]
    public void Duration_texts_show_hours_minutes_seconds_and_the_days(int seconds, string less, string full)
    {
        Assert.Equal(less, TimeSys.sec_to_hms_less(seconds));
        Assert.Equal(full, TimeSys.sec_to_hms_full(seconds));
        Assert.Equal(full, TimeSys.sec_to_hms_full((long)seconds));
        // The added 999 ms must not round up to another second. The largest case, 864,005,999,
        // still fits an int.
        Assert.Equal(less, TimeSys.ms_to_hms(seconds * 1000 + 999));
    }

    [Fact]
    public void Long_durations_keep_their_days()
    {
        // The total of 2,592,000,001 seconds is above int.MaxValue, so the L suffix and the long
        // overload are needed.
        Assert.Equal("30000d 00:00:01", TimeSys.sec_to_hms_full(30000L * 86400 + 1));
        Assert.Equal("00:01", TimeSys.ms_to_hms(1500));
        Assert.Equal(string.Empty, TimeSys.ms_to_hms(999));
    }
}
