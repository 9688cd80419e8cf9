using System.Runtime.CompilerServices;

namespace Fernhollow.Engine.UI;

/// <summary>
/// The UI of one runtime: its canvases in draw order, the event system (run in the input phase), layout
/// groups (run before drawing) and the UI render pass. Made on first use, once per runtime.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<Runtime, UiSystem> Systems = new();
    private static long serial;

    private readonly List<Canvas> canvases = [];
    private readonly List<ILayoutGroup> layoutGroups = [];
    private readonly List<Selectable> selectables = [];
    private bool orderDirty;

    private UiSystem(Runtime runtime)
    {
        Runtime = runtime;
        EventSystem = new EventSystem(this);
        RenderPass = new UiRenderPass(this);
        runtime.AddSystem(FramePhase.Input, 100, EventSystem.Process);
        runtime.AddSystem(FramePhase.Input, 101, UpdateSelectables);
        runtime.AddSystem(FramePhase.PreRender, 100, _ => RunLayoutGroups());
        runtime.RenderPasses.Add(RenderPass);
    }

    public Runtime Runtime { get; }

    public EventSystem EventSystem { get; }

    public UiRenderPass RenderPass { get; }

    /// <summary>Active root canvases, bottom first (draw order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return canvases;
        }
    }

    /// <summary>The UI of <paramref name="runtime"/>, made and registered on first use.</summary>
    public static UiSystem Of(Runtime runtime) => Systems.GetValue(runtime, static r => new UiSystem(r));

    /// <summary>The UI of the current runtime.</summary>
    public static UiSystem Current => Of(Runtime.Current ?? throw new InvalidOperationException("No engine runtime."));

    /// <summary>Finds an active canvas by its object's name ("StaticCanvas").</summary>
    public Canvas? FindCanvas(string name)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            if (string.Equals(canvases[i].Name, name, StringComparison.Ordinal))
            {
                return canvases[i];
            }
        }

        return null;
    }

    /// <summary>Runs every layout group and recomputes every canvas now (a test or a panel that measures right after building).</summary>
    public void ForceUpdateCanvases()
    {
        RunLayoutGroups();
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].RectTransform.ForceRebuildLayout();
        }
    }

    internal static long NextSerial() => Interlocked.Increment(ref serial);

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c))
        {
            canvases.Add(c);
            orderDirty = true;
        }
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void CanvasOrderChanged() => orderDirty = true;

    internal void AddSelectable(Selectable s)
    {
        if (!selectables.Contains(s))
        {
            selectables.Add(s);
        }
    }

    internal void RemoveSelectable(Selectable s) => selectables.Remove(s);

    internal void AddLayoutGroup(ILayoutGroup g)
    {
        if (!layoutGroups.Contains(g))
        {
            layoutGroups.Add(g);
        }
    }

    internal void RemoveLayoutGroup(ILayoutGroup g) => layoutGroups.Remove(g);

    internal void SortIfNeeded()
    {
        if (!orderDirty)
        {
            return;
        }

        orderDirty = false;
        canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Serial.CompareTo(b.Serial));
    }

    private void UpdateSelectables(float unscaledDt)
    {
        for (int i = selectables.Count - 1; i >= 0; i--)
        {
            if (i < selectables.Count)
            {
                selectables[i].UpdateVisual(unscaledDt);
            }
        }
    }

    private void RunLayoutGroups()
    {
        for (int i = 0; i < layoutGroups.Count; i++)
        {
            layoutGroups[i].ApplyLayout();
        }
    }
}
