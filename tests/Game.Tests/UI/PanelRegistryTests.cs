/*
 * Exercises the screen manager's opening and closing of panels by registering ProbePanel objects,
 * which count their Init, Inter and Exit calls, under real panel ids. A typical test opens a
 * panel, runs the game long enough for the animation to end, then closes or reopens it and
 * compares the counts. Sending ChangeLanguage is the test for listeners: a probe's Heard rises
 * once for each listener still registered. Run lets an amount of game time pass, while Step
 * advances by a few frames, so a check straight after Step sees an animation midway or proves
 * there was none.
 */
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.UI;

/// <summary>
/// The panel registry over every id: one pop-up at a time, the dim mask, animations played to their end, the
/// listeners of a closed panel gone, and the ids whose panels are not built yet.
/// </summary>
[Collection("Game")]
public sealed class PanelRegistryTests
{
    // A pop-up registered under each id, opened with an object: what shows, which call runs, what it gets.
    // "Init" means Init on the first open and Inter afterwards; "Inter" means Inter every time; "-" nothing.
    [Theory]
    [InlineData(Panel.StatisticsPanel, "Init", false)]
    [InlineData(Panel.BoxPanel, "Init", true)]
    [InlineData(Panel.LuckyDrawPanel, "Init", true)]
    [InlineData(Panel.WorkerUpdatePanel, "Init", false)]
    [InlineData(Panel.GetPrizePanel, "-", false)]
    [InlineData(Panel.UpdateBuildingPanel, "Init", true)]
    [InlineData(Panel.UnlockBuildingPanel, "Init", true)]
    [InlineData(Panel.OffLinePanel, "Init", true)]
    [InlineData(Panel.SettingPanel, "Inter", true)]
    [InlineData(Panel.SunPrizePanel, "Init", true)]
    [InlineData(Panel.CallSuperWorkerPanel, "Init", false)]
    [InlineData(Panel.AllUpdatePanel, "Inter", false)]
    [InlineData(Panel.ChangeMapPanel, "Init", true)]
    [InlineData(Panel.ShopPanel, "Init", true)]
    [InlineData(Panel.AccountPanel, "Init", true)]
    [InlineData(Panel.LikePanel, "Init", true)]
    [InlineData(Panel.AdvancedFunctionPanel, "Init", true)]
    [InlineData(Panel.MissionPanel, "Init", true)]
    public void A_pop_up_opens_alone_animates_and_leaves_no_listener_behind(Panel id, string call, bool getsObject)
    {
        using var game = new HudGame();
        var mgr = game.Mgr;
        // The blocker needs an id other than the one under test, so the statistics row swaps to
        // the box panel.
        var blockerId = id == Panel.StatisticsPanel ? Panel.BoxPanel : Panel.StatisticsPanel;
        var blocker = ProbePanel.Register(mgr, blockerId, own: false);
        // The shop probe animates on its own object, without a wrapper; the others sit inside one.
        var probe = ProbePanel.Register(mgr, id, own: id == Panel.ShopPanel);
        var payload = new object();

        mgr.OpenPanel(blockerId, true);
        game.Run(0.5);
        mgr.OpenPanel(id, true, payload);
        game.Run(0.5);

        // The other pop-up is gone, with its listeners.
        Assert.False(blocker.ShownObject.ActiveSelf);
        Assert.Equal(1, blocker.Exits);

        // The pop-up shows, fully grown, and the right call ran with the right object.
        Assert.True(probe.ShownObject.ActiveSelf);
        Assert.Equal(call == "Init" ? 1 : 0, probe.Inits);
        Assert.Equal(call == "Inter" ? 1 : 0, probe.Inters);
        // A "-" row shows the panel without calling it, so it receives no object and starts no
        // animation to check.
        if (call != "-")
        {
            Assert.Same(getsObject ? payload : null, probe.LastObj);
            Assert.Equal(1f, probe.Transform.LocalScale.X, 3);
        }

        // The result is true when no pop-up is open, so false here means the probe is counted as
        // open.
        Assert.False(mgr.CheckAllPanelActiveState());
        GameManager.SendEvt(EvtID.ChangeLanguage);
        game.Step();
        // The blocker was opened and therefore listened; zero shows that its listener went when
        // the second pop-up replaced it. The probe listens from Init or Inter, so a "-" row hears
        // nothing either.
        Assert.Equal(0, blocker.Heard);
        Assert.Equal(call == "-" ? 0 : 1, probe.Heard);

        // Closed: Exit once, hidden once the animation has played; a second close changes nothing.
        mgr.ClosePanel(id, 1);
        // Comes while the close animation is still playing, the moment at which a repeated Exit
        // could slip through.
        mgr.ClosePanel(id, 1);
        game.Run(0.5);
        Assert.Equal(1, probe.Exits);
        Assert.False(probe.ShownObject.ActiveSelf);
        Assert.True(mgr.CheckAllPanelActiveState());

        // Reopened: its listener is there once, not twice.
        mgr.OpenPanel(id, false, payload);
        // The second argument of OpenPanel says whether this is the first opening. With false,
        // "Init" rows go to Inter as well, so their Inters reach 1 while "Inter" rows reach 2.
        game.Run(0.5);
        GameManager.SendEvt(EvtID.ChangeLanguage);
        game.Step();
        // One hearing from each opening makes 2; a listener surviving from the first opening would
        // make it 3.
        Assert.Equal(call == "-" ? 0 : 2, probe.Heard);
        Assert.Equal(call == "Init" ? 1 : 0, probe.Inits);
        Assert.Equal(call switch { "Init" => 1, "Inter" => 2, _ => 0 }, probe.Inters);
    }

    [Theory]
    [InlineData(Panel.All)]
    [InlineData(Panel.MsgPopUpPanel)]
    [InlineData(Panel.LoadingPanel)]
    [InlineData(Panel.AdvTimesPanel)]
    public void Ids_that_only_close_the_pop_ups(Panel id)
    {
        using var game = new HudGame();
        var probe = ProbePanel.Register(game.Mgr, Panel.SettingPanel, own: false);
        game.Mgr.OpenPanel(Panel.SettingPanel, true);
        game.Run(0.5);

        game.Mgr.OpenPanel(id, true);
        game.Step();

        // A single step has passed, so these ids hide the pop-up without waiting for a close
        // animation to finish.
        Assert.False(probe.ShownObject.ActiveSelf);
        Assert.Equal(1, probe.Exits);
        Assert.True(game.Mgr.CheckAllPanelActiveState());
        // The two bars are not pop-ups and must survive the closing.
        Assert.True(game.Below.SceneObject.ActiveSelf);
        Assert.True(game.Top.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_id_without_a_panel_in_this_scene_logs_and_changes_nothing()
    {
        using var game = new HudGame();
        var probe = ProbePanel.Register(game.Mgr, Panel.BoxPanel, own: false);
        game.Mgr.OpenPanel(Panel.BoxPanel, true);
        game.Run(0.5);

        // The ids of the table that need a panel this scene has not built, and one beyond the table.
        var unbuilt = PanelKit.Rows
            .Where(r => game.Mgr.GetPanel(r.Route.Id) == null && (r.Route.Calls != PanelCalls.Nothing || r.Route.Shows is PanelShows.Wrapper or PanelShows.Own))
            .Select(r => r.Route.Id)
            .Append((Panel)99)
            .ToList();
        // Rows are picked when no panel is registered for them although their route calls one or
        // shows a wrapper or an own object. Routes that need no panel are left out, since they
        // have work to do without one.
        foreach (var id in unbuilt)
        {
            // Asks for the dim mask too. The open box panel and the hidden mask checked below show
            // that an unknown id is turned away before either is touched.
            game.Mgr.OpenPanel(id, true, null, true);
            game.Mgr.ClosePanel(id, 0);
        }

        game.Run(0.5);
        Assert.True(probe.ShownObject.ActiveSelf);
        Assert.True(probe.IsOpen);
        Assert.Equal(0, probe.Exits);
        Assert.False(game.Mgr.uiMask!.ActiveSelf);
    }

    [Fact]
    public void The_dim_mask_fades_in_and_out_and_the_mask_id_shows_it_at_once()
    {
        using var game = new HudGame();
        ProbePanel.Register(game.Mgr, Panel.ShopPanel, own: true);
        var mask = game.Mgr.uiMask!;
        var image = game.Mgr.uiMaskImg!;

        game.Mgr.OpenPanel(Panel.ShopPanel, true, null, true);
        game.Step();
        Assert.True(mask.ActiveSelf);
        // After one step the mask is active but still short of its full alpha, which tells a fade
        // from a sudden appearance.
        Assert.True(image.Color.A < UiLook.Mask.A);
        game.Run(0.5);
        Assert.Equal(UiLook.Mask.A, image.Color.A, 3);

        game.Mgr.ClosePanel(Panel.ShopPanel, 1);
        game.Run(0.5);
        Assert.False(mask.ActiveSelf);

        // Closing with the mask flag when the mask is already hidden leaves it hidden.
        game.Mgr.ClosePanel(Panel.ShopPanel, 1);
        game.Step();
        Assert.False(mask.ActiveSelf);

        // No step lies between this call and the checks, so the full alpha must be set within the
        // call itself.
        game.Mgr.OpenPanel(Panel.UIMask, false);
        Assert.True(mask.ActiveSelf);
        Assert.Equal(UiLook.Mask.A, image.Color.A, 3);
    }

    [Fact]
    public void An_open_during_the_close_animation_wins_and_the_panel_ends_open()
    {
        using var game = new HudGame();
        var probe = ProbePanel.Register(game.Mgr, Panel.ChangeMapPanel, own: false);
        game.Mgr.OpenPanel(Panel.ChangeMapPanel, true);
        game.Run(0.5);

        game.Mgr.ClosePanel(Panel.ChangeMapPanel, 1);
        // Three steps leave the close animation unfinished, so the reopening has to override it.
        game.Step(3);
        game.Mgr.OpenPanel(Panel.ChangeMapPanel, false);
        // Longer than the half second in which a close finishes elsewhere in these tests, so a
        // hide left over from the interrupted close would have struck by now.
        game.Run(1.0);

        Assert.True(probe.ShownObject.ActiveSelf);
        Assert.True(probe.IsOpen);
        Assert.Equal(1f, probe.Transform.LocalScale.X, 3);
        // The wrapper carries its own dim image, whose fade-out has to be reversed along with the
        // card's scale.
        Assert.Equal(UiLook.Mask.A, probe.Wrapper!.GetComponent<Engine.UI.Image>()!.Color.A, 3);
        Assert.False(game.Mgr.CheckAllPanelActiveState());
    }

    [Fact]
    public void Closing_all_runs_each_open_panels_exit_so_reopening_listens_once()
    {
        using var game = new HudGame();
        var probe = ProbePanel.Register(game.Mgr, Panel.AccountPanel, own: false);
        for (int round = 0; round < 3; round++)
        {
            // True in the first round only, so Init runs once and later openings go through Inter.
            game.Mgr.OpenPanel(Panel.AccountPanel, round == 0);
            game.Run(0.5);
            game.Mgr.ClosePanel(Panel.All, 1);
            game.Step();
            Assert.False(probe.ShownObject.ActiveSelf);
        }

        game.Mgr.OpenPanel(Panel.AccountPanel, false);
        game.Run(0.5);
        GameManager.SendEvt(EvtID.ChangeLanguage);
        game.Step();

        // Three rounds close the panel and the fourth opening stays open, hence 3 exits. The event
        // is sent once, at the end: had each round left its listener behind, Heard would be 4.
        Assert.Equal(3, probe.Exits);
        Assert.Equal(1, probe.Heard);
    }

    [Fact]
    public void The_close_button_tapped_twice_during_its_animation_closes_once()
    {
        using var game = new HudGame();
        var probe = ProbePanel.Register(game.Mgr, Panel.LikePanel, own: false);
        game.Mgr.OpenPanel(Panel.LikePanel, true);
        game.Step(5);

        // During the open animation, then again during the close animation.
        game.Tap(probe.Close.SceneObject);
        game.Tap(probe.Close.SceneObject);
        game.Run(0.6);

        // The first tap runs Exit; the second lands on a panel already closing and must not run it
        // again.
        Assert.Equal(1, probe.Exits);
        Assert.False(probe.ShownObject.ActiveSelf);
        Assert.True(game.Mgr.CheckAllPanelActiveState());
    }

    [Fact]
    public void Escape_closes_the_open_pop_up_as_its_close_button_would_and_otherwise_does_nothing()
    {
        using var game = new HudGame(money: 1000);
        var probe = ProbePanel.Register(game.Mgr, Panel.SettingPanel, own: false);
        var money = game.Money;

        // Nothing open: nothing happens, nothing is bought.
        game.PressKey(Key.Back);
        game.Run(0.5);
        Assert.True(game.Mgr.CheckAllPanelActiveState());
        Assert.Equal(money, game.Money);
        Assert.Equal(0, game.Spawned);
        Assert.True(game.Below.SceneObject.ActiveSelf);

        game.Mgr.OpenPanel(Panel.SettingPanel, true);
        game.Run(0.5);
        game.PressKey(Key.Back);
        game.PressKey(Key.Back);
        game.Run(0.5);
        // Two presses of Escape give one Exit, as two taps on the close button do.
        Assert.Equal(1, probe.Exits);
        Assert.False(probe.ShownObject.ActiveSelf);

        // The retry dialog has no close button: Escape leaves it (the failed flow waits for the retry).
        int retries = 0;
        game.Mgr.OpenRetryPanel(() => retries++);
        // Opening through OpenRetryPanel gets a generous wait here, whereas opening by the panel's
        // id shows the dialog within a step.
        game.Run(2);
        game.PressKey(Key.Back);
        game.Run(0.5);
        Assert.True(game.Mgr.retryPanel!.ShownObject.ActiveSelf);
        Assert.Equal(0, retries);

        // The network tip: Escape is its OK.
        game.Mgr.OpenNetTipPanel("Network error");
        game.Step();
        game.PressKey(Key.Back);
        // The retry dialog is still open underneath. The tip takes the key and the retry callback
        // stays uncalled.
        Assert.False(game.Mgr.netTipPanel!.SceneObject.ActiveSelf);
        Assert.Equal(0, retries);
    }

    [Fact]
    public void The_bars_stay_through_every_close_but_their_own_and_slide_back_on_open()
    {
        using var game = new HudGame(firstGame: false);
        var below = game.Below.GetComponent<Engine.UI.RectTransform>()!;
        var top = game.Top.GetComponent<Engine.UI.RectTransform>()!;
        Assert.Equal(0f, below.AnchoredPosition.Y, 1);
        Assert.Equal(0f, top.AnchoredPosition.Y, 1);

        game.Mgr.ClosePanel(Panel.All, 1);
        game.Mgr.ClosePanel(Panel.TopPanel, 1);
        game.Run(1);
        // Closing all pop-ups, or even the top bar's own id, leaves both bars at rest; of the
        // closes tried here, the one for BelowPanel makes a bar slide.
        Assert.Equal(0f, top.AnchoredPosition.Y, 1);
        Assert.Equal(0f, below.AnchoredPosition.Y, 1);

        game.Mgr.ClosePanel(Panel.BelowPanel, 1);
        game.Run(1);
        Assert.Equal(-BelowPanel.SlideDistance, below.AnchoredPosition.Y, 1);

        game.Mgr.OpenPanel(Panel.BelowPanel, false);
        game.Run(1);
        Assert.Equal(0f, below.AnchoredPosition.Y, 1);
        // The hire button has to work again after the slide; being disabled is accepted only when
        // the money does not cover a worker's price.
        Assert.True(game.Below.btnEmploy.Interactable || game.Money < game.Map.mapSaveData.workersPrice);
    }

    [Fact]
    public void The_retry_id_opens_its_dialog_without_delay_and_closes_it_at_once()
    {
        using var game = new HudGame();
        var retry = game.Mgr.retryPanel!;
        // The flag lives on the panel itself and is cleared by opening, so it has to be read at
        // the time of the call.
        game.Mgr.OpenPanel(Panel.RetryPanel, retry.isFirstTimeToOpen);
        game.Step();
        Assert.True(retry.ShownObject.ActiveSelf);
        Assert.False(retry.isFirstTimeToOpen);

        game.Mgr.ClosePanel(Panel.RetryPanel, 1);
        Assert.False(retry.ShownObject.ActiveSelf);
        // Closing also removes the button's handlers, so a later opening cannot run the action of
        // an earlier one.
        Assert.Equal(0, retry.btnRetry.onClick.Count);
    }
}
