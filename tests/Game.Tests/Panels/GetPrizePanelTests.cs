using Fernhollow.Backend;
using Fernhollow.Backend.Wire;
using Fernhollow.Framework.Account;
using Fernhollow.Panels;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>The prize popup in the shipped game: what each prize shows, where its icons fly, and a prize it does not know.</summary>
[Collection("Game")]
public sealed class GetPrizePanelTests
{
    public static TheoryData<int, string, string, string> WheelPrizes() => new()
    {
        // item id → the kind (the counter its icons fly to), the icon, the amount shown for an entry of 30
        { 7, "coin", "coin", "+30" },
        { 8, "diamond", "diamond", "+30" },
        { 9, "diamond", "diamond", "+30" },
        { 10, "yield", "clock", "+30min" },
        { 11, "yield", "clock", "+30min" },
        { 12, "ticket", "ticket", "+30" },
    };

    [Theory]
    [MemberData(nameof(WheelPrizes))]
    public void A_wheel_prize_shows_its_icon_and_amount_and_OK_flies_it_to_its_counter(int itemId, string kind, string icon, string text)
    {
        using var play = new PanelPlay();
        var panel = play.Panel<GetPrizePanel>(Panel.GetPrizePanel);
        int coins = UserInfo.coinNum;
        play.Model.itemsLst = [new LuckyDrawItem { itemID = 3, number = 5 }, new LuckyDrawItem { itemID = itemId, number = 30 }];
        panel.InitPanel(Panel.LuckyDrawPanel, null, new RspLuckyDraw { itemId = itemId });
        Assert.False(panel.IsOpen);
        play.Frame(30);
        Assert.True(panel.IsOpen && panel.ShownObject.ActiveSelf);
        Assert.Equal((kind, 2), (panel.type, panel.panelType));
        Assert.Equal(text, panel.txtNum.Value);
        Assert.EndsWith(icon, panel.imgPrize.Sprite!.Name, StringComparison.Ordinal);
        Assert.Contains("道具id: " + itemId, play.Game.LogFile, StringComparison.Ordinal);

        // The wheel credited it already: the popup adds nothing; OK flies ten icons to the counter, then closes.
        play.Tap(panel.btnOK);
        play.RunFor(1.5);
        Assert.Equal(coins, UserInfo.coinNum);
        var burst = TipExplosion.Instance!;
        Assert.Equal(TipExplosion.DefaultCount, burst.Arrivals.Count(a => a.Path == kind && a.Target == TipExplosion.DefaultTarget(kind)));
        Assert.False(panel.IsOpen);
        Assert.False(panel.ShownObject.ActiveSelf);
        Assert.False(play.Mgr.isGo);
    }

    [Fact]
    public void A_box_prize_adds_its_coins_at_once_and_an_unknown_prize_opens_a_neutral_popup()
    {
        using var play = new PanelPlay();
        var panel = play.Panel<GetPrizePanel>(Panel.GetPrizePanel);
        long goldBefore = play.ServerScalar("SELECT gold FROM accounts");

        // The treasure box as the server answers it: the popup shows its coins, the server's totals follow.
        int oks = 0;
        play.Game.Boot.Net!.InvokeNetActionDic(nameof(NetMsgType.OpenBox), null, string.Empty, _ => oks++);
        play.Frame(30);
        Assert.Equal(1, oks);
        long gold = play.ServerScalar("SELECT gold FROM accounts");
        Assert.True(gold > goldBefore);
        Assert.Equal(("coin", 1, "+" + (gold - goldBefore)), (panel.type, panel.panelType, panel.txtNum.Value));
        Assert.True(panel.IsOpen);
        Assert.Equal(gold, UserInfo.coinNum);
        play.Tap(panel.btnOK);
        play.RunFor(1.5);
        Assert.False(panel.IsOpen);
        Assert.Equal(gold, UserInfo.coinNum);
        Assert.Equal(TipExplosion.DefaultCount, TipExplosion.Instance!.Arrivals.Count(a => a.Path == "coin"));

        // Item 13, a box reply without its amount, a prize from another panel: the popup opens with what it
        // showed before, OK writes the log line and only closes it; nothing is added and nothing flies.
        Assert.True(WireJson.TryReadEnvelope("{\"code\":1,\"data\":{\"remainTime\":600}}", out var broken));
        Assert.True(WireJson.TryReadEnvelope("{\"code\":1,\"data\":{\"reward\":300}}", out var box));
        string shown = panel.txtNum.Value;
        int arrivals = TipExplosion.Instance!.Arrivals.Count;
        foreach (var open in new Action[]
        {
            () => panel.InitPanel(Panel.LuckyDrawPanel, null, new RspLuckyDraw { itemId = 13 }),
            () => panel.InitPanel(Panel.BoxPanel, broken, null),
            () => panel.InitPanel(Panel.ShopPanel, box, null),
        })
        {
            int logged = Wrong(play);
            open();
            play.Frame(30);
            Assert.True(panel.IsOpen);
            Assert.Equal(shown, panel.txtNum.Value);
            Assert.True(string.IsNullOrEmpty(panel.type));
            play.Tap(panel.btnOK);
            play.RunFor(1);
            Assert.False(panel.IsOpen);
            Assert.True(Wrong(play) > logged);
        }

        Assert.Equal(gold, UserInfo.coinNum);
        Assert.Equal(arrivals, TipExplosion.Instance.Arrivals.Count);
    }

    private static int Wrong(PanelPlay play) => play.Game.Logs.Lines.Count(l => l.Text.Contains(GetPrizePanel.WrongPrizeLog, StringComparison.Ordinal));
}
