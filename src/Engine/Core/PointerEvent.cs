using System.Numerics;

namespace Fernhollow.Engine;

/// <summary>
/// A raw pointer event in screen pixels. Screen y grows upwards from the bottom-left corner,
/// as the game's code expects; the window host converts from the window's y-down coordinates.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, float Wheel = 0f);
