/*
 * Checks that a pause reads the same from the engine runtime, the hub, the HUD and the timers,
 * whichever of them was used to set it. The tests install a data folder, boot a StartupDriver on
 * it and step until the map scene is in, since the managers behind the static instances are used
 * only from then on. Write turns a writer's name into the one call that sets or clears its pause,
 * so one test body serves all the sources. Fills and Worker supply what no property shows
 * directly: whether a yield bar accepts a fill, and which scene object is a walking worker.
 */
using Fernhollow.Ads;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Scenes;
using Fernhollow.UI;
using Fernhollow.World;
using Fernhollow.World.Overlays;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>
/// The game's one pause, in the shipped map scene: whoever writes it, the workers stand still with their
/// building, the passers-by walk on, the HUD refuses to hire, and resuming brings everything back.
/// </summary>
[Collection("Game")]
public sealed class GamePauseTests : IDisposable
{
    private readonly StartupFolders folders = new();

    /// <summary>
    /// xUnit calls this after the test method has returned, so the driver held by its using
    /// declaration is disposed before the folders it ran on.
    /// </summary>
    public void Dispose() => folders.Dispose();

    /// <summary>
    /// The texts are keys for the switch in Write and must match its cases exactly. A text without
    /// a case, such as the last one here, takes the default branch and pauses through the runtime.
    /// </summary>
    public static TheoryData<string> Writers => new()
    {
        "the hub's switch",
        "the HUD",
        "an ad showing",
        "the build reward being fetched",
        "the window in the background",
    };

    [Theory]
    [MemberData(nameof(Writers))]
    public void Every_writer_pauses_the_same_things_and_resuming_undoes_them(string writer)
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap), game.Start.Stage);
        var map = MapManager.Instance!;
        var below = UIManager.instance!.belowPanel!;
        // The hire must succeed before the pause: Worker throws when nobody walks, and the later
        // check needs somebody who could have moved.
        Assert.True(below.spawnWorker!(false));
        // Puts the maximum one above the present count, so that with 3 passers it becomes 4 and
        // the count cannot be what refuses the new one.
        map.passerMaxNum = map.passerNum + 1;
        var passer = map.CreatePasser()!;
        Assert.NotNull(passer);
        game.RunFor(1);
        var worker = Worker(map);
        var bar = PrgBuildingYieldUnit.Create(UnitGroupManager.Instance!.SceneObject);

        Write(game, writer, true);
        // Positions and money are read after the pause is written and before another frame runs,
        // so any later difference arose while paused.
        var workerAt = worker.Transform.Position;
        var passerAt = passer.Transform.Position;
        var money = game.Model.CurrentMapYield!.TotalRevenue.BigValue;
        game.RunFor(1);

        Assert.True(game.Host.Runtime.GamePaused, "the engine's flag");
        Assert.True(GameManager.Instance!.Pause, "the hub's switch");
        Assert.True(UiPause.IsPaused, "the HUD's view");
        // The bar is emptied and then offered 0.5; while paused it ignores the offer and stays at
        // 0, which makes Fills return false.
        Assert.False(Fills(bar, 0.5f), "the yield bars freeze");
        Assert.True(game.Boot.Time!.IsStopped(), "the timers");
        Assert.Equal(workerAt, worker.Transform.Position);
        // The passer is held to the exact same spot as well: the pause stops it just as it stops
        // the worker.
        Assert.Equal(passerAt, passer.Transform.Position);
        Assert.False(below.BuyWorker(), "no hire while paused");
        // Covers two things at once: the refused hire cost nothing, and no yield was credited
        // during the paused second.
        Assert.Equal(money, game.Model.CurrentMapYield!.TotalRevenue.BigValue);

        Write(game, writer, false);
        game.RunFor(0.5);

        Assert.False(game.Host.Runtime.GamePaused);
        Assert.False(UiPause.IsPaused);
        Assert.True(Fills(bar, 0.5f), "the yield bars fill again");
        Assert.False(game.Boot.Time!.IsStopped());
        // Without this check the equal positions above would prove little, as a worker that never
        // moves would pass them too.
        Assert.NotEqual(workerAt, worker.Transform.Position);
        Assert.NotEqual(passerAt, passer.Transform.Position);
    }

    [Theory]
    [InlineData("an ad showing")]
    [InlineData("the HUD")]
    [InlineData("the build reward being fetched")]
    [InlineData("the hub's switch")]
    public void A_pause_that_ends_while_the_window_is_minimised_holds_until_the_window_is_back(string writer)
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap), game.Start.Stage);
        Write(game, writer, true);
        // From here two reasons to pause overlap, the writer's and the minimised window's, and the
        // writer's is withdrawn first.
        game.Host.Minimise();

        // The ad (or whatever paused) ends in the background: the game stays paused there.
        Write(game, writer, false);
        game.RunFor(2);
        Assert.True(GameManager.Instance!.Pause);
        Assert.True(game.Host.Runtime.GamePaused);
        Assert.True(game.Boot.Time!.IsStopped(), "the timers");
        Assert.True(UiPause.IsPaused, "the HUD's view");

        game.Host.Minimise(false);
        // The flags are read only after one frame has run with the window back.
        game.Frame();
        Assert.False(GameManager.Instance!.Pause);
        Assert.False(game.Host.Runtime.GamePaused);
        Assert.False(game.Boot.Time!.IsStopped());
    }

    /// <summary>
    /// The last row traces the less obvious case: nothing pauses before the key, the handler sets
    /// IsShowAds, and so the pause made for the handler must not be lifted when the handler
    /// returns.
    /// </summary>
    [Theory]
    [InlineData("nothing paused before", false, false)]
    [InlineData("an ad showing", true, false)]
    [InlineData("the handler starts an ad", false, true)]
    public void The_confirm_key_pauses_only_around_the_handlers_and_leaves_any_other_pause_standing(string name, bool adBefore, bool handlerStartsAd)
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap), game.Start.Stage);
        var button = UIManager.instance!.belowPanel!.btnEmploy;
        bool pausedInside = false;
        button.onClick.AddListener(() =>
        {
            // The pause around the handler can be seen only from inside it, so the state is kept
            // in a local and asserted after the frame. Both flags have to be set at that moment.
            pausedInside = game.Host.Runtime.GamePaused && GameManager.Instance!.Pause;
            if (handlerStartsAd)
            {
                VornAdsManager.IsShowAds = true;
            }
        });
        VornAdsManager.IsShowAds = adBefore;

        // The submit key acts on the selected object, so the button has to be selected before the
        // key is pressed.
        UiSystem.Of(game.Host.Runtime).EventSystem.SetSelected(button.SceneObject);
        game.Host.PressKey(Key.Submit);
        game.Frame();

        bool pausedAfter = adBefore || handlerStartsAd;
        Assert.True(pausedInside, name);
        Assert.Equal(pausedAfter, GameManager.Instance!.Pause);
        Assert.Equal(pausedAfter, game.Host.Runtime.GamePaused);
        Assert.Equal(pausedAfter, game.Boot.Time!.IsStopped());

        // The ad ends: the game runs again.
        VornAdsManager.IsShowAds = false;
        // No frame runs between clearing the ad flag and this check, so the setter itself has to
        // lift the pause.
        Assert.False(game.Host.Runtime.GamePaused);
        Assert.False(game.Boot.Time!.IsStopped());
    }

    [Fact]
    public void A_map_scene_left_while_paused_does_not_leave_the_next_one_paused()
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap), game.Start.Stage);
        var first = MapHub.Instance!;
        BuildManager.Instance!.setGamePaused!(true);
        Assert.True(game.Boot.Time!.IsStopped());

        first.ChangeScene(Fernhollow.Framework.Records.MapType.InLand, 1);
        // The old hub is already started and may still be the instance, so Started alone would end
        // the wait too early; the comparison with the first hub rules that out.
        Assert.True(game.StepUntil(() => MapHub.Instance is { Started: true } hub && hub != first, 600));

        Assert.False(GameManager.Instance!.Pause);
        Assert.False(game.Host.Runtime.GamePaused);
        Assert.False(game.Boot.Time!.IsStopped());
        Assert.True(UIManager.instance!.belowPanel!.spawnWorker!(false), "the new scene hires");
    }

    /// <summary>Whether a yield bar takes a new fill from empty now.</summary>
    private static bool Fills(PrgBuildingYieldUnit bar, float amount)
    {
        // Emptying the bar first keeps a fill left by an earlier call from passing for a new one.
        bar.imgFill!.FillAmount = 0f;
        bar.SetFill(amount);
        return bar.imgFill.FillAmount == amount;
    }

    private static void Write(StartupDriver game, string writer, bool paused)
    {
        switch (writer)
        {
            case "the hub's switch":
                GameManager.Instance!.Pause = paused;
                break;
            case "the HUD":
                UiPause.Set(paused);
                break;
            case "an ad showing":
                VornAdsManager.IsShowAds = paused;
                break;
            case "the build reward being fetched":
                BuildManager.Instance!.setGamePaused!(paused);
                break;
            default:
                game.Host.Runtime.SetApplicationPaused(paused);
                break;
        }
    }

    private static SceneObject Worker(MapManager map)
    {
        foreach (var child in map.tower!.prodctionPoint!.Owner.Children)
        {
            // The passer point is a child of the same owner and is ruled out by name, whatever
            // components it carries.
            if (child.Name != Tower.PasserPointName && child.GetComponent<WorkChar>() != null)
            {
                return child;
            }
        }

        throw new InvalidOperationException("no worker walks");
    }
}
