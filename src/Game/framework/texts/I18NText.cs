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

    public int I18NId => i18NId;

    public void SetI18NText(string text)
    {
        var widget = GetComponent<Text>();
        if (widget != null)
        {
            widget.Value = text;
        }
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
