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

    /// <summary>Backspace: removes the character before the caret of a text field.</summary>
    Erase,

    /// <summary>Paste (Ctrl+V): the clipboard's text goes into the text field being edited.</summary>
    Paste,
}
