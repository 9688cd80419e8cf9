using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// One row of the panel table: how its id opens, and for a panel of its own the class name, the builder (makes
/// and registers it, hidden), the installer (joins it to the rest of the scene) and the sample (opens it with
/// made-up data, for screenshots of the panel alone).
/// </summary>
public sealed class PanelRow
{
    private PanelRow(PanelRoute route) => Route = route;

    public PanelRoute Route { get; }

    /// <summary>The panel's class name; null for an id the screen manager handles itself or that has no panel.</summary>
    public string? PanelName { get; private init; }

    public Func<PanelSite, UIRoot>? Build { get; private init; }

    public Action<UIRoot, PanelSite>? Install { get; private init; }

    /// <summary>Opens the built panel with sample data; the string picks a state the panel knows (null: its usual one).</summary>
    public Action<UIRoot, PanelSite, string?>? Sample { get; private init; }

    /// <summary>An id without a panel of its own in the table.</summary>
    public static PanelRow Of(Panel id, PanelShows shows, PanelCalls calls, bool popUp) => new(new PanelRoute(id, shows, calls, popUp));

    /// <summary>An id with its panel <typeparamref name="T"/>, built by <paramref name="build"/>.</summary>
    public static PanelRow Of<T>(
        Panel id,
        PanelShows shows,
        PanelCalls calls,
        bool popUp,
        Func<PanelSite, T> build,
        Action<T, PanelSite>? install = null,
        Action<T, PanelSite, string?>? sample = null)
        where T : UIRoot
    {
        ArgumentNullException.ThrowIfNull(build);
        return new PanelRow(new PanelRoute(id, shows, calls, popUp))
        {
            PanelName = typeof(T).Name,
            Build = site => build(site),
            Install = install == null ? null : (panel, site) => install((T)panel, site),
            Sample = sample == null ? null : (panel, site, state) => sample((T)panel, site, state),
        };
    }
}
