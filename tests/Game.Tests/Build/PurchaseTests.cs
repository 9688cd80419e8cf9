using System.Numerics;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Panels;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Build;

/// <summary>
/// Buying and finishing houses against the real local backend: the grid, the unlock the server must see first, the
/// workers' power, the one build-reward request, the panel and what Collect applies.
/// </summary>
[Collection("Game")]
public sealed class PurchaseTests : IDisposable
{
    private readonly GameFolder folder = new("fh-build");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_house_bought_from_its_grid_is_built_rewarded_once_and_the_next_grids_rise()
    {
        using var g = new BuildGame(folder.Path);
        Assert.True(g.House("A1").IsUnderConstruction);
        Assert.False(g.Ui.topPanel!.isMoveLeftPin, "a new game starts without the wheel, box and shop column");
        Assert.Null(g.Grid("A1"));
        Assert.False(g.Grid("A2")!.IsUp);

        // The first house: the new game told the server about it, so its reward is paid.
        g.FinishPower(g.House("A1"));
        g.RunUntil(() => g.PanelShown, 5, "the reward panel");
        Assert.True(g.House("A1").IsComplete);
        var granted = g.Panel.granted!;
        Assert.True(granted.Coin > 0, "coins granted");
        g.RunFor(2.5);
        Assert.Equal(granted.Coin.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), g.Panel.txtCoin.Value);
        Assert.Equal(granted.Diamond.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), g.Panel.txtDiamond.Value);
        Assert.Equal(granted.Ticket.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), g.Panel.txtTicket.Value);
        Assert.Empty(g.AssetChanges);
        g.Collect();
        var server = BackendRecords.Assets(g.Server.DatabasePath);
        Assert.Equal([(server.Gold, server.Diamond, server.Ticket)], g.AssetChanges);
        Assert.Equal(server.Gold, UserInfo.coinNum);
        Assert.False(g.PanelShown);
        Assert.True(g.Ui.topPanel.isMoveLeftPin, "the first reward collected brings the left column in");
        Assert.True(g.Grid("A2")!.IsUp);
        Assert.True(g.Grid("A3")!.IsUp);
        Assert.False(g.Grid("A4")!.IsUp);

        // A grid the money does not cover does not buy.
        var price = g.House("A2").buildExpense;
        g.SetMoney(price - 1);
        Assert.False(g.Grid("A2")!.CanBuy);
        g.TapGrid("A2");
        g.Settle();
        Assert.False(g.House("A2").IsUnderConstruction);

        // Enough money: the tap unlocks the house on the server, it rises and is queued for the workers.
        g.SetMoney(price + 5);
        Assert.True(g.Grid("A2")!.CanBuy);
        var grid = g.Grid("A2")!;
        g.TapGrid("A2", taps: 2);
        g.Settle();
        g.Frame(2);
        Assert.True(g.House("A2").IsUnderConstruction);
        Assert.Contains(g.House("A2").Transform, g.World.MapMgr.buildLst);
        Assert.Equal(new BigInteger(5), g.Map.TotalRevenue.BigValue);
        Assert.True(g.SavedRow("A2").isBuild);
        Assert.Null(g.Grid("A2"));
        Assert.False(grid.SceneObject.ActiveSelf);
        Assert.Contains((1001, 101, 2), BackendRecords.Houses(g.Server.DatabasePath).Keys);

        // Real workers build it.
        g.RunFor(1);
        g.Map.workerViewPower = 1000f;
        g.World.MapMgr.InitWorkerTrack(false);
        g.RunUntil(() => g.PanelShown, 120, "workers finishing A2");
        Assert.True(g.House("A2").IsComplete);
        g.Collect();
        Assert.True(g.Grid("A4")!.IsUp);

        // One request per house, each reward taken once on the server.
        Assert.Equal(2, g.Logs.Lines.Count(l => l.Text.Contains("发送消息去获取  建造完成数据", StringComparison.Ordinal)));
        Assert.Equal(2, g.Logs.Lines.Count(l => l.Text == "等待更新 更新建筑状态"));
        var houses = BackendRecords.Houses(g.Server.DatabasePath);
        Assert.True(houses[(1001, 101, 1)].Rewarded);
        Assert.True(houses[(1001, 101, 2)].Rewarded);
        Assert.Equal(["InLand_A1", "InLand_A2"], g.Completed);
        Assert.Equal(0, g.Hooks.Refusals);
        Assert.Empty(g.Logs.Errors);
    }

    [Fact]
    public void A_refused_reward_completes_the_house_without_the_panel_and_the_next_grids_rise()
    {
        // The server never heard of A1 (its unlock is not sent), so it refuses the reward.
        // A returning player's map: the start-up's first-game mark is off, so A1's unlock is never sent.
        using var g = new BuildGame(folder.Path, beforeWorld: game => game.Data.isFirstGame = false);
        Assert.False(DataManager.GetFirstGameState());
        Assert.DoesNotContain((1001, 101, 1), BackendRecords.Houses(g.Server.DatabasePath).Keys);
        g.FinishPower(g.House("A1"));
        g.Settle();
        g.RunFor(1.5);
        Assert.Equal(1, g.Hooks.Refusals);
        Assert.True(g.House("A1").IsComplete);
        Assert.False(g.PanelShown);
        Assert.False(g.Build.isDealing);
        Assert.True(g.Grid("A2")!.IsUp);
        Assert.Empty(g.AssetChanges);
    }

    [Fact]
    public void Tapping_OK_while_the_triple_is_on_its_way_settles_what_the_server_granted()
    {
        using var g = new BuildGame(folder.Path);
        g.FinishPower(g.House("A1"));
        g.RunUntil(() => g.PanelShown, 5, "the reward panel");
        g.RunUntil(() => g.Panel.btnOK.Transform.LocalScale.X > 1f, 6, "the Collect button");

        // No ad network: the offer says so and stays open.
        g.Driver.Tap(g.Panel.btnAdv.SceneObject);
        Assert.False(g.Panel.TriplePending);
        Assert.True(g.Panel.btnAdv.Interactable);

        // An ad watched: the triple request goes out; Collect is pressed before its reply, in the same frame, since
        // the reply is handed over at the start of the next frame however soon the backend answers.
        g.Panel.AdWatched();
        Assert.True(g.Panel.TriplePending);
        g.Panel.btnOK.Press();
        Assert.True(g.Panel.TriplePending);
        g.Settle();
        g.RunFor(1.5);
        Assert.False(g.PanelShown);
        var server = BackendRecords.Assets(g.Server.DatabasePath);
        Assert.True(BackendRecords.Houses(g.Server.DatabasePath)[(1001, 101, 1)].Tripled);
        Assert.Equal(2, g.AssetChanges.Count);
        Assert.Equal((server.Gold, server.Diamond, server.Ticket), g.AssetChanges[^1]);
        Assert.Equal(server.Gold, UserInfo.coinNum);
    }

    [Theory]
    [InlineData("no ad")]
    [InlineData("refused")] // the server turns the tripling down (here: a reward sign it did not give)
    public void A_triple_offer_that_cannot_be_had_says_so_at_once_and_the_card_stays_open(string why)
    {
        using var g = new BuildGame(folder.Path);
        g.FinishPower(g.House("A1"));
        g.RunUntil(() => g.PanelShown, 5, "the reward panel");
        g.RunUntil(() => g.Panel.btnOK.Transform.LocalScale.X > 1f, 6, "the Collect button");
        GameManager.afterAdv = true;
        if (why == "no ad")
        {
            g.Driver.Tap(g.Panel.btnAdv.SceneObject);
        }
        else
        {
            g.Panel.granted = g.Panel.granted! with { Sign = g.Panel.granted.Sign + 1 };
            g.Panel.AdWatched();
            g.Settle();
        }

        g.Frame();
        Assert.False(g.Panel.TriplePending);
        Assert.True(g.Panel.btnAdv.Interactable);
        Assert.True(g.PanelShown);
        int text = why == "no ad" ? UnlockBuildingPanel.NoAdText : UnlockBuildingPanel.NetErrorText;
        Assert.Equal(Fernhollow.Framework.Texts.I18N.GetStr(text), g.Ui.Tip!.NewestText);
        Assert.Equal(why != "no ad", GameManager.afterAdv);
        Assert.False(BackendRecords.Houses(g.Server.DatabasePath)[(1001, 101, 1)].Tripled);
    }

    [Fact]
    public void The_no_ad_toast_stays_clear_of_the_open_card_and_the_offer_stays()
    {
        using var g = new BuildGame(folder.Path);
        g.FinishPower(g.House("A1"));
        g.RunUntil(() => g.PanelShown, 5, "the reward panel");
        g.RunUntil(() => g.Panel.btnOK.Transform.LocalScale.X > 1f, 6, "the Collect button");
        g.Driver.Tap(g.Panel.btnAdv.SceneObject);
        g.RunFor(0.4);

        var toast = g.Ui.Tip!.SceneObject.FindChild("Toast0")!.GetComponent<Fernhollow.Engine.UI.RectTransform>()!.ScreenRect;
        foreach (var piece in new[] { g.Panel.txtTitle.SceneObject, g.Panel.txtContent.SceneObject, g.Panel.btnAdv.SceneObject, g.Panel.btnOK.SceneObject, g.Panel.txtCoin.SceneObject })
        {
            var r = piece.GetComponent<Fernhollow.Engine.UI.RectTransform>()!.ScreenRect;
            bool overlaps = toast.X < r.XMax && r.X < toast.XMax && toast.Y < r.YMax && r.Y < toast.YMax;
            Assert.False(overlaps, $"the toast {toast} covers {piece.Name} {r}");
        }

        // The toast goes; the offer is still there to tap.
        g.RunFor(3);
        Assert.True(g.Panel.btnAdv.SceneObject.ActiveInHierarchy);
        Assert.True(g.Panel.btnAdv.Transform.LocalScale.X > 0.5f, "the Triple button's scale " + g.Panel.btnAdv.Transform.LocalScale.X);
        Assert.True(g.Panel.btnAdv.Interactable);
    }
}
