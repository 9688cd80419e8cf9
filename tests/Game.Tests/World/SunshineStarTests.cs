using Fernhollow.Framework;
using Fernhollow.Game.Tests.Panels;
using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.World;

namespace Fernhollow.Game.Tests.World;

/// <summary>
/// The sunshine stars in the shipped map scene, against the local backend on a manual clock: when they are asked
/// for, the tutorial holding them back, a failed request stopping them, and the sun's fall, sway, pause and tap.
/// </summary>
[Collection("Game")]
public sealed class SunshineStarTests
{
    /// <summary>A coarse frame for the long timelines: a quarter of a second.</summary>
    private const float Coarse = 0.25f;

    [Fact]
    public void The_first_star_comes_at_600_s_after_the_map_starts_and_then_one_every_300_s()
    {
        using var g = Play();
        var (create, sun) = Stars(g);
        int asked = 0;
        Until(g, 599);
        Assert.False(sun.IsArmed);
        Assert.Equal(asked, Requests(g));

        Until(g, 601);
        Assert.True(sun.IsArmed);
        Assert.True(sun.SceneObject.ActiveSelf);
        Assert.Equal(++asked, Requests(g));

        // It falls through in 30 s and hides; the next comes at 900 s.
        Until(g, 640);
        Assert.False(sun.IsArmed);
        Assert.False(sun.SceneObject.ActiveSelf);
        Until(g, 899);
        Assert.Equal(asked, Requests(g));

        // A star still falling at the next tick is taken away, and the new request arms it with the new prize.
        var old = SunPrizePanel.Offer(StarType.Yield, 99);
        sun.Init(old);
        Until(g, 901);
        Assert.True(sun.IsArmed);
        Assert.NotSame(old, sun.Prize);
        Assert.InRange(sun.GetComponent<Fernhollow.Engine.UI.RectTransform>()!.AnchoredPosition.Y, -150f, 0f);
        asked += 2; // the prize armed by hand is counted too
        Assert.Equal(asked, Requests(g));
        Assert.False(create.stopCreate);
    }

    [Fact]
    public void A_tick_while_the_tutorial_runs_asks_for_nothing_and_leaves_the_star_as_it_is()
    {
        using var g = Play();
        var (_, sun) = Stars(g);
        GameManager.Instance!.isTeaching = true;
        Until(g, 601);
        Assert.False(sun.IsArmed);
        Assert.Equal(0, Requests(g));

        GameManager.Instance.isTeaching = false;
        Until(g, 901);
        Assert.True(sun.IsArmed);
        Assert.Equal(1, Requests(g));

        // A star still on screen at the next tick is taken away before the new request arms it again.
        var prize = sun.Prize;
        Until(g, 905);
        GameManager.Instance.isTeaching = true;
        Until(g, 1201);
        Assert.False(sun.IsArmed);
        Assert.Same(prize, sun.Prize);
    }

    [Fact]
    public void A_failed_request_shows_the_network_tip_once_and_stops_the_stars_for_the_scene()
    {
        using var g = Play();
        var (create, sun) = Stars(g);
        Until(g, 590);
        g.ServerExec("DROP TABLE sunshine");
        Until(g, 605);
        Assert.True(create.stopCreate);
        Assert.True(g.Mgr.netTipPanel!.IsShown);
        Assert.Equal(Fernhollow.Framework.Texts.I18N.GetStr(StarCreate.NetErrorText), g.Mgr.netTipPanel.txtContent.Value);
        Assert.False(sun.IsArmed);

        g.Mgr.CloseNetTipPanel();
        g.ServerExec("CREATE TABLE sunshine (account_id INTEGER PRIMARY KEY, type INTEGER NOT NULL, num INTEGER NOT NULL, offered_at INTEGER NOT NULL)");
        Until(g, 1210);
        Assert.False(g.Mgr.netTipPanel.IsShown);
        Assert.False(sun.IsArmed);
        Assert.Equal(0, Requests(g));
    }

    [Fact]
    public void The_sun_falls_through_the_screen_in_30_s_swaying_stops_while_paused_and_a_tap_opens_its_own_prize()
    {
        using var g = new WorkerGame();
        var (_, sun) = Stars(g);
        var rt = sun.GetComponent<Fernhollow.Engine.UI.RectTransform>()!;
        sun.Init(SunPrizePanel.Offer(StarType.Discount, 10));
        float minX = 0f, maxX = 0f;
        for (int i = 0; i < 60 * 8; i++)
        {
            g.Host.Step();
            minX = MathF.Min(minX, sun.btn.RectTransform.AnchoredPosition.X);
            maxX = MathF.Max(maxX, sun.btn.RectTransform.AnchoredPosition.X);
        }

        Assert.InRange(maxX, 295f, 310f);
        Assert.InRange(minX, -310f, -295f);
        float y = rt.AnchoredPosition.Y;
        Assert.True(y < -100f);

        GameManager.SetGamePaused(true);
        var x = sun.btn.RectTransform.AnchoredPosition.X;
        g.Host.Step(120);
        Assert.Equal(y, rt.AnchoredPosition.Y);
        Assert.Equal(x, sun.btn.RectTransform.AnchoredPosition.X);
        GameManager.SetGamePaused(false);
        g.Host.Step(60);
        Assert.True(rt.AnchoredPosition.Y < y);

        // Tapped: the panel shows this sun's prize; a second sun with another prize shows that one.
        g.Driver.Tap(sun.btn.SceneObject);
        g.RunFor(0.5);
        var panel = (SunPrizePanel)g.Ui.GetPanel(Panel.SunPrizePanel)!;
        Assert.True(panel.IsOpen);
        Assert.Equal((StarType.Discount, 10), (panel.prizeType, panel.prizeNum));
        Assert.False(sun.IsArmed);
        Assert.False(sun.SceneObject.ActiveSelf);
        g.Close(Panel.SunPrizePanel);
        sun.Init(SunPrizePanel.Offer(StarType.Yield, 30));
        g.Frame();
        g.Driver.Tap(sun.btn.SceneObject);
        g.RunFor(0.5);
        Assert.Equal((StarType.Yield, 30), (panel.prizeType, panel.prizeNum));
    }

    private (StarCreate Create, BtnAdvGetYield Sun) Stars(WorkerGame g)
    {
        var create = (StarCreate)g.Ui.starCreate!;
        return (create, create.star!);
    }

    private (StarCreate Create, BtnAdvGetYield Sun) Stars(PanelPlay g)
    {
        var create = (StarCreate)g.Mgr.starCreate!;
        return (create, create.star!);
    }

    /// <summary>The shipped game on a new folder, in its map with the tutorial not running; the clock counts from the map's start.</summary>
    private PanelPlay Play()
    {
        var play = new PanelPlay();
        GameManager.Instance!.isTeaching = false;
        mapStart = play.Game.Host.Runtime.Time.Time;
        return play;
    }

    private double mapStart;

    /// <summary>
    /// Game time since the map started, in coarse frames, each waiting for the replies in flight; every prize the
    /// star is armed with meanwhile (each answered request brings a new one) is counted.
    /// </summary>
    private void Until(PanelPlay g, double seconds)
    {
        var sun = ((StarCreate)g.Mgr.starCreate!).star!;
        while (g.Game.Host.Runtime.Time.Time - mapStart < seconds)
        {
            g.Game.Host.Step(1, Coarse);
            g.Game.Settle();
            if (sun.Prize is { } prize && !prizes.Exists(p => ReferenceEquals(p, prize)))
            {
                prizes.Add(prize);
            }
        }
    }

    private readonly List<object> prizes = [];

    /// <summary>How many requests for a star the server has answered so far.</summary>
    private int Requests(PanelPlay g) => prizes.Count;
}
