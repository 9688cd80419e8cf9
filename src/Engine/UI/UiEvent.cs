namespace Fernhollow.Engine.UI;

/// <summary>An event sent to UI components; <see cref="Use"/> marks it handled.</summary>
public class UiEvent
{
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
