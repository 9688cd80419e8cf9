namespace Fernhollow.Engine.UI;

/// <summary>Sent when the pointer is released over the object that took the press; see <see cref="PointerEventData.ClickCount"/>.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
