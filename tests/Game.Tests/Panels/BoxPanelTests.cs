using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Framework.Account;
using Fernhollow.Panels;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>
/// The treasure box against the local backend on a manual clock: the time it shows from the top bar's countdown,
/// the cooldown of an opening's reply, a ready box opened after a stand-in ad, the end of a countdown making the box
/// openable, no ad, and replies with a cooldown the panel cannot use.
/// </summary>
[Collection("Game")]
public sealed class BoxPanelTests
{
    public static TheoryData<int, string, string, bool> Cooldowns() => new()
    {
        // reply ms → the top bar's label, the panel's time, whether the time shows (else the open button)
        { 3_725_000, "01:02:05", "01:02:05", true },
        { 14_400_000, "04:00:00", "04:00:00", true },
        { 1000, "00:00:01", "00:00:01", true },
        { 999, "00:00:00", "00:00", false },
        { 0, "00:00:00", "00:00", false },
        { -5000, "00:00:00", "00:00", false },
    };

    [Theory]
    [MemberData(nameof(Cooldowns))]
    public void An_openings_cooldown_shows_as_the_time_left_or_from_999_ms_down_as_the_open_button(int ms, string top, string time, bool counting)
    {
        using var g = new WorkerGame();
        var box = Box(g);
        OpenBox(g);
        Assert.True(WireJson.TryReadEnvelope("{\"code\":1,\"data\":{\"reward\":30,\"remainTime\":" + ms + "}}", out RspGameData reply));
        box.GetCDTime(reply);
        Assert.Equal(time, box.txtTime.Value);
        Assert.Equal(counting, box.ImgTime.ActiveSelf);
        Assert.Equal(!counting, box.btnHolder.ActiveSelf);
        Assert.Equal(top, g.Ui.topPanel!.txtBoxTime.Value);
        Assert.Equal(counting, g.Ui.topPanel.isInBoxCD);
        Assert.Equal(ms < 0, g.Logs.Has("negative cooldown"));

        // The next opening copies the top bar's time and shows the same of the two.
        g.Close(Panel.BoxPanel);
        OpenBox(g);
        Assert.Equal(counting, box.ImgTime.ActiveSelf);
        Assert.Equal(!counting, box.btnHolder.ActiveSelf);
        if (counting)
        {
            Assert.Equal(g.Ui.topPanel.txtBoxTime.Value, box.txtTime.Value);
        }
    }

    [Fact]
    public void The_countdown_writes_the_panels_time_and_at_its_end_the_box_can_be_opened()
    {
        using var g = new WorkerGame();
        var box = Box(g);
        var top = g.Ui.topPanel!;
        top.SetCounter(3000);
        OpenBox(g);
        Assert.True(box.ImgTime.ActiveSelf);
        Assert.True(top.isInBoxCD);
        Assert.StartsWith("00:00:0", box.txtTime.Value, StringComparison.Ordinal);

        // The server's box of a new account is ready: the resynchronisation at the end unlocks it a second later.
        g.RunFor(6);
        Assert.False(top.isInBoxCD);
        Assert.True(box.btnHolder.ActiveSelf);
        Assert.False(box.ImgTime.ActiveSelf);
        Assert.Equal("00:00", box.txtTime.Value);
        Assert.True(top.imgTipsBox.SceneObject.ActiveSelf);
        g.Close(Panel.BoxPanel);
        OpenBox(g);
        Assert.True(box.btnHolder.ActiveSelf);
        Assert.True(box.btnOpen.Interactable);
    }

    [Fact]
    public void A_ready_box_opens_after_an_ad_pays_the_servers_coins_once_and_starts_a_four_hour_countdown()
    {
        using var g = new WorkerGame(ads: true);
        var sdk = AdService.Of(g.Host.Runtime);
        var box = Box(g);
        var top = g.Ui.topPanel!;
        g.RunFor(0.5);
        Assert.False(top.isInBoxCD);
        long gold = (long)g.ServerValue("gold")!;

        g.Driver.Tap(top.btnBox.SceneObject);
        g.RunFor(1);
        Assert.True(box.IsOpen);
        Assert.True(box.btnHolder.ActiveSelf);
        Assert.Equal("Collect", box.txtBtnCon.Value);
        g.WaitForAd();
        g.Driver.Tap(box.btnOpen.SceneObject);
        Assert.True(sdk.IsShowing);
        g.RunFor(sdk.Settings.AdSeconds + 0.5);
        g.Driver.Tap(sdk.Overlay!.BtnCollect);
        g.Frame(3);

        var prize = (GetPrizePanel)g.Ui.GetPanel(Panel.GetPrizePanel)!;
        long paid = (long)g.ServerValue("gold")! - gold;
        Assert.InRange(paid, 30, 300);
        Assert.Equal(1L, g.ServerCount("box"));
        Assert.True(prize.IsOpen);
        Assert.Equal("+" + paid, prize.txtNum.Value);
        Assert.Equal((int)(gold + paid), UserInfo.coinNum);
        Assert.False(box.IsOpen);
        Assert.True(top.isInBoxCD);
        Assert.Matches("^0(4:00:00|3:59:5[0-9])$", top.txtBoxTime.Value);
        Assert.True(box.btnOpen.Interactable);
        Assert.False(box.netLoadingTip!.SceneObject.ActiveSelf);

        // The popup's OK adds nothing more; the next opening shows the time left, not the button.
        g.Driver.Tap(prize.btnOK.SceneObject);
        g.RunFor(2);
        Assert.Equal((int)(gold + paid), UserInfo.coinNum);
        OpenBox(g);
        Assert.True(box.ImgTime.ActiveSelf);
        Assert.False(box.btnHolder.ActiveSelf);
        Assert.Matches("^03:59:[0-5][0-9]$", box.txtTime.Value);
    }

    [Fact]
    public void Without_an_ad_the_no_ad_tip_shows_nothing_is_asked_and_the_button_works_again()
    {
        using var g = new WorkerGame();
        var box = Box(g);
        g.RunFor(0.5);
        OpenBox(g);
        int tips = g.Ui.Tip!.ShownCount;
        box.OnOpen();
        g.Frame(2);
        Assert.Equal(tips + 1, g.Ui.Tip.ShownCount);
        Assert.True(box.btnOpen.Interactable);
        Assert.False(box.netLoadingTip!.SceneObject.ActiveSelf);
        Assert.Equal(0L, g.ServerCount("box"));
        Assert.True(box.IsOpen);
    }

    private static BoxPanel Box(WorkerGame g) => (BoxPanel)g.Ui.GetPanel(Panel.BoxPanel)!;

    private static void OpenBox(WorkerGame g)
    {
        g.Ui.OpenPanel(Panel.BoxPanel, Box(g).isFirstToOpen);
        g.RunFor(0.6);
    }
}
