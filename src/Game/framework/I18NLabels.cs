namespace Fernhollow.Framework;

/// <summary>A text on screen that shows one string-table id. The UI toolkit's text widgets implement it.</summary>
public interface II18NLabel
{
    /// <summary>The text id to show; -1 means none (the label keeps its current text).</summary>
    int I18NId { get; }

    /// <summary>Shows <paramref name="text"/>.</summary>
    void SetI18NText(string text);
}

/// <summary>
/// The labels on screen. A label registers while it is shown (on enable, when it also refreshes) and leaves when
/// hidden; a language change refreshes every registered label, so texts already on screen follow the switch.
/// </summary>
public static class I18NLabels
{
    private static readonly List<II18NLabel> Shown = [];
    private static readonly List<II18NLabel> Walk = [];

    public static int Count => Shown.Count;

    /// <summary>Registers <paramref name="label"/> (once) and shows its text now.</summary>
    public static void Register(II18NLabel label)
    {
        if (!Shown.Contains(label))
        {
            Shown.Add(label);
        }

        Refresh(label);
    }

    public static void Unregister(II18NLabel label) => Shown.Remove(label);

    /// <summary>Sets the label's text to its id's text in the current language (an id of -1 changes nothing).</summary>
    public static void Refresh(II18NLabel label)
    {
        int id = label.I18NId;
        if (id != -1)
        {
            label.SetI18NText(I18N.GetStr(id));
        }
    }

    /// <summary>Refreshes every registered label; labels may register or leave meanwhile.</summary>
    public static void RefreshAll()
    {
        Walk.Clear();
        Walk.AddRange(Shown);
        foreach (var label in Walk)
        {
            if (Shown.Contains(label))
            {
                Refresh(label);
            }
        }

        Walk.Clear();
    }

    internal static void Reset() => Shown.Clear();
}

/// <summary>A toolkit-free label: a text id bound to a setter (for widgets that are not themselves labels).</summary>
public sealed class I18NBinding : II18NLabel
{
    private readonly Action<string> setText;

    public I18NBinding(int id, Action<string> setText)
    {
        I18NId = id;
        this.setText = setText;
    }

    public int I18NId { get; set; }

    public void SetI18NText(string text) => setText(text);

    /// <summary>Shows the text now and follows language changes until <see cref="Hide"/>.</summary>
    public void Show() => I18NLabels.Register(this);

    public void Hide() => I18NLabels.Unregister(this);
}
