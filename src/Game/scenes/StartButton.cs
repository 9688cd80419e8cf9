using Fernhollow.Engine.UI;

namespace Fernhollow.Scenes;

/// <summary>
/// The plain button of the start and transition scenes (the map scenes' own button belongs to the HUD): a tap runs
/// every click handler in the order they were added.
/// </summary>
public sealed class StartButton : Selectable, IPointerClickHandler
{
    private readonly List<Action> clicks = [];

    public int ClickHandlerCount => clicks.Count;

    public void AddClick(Action handler) => clicks.Add(handler);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        foreach (var click in clicks.ToArray())
        {
            click();
        }
    }

    /// <summary>Runs the handlers as a tap would (for the keyboard and for tests).</summary>
    public void Click() => OnPointerClick(null!);
}
