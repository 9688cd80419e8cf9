/*
 * Plays the game by script for thirty simulated minutes, then compares three records of the
 * result: the game's memory, its SQLite save file and the backend's database. Each step settles
 * outstanding requests, advances the clock, and then hires, collects, buys and unlocks whatever
 * the state allows. After the loop, the remaining replies are drained before anything is compared,
 * since a request still out would make the records differ. The helpers at the end read the save
 * file through their own short-lived connections.
 */
using Fernhollow.Framework.Account;
using Fernhollow.State;
using Fernhollow.World.Overlays;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.Build;

/// <summary>
/// Half an hour of play on an accelerated clock against the local backend: workers build, every ready bubble is
/// collected, every affordable house is bought in order, plots open when the money allows, every reward is
/// collected. At the end the save file and the server agree and no reward was paid twice.
/// </summary>
[Collection("Game")]
public sealed class SoakTests : IDisposable
{
    private readonly GameFolder folder = new("fh-soak");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Half_an_hour_of_buying_every_affordable_house_leaves_save_and_server_agreeing()
    {
        using var g = new BuildGame(folder.Path);
        // Steps of 0.05 seconds over 1800 seconds give about 36,000 passes through the loop.
        const float dt = 1f / 20f;
        const double minutes = 30;
        var build = g.Build;
        var map = g.World.MapMgr;
        int bought = 0, collected = 0, unlocked = 0;
        double t = 0;
        while (t < minutes * 60)
        {
            // Settling before the step lets replies arrive while little game time has passed, so
            // the fast clock does not outrun the backend.
            if (g.Net.PendingRequests > 0)
            {
                g.Settle();
            }

            g.Host.Step(1, dt);
            t += dt;

            // Workers: up to the capacity, hired for their price when the money allows.
            if (map.Workers.Count < Math.Min(6, g.Map.mapSaveData.WorkersCapacity)
                && g.Map.TotalRevenue.BigValue >= g.Map.mapSaveData.workersPrice && map.InitWorkerTrack(false) != null)
            {
                // InitWorkerTrack comes last in the condition, so it is not called when capacity
                // or money falls short, and the cost is sent only if it returned a worker. The
                // payment goes out before the price change, while the price checked above still
                // holds.
                Fernhollow.Framework.GameManager.SendEvt(Fernhollow.Framework.Events.EvtID.AddTotalIncome, AddTotalIncomeID.BuyWorker);
                Fernhollow.Framework.GameManager.SendEvt(Fernhollow.Framework.Events.EvtID.ChangeWorkerBuyPrice);
            }

            // ToList takes a copy, so Collect may remove bubbles from the dictionary during the
            // loop.
            foreach (var bubble in g.World.UnitGroupMgr.yieldUnitDic.Values.ToList())
            {
                if (!bubble.IsCollecting)
                {
                    bubble.Collect();
                    collected++;
                }
            }

            // The button's scale is zero until the panel's entrance is over, so waiting for more
            // than 1 presses it only once it is fully shown.
            if (g.PanelShown && g.Panel.IsOpen && g.Panel.btnOK.Interactable && g.Panel.btnOK.Transform.LocalScale.X > 1f)
            {
                g.Panel.OnOk();
            }

            // The first affordable grid standing, in plot and place order.
            foreach (var grid in build.priceGridDic.Values.OrderBy(x => x.tuple.plot, StringComparer.Ordinal).ThenBy(x => x.tuple.place))
            {
                if (grid.IsUp && grid.CanBuy && !grid.isTouch)
                {
                    build.BuyFromGrid(grid);
                    bought++;
                    // One purchase per step: the next grid is judged against the money left after
                    // this one.
                    break;
                }
            }

            foreach (var unit in g.World.UnitGroupMgr.unlockComUnitDic.Values)
            {
                // IsPending keeps a plot whose unlock is already on its way from being asked for
                // again in the next step.
                if (unit is UnlockComUnit { follow: not null, IsPending: false, btnUnlock.Interactable: true } plot && plot.SceneObject.ActiveSelf)
                {
                    plot.UnlockArea();
                    unlocked++;
                }
            }
        }

        g.Settle();
        // Five seconds let delayed follow-ups, such as the next queued house, send their requests;
        // the second Settle then answers those.
        g.RunFor(5);
        g.Settle();

        // These minimums keep the comparisons below from passing on a run in which hardly anything
        // happened.
        Assert.True(bought >= 5, "houses bought: " + bought);
        Assert.True(collected > 20, "bubbles collected: " + collected);
        Assert.DoesNotContain(g.Logs.Lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
        Assert.Empty(g.Logs.Errors);
        Assert.Equal(0, g.Hooks.Refusals);

        // Every reward once: one request per completed house, no house rewarded twice.
        Assert.Equal(build.rewardedHouses.Count, build.rewardedHouses.Distinct().Count());
        int requests = g.Logs.Lines.Count(l => l.Text.Contains("发送消息去获取  建造完成数据", StringComparison.Ordinal));
        // Requests are counted by their log line, so a resend for the same house would make this
        // number exceed the completed houses.
        Assert.Equal(g.Completed.Count, requests);
        Assert.Equal(g.Completed.Count, g.Completed.Distinct().Count());

        // The save file and the server agree on the houses, their rewards and the plots.
        var server = BackendRecords.Houses(g.Server.DatabasePath);
        var saved = SavedHouses(g);
        foreach (var (name, (isBuild, complete)) in saved)
        {
            var t3 = Constant.ParseBuildingType(name);
            // Builds the server's key from the saved name: InLand_A2 becomes (1001, 101, 2).
            var key = ((int)t3.map, Constant.GetAreaID(t3.plot), t3.place);
            Assert.True(isBuild == server.ContainsKey(key), name + ": bought " + isBuild + ", on the server " + server.ContainsKey(key));
            // A house still under construction has no reward to check.
            if (complete)
            {
                Assert.True(server[key].Rewarded, name + " complete but its reward was never taken");
            }
        }

        // The loop above walks only saved rows; equal counts also rule out a house that exists on
        // the server but not in the save.
        Assert.Equal(server.Count, saved.Count(h => h.Value.IsBuild));
        var areas = BackendRecords.Areas(g.Server.DatabasePath);
        foreach (var (letter, area) in new[] { ("B", 102), ("C", 103), ("D", 104) })
        {
            // An area is on the server exactly when its lock is cleared in the save; plot A is not
            // among those checked.
            Assert.Equal(areas.Contains((1001, area)), !SavedLock(g, "lockPlot" + letter));
        }

        var assets = BackendRecords.Assets(g.Server.DatabasePath);
        Assert.Equal(assets.Gold, UserInfo.coinNum);
        Assert.Equal(assets.Diamond, UserInfo.diamondNum);
        Assert.Equal(assets.Ticket, UserInfo.ticketNum);
    }

    /// <summary>
    /// Maps each building's name to its two flags, where any nonzero number counts as true.
    /// </summary>
    private static Dictionary<string, (bool IsBuild, bool Complete)> SavedHouses(BuildGame g)
    {
        var result = new Dictionary<string, (bool, bool)>();
        using var c = Open(g);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT type, isBuild, isBuildComplete FROM B1001";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            result[r.GetString(0)] = (Convert.ToInt64(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture) != 0, Convert.ToInt64(r.GetValue(2), System.Globalization.CultureInfo.InvariantCulture) != 0);
        }

        return result;
    }

    private static bool SavedLock(BuildGame g, string column)
    {
        using var c = Open(g);
        using var cmd = c.CreateCommand();
        // A column name cannot be passed as an SQL parameter, so it is joined into the text; the
        // caller builds it from fixed plot letters.
        cmd.CommandText = "SELECT " + column + " FROM MapSaveData WHERE mapType = 1001";
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) != 0;
    }

    /// <summary>
    /// Opens read-only so the check cannot change the save, and without pooling so that disposing
    /// the connection really releases the file before the folder is cleaned up. The caller owns the
    /// connection.
    /// </summary>
    private static SqliteConnection Open(BuildGame g)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(g.Folder, "SaveData.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        return c;
    }
}
