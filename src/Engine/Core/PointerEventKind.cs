/*
 * Tells Input.BeginFrame how a pointer event changes the pointer state.
 */
namespace Fernhollow.Engine;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
    Wheel,
}
