using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>
/// The shipped game started headless on its own data folder (with the local backend under it) and played up to its
/// map; taps go through the UI like a player's, each frame waits for the replies in flight. Links are recorded, not
/// opened. Start it again on the same folder with <see cref="Restart"/>.
/// </summary>
internal sealed class PanelPlay : IDisposable
{
    private readonly StartupFolders folders = new();
    private readonly Func<Uri, bool> launcher = Device.UrlLauncher;
    private readonly string data;
    private readonly bool ads;

    /// <summary>The game on a new data folder; <paramref name="ads"/> turns the stand-in ads on.</summary>
    public PanelPlay(bool ads = false)
    {
        this.ads = ads;
        Device.UrlLauncher = _ => true;
        data = folders.Install("a");
        Game = Start();
        Ui = new UiTestDriver(Game.Host.Runtime, _ => Game.Frame());
    }

    public StartupDriver Game { get; private set; }

    public UiTestDriver Ui { get; private set; }

    public UIManager Mgr => UIManager.instance ?? throw new InvalidOperationException("no map scene");

    public DataManager Model => Game.Model;

    /// <summary>The current map's money.</summary>
    public BigInteger Revenue => Model.CurrentMapYield!.TotalRevenue.BigValue;

    public T Panel<T>(Panel id)
        where T : UIRoot => (T)(Mgr.GetPanel(id) ?? throw new InvalidOperationException(id + " is not built"));

    public void Tap(Component target) => Ui.Tap(target.SceneObject);

    /// <summary>Taps <paramref name="button"/>, steps thirty frames for the panel to open and checks it is open.</summary>
    public T OpenByTap<T>(Component button, Panel id)
        where T : UIRoot
    {
        Tap(button);
        Frame(30);
        var panel = Panel<T>(id);
        Assert.True(panel.IsOpen);
        return panel;
    }

    public void Frame(int frames = 1) => Game.Frame(frames);

    public void RunFor(double seconds) => Game.RunFor(seconds);

    /// <summary>Quits as closing the window does and starts the game again on the same data folder.</summary>
    public void Restart()
    {
        Game.Dispose();
        Game = Start();
        Ui = new UiTestDriver(Game.Host.Runtime, _ => Game.Frame());
    }

    /// <summary>
    /// The current map earns exactly <paramref name="perSecond"/> a second: its first house of plot A counts as
    /// built, paying that much every second (0 leaves every house unbuilt).
    /// </summary>
    public void EarnPerSecond(long perSecond)
    {
        var map = Model.CurrentMapYield!;
        foreach (var row in map.PlotDic(0)!.Values)
        {
            row.isBuildComplete = perSecond > 0;
            row.buildingYield = perSecond;
            row.buildingYieldOffset = 1f;
            row.extraMul = 1;
            break;
        }

        Model.InitBuildingYieldSpeedDic();
        Assert.Equal(new BigInteger(perSecond), Model.GetTotalincomeSpeed());
    }

    /// <summary>The account's tickets on the server and, as its reply would report them, in the game.</summary>
    public void SetTickets(int tickets)
    {
        ServerExec("UPDATE accounts SET ticket = " + tickets);
        GameManager.SendEvt(EvtID.ChangeTicket, null, tickets, null);
        Frame();
    }

    public void ServerExec(string sql) => SqliteFile.Exec(Game.Boot.Server!.DatabasePath, sql);

    public long ServerScalar(string sql) => Convert.ToInt64(SqliteFile.Scalar(Game.Boot.Server!.DatabasePath, sql), System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Game.Dispose();
        Device.UrlLauncher = launcher;
        folders.Dispose();
    }

    private StartupDriver Start()
    {
        var game = new StartupDriver(data, folders.Bundle.Folder, ads: ads);
        Assert.True(game.StepUntil(() => game.InMap));
        game.Frame(30);

        StartupDriver.EndTutorial();
        return game;
    }
}
