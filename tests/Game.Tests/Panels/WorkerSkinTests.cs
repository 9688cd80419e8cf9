/*
 * Drives the worker panel's skin grid in a full game with its own local backend and checks three
 * places against each other: what the buttons show, what the game's model holds and what the
 * server's account row says. Each test starts a WorkerGame, sets up the account where needed,
 * opens the panel and then taps skins or turns pages. Taps are answered by the backend, so frames
 * must be stepped before a result is read. Look turns a button into a short text for comparison,
 * and NextWorkersOveralls reads the skin off a newly made worker.
 */
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.World;
using Fernhollow.Framework.Account;
using Fernhollow.Panels.Workers;
using Fernhollow.State;
using Fernhollow.World.Look;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>
/// The skin grid against the local backend: what each button shows for the owned and worn skins, unlocking for
/// diamonds (once, however often it is tapped), the lack-of-diamonds tip, Random, and the skin every new worker wears.
/// </summary>
[Collection("Game")]
public sealed class WorkerSkinTests
{
    /// <summary>A button as the player reads it: "lock", "tick" or "open", and "price" when its badge shows.</summary>
    private static string Look(WorkerUpdatePanel panel, WorkerModelType skin)
    {
        // Reads what is active and coloured in the scene, not the model, so a grid that was not
        // refreshed gives the old text. A locked skin with a price reads "lock price boxlock", the
        // worn one "tick name select".
        var u = panel.workerSkinUnitDic[skin];
        // The lock is looked at first, so a button with both images active reads as locked.
        string state = u.imgLock.ActiveSelf ? "lock" : u.imgTick.ActiveSelf ? "tick" : "open";
        // A frame in neither of the panel's two special colours counts as normal.
        var frame = u.imgSelectBox.Color == panel.boxSelect ? "select" : u.imgSelectBox.Color == panel.boxLock ? "boxlock" : "normal";
        return state + (u.imgPrice.ActiveSelf ? " price" : string.Empty) + (u.txtType.SceneObject.ActiveSelf ? " name" : string.Empty) + " " + frame;
    }

    /// <summary>Slides the strip to the page that holds the skin (three a page, A to H, then Random), then taps it there.</summary>
    private static void Tap(WorkerGame g, WorkerModelType skin)
    {
        // Integer division gives the page: C is 2 / 3 = 0, E is 4 / 3 = 1, H is 7 / 3 = 2, and
        // Random, taken as 8, is also on page 2.
        int page = (skin == WorkerModelType.Random ? 8 : (int)skin) / 3;
        while ((int)g.Workers.m_PageState != page)
        {
            // PageTurn takes 1 for the next page and 0 for the previous one. The wait lets the
            // strip slide before the next turn or the tap, which is aimed at the button on screen.
            g.Workers.PageTurn((int)g.Workers.m_PageState < page ? 1 : 0);
            g.RunFor(0.4);
        }

        g.Driver.Tap(g.Workers.workerSkinUnitDic[skin].btnSelect.SceneObject);
        // Frame also settles the backend around each step, so the reply to the tap can reach the
        // game before the caller looks.
        g.Frame(2);
    }

    /// <summary>
    /// Makes a new worker on each call, because the chosen skin is checked on workers that appear
    /// after the choice. A missing body part or renderer makes the test fail with an exception.
    /// </summary>
    private static Rgba NextWorkersOveralls(WorkerGame g)
    {
        var worker = g.World.MapMgr.InitWorkerTrack(false)!;
        return worker.SceneObject.FindChild("Body/Overalls")!.GetComponent<MeshRenderer>()!.Material.Color;
    }

    [Fact]
    public void A_new_account_wears_A_the_others_are_locked_with_a_price_and_Random_asks_for_two_skins()
    {
        using var g = new WorkerGame();
        g.OpenWorkers();
        Assert.Equal("tick name select", Look(g.Workers, WorkerModelType.A));
        foreach (var skin in new[] { WorkerModelType.B, WorkerModelType.E, WorkerModelType.H })
        {
            Assert.Equal("lock price boxlock", Look(g.Workers, skin));
        }

        // Random has a lock but no price badge: it opens by owning a second skin, not by paying.
        Assert.Equal("lock name boxlock", Look(g.Workers, WorkerModelType.Random));
        Assert.Equal("Foreman", g.Workers.workerSkinUnitDic[WorkerModelType.A].txtType.Value);
        Assert.Equal("Random", g.Workers.workerSkinUnitDic[WorkerModelType.Random].txtType.Value);

        // Random with one skin: nothing is asked of the server, nothing changes.
        Tap(g, WorkerModelType.Random);
        Assert.Equal("A", g.ServerValue("cur_skin"));
        Assert.Equal(WorkerModelType.A, g.Data.workerModelType);
        Assert.Equal("lock name boxlock", Look(g.Workers, WorkerModelType.Random));
    }

    [Fact]
    public void A_skin_is_unlocked_for_diamonds_once_worn_by_the_next_worker_and_Random_opens_with_the_second_skin()
    {
        using var g = new WorkerGame();
        g.SetDiamonds(15);
        g.OpenWorkers();

        // Taps that land together on a locked skin: the server charges once and the second finds it owned.
        var b = g.Workers.workerSkinUnitDic[WorkerModelType.B].btnSelect;
        // Invoking the click directly keeps both requests in one frame. The Tap helper would step
        // frames after the first, and its reply could arrive before the second.
        b.onClick.Invoke();
        b.onClick.Invoke();
        g.Frame(3);
        // B costs 10, so 15 leaves 5. The game's own count, checked below, must agree with the
        // server's.
        Assert.Equal(5L, g.ServerValue("diamond"));
        // The account row keeps the owned skins as one text with "1" between the names.
        Assert.Equal("A1B", g.ServerValue("skins"));
        Assert.Equal(5, UserInfo.diamondNum);
        Assert.Equal(WorkerModelType.B, g.Data.workerModelType);
        Assert.Equal("tick name select", Look(g.Workers, WorkerModelType.B));
        Assert.Equal("open name normal", Look(g.Workers, WorkerModelType.A));
        // Owning A and B is enough to open Random, without a tap on it.
        Assert.Equal("open name normal", Look(g.Workers, WorkerModelType.Random));
        Assert.Equal(WorkerLook.Skin(WorkerModelType.B).Overalls, NextWorkersOveralls(g));

        // Back to the owned A: worn without a charge.
        Tap(g, WorkerModelType.A);
        // The balance stays at 5, so wearing an owned skin again costs nothing.
        Assert.Equal(("A", 5L), (g.ServerValue("cur_skin"), g.ServerValue("diamond")));
        Assert.Equal("tick name select", Look(g.Workers, WorkerModelType.A));
        Assert.Equal("open name normal", Look(g.Workers, WorkerModelType.B));
        Assert.Equal(WorkerLook.Skin(WorkerModelType.A).Overalls, NextWorkersOveralls(g));

        // Random: each new worker wears one of the owned skins.
        Tap(g, WorkerModelType.Random);
        Assert.Equal("Random", g.ServerValue("cur_skin"));
        Assert.Equal("tick name select", Look(g.Workers, WorkerModelType.Random));
        Assert.Equal("open name normal", Look(g.Workers, WorkerModelType.A));
        Rgba[] owned = [WorkerLook.Skin(WorkerModelType.A).Overalls, WorkerLook.Skin(WorkerModelType.B).Overalls];
        for (int i = 0; i < 6; i++)
        {
            // The pick is random, so each of the six workers is checked for wearing one of the
            // owned colours, without requiring both colours to turn up.
            Assert.Contains(NextWorkersOveralls(g), owned);
        }

        // Reopened, the grid shows the same.
        g.Close(Fernhollow.State.Panel.WorkerUpdatePanel);
        g.OpenWorkers();
        Assert.Equal("tick name select", Look(g.Workers, WorkerModelType.Random));
        Assert.Equal("lock price boxlock", Look(g.Workers, WorkerModelType.C));
    }

    [Fact]
    public void Too_few_diamonds_show_the_servers_tip_over_the_hidden_panel_and_change_nothing()
    {
        using var g = new WorkerGame();
        g.SetDiamonds(15);
        g.OpenWorkers();
        // C costs more than the 15 diamonds held, so the server refuses the purchase.
        Tap(g, WorkerModelType.C);
        var tip = g.Ui.netTipPanel!;
        Assert.True(tip.SceneObject.ActiveSelf);
        Assert.Contains("Not enough diamonds", tip.txtContent.Value, StringComparison.Ordinal);
        var group = g.Workers.ShownObject.GetComponent<Fernhollow.Engine.UI.CanvasGroup>()!;
        // The panel is hidden by its alpha while the tip shows, not closed, which is why it can
        // come back at the end without being opened again.
        Assert.Equal(0f, group.Alpha);
        Assert.Equal((15L, "A"), (g.ServerValue("diamond"), g.ServerValue("skins")));
        Assert.Equal(15, UserInfo.diamondNum);
        Assert.Equal("lock price boxlock", Look(g.Workers, WorkerModelType.C));
        Assert.Equal("tick name select", Look(g.Workers, WorkerModelType.A));

        tip.PressOk();
        g.Frame();
        Assert.False(tip.SceneObject.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
        Assert.True(g.Workers.IsOpen);
    }

    [Fact]
    public void A_skin_list_with_unknown_and_repeated_names_leaves_each_owned_skin_once()
    {
        using var g = new WorkerGame();
        // The row is changed after the game has logged in, so the odd list has to reach the model
        // with a later reply. It holds A twice and the unknown names Z and QQ.
        g.Server("UPDATE accounts SET skins = 'A1Z1A1QQ'");
        // Exactly the price of B, so a balance equal to the price must be enough.
        g.SetDiamonds(10);
        g.OpenWorkers();
        Tap(g, WorkerModelType.B);
        // Z and QQ are gone, A is kept once, and Random joins because two real skins are now
        // owned.
        Assert.Equal([WorkerModelType.A, WorkerModelType.B, WorkerModelType.Random], g.Data.hadWorkerSkinLst);
        Assert.Equal("tick name select", Look(g.Workers, WorkerModelType.B));
        Assert.Equal("open name normal", Look(g.Workers, WorkerModelType.A));
        Assert.Equal("open name normal", Look(g.Workers, WorkerModelType.Random));
        Assert.Equal("lock price boxlock", Look(g.Workers, WorkerModelType.H));
    }

    [Fact]
    public void The_pages_slide_one_at_a_time_stop_at_the_ends_and_reopen_on_the_first()
    {
        using var g = new WorkerGame();
        g.OpenWorkers();
        var strip = g.Workers.unitGroup;
        Assert.Equal(WorkerUpdatePanel.FirstPageX, strip.AnchoredPosition.X);
        Assert.False(g.Workers.btnLeft.SceneObject.ActiveSelf);

        // From the first of three pages only two turns are possible. The third call must change
        // nothing, so the strip ends two page widths along, not three.
        g.Workers.PageTurn(1);
        g.Workers.PageTurn(1);
        g.Workers.PageTurn(1);
        g.RunFor(0.5);
        Assert.Equal(PageState.Right, g.Workers.m_PageState);
        // Later pages lie at smaller X values. The tolerance allows for rounding at the end of a
        // slide, while the first page's position is compared exactly.
        Assert.Equal(WorkerUpdatePanel.FirstPageX - (2 * WorkerUpdatePanel.PageWidth), strip.AnchoredPosition.X, 0.01f);
        Assert.False(g.Workers.btnRight.SceneObject.ActiveSelf);
        Assert.True(g.Workers.btnLeft.SceneObject.ActiveSelf);

        g.Workers.PageTurn(0);
        g.RunFor(0.5);
        Assert.Equal(PageState.Middle, g.Workers.m_PageState);
        Assert.Equal(WorkerUpdatePanel.FirstPageX - WorkerUpdatePanel.PageWidth, strip.AnchoredPosition.X, 0.01f);

        // Closed on the middle page, so the checks after reopening show that the page, the strip
        // and the right arrow were all reset.
        g.Close(Fernhollow.State.Panel.WorkerUpdatePanel);
        g.OpenWorkers();
        Assert.Equal(PageState.Left, g.Workers.m_PageState);
        Assert.Equal(WorkerUpdatePanel.FirstPageX, strip.AnchoredPosition.X);
        Assert.True(g.Workers.btnRight.SceneObject.ActiveSelf);
    }
}
