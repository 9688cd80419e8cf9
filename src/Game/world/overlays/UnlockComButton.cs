using Fernhollow.Engine.UI;

namespace Fernhollow.World.Overlays;

/// <summary>The plot bubble's button: a tap runs <see cref="onClick"/> while it is interactable.</summary>
public sealed class UnlockComButton : Selectable, IPointerClickHandler
{
    public Action? onClick;

    public void OnPointerClick(PointerEventData e)
    {
        e.Use();
        if (Interactable)
        {
            onClick?.Invoke();
        }
    }
}
