using Fernhollow.Framework.Time;

namespace Fernhollow.World.Overlays;

/// <summary>
/// The one blink the price grids of a map scene share: the grid whose veil blinks, the timer task that flips it
/// and the veil's phase. The build manager owns it; its grids blink through it.
/// </summary>
public sealed class PriceGridBlink
{
    private readonly Action<int> step;
    private TimeSys? timer;
    private bool lit;

    public PriceGridBlink() => step = Step;

    /// <summary>The blink's timer task; -1 while no grid blinks.</summary>
    public int TaskId { get; private set; } = -1;

    /// <summary>The grid that blinks now, or none.</summary>
    public PriceGrid? Grid { get; private set; }

    /// <summary>Starts blinking <paramref name="grid"/> on <paramref name="timers"/> every <paramref name="periodMs"/> ms.</summary>
    internal void Start(PriceGrid grid, TimeSys timers, float periodMs)
    {
        timer = timers;
        lit = true;
        Grid = grid;
        TaskId = timers.AddTimeTask(step, null, periodMs, TimeUnit.Millisecond, -1);
    }

    /// <summary>Ends the blink's task and returns the grid that blinked.</summary>
    internal PriceGrid? Stop()
    {
        timer?.DeleteTimeTask(TaskId);
        TaskId = -1;
        var was = Grid;
        Grid = null;
        return was;
    }

    private void Step(int _)
    {
        Grid?.DoMaskColorChange(lit);
        lit = !lit;
    }
}
