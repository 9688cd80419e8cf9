using Fernhollow.Framework;
using Fernhollow.Framework.Events;

namespace Fernhollow.UI;

/// <summary>
/// What a screen hears while it shows: bus events and button clicks, added one by one and dropped together. The
/// events are owned by this set, so dropping them leaves the screen's other listeners alone.
/// </summary>
public sealed class PanelListeners
{
    private readonly List<(Button Button, Action Handler)> clicks = [];

    /// <summary>Hears <paramref name="evt"/> until <see cref="Drop"/>.</summary>
    public void Listen(EvtID evt, EvtHandler handler) => GameManager.AddEvtListener(evt, handler, this);

    /// <summary>Runs <paramref name="handler"/> on each click of <paramref name="button"/> until <see cref="Drop"/>; listening twice keeps one.</summary>
    public void Listen(Button button, Action handler)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.onClick.AddListener(handler);
        if (!clicks.Contains((button, handler)))
        {
            clicks.Add((button, handler));
        }
    }

    /// <summary>Drops every handler given to <c>Listen</c> since the last drop.</summary>
    public void Drop()
    {
        GameManager.RmvTargetListener(this);
        foreach (var (button, handler) in clicks)
        {
            button.onClick.RemoveListener(handler);
        }

        clicks.Clear();
    }
}
