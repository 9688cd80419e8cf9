using System.Globalization;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Time;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Ads;

/// <summary>
/// The countdown of a running boost (worker power, worker speed, yield, building discount) in the boost stack. It
/// ticks once a second; every 60 ticks it lowers the boost's saved minutes by one and reports the time left to the
/// server; at zero it ends the boost, reports nothing left and leaves the stack. A grant while it runs restarts it
/// with the new total.
/// </summary>
public sealed class ShowTime : BuffAdvCore
{
    /// <summary>Ticks between two minute steps: one a minute of real time, so the saved minutes never run ahead of the countdown.</summary>
    public const int TicksPerMinute = 60;

    /// <summary>Failed reports of one countdown that are still sent again.</summary>
    public const int MaxReportTries = 3;

    public const float ReportRetrySeconds = 1.5f;

    public Text? txt;
    public Image? img;
    public Sprite? sp;

    /// <summary>The running one-second task's id; 0 when none.</summary>
    public int taskID;

    /// <summary>Ticks since the last minute step.</summary>
    public int msgTimes;

    /// <summary>Failed reports over the countdown's whole life.</summary>
    public int tryTime;

    /// <summary>Discount minute steps since the discount minutes were last saved.</summary>
    public int dMsgTimes;

    /// <summary>The clock's start length in seconds.</summary>
    public long StartLength { get; private set; }

    /// <summary>The seconds left.</summary>
    public int Remaining { get; private set; }

    private static TimeSys? Timers => DataManager.Instance?.timeSys;

    /// <summary>Starts the countdown of <paramref name="countdown"/> for <paramref name="sec"/> seconds.</summary>
    public void Init(PopTipsType countdown, int sec)
    {
        type = countdown;
        sp = Icon(countdown);
        if (img != null)
        {
            img.Sprite = sp;
            if (countdown == PopTipsType.DiscountTip)
            {
                // The discount picture is painted at twice the others' size.
                img.SetNativeSize();
                img.Transform.LocalScale = new System.Numerics.Vector3(0.5f);
            }
        }

        if (countdown == PopTipsType.DiscountTip)
        {
            GameManager.AddEvtListener(EvtID.WhenChangeBuildingUpdateDiscountTime, OnDiscountChanged, this);
        }

        StartClock(sec);
        Log.Info("生成倒计时UI提示成功：" + countdown);
    }

    /// <summary>Starts the clock again with a new total of <paramref name="minutes"/> (a grant or more discount while it runs).</summary>
    public void Restart(int minutes)
    {
        DeleteTask();
        msgTimes = 0;
        StartClock((long)Math.Clamp(minutes, 0, BoostKinds.MaxMinutes) * 60);
    }

    public override void UnInit(object? onClick)
    {
        sp = null;
        type = PopTipsType.None;
        SceneObject.SetActive(false);
        if (img != null)
        {
            img.Transform.LocalScale = System.Numerics.Vector3.One;
        }

        GameManager.RmvTargetListener(this);
        stack?.RecycleTips(this, PopTipsType.None, false);
        DeleteTask();
    }

    /// <summary>The boost icon of a countdown kind.</summary>
    public static Sprite Icon(PopTipsType countdown) => countdown switch
    {
        PopTipsType.PowerTip => UiArt.PowerDouble,
        PopTipsType.SpeedTip => UiArt.SpeedDouble,
        PopTipsType.YieldTip => UiArt.YieldDouble,
        _ => UiArt.Discount,
    };

    private void StartClock(long s)
    {
        StartLength = Math.Abs(s);
        Remaining = (int)Math.Min(StartLength, int.MaxValue);
        ShowRemaining();
        if (Remaining <= 0)
        {
            // Nothing left to count: a timer of no ticks would repeat for ever.
            Complete();
            return;
        }

        if (Timers is { } timers)
        {
            taskID = timers.AddTimeTask(_ => Second(), _ => Complete(), 1, TimeUnit.Second, Remaining);
        }
    }

    private void Second()
    {
        Remaining--;
        msgTimes++;
        ShowRemaining();
        if (msgTimes < TicksPerMinute || Remaining <= 0)
        {
            return;
        }

        if (type == PopTipsType.DiscountTip)
        {
            DiscountStep();
        }
        else if (DataManager.Instance is { } data)
        {
            GameManager.SendEvt(BoostKinds.TimeEvent(type), EnumBox<MapType>.Of(data.currentMap), -1, true);
        }

        Report((int)(StartLength / 60), Remaining);
        msgTimes = 0;
    }

    private void DiscountStep()
    {
        if (DataManager.Instance is not { } data || data.CurrentMapYield is not { } model)
        {
            return;
        }

        dMsgTimes++;
        var row = model.mapSaveData;
        row.updateBuildingDiscountTime -= 1;
        if (row.updateBuildingDiscountTime <= 0)
        {
            row.updateBuildingDiscountTime = 0;
            data.UpdateSpecificMapDataToDBWithoutNetUpload(data.currentMap, nameof(MapSaveData.updateBuildingDiscountTime));
        }

        if (dMsgTimes > 4)
        {
            dMsgTimes = 0;
            data.UpdateSpecificMapDataToDBWithoutNetUpload(data.currentMap, nameof(MapSaveData.updateBuildingDiscountTime));
        }
    }

    private void Complete()
    {
        var kind = type;
        msgTimes = 0;
        DeleteTask();
        EndBoost(kind);
        Report(kind, 0, 0);
        if (!SceneObject.IsDestroyed)
        {
            UnInit(null);
        }

        taskID = 0;
    }

    /// <summary>Zeroes the boost's minutes and puts its multiplier back to 1.</summary>
    private static void EndBoost(PopTipsType kind)
    {
        if (!BoostKinds.IsCountdown(kind) || DataManager.Instance is not { } data || data.CurrentMapYield is not { } model)
        {
            return;
        }

        var map = data.currentMap;
        BoostKinds.Minutes(model.mapSaveData, kind) = 0;
        switch (kind)
        {
            case PopTipsType.PowerTip:
                GameManager.SendEvt(EvtID.WhenChangeWorkerDoublePowerShow, false);
                break;
            case PopTipsType.SpeedTip:
                GameManager.SendEvt(EvtID.WhenChangeWorkerDoubleSpeedShow, false);
                break;
        }

        data.UpdateSpecificMapDataToDBWithoutNetUpload(map, BoostKinds.Column(kind));
        if (kind == PopTipsType.DiscountTip)
        {
            GameManager.SendEvt(EvtID.WhenChangeBuildingUpdateDiscountTime, EnumBox<MapType>.Of(map), 0);
        }
        else
        {
            GameManager.SendEvt(BoostKinds.MultiplierEvent(kind), 1);
        }
    }

    private void Report(int minutes, int seconds) => Report(type, minutes, seconds);

    /// <summary>Tells the server the boost's minutes and the milliseconds left; a failure is sent again while the countdown has failed fewer than three times.</summary>
    private void Report(PopTipsType kind, int minutes, int seconds)
    {
        if (!BoostKinds.IsCountdown(kind))
        {
            Log.Error("buff id 出错！");
            return;
        }

        if (NetManager.Instance is not { } net)
        {
            return;
        }

        int prop = BoostKinds.PropId(kind);
        long ms = Math.Min((long)seconds * 1000, int.MaxValue);
        string msg = string.Format(CultureInfo.InvariantCulture, "{0}#{1}#{2}#0", prop, minutes, ms);
        net.InvokeNetActionDic(
            nameof(NetMsgType.LookAdvBuff),
            () =>
            {
                tryTime++;
                if (tryTime < MaxReportTries)
                {
                    Timers?.AddTimeTask(_ => Report(kind, minutes, seconds), null, ReportRetrySeconds, TimeUnit.Second, 1);
                }
            },
            msg,
            _ => Log.Info(string.Format(CultureInfo.InvariantCulture, "buff时间更新成功：{0}#{1}#{2}", prop, minutes, ms)));
    }

    /// <summary>More discount minutes for this map while the discount counts down: the clock starts again with the new total.</summary>
    private void OnDiscountChanged(object? p1, object? p2, object? p3)
    {
        if (p1 is MapType map && DataManager.Instance is { } data && map == data.currentMap && p2 is int minutes && minutes > 0)
        {
            Restart(minutes);
        }
    }

    private void ShowRemaining()
    {
        if (txt != null)
        {
            txt.Value = TimeSys.sec_to_hms_less(Remaining);
        }
    }

    private void DeleteTask()
    {
        if (taskID != 0)
        {
            Timers?.DeleteTimeTask(taskID);
            taskID = 0;
        }
    }
}
