using Fernhollow.Engine.World;

namespace Fernhollow.World;

/// <summary>
/// The flags and callbacks the camera, the world input and the world widgets share: whether a drag may move the
/// camera rig, whether a drag is running, the callbacks run whenever the rig moves, the callbacks run on pause and
/// resume, and the handlers of a world tap on a house or on a buyable price grid. One set per map scene.
/// </summary>
public static class WorldInput
{
    private static readonly List<Action> DragUi = new(64);
    private static readonly List<Action> DragUiCopy = new(64);

    /// <summary>A drag may move the camera rig; cleared at a pan limit and while the camera glides.</summary>
    public static bool triggerMove = true;

    /// <summary>A drag is in progress (cleared 0.1 s after it ends, so a click right after a drag still sees it).</summary>
    public static bool isDrag;

    /// <summary>Callbacks run when the game is paused (true) or resumed (false): yield bubbles add themselves.</summary>
    public static readonly List<Action<bool>> pauseAni = new(16);

    /// <summary>A tap on an object tagged "Building" (a house).</summary>
    public static Action<RaycastHit>? rayHitBuilding;

    /// <summary>A tap on an object tagged "CanBuy" (a buyable price grid).</summary>
    public static Action<RaycastHit>? rayHitBuyGrid;

    /// <summary>How many callbacks follow the camera now.</summary>
    public static int OnDragUICount => DragUi.Count;

    /// <summary>Adds a callback run on every camera movement, unless it is already there.</summary>
    public static void AddOnDragUI(Action cb)
    {
        if (!DragUi.Contains(cb))
        {
            DragUi.Add(cb);
        }
    }

    public static void RemoveOnDragUI(Action cb) => DragUi.Remove(cb);

    /// <summary>Runs every camera-follow callback; a callback may add or remove callbacks while this runs.</summary>
    public static void RunOnDragUI()
    {
        if (DragUi.Count == 0)
        {
            return;
        }

        DragUiCopy.Clear();
        DragUiCopy.AddRange(DragUi);
        for (int i = 0; i < DragUiCopy.Count; i++)
        {
            DragUiCopy[i]();
        }

        DragUiCopy.Clear();
    }

    /// <summary>Runs the pause callbacks with <paramref name="pause"/>.</summary>
    public static void PauseUnitAni(bool pause)
    {
        for (int i = pauseAni.Count - 1; i >= 0; i--)
        {
            if (i < pauseAni.Count)
            {
                pauseAni[i](pause);
            }
        }
    }

    /// <summary>A fresh map scene (or test): everything back to its start value.</summary>
    public static void Reset()
    {
        triggerMove = true;
        isDrag = false;
        DragUi.Clear();
        pauseAni.Clear();
        rayHitBuilding = null;
        rayHitBuyGrid = null;
    }
}
