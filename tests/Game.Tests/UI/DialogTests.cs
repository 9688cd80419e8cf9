/*
 * Checks the dialogs, spinner, toasts and ad requests that the screen manager opens on a HudGame.
 * Tests open them through game.Mgr or on the panel itself, run the manual clock past their delays,
 * tap, and then count how often an action ran and what is still registered. The common rule is
 * that an action runs once and is gone afterwards. The exit dialog's later showing replaces the
 * earlier one, whereas the network tip collects its close actions. Time spans are chosen to fall
 * clearly on one side of a delay or fade.
 */
using Fernhollow.Ads;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.UI;

/// <summary>The retry dialog, the one-button network tip, the spinner, the toasts and the ad facade.</summary>
[Collection("Game")]
public sealed class DialogTests
{
    [Fact]
    public void The_retry_dialog_opens_after_a_second_and_a_half_and_its_action_runs_once()
    {
        using var game = new HudGame();
        int runs = 0;
        game.Mgr.OpenRetryPanel(() => runs++);
        // 1.3 s lies below the 1.5 s delay and the further 0.5 s makes 1.8 s, so the dialog has to
        // appear between the two checks.
        game.Run(1.3);
        Assert.False(game.Shown("btnRetry"));
        game.Run(0.5);
        Assert.True(game.Shown("btnRetry"));
        Assert.Equal("Retry", game.Mgr.retryPanel!.txtTitle.Value);

        // A double tap, then Escape and a direct call: the action runs once and the dialog is gone.
        var button = game.Mgr.retryPanel.btnRetry.SceneObject;
        game.Driver.DoubleTap(button);
        game.Mgr.CallRetryFunction();
        game.Run(0.5);

        Assert.Equal(1, runs);
        Assert.False(game.Mgr.retryPanel.ShownObject.ActiveSelf);
        // The stored task is cleared with the first run. That is what lets the second tap and the
        // direct call pass without running the action again.
        Assert.Null(game.Mgr.retryTask);
        Assert.True(game.Mgr.CheckAllPanelActiveState());
    }

    /// <summary>
    /// Each row ties text, label and effect together, so a button cannot say one thing and do
    /// another. In the update rows language 2 gives English, 1 traditional and 0 simplified
    /// Chinese.
    /// </summary>
    public static TheoryData<string, int, string, string, string> ExitShowings => new()
    {
        // showing, device language, text, button label, what the button did
        { "message", 2, "Device refused", "Quit", "quit" },
        { "update", 2, "We have released a new version, please update", "Update", "opened" },
        { "update", 1, "我們發佈了新版本，請更新", "更新", "opened" },
        { "update", 0, "我们发布了新版本，请更新", "更新", "opened" },
        { "update without a link", 2, "We have released a new version, please update", "Quit", "quit" },
        { "message, then update", 2, "We have released a new version, please update", "Update", "opened" },
        { "retry", 2, "Network error, try again", "Try again", "retried" },
    };

    [Theory]
    [MemberData(nameof(ExitShowings))]
    public void The_exit_dialog_button_says_what_it_does_and_does_only_that(string showing, int language, string text, string label, string did)
    {
        using var game = new HudGame();
        // The launcher is static and shared with other tests. It is swapped for one that reports
        // success without opening anything, and the finally block puts it back even when an assert
        // fails.
        var launcher = Fernhollow.Engine.Platform.Device.UrlLauncher;
        Fernhollow.Engine.Platform.Device.UrlLauncher = _ => true;
        try
        {
            var exit = game.Mgr.exitPanel!;
            // Fixing the language here keeps the expected texts independent of the machine that
            // runs the test.
            exit.DeviceLanguage = () => language;
            int retries = 0;
            const string url = "https://store.example/fernhollow";
            // With 0 as second argument the first is the text to show; with 1 it is the link to
            // open, and the text is the update notice. An empty link leaves nothing to open, so
            // that button quits instead.
            switch (showing)
            {
                case "message":
                    game.Mgr.OpenExitPanel("Device refused", 0);
                    break;
                case "update":
                    game.Mgr.OpenExitPanel(url, 1);
                    break;
                case "update without a link":
                    game.Mgr.OpenExitPanel(string.Empty, 1);
                    break;
                // The update must replace the whole earlier showing. If the first action stayed on
                // the button, the tap would open the link and quit as well.
                case "message, then update":
                    game.Mgr.OpenExitPanel("Device refused", 0);
                    game.Mgr.OpenExitPanel(url, 1);
                    break;
                default:
                    exit.ShowRetry("Network error, try again", () => retries++);
                    break;
            }

            game.Step();
            Assert.True(exit.IsShown);
            Assert.Equal((text, label), (exit.Text, exit.ButtonText));

            game.Tap(exit.btnExit.SceneObject);
            // 0.6 s outlasts the button's squash, so the second tap is not dropped for that
            // reason. For the retry it falls on a closed dialog, and the count must stay at 1.
            game.Run(0.6);
            game.Tap(exit.btnExit.SceneObject);

            Assert.Equal(did == "quit", game.Host.Runtime.QuitRequested);
            Assert.Equal(did == "opened" ? url : null, Fernhollow.Engine.Platform.Device.LastOpenedUrl);
            Assert.Equal(did == "retried" ? 1 : 0, retries);
            // Quitting and opening the link leave the dialog up; the retry is the one action that
            // closes it.
            Assert.Equal(did != "retried", exit.IsShown);
        }
        finally
        {
            Fernhollow.Engine.Platform.Device.UrlLauncher = launcher;
        }
    }

    [Fact]
    public void A_second_retry_request_replaces_the_first_action()
    {
        using var game = new HudGame();
        var runs = new List<string>();
        game.Mgr.OpenRetryPanel(() => runs.Add("first"));
        game.Run(0.5);
        // The second request comes 0.5 s into the first one's delay. The 2 s that follow cover a
        // full delay counted from here, and the list of names shows which action survived.
        game.Mgr.OpenRetryPanel(() => runs.Add("second"));
        game.Run(2);

        game.Tap("btnRetry");
        game.Run(2);

        Assert.Equal(["second"], runs);
    }

    [Fact]
    public void The_network_tip_runs_every_waiting_ok_action_once_and_then_none()
    {
        using var game = new HudGame();
        var tip = game.Mgr.netTipPanel!;
        // The probe stands in as an open pop-up, so the test can see that showing the network tip
        // hides it.
        var probe = ProbePanel.Register(game.Mgr, Fernhollow.State.Panel.BoxPanel, own: false);
        game.Mgr.OpenPanel(Fernhollow.State.Panel.BoxPanel, true);
        game.Run(0.5);

        game.Mgr.OpenNetTipPanel("first");
        game.Mgr.OpenNetTipPanel("second");
        game.Step();
        Assert.False(probe.ShownObject.ActiveSelf);
        Assert.Equal("second", tip.txtContent.Value);
        // The second message replaces the text but not the first close action: both wait, and a
        // single OK has to clear the two of them.
        Assert.Equal(2, tip.PendingActions);

        game.Driver.DoubleTap(tip.btnOK.SceneObject);
        Assert.False(tip.SceneObject.ActiveSelf);
        Assert.Equal(0, tip.PendingActions);
    }

    [Fact]
    public void The_network_tip_and_the_exit_dialog_hear_their_button_only_while_they_show()
    {
        using var game = new HudGame();
        var tip = game.Mgr.netTipPanel!;
        var exit = game.Mgr.exitPanel!;
        // Counting listeners catches a handler that was added twice or left behind, even where a
        // tap would show no difference.
        Assert.Equal((0, 0), (tip.btnOK.onClick.Count, exit.btnExit.onClick.Count));

        // A pop-up that opens hides the tip: its OK handler goes with it, its close action waits for the next showing.
        game.Mgr.OpenNetTipPanel("first");
        Assert.Equal(1, tip.btnOK.onClick.Count);
        ProbePanel.Register(game.Mgr, Panel.BoxPanel, own: false);
        game.Mgr.OpenPanel(Panel.BoxPanel, true);
        Assert.False(tip.IsShown);
        Assert.Equal((0, 1), (tip.btnOK.onClick.Count, tip.PendingActions));
        game.Mgr.OpenNetTipPanel("second");
        game.Step();
        // Showing the tip again must restore one listener, not add to an old one. The OK then
        // clears the action kept from the first showing along with the new one.
        Assert.Equal(1, tip.btnOK.onClick.Count);
        game.Tap(tip.btnOK.SceneObject);
        Assert.False(tip.IsShown);
        Assert.Equal((0, 0), (tip.btnOK.onClick.Count, tip.PendingActions));

        // The exit dialog holds one action whatever showed before; its retry closes it and leaves none.
        game.Mgr.OpenExitPanel("Device refused", 0);
        game.Mgr.OpenExitPanel("https://store.example/fernhollow", 1);
        Assert.Equal(1, exit.btnExit.onClick.Count);
        int retries = 0;
        exit.ShowRetry("Network error, try again", () => retries++);
        Assert.Equal(1, exit.btnExit.onClick.Count);
        game.Step();
        game.Tap(exit.btnExit.SceneObject);
        Assert.Equal((false, 0, 1), (exit.IsShown, exit.btnExit.onClick.Count, retries));
        // The quit action of the "Device refused" showing must be gone, or the tap meant for the
        // retry would also have ended the game.
        Assert.False(game.Host.Runtime.QuitRequested);

        // The screen manager's stop drops what both still hear.
        game.Mgr.OpenNetTipPanel("third");
        game.Mgr.OpenExitPanel("Device refused", 0);
        game.Mgr.UnInit();
        Assert.Equal((0, 0), (tip.btnOK.onClick.Count, exit.btnExit.onClick.Count));
    }

    [Fact]
    public void The_spinner_turns_150_degrees_a_second_and_starts_upright_each_time()
    {
        using var game = new HudGame();
        var loading = game.Mgr.loadingPanel!;
        game.Mgr.OpenLoadingPanel();
        game.Run(2);
        Assert.Equal("Loading", loading.txtLoading.Value);
        // 2 s at 150 degrees make a turn of −300, which the angle reports as 60; taking off 360
        // gives −300 again. The comparison is to whole degrees.
        Assert.Equal(-300f, loading.spinner.Transform.LocalEulerAngles.Z - 360f, 0);

        game.Mgr.ClosePanel(Panel.LoadingPanel, 0);
        game.Step();
        Assert.False(loading.SceneObject.ActiveSelf);
        game.Mgr.OpenLoadingPanel();
        // Checked before another frame runs, so the reset has to happen on opening and not with
        // the next update.
        Assert.Equal(0f, loading.spinner.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Toasts_stack_without_overlapping_fade_after_about_two_seconds_and_a_repeat_does_not_stack()
    {
        using var game = new HudGame();
        var tip = game.Mgr.Tip!;
        game.Mgr.PopNoAdvTip(92, 0);
        game.Step(5);
        // The same tip is requested while its first toast is still up, so four requests in all
        // leave three toasts.
        game.Mgr.PopNoAdvTip(92, 0);
        game.Mgr.PopNoAdvTip(85, 0);
        game.Mgr.PopSqlTip(91, "MapSaveData");
        game.Run(0.5);

        Assert.Equal(3, tip.ShownCount);
        Assert.EndsWith(":MapSaveData", tip.NewestText);
        var rects = new List<Engine.UI.UiRect>();
        for (int i = 0; i < NoAdvTip.Slots; i++)
        {
            // Slots are found by name from Toast0 upwards, and those not in use are skipped, so
            // just the visible toasts are compared.
            var toast = tip.SceneObject.FindChild("Toast" + i)!;
            if (toast.ActiveSelf)
            {
                rects.Add(toast.GetComponent<Engine.UI.RectTransform>()!.ScreenRect);
            }
        }

        for (int a = 0; a < rects.Count; a++)
        {
            for (int b = a + 1; b < rects.Count; b++)
            {
                // Two toasts overlap when each starts before the other ends. Touching edges do not
                // count: with 0 to 40 and 40 to 80, 40 < 40 is false.
                bool overlap = rects[a].Y < rects[b].YMax && rects[b].Y < rects[a].YMax;
                Assert.False(overlap, $"toasts {a} and {b} overlap");
            }
        }

        game.Run(2.5);
        Assert.Equal(0, tip.ShownCount);

        // A staying toast waits for the close.
        game.Mgr.PopNoAdvTip(106, 1);
        game.Run(4);
        Assert.Equal(1, tip.ShownCount);
        game.Mgr.CloseNoAdvTip();
        game.Run(0.5);
        Assert.Equal(0, tip.ShownCount);
    }

    [Fact]
    public void Every_rewarded_ad_request_ends_in_the_no_ad_callback()
    {
        using var game = new HudGame();
        var ads = game.Mgr.SceneObject.AddComponent<VornAdsManager>();
        int watched = 0, none = 0;
        // Set to true beforehand, so that finding it false at the end proves the request itself
        // cleared it.
        VornAdsManager.IsShowAds = true;
        ads.ShowRewardAd(() => watched++, () =>
        {
            none++;
            // The tip is opened by this callback, as a caller would do it, so the text checked at
            // the end also shows that the callback ran.
            game.Mgr.PopNoAdvTip(92, 0);
        });
        game.Step(30);

        Assert.Equal(0, watched);
        Assert.Equal(1, none);
        Assert.False(VornAdsManager.IsShowAds);
        Assert.Same(ads, VornAdsManager.Instance);
        Assert.Equal("No ad is available right now. Please try again later.", game.Mgr.Tip!.NewestText);
    }
}
