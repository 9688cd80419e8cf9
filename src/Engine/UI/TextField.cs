using System.Numerics;
using System.Text;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// A single-line text entry: tap it to edit, then typed characters go in at the caret, backspace removes the one
/// before it, left and right move it, paste inserts the clipboard's first line, Enter submits and Escape cancels.
/// A masked field shows one star per character and never copies its value anywhere but <see cref="Value"/>.
/// While a field is edited, the keys and characters it uses reach nothing else.
/// </summary>
public sealed class TextField : Selectable
{
    private const char MaskCharacter = '*';
    private const float CaretBlinkSeconds = 0.5f;
    private const float Padding = 18f;

    private readonly StringBuilder edit = new();
    private int caret;
    private float blink;

    /// <summary>The shown text (the value, or its mask).</summary>
    public Text TxtValue { get; private set; } = null!;

    /// <summary>The hint shown while the field is empty.</summary>
    public Text TxtPlaceholder { get; private set; } = null!;

    public Image ImgCaret { get; private set; } = null!;

    /// <summary>The most characters the field holds; typing and paste stop there.</summary>
    public int MaxLength { get; set; } = 64;

    /// <summary>Whether the field shows stars instead of its characters (a password).</summary>
    public bool Masked { get; private set; }

    public string Value
    {
        get => edit.ToString();
        set
        {
            edit.Clear();
            Insert(value ?? string.Empty, 0);
            caret = edit.Length;
            Refresh();
        }
    }

    /// <summary>The caret's place, in UTF-16 units from the start; always between two whole characters.</summary>
    public int CaretIndex => caret;

    /// <summary>True while the field takes the typing.</summary>
    public bool IsEditing => HasSelection;

    /// <summary>Runs on Enter while the field is edited.</summary>
    public Action? Submitted { get; set; }

    /// <summary>Runs on Escape while the field is edited.</summary>
    public Action? Cancelled { get; set; }

    /// <summary>A field of <paramref name="size"/> on a backing image, its text left-aligned in <paramref name="ink"/>.</summary>
    public static TextField Create(string name, SceneObject parent, Vector2 size, Vector2 position, float fontSize, Rgba back, Rgba ink, Sprite? sprite = null, bool masked = false)
    {
        var field = Ui.CreateControl<TextField>(name, parent, size, position, back, sprite);
        field.Masked = masked;
        var area = new Vector2(size.X - (2f * Padding), size.Y);
        field.TxtPlaceholder = Ui.CreateText("txtPlaceholder", field.SceneObject, string.Empty, fontSize, area, default, TextAnchor.MiddleLeft);
        field.TxtPlaceholder.Color = ink.WithAlpha(0.45f);
        field.TxtValue = Ui.CreateText("txtValue", field.SceneObject, string.Empty, fontSize, area, default, TextAnchor.MiddleLeft);
        field.TxtValue.Color = ink;
        field.ImgCaret = Ui.CreateImage("imgCaret", field.SceneObject, new Vector2(4f, fontSize * 1.1f), default, ink);
        field.ImgCaret.RaycastTarget = false;
        field.ImgCaret.SceneObject.SetActive(false);
        field.Refresh();
        return field;
    }

    /// <summary>Starts editing this field, as a tap on it does.</summary>
    public void Focus() => UiSystem.Of(Runtime).EventSystem.SetSelected(SceneObject);

    public override void OnSelect(UiEvent e)
    {
        base.OnSelect(e);
        blink = 0f;
        Refresh();
    }

    public override void OnDeselect(UiEvent e)
    {
        base.OnDeselect(e);
        Refresh();
    }

    /// <summary>Applies this frame's typing; called by the event system while the field is selected.</summary>
    internal void Edit(Input input, float unscaledDt)
    {
        if (!IsInteractable())
        {
            return;
        }

        bool changed = false;
        var chars = input.FrameChars;
        for (int i = 0; i < chars.Count; i++)
        {
            changed |= InsertRune(chars[i]);
        }

        input.TakeChars();
        var keys = input.FrameKeys;
        for (int i = 0; i < keys.Count; i++)
        {
            switch (keys[i])
            {
                case Key.Erase:
                    changed |= EraseBack();
                    break;
                case Key.Paste:
                    changed |= Paste(Platform.Device.Clipboard);
                    break;
                case Key.Left:
                    caret = Step(caret, -1);
                    changed = true;
                    break;
                case Key.Right:
                    caret = Step(caret, 1);
                    changed = true;
                    break;
            }
        }

        // Space arrives as a typed character too; the key itself must not also press a button behind the field.
        input.TakeKey(Key.Erase);
        input.TakeKey(Key.Paste);
        input.TakeKey(Key.Left);
        input.TakeKey(Key.Right);
        input.TakeKey(Key.Space);
        bool submit = input.TakeKey(Key.Submit);
        bool cancel = input.TakeKey(Key.Back);

        if (changed)
        {
            blink = 0f;
            Refresh();
        }
        else
        {
            blink += unscaledDt;
            bool on = (int)(blink / CaretBlinkSeconds) % 2 == 0;
            if (ImgCaret.SceneObject.ActiveSelf != on)
            {
                ImgCaret.SceneObject.SetActive(on);
            }
        }

        if (submit)
        {
            Submitted?.Invoke();
        }
        else if (cancel)
        {
            Cancelled?.Invoke();
        }
    }

    private bool Paste(string text)
    {
        // One line only: the paste stops at the first line break.
        int end = text.AsSpan().IndexOfAny('\r', '\n');
        return Insert(end >= 0 ? text[..end] : text, caret) > 0;
    }

    private bool InsertRune(int codepoint)
    {
        if (!Rune.IsValid(codepoint) || Rune.IsControl(new Rune(codepoint)) || CountRunes() >= MaxLength)
        {
            return false;
        }

        var rune = new Rune(codepoint);
        Span<char> units = stackalloc char[2];
        int n = rune.EncodeToUtf16(units);
        edit.Insert(caret, units[..n]);
        caret += n;
        return true;
    }

    /// <summary>Inserts the whole characters of <paramref name="text"/> that fit; returns how many went in.</summary>
    private int Insert(string text, int at)
    {
        caret = at;
        int count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!InsertRune(rune.Value))
            {
                if (CountRunes() >= MaxLength)
                {
                    break;
                }

                continue;
            }

            count++;
        }

        return count;
    }

    private bool EraseBack()
    {
        if (caret == 0)
        {
            return false;
        }

        int from = Step(caret, -1);
        edit.Remove(from, caret - from);
        caret = from;
        return true;
    }

    /// <summary>The caret moved by one whole character (a surrogate pair counts as one).</summary>
    private int Step(int at, int direction)
    {
        if (direction < 0)
        {
            if (at <= 0)
            {
                return 0;
            }

            return at >= 2 && char.IsLowSurrogate(edit[at - 1]) && char.IsHighSurrogate(edit[at - 2]) ? at - 2 : at - 1;
        }

        if (at >= edit.Length)
        {
            return edit.Length;
        }

        return at + 1 < edit.Length && char.IsHighSurrogate(edit[at]) && char.IsLowSurrogate(edit[at + 1]) ? at + 2 : at + 1;
    }

    private int CountRunes()
    {
        int count = 0;
        for (int i = 0; i < edit.Length; i++)
        {
            if (!char.IsLowSurrogate(edit[i]))
            {
                count++;
            }
        }

        return count;
    }

    private string Shown(int length)
    {
        if (!Masked)
        {
            return edit.ToString(0, length);
        }

        int runes = 0;
        for (int i = 0; i < length; i++)
        {
            if (!char.IsLowSurrogate(edit[i]))
            {
                runes++;
            }
        }

        return new string(MaskCharacter, runes);
    }

    private void Refresh()
    {
        if (TxtValue == null)
        {
            return;
        }

        TxtValue.Value = Shown(edit.Length);
        TxtPlaceholder.SceneObject.SetActive(edit.Length == 0 && !IsEditing);
        var caretObject = ImgCaret.SceneObject;
        caretObject.SetActive(IsEditing);
        if (IsEditing)
        {
            float width = RectTransform.SizeDelta.X;
            float x = caret == 0 ? 0f : UiText.Backend.Measure(Shown(caret), TxtValue.FontSize, TxtValue.CharacterSpacing).X;
            ImgCaret.RectTransform.AnchoredPosition = new Vector2((-width / 2f) + Padding + Math.Min(x, width - (2f * Padding)), 0f);
        }
    }
}
