namespace Fernhollow.Engine.UI;

/// <summary>The text backend the UI uses.</summary>
public static class UiText
{
    private static ITextBackend backend = new FontTextBackend();

    public static ITextBackend Backend
    {
        get => backend;
        set => backend = value ?? new FontTextBackend();
    }
}
