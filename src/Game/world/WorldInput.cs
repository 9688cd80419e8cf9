using Fernhollow.Engine.World;

namespace Fernhollow.World;

/// <summary>
/// The flags and callbacks the camera, the world input and the world widgets share: whether a drag may move the
/// camera rig, whether a drag is running, the callbacks run whenever the rig moves, the callbacks run on pause and
/// resume, and the handlers of a world tap on a house or on a buyable price grid. One set per map scene: the
/// scene's world makes it and hands it to the camera rig, the tap catcher, the build manager and the widget group.
/// </summary>
public sealed class WorldInput
{
    private readonly List<Action> dragUi = new(64);
    private readonly List<Action> dragUiCopy = new(64);

    /// <summary>A drag may move the camera rig; cleared at a pan limit and while the camera glides.</summary>
    public bool triggerMove = true;

    /// <summary>A drag is in progress (cleared 0.1 s after it ends, so a click right after a drag still sees it).</summary>
    public bool isDrag;

    /// <summary>Callbacks run when the game is paused (true) or resumed (false): yield bubbles add themselves.</summary>
    public readonly List<Action<bool>> pauseAni = new(16);

    /// <summary>A tap on an object tagged "Building" (a house).</summary>
    public Action<RaycastHit>? rayHitBuilding;

    /// <summary>A tap on an object tagged "CanBuy" (a buyable price grid).</summary>
    public Action<RaycastHit>? rayHitBuyGrid;

    /// <summary>How many callbacks follow the camera now.</summary>
    public int OnDragUICount => dragUi.Count;

    /// <summary>Adds a callback run on every camera movement, unless it is already there.</summary>
    public void AddOnDragUI(Action cb)
    {
        if (!dragUi.Contains(cb))
        {
            dragUi.Add(cb);
        }
    }

    public void RemoveOnDragUI(Action cb) => dragUi.Remove(cb);

    /// <summary>Runs every camera-follow callback; a callback may add or remove callbacks while this runs.</summary>
    public void RunOnDragUI()
    {
        if (dragUi.Count == 0)
        {
            return;
        }

        dragUiCopy.Clear();
        dragUiCopy.AddRange(dragUi);
        for (int i = 0; i < dragUiCopy.Count; i++)
        {
            dragUiCopy[i]();
        }

        dragUiCopy.Clear();
    }

    /// <summary>Runs the pause callbacks with <paramref name="pause"/>.</summary>
    public void PauseUnitAni(bool pause)
    {
        for (int i = pauseAni.Count - 1; i >= 0; i--)
        {
            if (i < pauseAni.Count)
            {
                pauseAni[i](pause);
            }
        }
    }
}
