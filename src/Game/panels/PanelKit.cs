/*
 * Ties each panel id of the map scene to its way of opening and, where the table makes the panel,
 * to the delegates that build, wire and demonstrate it. Routes is a copy of the opening rules
 * alone, taken from Rows once when the class is first used. Install works on a PanelSite in two
 * passes over Rows: it first collects or builds the panels, then hands each one to its installer.
 * Find goes the other way, from a panel's class name back to its row, so that a caller can reach
 * the row's delegates.
 */
using Fernhollow.Ads;
using Fernhollow.Panels.Workers;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The map scene's panel table, one row per panel id in id order: how the id opens and, for a panel of its own,
/// its builder, installer and sample. Adding a panel is its class and its row here. The bars, the retry dialog and
/// the loading overlay are part of the HUD, which builds them itself.
/// </summary>
public static class PanelKit
{
    /// <summary>
    /// Must stay above Routes: static initialisers run in the order they are written, and the one
    /// for Routes reads this array, which would still be null if it came first. The builders are
    /// held only as delegates, so loading the table makes no panel. The short form of Of, without a
    /// builder, leaves PanelName, Build, Install and Sample null.
    /// </summary>
    public static readonly PanelRow[] Rows =
    [
        PanelRow.Of(Panel.All, PanelShows.Nothing, PanelCalls.Nothing, popUp: false),
        PanelRow.Of(Panel.TopPanel, PanelShows.Own, PanelCalls.InitOrInterNull, popUp: false),
        PanelRow.Of(Panel.StatisticsPanel, PanelShows.Wrapper, PanelCalls.InitOrInterNull, popUp: true, StatisticsPanel.Build, StatisticsPanel.Install, StatisticsPanel.Sample),
        PanelRow.Of(Panel.BelowPanel, PanelShows.Own, PanelCalls.InitOrInterNull, popUp: false),
        PanelRow.Of(Panel.MsgPopUpPanel, PanelShows.Nothing, PanelCalls.Nothing, popUp: false, site => MsgPopUpPanel.Build(site.Ui), sample: static (panel, _, _) => panel.ShowSample()),
        PanelRow.Of(Panel.BoxPanel, PanelShows.Wrapper, PanelCalls.InitOrInter, popUp: true, BoxPanel.Build, BoxPanel.Install, BoxPanel.Sample),
        PanelRow.Of(Panel.LuckyDrawPanel, PanelShows.Wrapper, PanelCalls.InitOrInter, popUp: true, LuckyDrawPanel.Build, LuckyDrawPanel.Install, LuckyDrawPanel.Sample),
        PanelRow.Of(Panel.WorkerUpdatePanel, PanelShows.Wrapper, PanelCalls.InitOrInterNull, popUp: true, WorkerUpdatePanel.Build, WorkerUpdatePanel.Install, WorkerUpdatePanel.Sample),
        PanelRow.Of(Panel.GetPrizePanel, PanelShows.Wrapper, PanelCalls.Nothing, popUp: true, GetPrizePanel.Build, GetPrizePanel.Install, GetPrizePanel.Sample),
        PanelRow.Of(Panel.LoadingPanel, PanelShows.Nothing, PanelCalls.Nothing, popUp: true),
        PanelRow.Of(Panel.UpdateBuildingPanel, PanelShows.Wrapper, PanelCalls.InitOrInter, popUp: true, UpdateBuildingPanel.Build, UpdateBuildingPanel.Install, UpdateBuildingPanel.Sample),
        PanelRow.Of(Panel.UnlockBuildingPanel, PanelShows.Nothing, PanelCalls.InitOrInter, popUp: true, UnlockBuildingPanel.Build, UnlockBuildingPanel.Install, UnlockBuildingPanel.Sample),
        PanelRow.Of(Panel.OffLinePanel, PanelShows.Nothing, PanelCalls.InitOrInter, popUp: true, OffLinePanel.Build, OffLinePanel.Install, OffLinePanel.Sample),
        PanelRow.Of(Panel.SettingPanel, PanelShows.Wrapper, PanelCalls.AlwaysInter, popUp: true, SettingPanel.Build, SettingPanel.Install, SettingPanel.Sample),
        PanelRow.Of(Panel.SunPrizePanel, PanelShows.Wrapper, PanelCalls.InitOrInter, popUp: true, SunPrizePanel.Build, SunPrizePanel.Install, SunPrizePanel.Sample),
        PanelRow.Of(Panel.CallSuperWorkerPanel, PanelShows.Wrapper, PanelCalls.InitOrInterNull, popUp: true, CallSuperWorkerPanel.Build, CallSuperWorkerPanel.Install, CallSuperWorkerPanel.Sample),
        PanelRow.Of(Panel.AllUpdatePanel, PanelShows.Nothing, PanelCalls.AlwaysInterNull, popUp: true, AllUpdatePanel.Build, AllUpdatePanel.Install, AllUpdatePanel.Sample),
        PanelRow.Of(Panel.AdvTimesPanel, PanelShows.Nothing, PanelCalls.Nothing, popUp: false, AdvTimesPanel.Build, AdvTimesPanel.Install, AdvTimesPanel.Sample),
        PanelRow.Of(Panel.ChangeMapPanel, PanelShows.Wrapper, PanelCalls.InitOrInter, popUp: true, ChangeMapPanel.Build, ChangeMapPanel.Install, ChangeMapPanel.Sample),
        PanelRow.Of(Panel.ShopPanel, PanelShows.Own, PanelCalls.InitOrInter, popUp: true, ShopPanel.Build, ShopPanel.Install, ShopPanel.Sample),
        PanelRow.Of(Panel.AccountPanel, PanelShows.Wrapper, PanelCalls.InitOrInter, popUp: true, AccountPanel.Build, AccountPanel.Install, AccountPanel.Sample),
        PanelRow.Of(Panel.LikePanel, PanelShows.Wrapper, PanelCalls.InitOrInter, popUp: true, LikePanel.Build, LikePanel.Install, LikePanel.Sample),
        PanelRow.Of(Panel.AdvancedFunctionPanel, PanelShows.Wrapper, PanelCalls.InitOrInter, popUp: true, AdvancedFunctionPanel.Build, AdvancedFunctionPanel.Install, AdvancedFunctionPanel.Sample),
        PanelRow.Of(Panel.MissionPanel, PanelShows.Nothing, PanelCalls.InitOrInter, popUp: true, MissionPanel.Build, MissionPanel.Install, MissionPanel.Sample),
        PanelRow.Of(Panel.UIMask, PanelShows.MaskAtOnce, PanelCalls.Nothing, popUp: false),
        PanelRow.Of(Panel.RetryPanel, PanelShows.Wrapper, PanelCalls.InitOrInter, popUp: true),
    ];

    /// <summary>How each id opens, the screen manager's table.</summary>
    public static IReadOnlyList<PanelRoute> Routes { get; } = Array.ConvertAll(Rows, r => r.Route);

    /// <summary>Builds every row's panel on the scene's HUD, then runs the installers in id order.</summary>
    public static void Install(PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        // Runs parallel to Rows: slot i holds the panel of row i and stays null when that row has
        // no builder.
        var built = new UIRoot?[Rows.Length];
        // This pass ends before any installer runs, so an installer may look for the panel of a
        // later row and find it already built.
        for (int i = 0; i < Rows.Length; i++)
        {
            // Rows without a builder, such as TopPanel or RetryPanel, are passed over here and so
            // get no installer either.
            if (Rows[i].Build is { } build)
            {
                // A panel already registered under the id is used again instead of building a
                // second one. It has to be of the row's own class, because the row's installer
                // casts it to that class and would throw on another.
                built[i] = site.Ui.GetPanel(Rows[i].Route.Id) ?? build(site);
            }
        }

        // Table order counts here where installers change the order of siblings on the canvas, as
        // SettingPanel's does.
        for (int i = 0; i < Rows.Length; i++)
        {
            if (built[i] is { } panel)
            {
                // A built panel may have no installer, as with MsgPopUpPanel. A panel that was
                // found rather than built is wired as well, so a second call for the same site
                // runs the installers again.
                Rows[i].Install?.Invoke(panel, site);
            }
        }
    }

    /// <summary>The row of the panel class <paramref name="name"/> (as in "UnlockBuildingPanel"), or null.</summary>
    public static PanelRow? Find(string name)
    {
        // A plain scan from the top that returns the first match.
        foreach (var row in Rows)
        {
            // The comparison is exact in case: "SettingPanel" finds its row, "settingPanel" does
            // not. PanelName comes from the type given to the builder, so "RetryPanel" finds
            // nothing although that id has a row.
            if (string.Equals(row.PanelName, name, StringComparison.Ordinal))
            {
                return row;
            }
        }

        return null;
    }
}
