/*
 * Receives selection, the state in which ISubmitHandler gets the confirm key; IDeselectHandler is
 * its counterpart.
 */
namespace Fernhollow.Engine.UI;

public interface ISelectHandler
{
    void OnSelect(UiEvent e);
}
