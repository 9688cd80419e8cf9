using System.Numerics;

namespace Fernhollow.Engine.UI;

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
