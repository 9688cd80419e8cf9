namespace Fernhollow.Framework.Texts;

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
