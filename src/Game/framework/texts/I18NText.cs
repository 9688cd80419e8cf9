using Fernhollow.Engine;
using Fernhollow.Engine.UI;

namespace Fernhollow.Framework.Texts;

/// <summary>
/// Shows one string-table text on the text widget of its object. It refreshes each time it is enabled and, while
/// shown, on every language change.
/// </summary>
public sealed class I18NText : Component, II18NLabel
{
    /// <summary>The text id; -1 (the default) means none, and the widget keeps its current text.</summary>
    public int i18NId = -1;

    /// <summary>Font size for the two Chinese languages; 0 (the default) keeps the widget's size.</summary>
    public float chineseFontSize;

    /// <summary>Font size for English; 0 (the default) keeps the widget's size.</summary>
    public float englishFontSize;

    public int I18NId => i18NId;

    /// <summary>Shows <paramref name="text"/> and, when the label has sizes for both scripts, the size of the current language.</summary>
    public void SetI18NText(string text)
    {
        var widget = GetComponent<Text>();
        if (widget == null)
        {
            return;
        }

        widget.Value = text;
        if (chineseFontSize > 0f && englishFontSize > 0f)
        {
            widget.FontSize = LanguageMgr.FontSizeFor(chineseFontSize, englishFontSize);
        }
    }

    /// <summary>Gives the label a font size per script and applies the current language's at once.</summary>
    public void SetFontSizes(float chinese, float english)
    {
        chineseFontSize = chinese;
        englishFontSize = english;
        I18NLabels.Refresh(this);
    }

    /// <summary>Shows the text of <paramref name="id"/> from now on.</summary>
    public void SetId(int id)
    {
        i18NId = id;
        I18NLabels.Refresh(this);
    }

    public void OnLanguageChange(object? args) => I18NLabels.Refresh(this);

    protected override void OnEnabled() => I18NLabels.Register(this);

    protected override void OnDisabled() => I18NLabels.Unregister(this);
}
