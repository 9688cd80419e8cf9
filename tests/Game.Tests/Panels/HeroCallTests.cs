/*
 * Runs the hero call end to end: a press on the diamond or ad button, the request to the local
 * backend, and the reply that sends the hero out or not. The panel's isClick is the shared guard,
 * set while a call is under way and cleared by each ending tested here. Outcomes are read from the
 * server's diamonds, the number of heroes and the two spinners. WorkerGame has an ad to show only
 * when built with ads: true.
 */
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Framework.Account;
using Fernhollow.Panels.Workers;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>
/// The hero call against the local backend: the diamond gate of five, a paid call that sends the hero out once,
/// a watched stand-in ad, no ad at all, a refused call, and a reply that names another prop. Every ending leaves the
/// buttons free and no spinner turning.
/// </summary>
[Collection("Game")]
public sealed class HeroCallTests
{
    /// <summary>
    /// The ad button and the diamond button each have their own spinner, so a call counts as
    /// finished only when neither is showing.
    /// </summary>
    private static bool SpinnerShown(CallSuperWorkerPanel p) =>
        p.netLoadingTip!.SceneObject.ActiveSelf || p.netLoadingBtnDiamond!.SceneObject.ActiveSelf;

    /// <summary>
    /// 4 and 5 sit on either side of the price. A usable tap leaves 5 - 5 = 0 or 120 - 5 = 115 on
    /// the server, and with 4 the handler, though called directly, must change nothing.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(120, true)]
    public void The_diamond_button_needs_five_diamonds_and_the_ad_button_is_always_there(int diamonds, bool usable)
    {
        using var g = new WorkerGame();
        g.SetDiamonds(diamonds);
        g.OpenHero();
        Assert.Equal(usable, g.Hero.btnDiamond.Interactable);
        Assert.Equal(usable ? g.Hero.txtWhiteColor : g.Hero.txtGrayColor, g.Hero.txtDiamondImg.Color);
        Assert.True(g.Hero.btnAdv.Interactable);
        Assert.Equal("Call", g.Hero.txtBtnCall.Value);

        // A tap asks the server only when the button is usable.
        g.Hero.OnDiamond();
        g.Frame();
        Assert.Equal((long)(usable ? diamonds - 5 : diamonds), g.ServerValue("diamond"));
        Assert.Equal(usable ? 1 : 0, g.Heroes);
    }

    [Fact]
    public void A_paid_call_takes_five_diamonds_once_sends_the_hero_out_and_closes_the_panel()
    {
        using var g = new WorkerGame();
        g.SetDiamonds(12);
        g.OpenHero();
        // Three presses with no frame between them: the first sets isClick, and the other two must
        // be dropped while it holds. One charge leaves 12 - 5 = 7, where a second would leave 2.
        g.Hero.OnDiamond();
        g.Hero.OnDiamond();
        g.Hero.OnAdv();
        Assert.True(g.Hero.isClick);
        g.Frame(2);
        Assert.Equal(7L, g.ServerValue("diamond"));
        Assert.Equal(7, UserInfo.diamondNum);
        Assert.Equal(1, g.Heroes);
        Assert.False(g.Hero.IsOpen);
        Assert.False(g.Hero.isClick);
        Assert.False(SpinnerShown(g.Hero));

        // The panel counts as closed at once, but its object is hidden only after the closing has
        // run.
        g.RunFor(0.6);
        Assert.False(g.Hero.ShownObject.ActiveSelf);
        g.OpenHero();
        Assert.True(g.Hero.btnDiamond.Interactable);
        Assert.False(SpinnerShown(g.Hero));
    }

    [Fact]
    public void A_watched_ad_asks_the_server_for_the_hero_free_of_diamonds_and_the_hero_comes_out_after_the_ad()
    {
        using var g = new WorkerGame(ads: true);
        var sdk = AdService.Of(g.Host.Runtime);
        // Three diamonds are too few for a paid call, so the hero can only have come from the ad,
        // and the count has to stay at 3.
        g.SetDiamonds(3);
        g.OpenHero();
        g.WaitForAd();
        g.Driver.Tap(g.Hero.btnAdv.SceneObject);
        Assert.True(sdk.IsShowing, "the stand-in ad is on screen");
        Assert.True(g.Host.Runtime.GamePaused);

        // Taps while the ad shows start nothing more.
        g.Hero.OnAdv();
        g.Hero.OnDiamond();
        // Runs past the ad's full length to show that the time alone brings no hero; the reward is
        // asked for only once Collect is tapped.
        g.RunFor(sdk.Settings.AdSeconds + 0.5);
        Assert.Equal(0, g.Heroes);
        g.Driver.Tap(sdk.Overlay!.BtnCollect);
        g.Frame(2);
        Assert.False(g.Host.Runtime.GamePaused);
        Assert.Equal(1, g.Heroes);
        Assert.False(g.Hero.IsOpen);
        Assert.False(g.Hero.isClick);
        Assert.False(SpinnerShown(g.Hero));
        Assert.Equal(3L, g.ServerValue("diamond"));
        Assert.Equal(3, UserInfo.diamondNum);
    }

    [Fact]
    public void Without_an_ad_the_no_ad_tip_shows_nothing_is_asked_and_the_buttons_stay_usable()
    {
        // Built without ads, so the press finds none to show and must end in the tip, with no
        // request sent and isClick free again.
        using var g = new WorkerGame();
        g.SetDiamonds(0);
        g.OpenHero();
        g.Hero.OnAdv();
        g.Frame();
        Assert.False(g.Hero.isClick);
        Assert.Equal(1, g.Ui.Tip!.ShownCount);
        Assert.Equal(0, g.Heroes);
        Assert.True(g.Hero.IsOpen);
        Assert.False(SpinnerShown(g.Hero));
        Assert.True(g.Hero.btnAdv.Interactable);
    }

    [Fact]
    public void A_refused_call_ends_the_spinner_opens_the_retry_and_the_retry_reopens_the_panel_even_after_it_was_closed()
    {
        using var g = new WorkerGame();
        g.SetDiamonds(0);

        // The game believes in five diamonds the server does not have.
        UserInfo.diamondNum = 5;
        g.OpenHero();
        g.Hero.OnDiamond();
        // The panel is closed while the request is still unanswered, so the refusal reaches a
        // closed panel and must still clear the guard and the spinner.
        g.Ui.ClosePanel(Fernhollow.State.Panel.CallSuperWorkerPanel, 1);
        g.Frame();
        Assert.False(g.Hero.isClick);
        Assert.False(SpinnerShown(g.Hero));
        Assert.Equal(0, g.Heroes);

        g.RunFor(2);
        Assert.True(g.Ui.retryPanel!.IsOpen);
        // Stands for pressing retry: it has to bring back the hero panel, which was closed before
        // the refusal arrived.
        g.Ui.CallRetryFunction();
        g.RunFor(0.5);
        Assert.True(g.Hero.IsOpen);
        Assert.True(g.Hero.btnDiamond.Interactable);
        Assert.Equal(0L, g.ServerValue("diamond"));
    }

    [Fact]
    public void A_reply_for_another_prop_calls_no_hero_keeps_the_panel_open_and_frees_the_buttons()
    {
        using var g = new WorkerGame();
        g.SetDiamonds(10);
        g.OpenHero();
        g.RunFor(0.1);
        Assert.True(WireJson.TryReadEnvelope("""{"code":1,"message":"","data":{"propsLog":{"propsId":10012,"propsTime":0,"propsTimeLeft":0}}}""", out RspGameData other));

        // No request was sent, so the guard is set by hand, and the panel's current CallSerial is
        // passed to make the reply belong to the call in progress.
        g.Hero.isClick = true;
        g.Hero.Answered(g.Hero.CallSerial, other, paid: true);
        Assert.False(g.Hero.isClick);
        Assert.True(g.Hero.IsOpen);
        Assert.Equal(0, g.Heroes);
        Assert.False(SpinnerShown(g.Hero));

        // A broken reply is another prop too; the next real call still works.
        g.Hero.Answered(g.Hero.CallSerial, null, paid: true);
        Assert.True(g.Hero.IsOpen);
        g.Hero.OnDiamond();
        g.Frame(2);
        Assert.Equal(1, g.Heroes);
        // Only the real call is charged: 10 - 5 = 5, so neither of the two bad replies cost
        // anything.
        Assert.Equal(5L, g.ServerValue("diamond"));
    }
}
