/*
 * Starts icon bursts through TipExplosion in a full BuildGame and follows them by stepping its
 * clock. While they fly, the counts of bursts and icons and the icon holder under the source are
 * read; after landing, the recorded arrivals show which counter each icon reached. Callbacks are
 * counted, so a missing call and a repeated one both fail.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Panels;

namespace Fernhollow.Game.Tests.Build;

/// <summary>Reward icon bursts on the real HUD: each burst's icons reach its own counter and its callback runs once.</summary>
[Collection("Game")]
public sealed class BurstTests : IDisposable
{
    /// <summary>
    /// Holds the save and backend files; xUnit creates the class anew for each test and disposes it
    /// afterwards.
    /// </summary>
    private readonly GameFolder folder = new("fh-burst");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Bursts_started_together_each_reach_their_own_counter_and_call_back_once()
    {
        using var g = new BuildGame(folder.Path);
        var burst = TipExplosion.Instance!;
        var top = g.Ui.topPanel!;
        var from = g.Panel.txtCoin.Transform;
        var done = new Dictionary<string, int> { ["coin"] = 0, ["diamond"] = 0, ["ticket"] = 0, ["yield"] = 0 };
        foreach (var path in done.Keys.ToList())
        {
            // With a null target the path name decides the counter the icons fly to.
            burst.StartExplosion(path, from, null, () => done[path]++, 0.6f);
        }

        Assert.Equal(4, burst.ActiveBursts);
        // Four bursts of ten icons each.
        Assert.Equal(40, burst.IconsInFlight);
        g.Frame();
        var icon = g.Panel.txtCoin.SceneObject.FindChild("explosionParent")!.GetChild(0);
        // The last argument of StartExplosion is the icons' scale.
        Assert.Equal(new Vector3(0.6f), icon.Transform.LocalScale);

        // Before the last icon lands nobody is called.
        g.RunFor(0.6);
        Assert.All(done.Values, n => Assert.Equal(0, n));
        g.RunFor(0.6);
        Assert.All(done.Values, n => Assert.Equal(1, n));
        Assert.Equal(0, burst.ActiveBursts);
        Assert.Null(g.Panel.txtCoin.SceneObject.FindChild("explosionParent"));

        (string Path, Transform Target)[] expected = [("coin", top.txtCoin.Transform), ("diamond", top.txtDiamond.Transform), ("ticket", top.txtTicket.Transform), ("yield", top.txtIncome.Transform)];
        foreach (var (path, target) in expected)
        {
            var landed = burst.Arrivals.Where(a => a.Path == path).ToList();
            Assert.Equal(10, landed.Count);
            Assert.All(landed, a => Assert.Same(target, a.Target));
        }

        // Another second shows that no callback runs again later.
        g.RunFor(1);
        Assert.All(done.Values, n => Assert.Equal(1, n));
    }

    [Fact]
    public void A_burst_from_a_fixed_point_with_its_own_target_lands_there()
    {
        using var g = new BuildGame(folder.Path);
        var burst = TipExplosion.Instance!;
        int called = 0;
        var target = g.Ui.topPanel!.txtDiamond.Transform;
        // An explicit target overrides the path: coin icons must land on the diamond counter.
        burst.StartExplosion("coin", new Vector3(270f, 480f, 0f), target, () => called++, 1f);
        g.RunFor(1.2);
        Assert.Equal(1, called);
        Assert.All(burst.Arrivals, a => Assert.Same(target, a.Target));
    }
}
