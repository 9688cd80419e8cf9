namespace Fernhollow.Framework.Texts;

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
