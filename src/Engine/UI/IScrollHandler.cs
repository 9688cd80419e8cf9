/*
 * Receives wheel scrolling; the amount is in PointerEventData.ScrollDelta, not in Delta.
 */
namespace Fernhollow.Engine.UI;

public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}
