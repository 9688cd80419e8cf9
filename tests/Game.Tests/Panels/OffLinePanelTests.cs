/*
 * Plays the offline earnings panel end to end: each test starts a PanelPlay, fixes the map's
 * income with EarnPerSecond, opens the panel through Open with an absence in seconds, then taps it
 * or calls its methods and compares play.Revenue with the value read beforehand. The income has to
 * be set before Open, because the expected amounts are seconds times that rate. The panel
 * reference is kept after closing, so a test can call Collect on a closed panel to show that
 * nothing more is paid. Diamonds are read from the static UserInfo and the rating counters from
 * Device.Prefs.
 */
using System.Numerics;
using Fernhollow.Ads;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Util;
using Fernhollow.Panels;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>
/// The offline earnings in the shipped game against the local backend: what shows for an absence, the one payment
/// of a collection or a doubling, the retry after a failed doubling, and the rating prompt that may follow.
/// </summary>
[Collection("Game")]
public sealed class OffLinePanelTests
{
    /// <summary>
    /// The amount is the absence times the income: 600 × 50 = 30000, and 3909 seconds (1 h 5 min 9
    /// s) × 3 = 11727. Past the cap only 7200 seconds count, so 9000 at 50 pays 7200 × 50 = 360000.
    /// </summary>
    [Theory]
    [InlineData(600, 50, true, "00:10:00", 30000)]
    [InlineData(9000, 50, true, "02:00:00", 360000)] // capped at two hours
    [InlineData(59, 50, true, "00:00:59", 2950)]
    [InlineData(3909, 3, true, "01:05:09", 11727)]
    [InlineData(600, 0, false, "", 0)] // no income: nothing shows, nothing is paid
    [InlineData(0, 50, false, "", 0)]
    [InlineData(-5, 50, false, "", 0)]
    public void An_absence_shows_its_time_and_earnings_and_collecting_pays_them_once(long away, long perSecond, bool shown, string time, long amount)
    {
        using var play = new PanelPlay();
        play.EarnPerSecond(perSecond);
        var panel = play.Panel<OffLinePanel>(Panel.OffLinePanel);
        var before = play.Revenue;

        Open(play, away);
        Assert.Equal(shown, panel.ShownObject.ActiveSelf);
        // The log holds the raw absence even when the panel stays shut or caps it: 9000 is logged
        // as 9000 while the text reads 02:00:00.
        Assert.Contains("离线时间是：" + away, play.Game.LogFile, StringComparison.Ordinal);
        if (!shown)
        {
            Assert.False(panel.IsOpen);
            Assert.Equal(before, play.Revenue);
            return;
        }

        Assert.Equal("You were away for " + time + "\nYour workers earned meanwhile:", panel.txtContent.Value);
        Assert.Equal("$" + UtilManager.FormatCurrency(new BigInteger(amount)), panel.txtYield.Value);
        play.Tap(panel.btnClose);
        // Payment and IsOpen are settled within two frames of the tap; the panel's object gets a
        // further 1.5 seconds below before it must be inactive.
        play.Frame(2);
        Assert.Equal(before + amount, play.Revenue);
        Assert.True(panel.Paid);
        Assert.False(panel.IsOpen);

        // Nothing more to tap or to pay: the buttons are off and the panel is gone.
        panel.Collect();
        // Direct calls bypass the switched-off buttons, so the methods themselves have to refuse a
        // second payment.
        panel.DoubleByDiamond();
        play.RunFor(1.5);
        Assert.Equal(before + amount, play.Revenue);
        Assert.False(panel.ShownObject.ActiveSelf);
    }

    [Fact]
    public void Doubling_for_diamonds_pays_twice_once_and_a_second_tap_sends_nothing()
    {
        using var play = new PanelPlay();
        play.EarnPerSecond(50);
        var panel = play.Panel<OffLinePanel>(Panel.OffLinePanel);
        var before = play.Revenue;
        int diamonds = UserInfo.diamondNum;
        // A precondition of the test: with fewer diamonds than the price the doubling could not be
        // bought.
        Assert.True(diamonds >= OffLinePanel.DiamondPrice);
        Open(play, 600L);

        // Two taps in the same moment: one request, and the close button is off while it is out.
        panel.DoubleByDiamond();
        // No frame runs between the calls, so the reply cannot have been handled yet and the
        // request is still out when the second call and Collect arrive.
        Assert.True(panel.RequestPending);
        Assert.False(panel.btnClose.Interactable);
        panel.DoubleByDiamond();
        panel.Collect();
        play.Frame();
        Assert.False(panel.RequestPending);
        // 600 × 50 = 30000, doubled to 60000. Had the Collect made during the request also paid,
        // the gain would be 90000.
        Assert.Equal(before + 60000, play.Revenue);
        // The balance is read from the server's database, where a second request would show as the
        // price taken twice.
        Assert.Equal(diamonds - OffLinePanel.DiamondPrice, play.ServerScalar("SELECT diamond FROM accounts"));
        Assert.Equal(BigInteger.Zero, panel.yield);
        Assert.False(panel.btnClose.Interactable || panel.btnAdv.Interactable || panel.btnDiamond.Interactable);

        // The money flies to the top bar, then the panel closes; nothing more is paid.
        play.RunFor(2);
        Assert.False(panel.ShownObject.ActiveSelf);
        panel.Collect();
        play.Frame(2);
        Assert.Equal(before + 60000, play.Revenue);
    }

    [Fact]
    public void A_watched_ad_doubles_the_earnings_once()
    {
        using var play = new PanelPlay(ads: true);
        play.EarnPerSecond(50);
        var sdk = AdService.Of(play.Game.Host.Runtime);
        var panel = play.Panel<OffLinePanel>(Panel.OffLinePanel);
        var before = play.Revenue;
        // The ad has to be loaded before the tap, otherwise the button leads to the no-ad tip
        // instead of an ad.
        Assert.True(play.Game.StepUntil(RewardAds.Loaded, 900));
        Open(play, 9000L);

        play.Tap(panel.btnAdv);
        Assert.True(sdk.IsShowing);
        Assert.True(VornAdsManager.IsShowAds);
        Assert.False(panel.btnClose.Interactable);
        // The ad plays for its full configured time, with half a second to spare, before its
        // collect button is tapped.
        play.RunFor(sdk.Settings.AdSeconds + 0.5);
        play.Ui.Tap(sdk.Overlay!.BtnCollect);
        Assert.False(VornAdsManager.IsShowAds);
        play.Frame(2);
        // The cap comes before the doubling: 9000 seconds count as 7200, 7200 × 50 = 360000, and
        // twice that is 720000.
        Assert.Equal(before + 720000, play.Revenue);
        Assert.True(panel.Paid);
        play.RunFor(2);
        Assert.False(panel.ShownObject.ActiveSelf);
        panel.Collect();
        play.Frame(2);
        Assert.Equal(before + 720000, play.Revenue);
    }

    [Fact]
    public void A_failed_doubling_offers_a_retry_and_the_earnings_are_paid_once_in_the_end()
    {
        using var play = new PanelPlay();
        play.EarnPerSecond(50);
        var panel = play.Panel<OffLinePanel>(Panel.OffLinePanel);
        var before = play.Revenue;
        Open(play, 600L);

        // With the server stopped the request for the doubling must fail; it is not started again
        // in this test.
        play.Game.Boot.StopServer();
        play.Tap(panel.btnDiamond);
        play.Frame(2);
        // The failure releases both guards within two frames, while the retry dialog is given
        // another 2.5 seconds to replace the panel.
        Assert.False(panel.RequestPending);
        Assert.False(panel.isClick);
        play.RunFor(2.5);
        var retry = play.Mgr.retryPanel!;
        Assert.True(retry.IsOpen);
        Assert.False(panel.IsOpen);
        // The earnings are still owed here: neither the failed request nor the closing of the
        // panel has paid them.
        Assert.Equal(before, play.Revenue);

        play.Tap(retry.btnRetry);
        play.Frame(30);
        Assert.True(panel.IsOpen);
        Assert.True(panel.ShownObject.ActiveSelf);
        Assert.Equal("$" + UtilManager.FormatCurrency(new BigInteger(30000)), panel.txtYield.Value);
        // Plain collecting works without the server, so the single amount of 30000 is paid
        // although the doubling failed.
        play.Tap(panel.btnClose);
        play.RunFor(1.5);
        Assert.Equal(before + 30000, play.Revenue);
    }

    [Fact]
    public void Pushed_away_by_another_pop_up_or_closed_with_escape_the_earnings_are_paid_once()
    {
        using var play = new PanelPlay();
        play.EarnPerSecond(50);
        var panel = play.Panel<OffLinePanel>(Panel.OffLinePanel);
        var before = play.Revenue;
        Open(play, 600L);
        // Opening another panel closes this one without a tap on its buttons, and the closing
        // itself has to pay the 30000.
        play.Mgr.OpenPanel(Panel.SettingPanel, false);
        play.Frame(2);
        Assert.False(panel.IsOpen);
        Assert.Equal(before + 30000, play.Revenue);

        // A second absence of the same length earns a further 30000, hence the total of 60000
        // after the Back key.
        Open(play, 600L);
        play.Game.Host.PressKey(Fernhollow.Engine.Key.Back);
        play.Frame(2);
        Assert.False(panel.IsOpen);
        Assert.Equal(before + 60000, play.Revenue);
        // Repeats the step that paid the first time; with the panel already closed and paid, the
        // total must not move.
        play.Mgr.OpenPanel(Panel.SettingPanel, false);
        play.Frame(2);
        Assert.Equal(before + 60000, play.Revenue);
    }

    [Fact]
    public void Without_an_ad_the_no_ad_tip_shows_and_the_panel_stays_and_too_few_diamonds_turn_their_button_off()
    {
        // Ads are off by default in PanelPlay, so the ad button finds nothing to show.
        using var play = new PanelPlay();
        play.EarnPerSecond(50);
        var panel = play.Panel<OffLinePanel>(Panel.OffLinePanel);
        var before = play.Revenue;
        Open(play, 600L);

        play.Tap(panel.btnAdv);
        play.Frame(2);
        Assert.True(panel.IsOpen);
        // The click guard has to be released after the tip, or the panel would stay open with
        // buttons that no longer react.
        Assert.False(panel.isClick);
        Assert.True(panel.btnClose.Interactable && panel.btnAdv.Interactable);
        Assert.Equal("No ad is available right now. Please try again later.", play.Mgr.Tip!.txtContent.Value);
        Assert.Equal(before, play.Revenue);

        // With fewer diamonds than a doubling costs, the diamond button is off from the opening.
        play.Tap(panel.btnClose);
        // Outlasts the closing of the panel and the second after which a rating prompt may follow,
        // so the next opening starts undisturbed.
        play.RunFor(1.5);
        // One below the price is the nearest balance that must fail. It is set before Open, as the
        // button is expected to be off from the start.
        UserInfo.diamondNum = OffLinePanel.DiamondPrice - 1;
        Open(play, 600L);
        Assert.True(panel.btnClose.Interactable && panel.btnAdv.Interactable);
        Assert.False(panel.btnDiamond.Interactable);
        Assert.Equal(panel.txtGrayColor, panel.txtDiamondImg.Color);
    }

    /// <summary>
    /// Null stands for a key that is absent. Five plays without consent open the prompt, while
    /// four, or six with consent 1, do not. A count that was stored goes back to 0 in each row,
    /// even when no prompt opens, and an absent one stays absent.
    /// </summary>
    public static TheoryData<int?, int?, bool, int?, int?> RatingRule() => new()
    {
        // "PlayTimes", "Comment" before → the prompt opens, "Comment" and "PlayTimes" after
        { 5, null, true, 0, 0 },
        { 5, 0, true, 0, 0 },
        { 6, 1, false, 1, 0 },
        { 4, null, false, null, 0 },
        { null, null, false, null, null },
    };

    [Theory]
    [MemberData(nameof(RatingRule))]
    public void A_second_after_collecting_the_rating_prompt_follows_the_play_count_and_the_consent(int? playTimes, int? comment, bool opens, int? commentAfter, int? playTimesAfter)
    {
        using var play = new PanelPlay();
        play.EarnPerSecond(50);
        var prefs = Device.Prefs;
        Set(prefs, OffLinePanel.PlayTimesKey, playTimes);
        Set(prefs, LikePanel.CommentKey, comment);
        var panel = play.Panel<OffLinePanel>(Panel.OffLinePanel);
        var like = play.Panel<LikePanel>(Panel.LikePanel);
        Open(play, 600L);

        play.Tap(panel.btnClose);
        // The two waits straddle the one-second delay: nothing may be open at about 0.8 seconds,
        // and the outcome is read at about 1.2.
        play.RunFor(0.8);
        Assert.False(like.IsOpen);
        play.RunFor(0.4);
        Assert.Equal(opens, like.IsOpen);
        Assert.Equal(commentAfter, Get(prefs, LikePanel.CommentKey));
        Assert.Equal(playTimesAfter, Get(prefs, OffLinePanel.PlayTimesKey));
        if (!opens)
        {
            return;
        }

        // Rating: the consent is kept, the store page opens, and the prompt stays until it is closed.
        play.Frame(30);
        play.Tap(like.btnLike);
        Assert.Equal(1, prefs.GetInt(LikePanel.CommentKey));
        Assert.NotNull(Device.LastOpenedUrl);
        Assert.True(like.IsOpen);
        // A second tap must leave the consent at 1 rather than toggle it back.
        play.Tap(like.btnLike);
        Assert.Equal(1, prefs.GetInt(LikePanel.CommentKey));
        play.Tap(like.btnClose);
        Assert.False(like.IsOpen);
    }

    /// <summary>
    /// Null deletes the key instead of storing a 0, so a row can start from a player who has no
    /// such entry.
    /// </summary>
    private static void Set(Prefs prefs, string key, int? value)
    {
        if (value is { } v)
        {
            prefs.SetInt(key, v);
        }
        else
        {
            prefs.DeleteKey(key);
        }
    }

    /// <summary>
    /// Checks for the key first, so that an absent entry (null) and a stored 0 stay distinct in the
    /// comparison.
    /// </summary>
    private static int? Get(Prefs prefs, string key) => prefs.HasKey(key) ? prefs.GetInt(key) : null;

    /// <summary>Opens the panel for an absence of <paramref name="away"/> seconds and lets its entrance run.</summary>
    private static void Open(PanelPlay play, long away)
    {
        play.Mgr.OpenPanel(Panel.OffLinePanel, true, away, false);
        play.Frame(30);
    }
}
