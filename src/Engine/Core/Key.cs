namespace Fernhollow.Engine;

public enum Key
{
    Back,
    Submit,
    Space,
    Tab,
    Left,
    Right,
    Up,
    Down,
}
