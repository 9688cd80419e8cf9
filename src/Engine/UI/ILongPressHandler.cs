namespace Fernhollow.Engine.UI;

/// <summary>Sent once the press is held past <see cref="UiInputSettings.LongPressDelay"/>, then every frame until release or drag.</summary>
public interface ILongPressHandler
{
    void OnLongPress(PointerEventData e);
}
