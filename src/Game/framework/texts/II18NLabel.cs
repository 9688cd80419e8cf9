namespace Fernhollow.Framework.Texts;

/// <summary>A text on screen that shows one string-table id. The UI toolkit's text widgets implement it.</summary>
public interface II18NLabel
{
    /// <summary>The text id to show; -1 means none (the label keeps its current text).</summary>
    int I18NId { get; }

    /// <summary>Shows <paramref name="text"/>.</summary>
    void SetI18NText(string text);
}
