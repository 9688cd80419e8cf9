/*
 * Plays the lucky wheel inside a WorkerGame, where time passes only as a test steps it. LoadPrizes
 * comes first where a test needs the server's prize list and counts, and OpenWheel then shows the
 * panel. A full spin goes from the tap through the ad and the server's answer to the turning disc
 * and the prize popup; some tests shorten this by handing a reply straight to Answered. The daily
 * counts and the request for a cooldown are kept outside the panel, in DataManager and the UI, so
 * tests set them before the opening that is to read them.
 */
using Fernhollow.Backend.Wire;
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Panels;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>
/// The lucky wheel against the local backend on a manual clock: where the disc stops, the spin button's count and
/// states, a whole spin after a stand-in ad through the prize popup and back to the cooldown, no ad, a refused spin,
/// and prize lists and replies the wheel cannot use.
/// </summary>
[Collection("Game")]
public sealed class LuckyDrawTests
{
    /// <summary>
    /// The angle is four whole turns back, -1440, plus 60 degrees for each id after 7. Item 10
    /// gives -1440 + 180 = -1260.
    /// </summary>
    [Theory]
    [InlineData(7, -1440f)]
    [InlineData(8, -1380f)]
    [InlineData(10, -1260f)]
    [InlineData(11, -1200f)]
    [InlineData(12, -1140f)]
    public void The_disc_stops_after_whole_turns_at_the_slot_of_the_item(int itemId, float angle)
    {
        Assert.Equal(angle, LuckyDrawPanel.StopAngle(itemId));

        // The slot of the item sits where that turn brings it: under the pointer at the top.
        float slot = -60f * (itemId - 7);
        // In C# the remainder of a negative number is negative or zero, so 360 is added and the
        // remainder taken again to land in 0 to 360. For item 8, -1380 - 60 = -1440, which comes
        // out as 0.
        Assert.Equal(0f, ((angle + slot) % 360f + 360f) % 360f);
    }

    /// <summary>
    /// The button is usable only while today's count is below the maximum. A count above it, 7 of
    /// 6, is shown as it is and greys the button just like 5 of 5.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "3/5", true)]
    [InlineData(0, 6, "0/6", true)]
    [InlineData(5, 5, "5/5", false)]
    [InlineData(7, 6, "7/6", false)]
    public void The_spin_button_shows_today_of_the_maximum_and_greys_when_none_are_left(int today, int max, string text, bool usable)
    {
        using var g = new WorkerGame();
        var wheel = Wheel(g);
        OpenWheel(g);
        DataManager.TodayLotteryCount = today;
        DataManager.MaxLotteryCount = max;
        // The counts were changed while the wheel was open; closing and opening again makes the
        // panel read them.
        g.Close(Panel.LuckyDrawPanel);
        OpenWheel(g);
        Assert.Equal(text, wheel.txtBtn.Value);
        Assert.Equal(usable, wheel.btnLuckyDraw.Interactable);
        Assert.Equal(usable, wheel.isBtnOpenAni);

        // A usable button pulses: it swells above its rest scale within 1.5 s and settles back to 0.9.
        float most = 0f;
        for (int i = 0; i < 120; i++)
        {
            g.Frame();
            most = MathF.Max(most, wheel.btnHolder.Transform.LocalScale.X);
        }

        // This works both ways: a greyed button must never swell past 1.05 in the frames watched.
        Assert.Equal(usable, most > 1.05f);
        g.RunFor(0.4);
        Assert.Equal(LuckyDrawPanel.RestScale, wheel.btnHolder.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_spin_after_an_ad_turns_to_the_servers_prize_shows_it_and_brings_the_wheel_back_cooling_down()
    {
        using var g = new WorkerGame(ads: true);
        var sdk = AdService.Of(g.Host.Runtime);
        var wheel = Wheel(g);
        LoadPrizes(g);
        // Read after LoadPrizes, which brings the counts from the server.
        int today = DataManager.TodayLotteryCount;
        Assert.Equal(6, DataManager.MaxLotteryCount);

        // Opened from the top bar, which passes the server's list: six slots with their amounts.
        g.Driver.Tap(g.Ui.topPanel!.btnLuckyDraw.SceneObject);
        g.RunFor(0.5);
        Assert.True(wheel.IsOpen);
        Assert.Equal(6, wheel.LDPDic.Count);
        Assert.Equal("+60", wheel.LDPDic[7].txtNum!.Value);
        Assert.Equal("+30 min income", wheel.LDPDic[10].txtNum!.Value);
        Assert.Equal(today + "/6", wheel.txtBtn.Value);

        // An ad has to be loaded before the tap; otherwise the tap ends in the no-ad tip instead
        // of a spin.
        g.WaitForAd();
        g.Driver.Tap(wheel.btnLuckyDraw.SceneObject);
        Assert.True(sdk.IsShowing);
        Assert.False(wheel.btnLuckyDraw.Interactable);
        // The reward can be collected only after the ad has run its length, so the wait goes half
        // a second past it.
        g.RunFor(sdk.Settings.AdSeconds + 0.5);
        g.Driver.Tap(sdk.Overlay!.BtnCollect);
        g.Frame(3);

        // The server has drawn and counted the spin; the disc is turning toward the drawn slot.
        Assert.Equal(today + 1, DataManager.TodayLotteryCount);
        // Checked on the server as well as in the game, so a spin counted only locally would fail.
        Assert.Equal((long)(today + 1), g.ServerCount("wheel"));
        Assert.True(wheel.IsSpinning);
        Assert.False(wheel.netLoadingTip!.SceneObject.ActiveSelf);
        var prize = (GetPrizePanel)g.Ui.GetPanel(Panel.GetPrizePanel)!;
        // The two waits bracket the end of the turn: still turning after 7.5 s, at rest by 8.1 s.
        // Steps is used so that these times are exact.
        Steps(g, 7.5);
        Assert.True(wheel.IsSpinning);
        Assert.InRange(wheel.DiscAngle, -1440f, -1000f);
        Assert.False(prize.IsOpen);
        Steps(g, 0.6);
        Assert.False(wheel.IsSpinning);
        Assert.Contains(wheel.DiscAngle, new[] { -1440f, -1380f, -1320f, -1260f, -1200f, -1140f });
        // Turns the stop angle back into the item id: -1440 gives 420 / 60 = 7 and -1140 gives 720
        // / 60 = 12. The log must name the same item, which ties the disc to the server's draw.
        int itemId = (int)((wheel.DiscAngle + 1860f) / 60f);
        Assert.True(g.Logs.Has("道具id: " + itemId));
        g.Frame(2);
        Assert.True(prize.IsOpen);
        Assert.False(wheel.IsOpen);

        // OK: the burst, then the wheel comes back with its button counting 5 down to 1, then the new count.
        g.Driver.Tap(prize.btnOK.SceneObject);
        // Stops on the first frame with the wheel open, so the countdown is watched from its
        // start. The limit of 240 steps keeps a wheel that stays closed from hanging the test.
        for (int i = 0; i < 240 && !wheel.IsOpen; i++)
        {
            g.Host.Step();
        }

        Assert.True(wheel.IsOpen);
        Assert.True(wheel.IsCoolingDown);
        // The request for a cooldown is used up by the opening, so it cannot start a second one
        // later.
        Assert.False(g.Ui.GetBtnCD);
        Assert.False(wheel.btnLuckyDraw.Interactable);
        Assert.False(wheel.txtBtn.SceneObject.ActiveSelf);
        var seen = new List<string>();
        for (int i = 0; i < 360 && wheel.IsCoolingDown; i++)
        {
            // Only a changed text is recorded, so many frames showing the same number leave one
            // entry. The list then proves both the order and that no 0 is shown.
            if (seen.Count == 0 || seen[^1] != wheel.txtCounter.Value)
            {
                seen.Add(wheel.txtCounter.Value);
            }

            g.Frame();
        }

        Assert.Equal(["5", "4", "3", "2", "1"], seen);
        Assert.False(wheel.txtCounter.SceneObject.ActiveSelf);
        Assert.True(wheel.txtBtn.SceneObject.ActiveSelf);
        Assert.Equal((today + 1) + "/6", wheel.txtBtn.Value);
        Assert.True(wheel.btnLuckyDraw.Interactable);
    }

    [Fact]
    public void Closing_during_the_cooldown_hides_the_counter_and_the_next_opening_has_none()
    {
        using var g = new WorkerGame();
        var wheel = Wheel(g);
        LoadPrizes(g);
        OpenWheel(g);
        g.Ui.SetLuckyDrawBtnCD();
        g.Close(Panel.LuckyDrawPanel);
        // The request is made again after closing, so it is certainly pending when the wheel opens
        // and starts the cooldown.
        g.Ui.SetLuckyDrawBtnCD();
        OpenWheel(g);
        Assert.True(wheel.IsCoolingDown);
        Assert.True(wheel.txtCounter.SceneObject.ActiveSelf);

        g.Driver.Tap(wheel.btnClose.SceneObject);
        g.RunFor(0.6);
        Assert.False(wheel.IsOpen);
        Assert.False(wheel.txtCounter.SceneObject.ActiveSelf);
        // A request left standing here would make the next opening cool down again.
        Assert.False(g.Ui.GetBtnCD);
        OpenWheel(g);
        Assert.False(wheel.IsCoolingDown);
        Assert.False(wheel.txtCounter.SceneObject.ActiveSelf);
        Assert.True(wheel.btnLuckyDraw.Interactable);
    }

    [Fact]
    public void Without_an_ad_the_no_ad_tip_shows_nothing_is_asked_and_the_button_works_again()
    {
        using var g = new WorkerGame();
        var wheel = Wheel(g);
        LoadPrizes(g);
        OpenWheel(g);
        int tips = g.Ui.Tip!.ShownCount;
        g.Driver.Tap(wheel.btnLuckyDraw.SceneObject);
        g.Frame(2);
        Assert.Equal(tips + 1, g.Ui.Tip.ShownCount);
        Assert.False(wheel.IsSpinning);
        Assert.True(wheel.btnLuckyDraw.Interactable);
        Assert.False(wheel.netLoadingTip!.SceneObject.ActiveSelf);
        // No ad means no request: the server's count of spins has not moved.
        Assert.Equal(0L, g.ServerCount("wheel"));
    }

    [Fact]
    public void A_refused_spin_stops_the_spinner_frees_the_button_and_opens_the_retry_which_reopens_the_wheel()
    {
        using var g = new WorkerGame(ads: true);
        var sdk = AdService.Of(g.Host.Runtime);
        var wheel = Wheel(g);
        LoadPrizes(g);

        // The server has counted all of today's spins; the game still believes in one left.
        g.SetServerCount("wheel", 6);
        DataManager.TodayLotteryCount = 5;
        OpenWheel(g);
        g.WaitForAd();
        g.Driver.Tap(wheel.btnLuckyDraw.SceneObject);
        g.RunFor(sdk.Settings.AdSeconds + 2);
        g.Driver.Tap(sdk.Overlay!.BtnCollect);
        g.Frame(3);
        Assert.False(wheel.IsSpinning);
        // The disc must not have started: it turns on an answer, not on the tap.
        Assert.Equal(0f, wheel.DiscAngle);
        Assert.False(wheel.netLoadingTip!.SceneObject.ActiveSelf);
        Assert.True(wheel.btnLuckyDraw.Interactable);

        g.RunFor(2);
        Assert.True(g.Ui.retryPanel!.IsOpen);
        // Runs the stored retry action directly instead of tapping the retry panel's button.
        g.Ui.CallRetryFunction();
        g.RunFor(0.5);
        Assert.True(wheel.IsOpen);
        Assert.Equal(6, wheel.LDPDic.Count);
    }

    [Fact]
    public void A_list_of_five_builds_no_slots_and_a_later_opening_builds_them_once_the_list_is_in()
    {
        using var g = new WorkerGame();
        var wheel = Wheel(g);
        var five = new List<LuckyDrawItem>();
        // Ids 7 to 11 all have a slot, so it is the length of the list, one short of six, that
        // gets it turned down.
        for (int id = 7; id <= 11; id++)
        {
            five.Add(new LuckyDrawItem { itemID = id, number = 5 });
        }

        g.Ui.OpenPanel(Panel.LuckyDrawPanel, wheel.isFirstTimeToOpen, five);
        g.RunFor(0.5);
        Assert.True(g.Logs.Has(LuckyDrawPanel.TooFewItemsLog));
        Assert.Empty(wheel.LDPDic);
        Assert.False(wheel.item_Coin.FindChild("txtNum")!.ActiveSelf);

        // Six entries, one of an unknown id and one repeated: five slots, the first of the repeat kept.
        g.Data.itemsLst =
        [
            new LuckyDrawItem { itemID = 7, number = 60 }, new LuckyDrawItem { itemID = 7, number = 99 }, new LuckyDrawItem { itemID = 8, number = 3 },
            new LuckyDrawItem { itemID = 42, number = 1 }, new LuckyDrawItem { itemID = 10, number = 30 }, new LuckyDrawItem { itemID = 12, number = 10 },
            new LuckyDrawItem { itemID = 9, number = 15 },
        ];
        g.Close(Panel.LuckyDrawPanel);
        // With null passed, the panel falls back on the list in g.Data, which was replaced just
        // above.
        g.Ui.OpenPanel(Panel.LuckyDrawPanel, wheel.isFirstTimeToOpen, null);
        g.RunFor(0.5);
        // Id 42 has no slot and the second 7 is dropped, so its 99 never replaces the 60. No entry
        // has id 11, and a slot without an entry keeps its number hidden.
        Assert.Equal([7, 8, 9, 10, 12], wheel.LDPDic.Keys.Order());
        Assert.Equal("+60", wheel.LDPDic[7].txtNum!.Value);
        Assert.False(wheel.item_YieldMore.FindChild("txtNum")!.ActiveSelf);
        Assert.True(g.Logs.Has("item 42 has no slot"));
    }

    [Fact]
    public void Closing_while_the_disc_turns_ends_the_turn_and_shows_the_prize_at_once()
    {
        using var g = new WorkerGame();
        var wheel = Wheel(g);
        LoadPrizes(g);
        OpenWheel(g);
        // The reply is handed over directly, so neither an ad nor the server is involved.
        wheel.Answered(new RspLuckyDraw { itemId = 11 });
        Steps(g, 2);
        Assert.True(wheel.IsSpinning);
        g.Driver.Tap(wheel.btnClose.SceneObject);
        Assert.False(wheel.IsSpinning);
        // The disc jumps to where the full turn would have ended: -1440 + 60 * (11 - 7) = -1200.
        // The prize is already won, so cutting the turn short must not lose the popup.
        Assert.Equal(-1200f, wheel.DiscAngle);
        Steps(g, 0.5);
        Assert.True(g.Ui.GetPanel(Panel.GetPrizePanel)!.IsOpen);
        Assert.False(wheel.IsOpen);
    }

    [Theory]
    [InlineData(13)]
    [InlineData(0)]
    [InlineData(-7)]
    public void A_spin_reply_for_an_item_not_on_the_wheel_turns_nothing_and_leaves_the_button_as_the_counts_say(int itemId)
    {
        using var g = new WorkerGame();
        var wheel = Wheel(g);
        LoadPrizes(g);
        OpenWheel(g);
        wheel.Answered(new RspLuckyDraw { itemId = itemId });
        // Longer than a whole turn, which is over within 8.1 s, so a spin or a popup started by
        // mistake would have shown by now.
        g.RunFor(9);
        Assert.False(wheel.IsSpinning);
        Assert.Equal(0f, wheel.DiscAngle);
        Assert.True(wheel.IsOpen);
        Assert.False(g.Ui.GetPanel(Panel.GetPrizePanel)!.IsOpen);
        Assert.True(wheel.btnLuckyDraw.Interactable);
        Assert.True(g.Logs.Has("is not on the wheel"));
    }

    /// <summary>Exactly <paramref name="seconds"/> of game time, a frame of 1/60 s at a time.</summary>
    private static void Steps(WorkerGame g, double seconds)
    {
        // Rounding before the cast keeps a product just under a whole number from losing a frame.
        // 0.6 s makes 36 steps.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            g.Host.Step();
        }
    }

    /// <summary>
    /// The panel can be fetched before it is opened, so tests may hold on to it across openings and
    /// closings.
    /// </summary>
    private static LuckyDrawPanel Wheel(WorkerGame g) => (LuckyDrawPanel)g.Ui.GetPanel(Panel.LuckyDrawPanel)!;

    private static void OpenWheel(WorkerGame g)
    {
        g.Ui.OpenPanel(Panel.LuckyDrawPanel, Wheel(g).isFirstTimeToOpen, g.Data.itemsLst);
        g.RunFor(0.5);
    }

    /// <summary>The wheel's list and counts as the game asks the server for them at start.</summary>
    private static void LoadPrizes(WorkerGame g)
    {
        // Cleared first, so that the wait below ends on this request and not on an earlier
        // success. After 300 frames without an answer the assertion fails instead of the loop
        // running on.
        g.Data.loadLotterySuccess = false;
        ModelServices.Current!.Startup.GetLotteryInfo();
        for (int i = 0; i < 300 && !g.Data.loadLotterySuccess; i++)
        {
            g.Frame();
        }

        Assert.True(g.Data.loadLotterySuccess);
        Assert.Equal(6, g.Data.itemsLst.Count);
    }
}
