using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>
/// The shipped game under the window's changes as the hosts pass them on: minimised, it saves in that very moment
/// and draws nothing; back, it runs at the full rate again, however often and in whatever order the window went away.
/// </summary>
[Collection("Game")]
public sealed class WindowStateTests : IDisposable
{
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void Minimising_saves_before_the_next_frame_and_draws_nothing_until_the_window_is_back()
    {
        using var game = InMap();
        GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(4321));
        game.Frame();
        var live = game.Model.CurrentMapYield!.TotalRevenue.BigValue;
        Assert.NotEqual(live, Saved(game));

        game.Host.Minimise();

        // No frame has run: the row is on disk, with the server time, and the loop draws nothing.
        Assert.Equal(live, Saved(game));
        Assert.True(game.Store.SelectByIdByField<SettingAndTimeData>(1, "uid")!.ServerTime > 0);
        Assert.True(MapHub.Instance!.Pause);
        Assert.False(game.Host.Window.Draws);
        Assert.Equal(GameOptions.DefaultPacing.MinimisedFps, game.Host.Window.FramesPerSecond(0));

        game.RunFor(5);
        game.Host.Minimise(false);
        game.Frame();
        Assert.False(MapHub.Instance.Pause);
        Assert.True(game.Host.Window.Draws);
        Assert.Equal(60, game.Host.Window.FramesPerSecond(game.Host.Runtime.Time.RealTimeSinceStartup));
    }

    [Fact]
    public void Away_and_back_many_times_with_a_drag_cut_short_and_a_jumping_clock_loses_nothing()
    {
        using var game = InMap();
        var window = game.Host.Window;
        var screen = new Vector2(270, 480);
        for (int i = 0; i < 20; i++)
        {
            GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(100 + i));
            game.Frame();

            // A drag under way when the focus goes, then the window goes to the taskbar and comes back.
            game.Host.PointerDown(screen);
            game.Frame();
            game.Host.PointerMove(screen + new Vector2(40, 0));
            game.Host.SetFocused(false);
            game.Frame();
            Assert.Equal(GameOptions.DefaultPacing.UnfocusedFps, window.FramesPerSecond(Now(game)));
            game.Host.Minimise();
            Assert.Equal(game.Model.CurrentMapYield!.TotalRevenue.BigValue, Saved(game));

            // The clock jumps while away: no frame catches up more than the cap.
            game.Host.Clock.AdvanceSeconds(i * 37);
            game.Host.Step(1, 20f);
            Assert.True(game.Host.Runtime.Time.UnscaledDeltaTime <= FrameTime.MaxFrameDelta);
            game.Host.Minimise(false);
            game.Host.SetFocused(true);
            game.Host.PointerUp(screen + new Vector2(40, 0));
            game.Frame(3);
            Assert.Equal(60, window.FramesPerSecond(Now(game)));
            Assert.False(MapHub.Instance!.Pause);
            Assert.False(game.Host.Runtime.Input.IsPointerDown);
        }

        game.RunFor(3);
        Assert.False(game.Host.Runtime.GamePaused);
        Assert.Equal(GameOptions.DefaultPacing.IdleFps, window.FramesPerSecond(Now(game)));
        Assert.Empty(game.Logs.Errors);
    }

    private StartupDriver InMap()
    {
        var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder);
        game.Host.Window = new FramePacer(GameOptions.DefaultPacing);
        Assert.True(game.StepUntil(() => game.InMap), game.Start.Stage);
        return game;
    }

    private static double Now(StartupDriver game) => game.Host.Runtime.Time.RealTimeSinceStartup;

    private static BigInteger Saved(StartupDriver game) => game.Store.SelectByIdByField<MapSaveData>(1001, "mapType")!.totalRevenue;
}
