using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// Routes the frame's pointer and key input to UI components. Runs in the input phase and reads
/// <see cref="Input.FrameEvents"/> in order, so a press and a release within one frame are both seen.
///
/// A press goes to the nearest object at or above the hit that handles it; the release always goes back to that
/// object (so no button stays pressed), and a click follows when the pointer is released over it. Moving past
/// the drag threshold starts a drag on the nearest drag handler; when that is another object (a scroll view
/// behind a button), the press is released without a click. Holding without dragging sends long presses.
/// </summary>
public sealed class EventSystem
{
    private readonly UiSystem ui;
    private readonly PointerEventData pointer = new();
    private readonly UiEvent basicEvent = new();
    private readonly List<SceneObject> hovered = [];
    private readonly List<SceneObject> newHover = [];
    private readonly Stack<List<Component>> scratchPool = new();
    private bool hadFocus = true;

    internal EventSystem(UiSystem ui) => this.ui = ui;

    /// <summary>The selected object (it gets the submit key), or null.</summary>
    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>The pointer state of the last processed event.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>Whether the pointer's last position is over a UI graphic that takes ray casts.</summary>
    public bool IsPointerOverUI() => Raycast(ui.Runtime.Input.PointerPosition).IsValid;

    public bool IsPointerOverUI(Vector2 screen) => Raycast(screen).IsValid;

    /// <summary>The top-most graphic under a screen point (pixels, y up), or an invalid result.</summary>
    public RaycastResult Raycast(Vector2 screen) => UiRaycaster.Raycast(ui, screen, null);

    /// <summary>Every graphic under a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        UiRaycaster.Raycast(ui, screen, results);
    }

    /// <summary>Selects an object (deselecting the previous one); null clears the selection.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (obj == CurrentSelected)
        {
            return;
        }

        var old = CurrentSelected;
        CurrentSelected = obj;
        if (old != null && !old.IsDestroyed)
        {
            Execute<IDeselectHandler>(old, basicEvent, static (h, e) => h.OnDeselect(e));
        }

        if (obj != null)
        {
            Execute<ISelectHandler>(obj, basicEvent, static (h, e) => h.OnSelect(e));
        }
    }

    /// <summary>Ends a press in progress without a click (focus lost, the pressed object hidden).</summary>
    public void CancelPress()
    {
        if (!pointer.IsPointerDown)
        {
            return;
        }

        pointer.EligibleForClick = false;
        Release(pointer.Position, sendClick: false);
    }

    /// <summary>Finds the nearest object at or above <paramref name="obj"/> with an active component of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? obj)
        where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }

        return null;
    }

    /// <summary>Calls every active handler of type T on <paramref name="target"/>; true when there was one.</summary>
    public bool Execute<T>(SceneObject? target, UiEvent e, Action<T, UiEvent> call)
        where T : class
    {
        if (target == null || target.IsDestroyed)
        {
            return false;
        }

        var list = scratchPool.Count > 0 ? scratchPool.Pop() : new List<Component>(4);
        bool any = false;
        try
        {
            var comps = target.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                list.Add(comps[i]);
            }

            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    any = true;
                    try
                    {
                        call(handler, e);
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, $"{c.GetType().Name} handling {typeof(T).Name} on '{target.Name}'");
                    }
                }
            }
        }
        finally
        {
            list.Clear();
            scratchPool.Push(list);
        }

        return any;
    }

    internal void Process(float unscaledDt)
    {
        var runtime = ui.Runtime;
        var input = runtime.Input;
        if (hadFocus && !runtime.HasFocus)
        {
            CancelPress();
        }

        hadFocus = runtime.HasFocus;

        // The pressed object was hidden or destroyed: the press ends quietly.
        if (pointer.IsPointerDown && pointer.PointerPress is { } pressed && !pressed.ActiveInHierarchy)
        {
            CancelPress();
        }

        var events = input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            switch (ev.Kind)
            {
                case PointerEventKind.Down:
                    Press(ev.Position);
                    break;
                case PointerEventKind.Move:
                    Move(ev.Position);
                    break;
                case PointerEventKind.Up:
                    if (pointer.IsPointerDown)
                    {
                        Move(ev.Position);
                        Release(ev.Position, sendClick: true);
                    }
                    else
                    {
                        Move(ev.Position);
                    }

                    break;
                case PointerEventKind.Wheel:
                    Scroll(ev.Position, ev.Wheel);
                    break;
            }
        }

        if (pointer.IsPointerDown && !pointer.Dragging && pointer.LongPressTarget != null
            && runtime.Time.RealTimeSinceStartup - pointer.PressTime >= UiInputSettings.LongPressDelay - 1e-6)
        {
            pointer.ResetUsed();
            if (!Execute<ILongPressHandler>(pointer.LongPressTarget, pointer, static (h, e) => h.OnLongPress((PointerEventData)e)))
            {
                pointer.LongPressTarget = null;
            }
        }

        // A text field being edited takes the typing, Enter and Escape before anything else sees them.
        if (CurrentSelected is { ActiveInHierarchy: true } edited && edited.GetComponent<TextField>() is { IsActiveAndEnabled: true } field)
        {
            field.Edit(input, unscaledDt);
        }

        var keys = input.FrameKeys;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Key.Submit && CurrentSelected is { } sel && sel.ActiveInHierarchy)
            {
                basicEvent.ResetUsed();
                Execute<ISubmitHandler>(GetEventHandler<ISubmitHandler>(sel), basicEvent, static (h, e) => h.OnSubmit(e));
            }
        }
    }

    private void Press(Vector2 position)
    {
        if (pointer.IsPointerDown)
        {
            // A second press without a release (a lost event, another finger): end the first one cleanly.
            CancelPress();
        }

        UpdatePosition(position);
        var hit = Raycast(position);
        pointer.PointerCurrentRaycast = hit;
        UpdateHover(hit.IsValid ? hit.Object : null);

        var now = ui.Runtime.Time.RealTimeSinceStartup;
        pointer.ResetUsed();
        pointer.IsPointerDown = true;
        pointer.Dragging = false;
        pointer.EligibleForClick = true;
        pointer.PressPosition = position;
        pointer.PressTime = now;
        pointer.PointerPressRaycast = hit;
        pointer.RawPointerPress = hit.IsValid ? hit.Object : null;

        var target = hit.IsValid ? hit.Object : null;
        var downTarget = GetEventHandler<IPointerDownHandler>(target);
        var clickTarget = GetEventHandler<IPointerClickHandler>(target);
        var press = downTarget ?? clickTarget;

        if (press != null && press == pointer.LastClickTarget && now - pointer.ClickTime < UiInputSettings.DoubleClickInterval)
        {
            pointer.ClickCount++;
        }
        else
        {
            pointer.ClickCount = 1;
        }

        pointer.PointerPress = press;
        pointer.PointerClick = clickTarget;
        pointer.PointerDrag = GetEventHandler<IDragHandler>(target);
        pointer.LongPressTarget = GetEventHandler<ILongPressHandler>(target);

        var selectable = GetEventHandler<ISelectHandler>(target);
        SetSelected(selectable);

        if (downTarget != null)
        {
            Execute<IPointerDownHandler>(downTarget, pointer, static (h, e) => h.OnPointerDown((PointerEventData)e));
        }
    }

    private void Move(Vector2 position)
    {
        UpdatePosition(position);
        var hit = Raycast(position);
        pointer.PointerCurrentRaycast = hit;
        UpdateHover(hit.IsValid ? hit.Object : null);
        if (!pointer.IsPointerDown || pointer.PointerDrag == null)
        {
            return;
        }

        if (!pointer.Dragging)
        {
            if (Vector2.DistanceSquared(position, pointer.PressPosition) < UiInputSettings.DragThresholdPixels * UiInputSettings.DragThresholdPixels)
            {
                return;
            }

            pointer.Dragging = true;
            pointer.LongPressTarget = null;
            if (pointer.PointerPress != null && pointer.PointerPress != pointer.PointerDrag)
            {
                // The drag belongs to something else (a list behind a button): the button lets go, without a click.
                pointer.ResetUsed();
                Execute<IPointerUpHandler>(pointer.PointerPress, pointer, static (h, e) => h.OnPointerUp((PointerEventData)e));
                pointer.EligibleForClick = false;
                pointer.PointerPress = null;
                pointer.PointerClick = null;
            }

            pointer.ResetUsed();
            Execute<IBeginDragHandler>(GetEventHandler<IBeginDragHandler>(pointer.PointerDrag), pointer, static (h, e) => h.OnBeginDrag((PointerEventData)e));
        }

        pointer.ResetUsed();
        Execute<IDragHandler>(pointer.PointerDrag, pointer, static (h, e) => h.OnDrag((PointerEventData)e));
    }

    private void Release(Vector2 position, bool sendClick)
    {
        var now = ui.Runtime.Time.RealTimeSinceStartup;
        var press = pointer.PointerPress;
        pointer.IsPointerDown = false;
        if (press != null)
        {
            pointer.ResetUsed();
            Execute<IPointerUpHandler>(press, pointer, static (h, e) => h.OnPointerUp((PointerEventData)e));
        }

        var hit = Raycast(position);
        var clickUnder = GetEventHandler<IPointerClickHandler>(hit.IsValid ? hit.Object : null);
        if (sendClick && pointer.EligibleForClick && clickUnder != null && clickUnder == pointer.PointerClick)
        {
            pointer.ClickTime = now;
            pointer.LastClickTarget = press;
            pointer.ResetUsed();
            Execute<IPointerClickHandler>(clickUnder, pointer, static (h, e) => h.OnPointerClick((PointerEventData)e));
        }
        else
        {
            pointer.LastClickTarget = null;
        }

        if (pointer.Dragging && pointer.PointerDrag != null)
        {
            pointer.ResetUsed();
            Execute<IEndDragHandler>(GetEventHandler<IEndDragHandler>(pointer.PointerDrag), pointer, static (h, e) => h.OnEndDrag((PointerEventData)e));
        }

        pointer.Dragging = false;
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.PointerClick = null;
        pointer.PointerDrag = null;
        pointer.LongPressTarget = null;
    }

    private void Scroll(Vector2 position, float wheel)
    {
        UpdatePosition(position);
        var hit = Raycast(position);
        var target = GetEventHandler<IScrollHandler>(hit.IsValid ? hit.Object : null);
        if (target != null)
        {
            pointer.ResetUsed();
            pointer.ScrollDelta = wheel;
            Execute<IScrollHandler>(target, pointer, static (h, e) => h.OnScroll((PointerEventData)e));
            pointer.ScrollDelta = 0;
        }
    }

    private void UpdatePosition(Vector2 position)
    {
        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
    }

    /// <summary>Sends exit to objects the pointer left and enter to objects it entered, like nested hover areas.</summary>
    private void UpdateHover(SceneObject? target)
    {
        if (pointer.PointerEnter == target && (target == null || !target.IsDestroyed))
        {
            return;
        }

        pointer.PointerEnter = target;
        newHover.Clear();
        for (var o = target; o != null; o = o.Parent)
        {
            newHover.Add(o);
        }

        for (int i = hovered.Count - 1; i >= 0; i--)
        {
            var old = hovered[i];
            if (!newHover.Contains(old))
            {
                hovered.RemoveAt(i);
                pointer.ResetUsed();
                Execute<IPointerExitHandler>(old, pointer, static (h, e) => h.OnPointerExit((PointerEventData)e));
            }
        }

        for (int i = newHover.Count - 1; i >= 0; i--)
        {
            var o = newHover[i];
            if (!hovered.Contains(o))
            {
                hovered.Add(o);
                pointer.ResetUsed();
                Execute<IPointerEnterHandler>(o, pointer, static (h, e) => h.OnPointerEnter((PointerEventData)e));
            }
        }
    }
}
