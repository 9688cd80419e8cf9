using Fernhollow.State;

namespace Fernhollow.UI;

/// <summary>What opening one panel id shows and calls (one row of the registry's table).</summary>
/// <param name="Id">The panel id.</param>
/// <param name="Shows">What becomes visible.</param>
/// <param name="Calls">Which of the panel's operations runs, with which argument.</param>
/// <param name="PopUp">Whether it is a pop-up: one at a time, hidden when another opens, closed by Escape.</param>
public readonly record struct PanelRoute(Panel Id, PanelShows Shows, PanelCalls Calls, bool PopUp);
