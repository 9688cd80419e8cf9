namespace Fernhollow.Engine.UI;

/// <summary>The confirm key while the object is selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit(UiEvent e);
}
