/*
 * Receives loss of selection as a UiEvent, whose type promises no pointer state.
 */
namespace Fernhollow.Engine.UI;

public interface IDeselectHandler
{
    void OnDeselect(UiEvent e);
}
