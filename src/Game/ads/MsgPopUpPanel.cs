using System.Collections;
using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Ads;

/// <summary>
/// The boost stack at the right edge of the map screen, on "MsgPopUpPanel" just above the HUD canvas's tap catcher: ad offers (double
/// worker power, worker speed or yield, each for a rewarded ad) and the countdowns of running boosts. The newest tip
/// slides in at the top, older ones move down; a tip that ends slides out and the gap closes. The countdowns are
/// restored when the stack starts (at map start, and 4 s after the window is back in front), from the server's props
/// when this run started from the server's copy, else from the minutes saved in the map row.
/// </summary>
public sealed partial class MsgPopUpPanel : UIRoot
{
    /// <summary>The stack holds at most this many tips.</summary>
    public const int MaxTips = 7;

    public const float RestoreDelaySeconds = 4f;
    public const float StepSeconds = 0.4f;
    public const float MoveSeconds = 0.3f;
    public const float DiscountDelaySeconds = 0.3f;
    public const int NoAdText = 92;
    public const int NetErrorText = 85;

    /// <summary>Gap added between two stacked tips.</summary>
    public float offsetY = 56f;

    /// <summary>How far a tip slides in from the spawn point.</summary>
    public float offsetX = 400f;

    public Dictionary<BuffAdvCore, PopTipsType>? tipDic;
    public List<BuffAdvCore>? points;
    public SceneObject spawnPoint = null!;
    public int popMsgCount;

    private Dictionary<string, ObjTemplate?>? templates;
    private RoutineHandle? restack;
    private RoutineHandle? delayInit;

    // Raised at each teardown, so that a prop list asked for before it changes nothing afterwards.
    private int restoreSerial;

    /// <summary>The tips in the stack, oldest first.</summary>
    public IReadOnlyList<BuffAdvCore> Tips => points ?? [];

    public override bool ClosesOnBack => false;

    public override void Init(object? obj)
    {
        base.Init(obj);
        points ??= new List<BuffAdvCore>(MaxTips);
        templates ??= new Dictionary<string, ObjTemplate?>(MaxTips, StringComparer.Ordinal);
        tipDic ??= new Dictionary<BuffAdvCore, PopTipsType>(MaxTips);
        Restore();
        Log.Info("MsgPopPanel Inited.");
    }

    /// <summary>The stack shows while it holds tips.</summary>
    public override bool IsShown => popMsgCount > 0 && SceneObject.ActiveInHierarchy;

    /// <summary>Empties the stack at once; the boosts keep running in the saved minutes (the window went to the background).</summary>
    public override void UnInit()
    {
        base.UnInit();
        TearDown();
    }

    /// <summary>Closing the stack through the registry empties it as <see cref="UnInit"/> does; its next start restores the countdowns.</summary>
    public override void Exit()
    {
        base.Exit();
        TearDown();
    }

    private void TearDown()
    {
        IsOpen = false;
        restoreSerial++;
        delayInit?.Stop();
        delayInit = null;
        restack?.Stop();
        restack = null;
        points?.Clear();
        tipDic?.Clear();
        var children = spawnPoint.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            child.GetComponent<BuffAdvCore>()?.UnInit(null);
            SceneObject.DestroyImmediate(child);
        }

        popMsgCount = 0;
    }

    /// <summary>Starts the stack again after <see cref="RestoreDelaySeconds"/> (the window is back in front).</summary>
    public void DelayInit()
    {
        Log.Info("MsgPopPanel Delay Init.");
        delayInit?.Stop();
        delayInit = Run(DelayedInit());
    }

    /// <summary>Adds a tip of <paramref name="type"/> lasting <paramref name="min"/> minutes, unless the stack is full, the game is paused, a tutorial runs or one of the kind is up.</summary>
    public void PopTips(PopTipsType type, float min)
    {
        bool paused = GameManager.IsGamePaused;
        bool teaching = GameManager.Instance?.isTeaching == true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "提示信息取消弹出.现有的信息数量：{0}  是否暂停{1}   是否新手教程中{2}", popMsgCount, paused, teaching));
        if (popMsgCount > MaxTips - 1 || paused || teaching || HasTip(type))
        {
            return;
        }

        SpawnTip(type, min);
    }

    /// <summary>Shows the discount countdown of <paramref name="min"/> minutes, or restarts the running one with that total.</summary>
    public void ShowBuildingDiscountTip(int min) => Run(DiscountTip(min));

    /// <summary>Takes a tip that ended out of the stack: it slides out, then the tips above it close the gap.</summary>
    public void RecycleTips(BuffAdvCore tip, PopTipsType type, bool onClick)
    {
        ArgumentNullException.ThrowIfNull(tip);
        if (points == null || !points.Contains(tip))
        {
            return;
        }

        var rt = tip.GetComponent<RectTransform>()!;
        rt.Transform.TweenLocalMoveX(offsetX, MoveSeconds).OnComplete(() => Remove(tip));
    }

    public void AddPowerTime() => Grant(PopTipsType.PowerTip);

    public void AddSpeedTime() => Grant(PopTipsType.SpeedTip);

    public void AddGlobalTime() => Grant(PopTipsType.YieldTip);

    /// <summary>Whether a tip of <paramref name="type"/> is in the stack.</summary>
    public bool HasTip(PopTipsType type)
    {
        if (points == null)
        {
            return false;
        }

        for (int i = 0; i < points.Count; i++)
        {
            if (tipDic != null && tipDic.TryGetValue(points[i], out var t) && t == type)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The countdown of <paramref name="type"/> in the stack, or null.</summary>
    public ShowTime? Countdown(PopTipsType type)
    {
        if (points == null || tipDic == null)
        {
            return null;
        }

        foreach (var tip in points)
        {
            if (tip is ShowTime countdown && tipDic.TryGetValue(tip, out var t) && t == type)
            {
                return countdown;
            }
        }

        return null;
    }

    private IEnumerator DelayedInit()
    {
        yield return Wait.Seconds(RestoreDelaySeconds);
        delayInit = null;
        Init(null);
    }

    private void SpawnTip(PopTipsType type, float min)
    {
        if (type is < PopTipsType.WorkerPowerDoubleAdv or > PopTipsType.DiscountTip)
        {
            Log.Error("TipsType is not exist.");
            return;
        }

        int sec = (int)Math.Min(min * 60f, int.MaxValue);
        if (sec <= 0)
        {
            // A tip of no time would never end: its timer would repeat for ever.
            return;
        }

        points ??= new List<BuffAdvCore>(MaxTips);
        tipDic ??= new Dictionary<BuffAdvCore, PopTipsType>(MaxTips);
        var obj = Template(type)?.Instantiate(spawnPoint);
        if (obj?.GetComponent<BuffAdvCore>() is not { } tip)
        {
            Log.Error("TipsType is not exist.");
            SceneObject.Destroy(obj);
            return;
        }

        lock (points)
        {
            points.Add(tip);
            tip.stack = this;
            if (tip is ShowTime countdown)
            {
                countdown.Init(type, sec);
            }
            else
            {
                tip.Init(sec, type);
            }

            if (!tip.SceneObject.IsDestroyed)
            {
                tip.GetComponent<RectTransform>()!.LocalPosition = Vector2.Zero;
                tipDic[tip] = type;
            }
        }

        popMsgCount++;
        IsOpen = true;
        Restack();
    }

    private ObjTemplate? Template(PopTipsType type)
    {
        templates ??= new Dictionary<string, ObjTemplate?>(MaxTips, StringComparer.Ordinal);
        string key = type.ToString();
        if (!templates.TryGetValue(key, out var template) || template == null)
        {
            template = ResSvc.Instance?.LoadUIUnitFromResources(TemplateName(type));
            templates[key] = template;
        }

        return template;
    }

    /// <summary>Moves the stack after a spawn: the newest tip slides in, the older ones move down one at a time, newest first.</summary>
    private void Restack()
    {
        if (points == null || points.Count == 0)
        {
            return;
        }

        int n = points.Count;
        var step = n == 1 ? new Vector2(-offsetX, 0) : new Vector2(0, -(offsetY + (Height(points[n - 2]) / 3f) + (Height(points[n - 1]) / 3f)));
        restack = Run(MoveDown(n - 1, step));
    }

    private IEnumerator MoveDown(int newest, Vector2 step)
    {
        for (int i = newest; i >= 0; i--)
        {
            if (points == null || i >= points.Count)
            {
                yield break;
            }

            var rt = points[i].GetComponent<RectTransform>()!;
            var at = rt.LocalPosition;
            if (i == points.Count - 1 && i == newest)
            {
                if (!(at.X - offsetX < -1.1f * offsetX))
                {
                    rt.Transform.TweenLocalMoveX(at.X - offsetX, MoveSeconds);
                }
            }
            else
            {
                rt.Transform.TweenLocalMove(new Vector3(at + step, 0f), MoveSeconds);
            }

            yield return Wait.Seconds(StepSeconds);
        }

        restack = null;
    }

    private void Remove(BuffAdvCore tip)
    {
        if (points == null || tipDic == null)
        {
            return;
        }

        int k;
        float y;
        lock (points)
        {
            k = points.IndexOf(tip);
            if (k < 0)
            {
                // The stack was torn down while the tip slid out.
                return;
            }

            y = tip.GetComponent<RectTransform>()!.LocalPosition.Y;
            points.RemoveAt(k);
            tipDic.Remove(tip);
            SceneObject.Destroy(tip.SceneObject);
            popMsgCount--;
            IsOpen = popMsgCount > 0;
        }

        if (GameManager.IsGamePaused)
        {
            return;
        }

        int m = points.Count;
        if (k == 0 || m == 0)
        {
            return;
        }

        float rise;
        if (k < m)
        {
            var a = points[k - 1].GetComponent<RectTransform>()!;
            var b = points[k].GetComponent<RectTransform>()!;
            rise = Math.Abs(a.LocalPosition.Y - b.LocalPosition.Y) - ((a.Size.Y / 3f) + (b.Size.Y / 3f) + offsetY);
        }
        else
        {
            rise = Math.Abs(points[k - 1].GetComponent<RectTransform>()!.LocalPosition.Y);
        }

        for (int i = 0; i < m; i++)
        {
            var rt = points[i].GetComponent<RectTransform>()!;
            if (rt.LocalPosition.Y < y)
            {
                rt.Transform.TweenLocalMoveY(rt.LocalPosition.Y + rise, MoveSeconds);
            }
        }
    }

    private static float Height(BuffAdvCore tip) => tip.GetComponent<RectTransform>()!.Size.Y;

    private IEnumerator DiscountTip(int min)
    {
        yield return Wait.Seconds(DiscountDelaySeconds);
        if (HasTip(PopTipsType.DiscountTip))
        {
            if (DataManager.Instance is { } data)
            {
                GameManager.SendEvt(EvtID.WhenChangeBuildingUpdateDiscountTime, EnumBox<MapType>.Of(data.currentMap), min);
            }
        }
        else
        {
            PopTips(PopTipsType.DiscountTip, min);
        }
    }
}
