/*
 * Checks the advanced-function panel by comparing what it draws with the account rows the local
 * backend holds. Tests write the server's state first, through SetServer or raw SQL, then open the
 * panel from the top bar's button or through Open, run frames so that replies and closings land,
 * and read the widgets back. The rows are built from the record in ProcessDeepLinkMgr's
 * adfMission. UserInfo, DataManager and MapHub are reached statically, so the values a page prints
 * or a closing reads have to be set before that step.
 */
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Texts;
using Fernhollow.Panels;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>The advanced-function panel in the shipped game against the local backend: its rows, its pages and the activation.</summary>
[Collection("Game")]
public sealed class AdvancedFunctionPanelTests
{
    /// <summary>
    /// With the requirement asked for, either source is enough: the record's own flag (true, status
    /// 0) or the argument made from status 1 (false, status 1). Only the row where both say no
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0, true)]
    [InlineData(true, false, 1, true)]
    [InlineData(true, false, 0, false)]
    [InlineData(false, false, 0, true)] // nothing asked: met for a guest
    [InlineData(false, true, 1, true)] // nothing asked and signed in: met as well
    public void The_sign_in_requirement_holds_when_none_is_asked_for_or_the_account_is_signed_in(bool required, bool serverSignedIn, int status, bool met) =>
        Assert.Equal(met, new AdfMission(required, serverSignedIn, 6, 0, 10, 0).IsLogin(status == 1));

    /// <summary>
    /// Each case leaves one or more requirements open except the last, so the button is proved to
    /// need the three together: status 0 with 6 spins and 12 houses still keeps it off.
    /// </summary>
    [Fact]
    public void Rows_follow_the_servers_record_with_real_counts_and_the_button_needs_all_three()
    {
        using var play = new PanelPlay();
        Assert.Equal(6, ProcessDeepLinkMgr.Instance!.adfMission.requireBigTurntable);
        var top = play.Mgr.topPanel!;
        UserInfo.wid = "48213";
        // The top bar is laid out from the wid handed to it, so the value is set just before this
        // call.
        top.SetBtnPos(UserInfo.wid);

        // (server status, wheel spins, houses) -> (sign-in, spins, houses) as "tick|count" and the button.
        (int Status, int Spins, int Houses, string Login, string Draw, string Build, bool Usable)[] cases =
        [
            (0, 0, 0, "go", "go 0/6", "go 0/10", false),
            (1, 7, 3, "tick", "tick 6/6", "go 3/10", false),
            (0, 6, 12, "go", "tick 6/6", "tick 10/10", false),
            (1, 2, 10, "tick", "go 2/6", "tick 10/10", false),
            (1, 9, 10, "tick", "tick 6/6", "tick 10/10", true),
        ];
        var panel = play.Panel<AdvancedFunctionPanel>(Panel.AdvancedFunctionPanel);
        foreach (var c in cases)
        {
            // The server's rows are changed while the panel is closed. The tap then opens it on
            // the new record, and the 30 frames leave time for the reply and the opening.
            SetServer(play, c.Status, c.Spins, c.Houses);
            play.Tap(top.btnAdvancedFunc);
            play.Frame(30);
            Assert.True(panel.ShownObject.ActiveSelf);
            Assert.True(panel.ShowsRequirements);
            // Comparing the keys as a sequence also fixes the order of the rows, not just which
            // ones exist.
            Assert.Equal([MissionType.Login, MissionType.LuckyDraw, MissionType.BuildHouse], panel.missionDic.Keys);
            // Counts are capped at the requirement: 7 or 9 spins read 6/6 and 12 houses read
            // 10/10, while 3 houses stay 3/10.
            Assert.Equal(c.Login, Row(panel, MissionType.Login));
            Assert.Equal(c.Draw, Row(panel, MissionType.LuckyDraw));
            Assert.Equal(c.Build, Row(panel, MissionType.BuildHouse));
            Assert.Equal(c.Usable, panel.btnActive.Interactable);
            Assert.Equal(I18N.GetStr(4002) + "6" + I18N.GetStr(4013), panel.missionDic[MissionType.LuckyDraw].txtContent!.Value);
            Assert.Equal(I18N.GetStr(4003) + "10" + I18N.GetStr(4014), panel.missionDic[MissionType.BuildHouse].txtContent!.Value);
            play.Tap(panel.btnClose);
            // The object stays active while the panel closes, so the next case must not start
            // until this time has run.
            play.RunFor(0.5);
            Assert.False(panel.ShownObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_panel_opened_before_any_record_shows_nothing_and_a_later_opening_builds_the_rows()
    {
        using var play = new PanelPlay();
        var panel = play.Panel<AdvancedFunctionPanel>(Panel.AdvancedFunctionPanel);
        var mgr = ProcessDeepLinkMgr.Instance!;
        // An empty record stands for a reply that has not come yet; it has to be cleared before
        // the opening, which reads it.
        mgr.adfMission = default;

        play.Mgr.OpenPanel(Panel.AdvancedFunctionPanel, panel.isFirstTimeToOPen, AdvancedFunctionPanel.RequirementPage);
        Assert.False(panel.ShownObject.ActiveSelf);
        Assert.False(panel.IsOpen);
        // The flag must survive the empty opening: it is passed back to OpenPanel below, and the
        // opening that builds the three rows is the one that clears it.
        Assert.True(panel.isFirstTimeToOPen);
        Assert.Empty(panel.missionDic);

        // The record the empty opening asked for arrives: the next opening shows the list.
        play.Frame(2);
        Assert.Equal(6, mgr.adfMission.requireBigTurntable);
        play.Mgr.OpenPanel(Panel.AdvancedFunctionPanel, panel.isFirstTimeToOPen, AdvancedFunctionPanel.RequirementPage);
        play.Frame(30);
        Assert.True(panel.ShownObject.ActiveSelf);
        Assert.Equal(3, panel.missionDic.Count);
        Assert.False(panel.isFirstTimeToOPen);
    }

    /// <summary>
    /// Follows one activation from the press to the server's row, the success page and the top bar,
    /// then opens the panel once more as an already activated account.
    /// </summary>
    [Fact]
    public void Activation_turns_the_functions_on_shows_the_success_page_and_lights_the_top_bar()
    {
        using var play = new PanelPlay();
        SetServer(play, status: 1, spins: 6, houses: 10);
        // The activation is granted only to an account with a wid on the server; the refused case
        // further down leaves this statement out and fails.
        play.ServerExec("UPDATE accounts SET wid = '48213'");
        var panel = Open(play, AdvancedFunctionPanel.RequirementPage);
        Assert.True(panel.btnActive.Interactable);

        // Pressed twice before the reply: one request, the button off until it is answered.
        panel.OnActivate();
        panel.OnActivate();
        Assert.True(panel.Activating);
        Assert.False(panel.btnActive.Interactable);
        Assert.Equal(1, play.Game.Boot.Net!.PendingRequests);
        play.Frame(2);
        Assert.False(panel.Activating);
        Assert.False(panel.ShowsRequirements);
        Assert.True(panel.imgActivationIcon.ActiveSelf);
        Assert.False(panel.txtBoundTip.SceneObject.ActiveSelf);
        Assert.Equal(I18N.GetStr(AdvancedFunctionPanel.ActivatedTitleText), panel.txtTitleBound.Value);
        Assert.True(UserInfo.isActivation);
        // Read from the database, so the flag in UserInfo cannot pass on the game's word alone.
        Assert.Equal(1, play.ServerScalar("SELECT is_activation FROM accounts"));
        Assert.True(play.Mgr.topPanel!.imgTipBtnAdf.SceneObject.ActiveSelf);

        // The top bar of an activated account opens the success page again, asking only for the requirements.
        play.Tap(panel.btnOK_ClosePanel);
        play.RunFor(0.5);
        play.Mgr.topPanel.SetBtnPos(UserInfo.wid);
        play.Tap(play.Mgr.topPanel.btnAdvancedFunc);
        play.Frame(2);
        Assert.True(panel.ShownObject.ActiveSelf);
        Assert.True(panel.imgActivationIcon.ActiveSelf);
        Assert.False(panel.Activating);
    }

    /// <summary>
    /// Both causes must end alike. The refused case has every requirement met but no wid on the
    /// server; the other has the wid, and its server is stopped after the panel has opened.
    /// </summary>
    [Theory]
    [InlineData("refused")]
    [InlineData("no server")]
    public void An_activation_that_fails_shows_the_network_tip_and_gives_the_button_back(string failure)
    {
        using var play = new PanelPlay();
        SetServer(play, status: 1, spins: 6, houses: 10);
        var panel = Open(play, AdvancedFunctionPanel.RequirementPage);
        if (failure == "no server")
        {
            play.ServerExec("UPDATE accounts SET wid = '48213'");
            play.Game.Boot.StopServer();
        }

        play.Tap(panel.btnActive);
        // Two seconds cover the failed request as well as the panel closing itself behind the tip.
        play.RunFor(2);
        Assert.False(panel.Activating);
        Assert.False(panel.netLoadingTip!.SceneObject.ActiveSelf);
        Assert.True(panel.txtBtnUnlock.SceneObject.ActiveSelf);
        var tip = play.Mgr.netTipPanel!;
        Assert.True(tip.SceneObject.ActiveSelf);
        Assert.Equal(I18N.GetStr(AdvancedFunctionPanel.NetErrorText), tip.txtContent.Value);
        Assert.False(panel.ShownObject.ActiveSelf);
        Assert.False(UserInfo.isActivation);

        play.Mgr.CloseNetTipPanel();
        // No frame runs between this opening and the check, so the button has to be usable as soon
        // as the panel opens again.
        play.Mgr.OpenPanel(Panel.AdvancedFunctionPanel, panel.isFirstTimeToOPen, AdvancedFunctionPanel.RequirementPage);
        Assert.True(panel.btnActive.Interactable);
    }

    [Fact]
    public void The_refused_binding_pages_name_the_other_account()
    {
        using var play = new PanelPlay();
        // The web page prints tempUid and the game page prints UserInfo.wid, so each is set before
        // its own page opens: 777 here, 5150 below.
        DataManager.tempUid = 777;
        var panel = Open(play, AdvancedFunctionPanel.WebBoundElsewherePage);
        Assert.False(panel.ShowsRequirements);
        Assert.Equal(I18N.GetStr(4010) + "777,\n" + I18N.GetStr(4011), panel.txtBoundTip.Value);
        Assert.Equal(I18N.GetStr(AdvancedFunctionPanel.BindFailedTitleText), panel.txtTitleBound.Value);
        Assert.False(panel.imgActivationIcon.ActiveSelf);

        UserInfo.wid = "5150";
        play.Tap(panel.btnOK_ClosePanel);
        play.RunFor(0.5);
        play.Mgr.OpenPanel(Panel.AdvancedFunctionPanel, panel.isFirstTimeToOPen, AdvancedFunctionPanel.GameBoundElsewherePage);
        Assert.Equal(I18N.GetStr(4008) + "5150,\n" + I18N.GetStr(4009), panel.txtBoundTip.Value);
        // The page has two OK buttons; after this refusal the one that closes the panel shows and
        // the one leading to the requirements is hidden.
        Assert.True(panel.btnOK_ClosePanel.SceneObject.ActiveSelf);
        Assert.False(panel.btnOK_ShowMissionPanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_the_panel_starts_the_account_data_move_that_waited_for_it()
    {
        using var play = new PanelPlay();
        var hub = Scenes.MapHub.Instance!;
        hub.isDelayInitOldData = true;
        var panel = Open(play, AdvancedFunctionPanel.RequirementPage);
        // Opening the panel must leave the waiting move alone; only then does the check after the
        // tap show that closing started it.
        Assert.True(hub.isDelayInitOldData);

        play.Tap(panel.btnClose);
        Assert.False(hub.isDelayInitOldData);
        // The transition scene has to be seen first: the game may still count as in the map right
        // after the tap, so waiting for InMap alone could pass without any move.
        Assert.True(play.Game.StepUntil(() => play.Game.ActiveScene == Scenes.TransitionScene.BuildIndex, 600));
        Assert.True(play.Game.StepUntil(() => play.Game.InMap, 1200));
    }

    /// <summary>
    /// Opens the panel on the given page through the manager, passing on the panel's own first-time
    /// flag, and fails here if it does not show, so callers can read its widgets straight away.
    /// </summary>
    private static AdvancedFunctionPanel Open(PanelPlay play, int page)
    {
        var panel = play.Panel<AdvancedFunctionPanel>(Panel.AdvancedFunctionPanel);
        play.Mgr.OpenPanel(Panel.AdvancedFunctionPanel, panel.isFirstTimeToOPen, page);
        play.Frame(30);
        Assert.True(panel.ShownObject.ActiveSelf);
        return panel;
    }

    /// <summary>The account as the server sees it: signed in or not, its wheel spins in all and its houses.</summary>
    private static void SetServer(PanelPlay play, int status, int spins, int houses)
    {
        play.ServerExec("UPDATE accounts SET status = " + status + ", wheel_total = " + spins);
        // Old houses go first because the cases call this repeatedly on one account; going from 12
        // houses to 10 would otherwise not lower the count.
        play.ServerExec("DELETE FROM houses");
        // The recursion starts with a row of 1 whatever the count, so the final condition is what
        // gives no houses for 0. For 3 it yields 1, 2 and 3, used as the house numbers.
        play.ServerExec("WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < " + houses + ") "
            + "INSERT INTO houses (account_id, map, area, house) SELECT accounts.id, 1003, 101, n.i FROM accounts, n WHERE " + houses + " > 0");
    }

    /// <summary>
    /// Turns a row into text such as "go 3/10" or, for the sign-in, plain "tick". It also fails
    /// when the tick and the go button are both shown or both hidden.
    /// </summary>
    private static string Row(AdvancedFunctionPanel panel, MissionType type)
    {
        var row = panel.missionDic[type];
        bool tick = row.imgTick!.ActiveSelf;
        Assert.NotEqual(tick, row.btnGo!.SceneObject.ActiveSelf);
        string count = type == MissionType.Login ? string.Empty : " " + row.txtNum!.Value;
        return (tick ? "tick" : "go") + count;
    }
}
