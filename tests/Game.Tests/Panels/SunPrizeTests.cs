/*
 * Checks how the sunshine prize panel asks for, receives and refuses a prize. Most tests follow
 * one path: set the diamonds, write the server's offer, open the panel with the same kind and
 * amount, press a button, then step frames until the answer has been handled. Offer must come
 * before the claim, since the server refuses a prize it has not on offer. While a claim is under
 * way isClick is true and blocks a second press; the tests read it to see whether the buttons are
 * free again. Results are compared on both sides, in the local state and in the server's tables.
 */
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>
/// The sunshine prize against the local backend on a manual clock: the claim requests, what each kind shows, the
/// diamond gate, claims by diamonds and by a stand-in ad that the server confirms, the discount's minutes added to
/// the map's countdown, refused claims, and answers the panel must not grant.
/// </summary>
[Collection("Game")]
public sealed class SunPrizeTests
{
    /// <summary>
    /// The request reads mode#prop#amount#milliseconds. Only a discount fills the last field: 30
    /// minutes give 30 * 60000 = 1800000 and 10 give 600000. Kind None yields null, so there is
    /// nothing to send.
    /// </summary>
    [Theory]
    [InlineData(StarType.Yield, 0, 30, "0#10001#30#0")]
    [InlineData(StarType.Yield, 1, 10, "1#10001#10#0")]
    [InlineData(StarType.Diamond, 0, 5, "0#2#5#0")]
    [InlineData(StarType.Discount, 0, 30, "0#10007#30#1800000")]
    [InlineData(StarType.Discount, 1, 10, "1#10007#10#600000")]
    [InlineData(StarType.None, 0, 5, null)]
    public void A_claim_asks_with_its_mode_prop_amount_and_for_a_discount_its_milliseconds(StarType kind, int mode, int amount, string? request) =>
        Assert.Equal(request, LanguageTxtContent.ClaimRequest(kind, mode, amount));

    /// <summary>
    /// A text id of -1 marks a kind without a description, for which the label must be empty;
    /// picture is the index of the one image that may be active.
    /// </summary>
    [Theory]
    [InlineData(StarType.Yield, 30, 2601, 0, "+30 min", true)]
    [InlineData(StarType.Discount, 10, 2602, 1, "+10 min", true)]
    [InlineData(StarType.Diamond, 5, -1, 2, "+5", false)]
    public void Each_kind_shows_its_text_picture_and_amount_and_only_income_and_discount_have_the_diamond_button(StarType kind, int num, int text, int picture, string amount, bool diamondButton)
    {
        using var g = new WorkerGame();
        var sun = Sun(g);
        g.SetDiamonds(10);

        // A diamond prize first: a later prize of another kind shows the diamond button again.
        Open(g, StarType.Diamond, 2);
        g.Close(Panel.SunPrizePanel);
        Open(g, kind, num);
        Assert.Equal((kind, num), (sun.prizeType, sun.prizeNum));
        Assert.Equal(text < 0 ? string.Empty : I18N.GetStr(text), sun.txtContent.Value);
        // Guards the comparison above: if the text table were missing, both sides could be empty
        // and still match.
        Assert.NotEqual(string.Empty, I18N.GetStr(2601));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == picture, sun.imgPrizeLst[i].ActiveSelf);
        }

        Assert.Equal(amount, sun.txtNum.Value);
        Assert.Equal(diamondButton, sun.btnDiamond.SceneObject.ActiveSelf);
        Assert.Equal("Sunshine Prize", sun.txtTitle.Value);
        Assert.Equal(70f, sun.txtTitle.FontSize);
        Assert.True(sun.btnAdv.Interactable);
    }

    [Fact]
    public void With_four_diamonds_the_diamond_button_is_grey_and_a_fifth_diamond_makes_it_usable()
    {
        using var g = new WorkerGame();
        var sun = Sun(g);
        // A claim costs 5 diamonds, so 4 is the highest count that must be refused.
        g.SetDiamonds(4);
        Open(g, StarType.Yield, 10);
        Assert.False(sun.btnDiamond.Interactable);
        Assert.Equal(sun.txtGrayColor, sun.txtDiamondImg.Color);
        // Calls the handler directly, past the grey button, to show that the handler checks the
        // diamonds itself and starts no claim.
        sun.OnDiamond();
        Assert.False(sun.isClick);

        // Writing the field alone tells the panel nothing; the event sent next is what makes it
        // look at the count again.
        UserInfo.diamondNum = 5;
        GameManager.SendEvt(EvtID.WhenChangeDiamond);
        g.Frame();
        Assert.True(sun.btnDiamond.Interactable);
        Assert.Equal(sun.txtWhiteColor, sun.txtDiamondImg.Color);
    }

    [Fact]
    public void A_discount_bought_with_diamonds_adds_its_minutes_to_the_running_countdown_and_closes_the_panel()
    {
        using var g = new WorkerGame();
        var sun = Sun(g);
        g.SetDiamonds(12);
        g.Map.mapSaveData.updateBuildingDiscountTime = 10;
        Offer(g, StarType.Discount, 30);
        Open(g, StarType.Discount, 30);
        sun.OnDiamond();
        // The second press falls while the first claim is under way and must be dropped. One
        // payment leaves 12 - 5 = 7 diamonds and 10 + 30 = 40 minutes; two would leave 2 diamonds.
        sun.OnDiamond();
        Assert.True(sun.isClick);
        g.Frame(3);

        Assert.Equal(40, g.Map.mapSaveData.updateBuildingDiscountTime);
        // The new countdown must also reach the saved row, not just the map data in memory.
        Assert.Equal(40L, g.Saved("updateBuildingDiscountTime"));
        Assert.True(g.Logs.Has("buff时间更新成功：10007#40"));
        Assert.Equal(7L, g.ServerValue("diamond"));
        Assert.False(sun.IsOpen);
        g.RunFor(1);
        var stack = (Fernhollow.Ads.MsgPopUpPanel)g.Ui.msgPopUpPanel!;
        Assert.NotNull(stack.Countdown(PopTipsType.DiscountTip));
    }

    [Fact]
    public void A_claim_answered_after_the_panel_was_closed_is_still_granted_and_the_panel_opens_again_usable()
    {
        using var g = new WorkerGame();
        var sun = Sun(g);
        g.SetDiamonds(12);
        g.Map.mapSaveData.updateBuildingDiscountTime = 10;
        Offer(g, StarType.Discount, 30);
        Open(g, StarType.Discount, 30);
        sun.OnDiamond();
        // Closes before any frame has run, so the answer arrives at a closed panel. The diamonds
        // are spent on the server by then, so the minutes must still be added.
        g.Close(Panel.SunPrizePanel);
        g.Frame(3);

        Assert.Equal(40, g.Map.mapSaveData.updateBuildingDiscountTime);
        Assert.Equal(7L, g.ServerValue("diamond"));
        Assert.False(sun.isClick);
        // Opens with another kind to show that the earlier claim leaves no lock behind.
        Open(g, StarType.Yield, 10);
        Assert.True(sun.IsOpen);
        Assert.False(sun.isClick);
    }

    [Fact]
    public void A_diamond_prize_after_an_ad_adds_the_servers_diamonds_bursts_them_and_closes()
    {
        using var g = new WorkerGame(ads: true);
        var sdk = AdService.Of(g.Host.Runtime);
        var sun = Sun(g);
        g.SetDiamonds(3);
        Offer(g, StarType.Diamond, 5);
        Open(g, StarType.Diamond, 5);
        g.WaitForAd();
        g.Driver.Tap(sun.btnAdv.SceneObject);
        Assert.True(sdk.IsShowing);
        // A second press while the ad is on screen must not start another claim; the total of 3 +
        // 5 = 8 below would expose a double grant.
        sun.OnAdv();
        // Runs half a second past the ad's length, so that the collect button can be tapped.
        g.RunFor(sdk.Settings.AdSeconds + 0.5);
        g.Driver.Tap(sdk.Overlay!.BtnCollect);
        g.Frame(3);
        Assert.Equal(8L, g.ServerValue("diamond"));
        Assert.Equal(8, UserInfo.diamondNum);
        Assert.False(sun.netLoadingTip!.SceneObject.ActiveSelf);
        // The panel stays up while the diamonds burst, so closing is checked only after two more
        // seconds.
        g.RunFor(2);
        Assert.False(sun.IsOpen);
        var burst = TipExplosion.Instance!;
        Assert.Contains(burst.Arrivals, a => a.Path == "diamond");
    }

    [Fact]
    public void An_income_claim_with_diamonds_adds_the_confirmed_minutes_once()
    {
        using var g = new WorkerGame();
        var sun = Sun(g);
        g.SetDiamonds(5);
        Offer(g, StarType.Yield, 30);
        Open(g, StarType.Yield, 30);
        sun.OnDiamond();
        g.Frame(3);
        Assert.True(g.Logs.Has("抽奖id 10001    30 min"));
        Assert.Equal(0L, g.ServerValue("diamond"));
        g.RunFor(2);
        Assert.False(sun.IsOpen);

        // The same offer claimed again: the server has used it up and says so; nothing more is granted.
        int tips = g.Ui.Tip!.ShownCount;
        Open(g, StarType.Yield, 30);
        // Raises only the local count, while the server still holds 0. The panel therefore lets
        // the press through and the refusal has to come from the server.
        UserInfo.diamondNum = 5;
        GameManager.SendEvt(EvtID.WhenChangeDiamond);
        g.Frame();
        sun.OnDiamond();
        g.Frame(3);
        Assert.True(g.Logs.Has("This sunshine prize is not on offer."));
        Assert.Equal(tips, g.Ui.Tip.ShownCount);
        // One grant line over both claims proves that the refused one added no minutes.
        Assert.Single(g.Logs.Lines, l => l.Text.Contains("抽奖id 10001", StringComparison.Ordinal));
        Assert.False(sun.isClick);
    }

    [Fact]
    public void A_refused_discount_claim_toasts_the_network_error_and_frees_the_buttons()
    {
        using var g = new WorkerGame();
        var sun = Sun(g);
        g.SetDiamonds(9);
        g.Map.mapSaveData.updateBuildingDiscountTime = 0;
        // No offer was written for this account, so the server refuses the claim and the 9
        // diamonds stay.
        Open(g, StarType.Discount, 30);
        int tips = g.Ui.Tip!.ShownCount;
        sun.OnDiamond();
        g.Frame(3);
        Assert.False(sun.isClick);
        Assert.Equal(tips + 1, g.Ui.Tip.ShownCount);
        Assert.Equal(0, g.Map.mapSaveData.updateBuildingDiscountTime);
        Assert.Equal(9L, g.ServerValue("diamond"));
    }

    /// <summary>
    /// A grant needs the prop to equal the kind's number and at least one whole minute. So 59999 ms
    /// gives 0, while 600000 / 60000 gives 10. The first and fourth rows carry a prop of another
    /// kind.
    /// </summary>
    [Theory]
    [InlineData(StarType.Discount, 10001, 1800000, 0)]
    [InlineData(StarType.Discount, 10007, 0, 0)]
    [InlineData(StarType.Discount, 10007, 59999, 0)]
    [InlineData(StarType.Yield, 2, 0, 0)]
    [InlineData(StarType.Discount, 10007, 600000, 10)]
    public void An_answer_for_another_prop_or_for_no_whole_minute_grants_nothing_and_no_answer_counts_twice(StarType kind, int prop, int value, int minutes)
    {
        using var g = new WorkerGame();
        var sun = Sun(g);
        g.Map.mapSaveData.updateBuildingDiscountTime = 0;
        Open(g, kind, 30);
        // Puts the panel by hand into the state of a waiting claim, so that answers can be fed in
        // without the server.
        sun.isClick = true;
        int serial = sun.CurrentClaim;
        sun.Answered(kind, 1, serial, new[] { prop, value });
        // Repeats the same serial: the second answer is only logged, otherwise the last row would
        // end at 20 minutes instead of 10.
        sun.Answered(kind, 1, serial, new[] { prop, value });
        g.Frame(2);
        Assert.Equal(minutes, g.Map.mapSaveData.updateBuildingDiscountTime);
        Assert.False(g.Logs.Has("抽奖id"));
        Assert.True(g.Logs.Has("answered again"));
        // A matching prop closes the panel even when it brought no whole minute; a foreign prop
        // leaves it open with its buttons free for another try.
        if (prop == (int)kind)
        {
            Assert.False(sun.IsOpen);
        }
        else
        {
            Assert.False(sun.isClick);
            Assert.True(sun.IsOpen);
        }
    }

    [Fact]
    public void A_panel_opened_without_a_prize_or_with_an_unknown_kind_offers_nothing_to_claim()
    {
        using var g = new WorkerGame();
        var sun = Sun(g);
        g.Ui.OpenPanel(Panel.SunPrizePanel, sun.isFirstTimeToOpenPanel, null);
        g.RunFor(0.5);
        Assert.True(g.Logs.Has(SunPrizePanel.NoPrizeLog));
        Assert.Equal(StarType.None, sun.prizeType);
        Assert.False(sun.btnAdv.Interactable);
        Assert.False(sun.btnDiamond.SceneObject.ActiveSelf);
        g.Close(Panel.SunPrizePanel);

        // Casts a number that the panel does not know as a kind. It must be treated like no prize:
        // the ad button is off and both handlers do nothing.
        Open(g, (StarType)10012, 30);
        Assert.False(sun.btnAdv.Interactable);
        sun.OnAdv();
        sun.OnDiamond();
        Assert.False(sun.isClick);
        Assert.True(g.Logs.Has("unknown kind 10012"));
    }

    private static SunPrizePanel Sun(WorkerGame g) => (SunPrizePanel)g.Ui.GetPanel(Panel.SunPrizePanel)!;

    private static void Open(WorkerGame g, StarType kind, int num)
    {
        // Passes the panel's own first-open flag, so setup is requested only when the panel still
        // reports that it needs it.
        g.Ui.OpenPanel(Panel.SunPrizePanel, Sun(g).isFirstTimeToOpenPanel, SunPrizePanel.Offer(kind, num));
        g.RunFor(0.5);
    }

    /// <summary>The server's current sunshine offer, as its draw would have made it.</summary>
    private static void Offer(WorkerGame g, StarType kind, int num) => g.Server(
        "INSERT INTO sunshine (account_id, type, num, offered_at) SELECT id, " + (int)kind + ", " + num + ", " + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() +
        " FROM accounts WHERE 1 ON CONFLICT (account_id) DO UPDATE SET type = excluded.type, num = excluded.num, offered_at = excluded.offered_at");
}
