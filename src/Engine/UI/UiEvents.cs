using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>Thresholds of pointer input, in one place.</summary>
public static class UiInputSettings
{
    /// <summary>Pointer travel in screen pixels before a press becomes a drag.</summary>
    public static float DragThresholdPixels { get; set; } = 10f;

    /// <summary>Seconds a press is held before long-press events start (then one per frame).</summary>
    public static float LongPressDelay { get; set; } = 0.2f;

    /// <summary>Longest gap in seconds between two clicks on the same object that still counts them together.</summary>
    public static float DoubleClickInterval { get; set; } = 0.3f;

    /// <summary>The layer the UI objects made by <see cref="Ui"/> are on.</summary>
    public const int UiLayer = 5;
}

/// <summary>An event sent to UI components; <see cref="Use"/> marks it handled.</summary>
public class UiEvent
{
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}

/// <summary>What the UI ray cast found: the graphic hit and its object.</summary>
public readonly record struct RaycastResult(SceneObject Object, Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition)
{
    public bool IsValid => Object != null;
}

/// <summary>The pointer's state as handlers see it. One instance is reused for the whole run.</summary>
public sealed class PointerEventData : UiEvent
{
    /// <summary>Screen position in pixels, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>1 for a single click, 2 for the second click of a double click, and so on.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Real time of the last click (seconds since start).</summary>
    public double ClickTime { get; internal set; }

    /// <summary>Real time of the press (seconds since start).</summary>
    public double PressTime { get; internal set; }

    /// <summary>The object that took the press (a down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object the ray cast hit at the press.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object under the pointer now.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    public bool IsPointerDown { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    /// <summary>Wheel movement for scroll events.</summary>
    public float ScrollDelta { get; internal set; }

    internal SceneObject? PointerClick { get; set; }

    internal SceneObject? LongPressTarget { get; set; }

    internal SceneObject? LastClickTarget { get; set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>Sent to the object that took the press, wherever the pointer is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>Sent when the pointer is released over the object that took the press; see <see cref="PointerEventData.ClickCount"/>.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

/// <summary>Sent once the press is held past <see cref="UiInputSettings.LongPressDelay"/>, then every frame until release or drag.</summary>
public interface ILongPressHandler
{
    void OnLongPress(PointerEventData e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}

/// <summary>The confirm key while the object is selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit(UiEvent e);
}

public interface ISelectHandler
{
    void OnSelect(UiEvent e);
}

public interface IDeselectHandler
{
    void OnDeselect(UiEvent e);
}

/// <summary>Lets a component on a graphic's object refine its hit area (irregular buttons, spotlights).</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
