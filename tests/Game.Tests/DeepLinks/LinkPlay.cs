using System.Globalization;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Account;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.LocalBackend;
using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.DeepLinks;

/// <summary>
/// The shipped game started headless on its own data folder against a real local backend on loopback that the test
/// can reach (to issue bind links and read what is bound), played up to its map, optionally started by a link. A game
/// that is not a first game has played once before, through the tutorial, and has coins on the server.
/// </summary>
internal sealed class LinkPlay : IDisposable
{
    /// <summary>The web account of the links the tests issue.</summary>
    public const string WebId = "48213";

    private readonly StartupFolders folders = new();
    private readonly string data;

    public LinkPlay(bool firstGame = false, Func<LinkPlay, string?>? launch = null, bool registered = false, Action<LinkPlay>? afterLogin = null)
    {
        Server = folders.StartServer();
        data = folders.Install("a");
        if (!firstGame || registered)
        {
            using var before = new StartupDriver(data, folders.Bundle.Folder, Server.BaseUrl);
            Assert.True(before.StepUntil(() => before.InMap), "the first start did not reach the map");
            StartupDriver.EndTutorial();
            Exec("UPDATE accounts SET gold = " + (firstGame ? "0" : "500") + ", status = " + (registered ? "1" : "0"));
        }

        Game = new StartupDriver(data, folders.Bundle.Folder, Server.BaseUrl, deepLink: launch?.Invoke(this));
        Ui = new UiTestDriver(Game.Host.Runtime, _ => Game.Frame());
        if (afterLogin != null)
        {
            // Frame by frame without waiting out the replies, so the link comes while the loading bar still runs.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                Game.Host.Step();
                return ProcessDeepLinkMgr.Instance != null;
            }, TimeSpan.FromSeconds(15)), "no login");
            Assert.False(Game.InMap);
            afterLogin(this);
        }

        Assert.True(Game.StepUntil(() => Game.InMap), "stuck at " + Game.Start.Stage + ": " + string.Join(" | ", Game.Logs.Errors));
        Assert.Equal(firstGame, DataManager.GetFirstGameState());
    }

    public LocalServer Server { get; }

    public StartupDriver Game { get; }

    public UiTestDriver Ui { get; }

    public ProcessDeepLinkMgr Links => ProcessDeepLinkMgr.Instance ?? throw new InvalidOperationException("no deep-link manager");

    public BindConfirmDialog? Dialog => BindConfirmDialog.Existing();

    public AccountPanel Account => (AccountPanel)UIManager.instance!.GetPanel(Panel.AccountPanel)!;

    /// <summary>A fresh bind link for <see cref="WebId"/> (or another web account), issued by the backend.</summary>
    public string BindLink(string webId = WebId) => Server.IssueBindLink(webId);

    /// <summary>The kinds of link the tables use: "task", "bind" (issued) and "unusable".</summary>
    public string Link(string kind) => kind switch
    {
        "task" => "fernhollow://link/award",
        "bind" => BindLink(),
        _ => "fernhollow://link/prize",
    };

    /// <summary>The web id the server keeps for this game's account, or null.</summary>
    public string? ServerWebId => Scalar("SELECT wid FROM accounts WHERE id = " + UserInfo.uid) as string;

    public void Tap(Component target) => Ui.Tap(target.SceneObject);

    /// <summary>
    /// What the pending link led to, as the player sees it: "task panel", "bind question" (for a guest after the account
    /// page's OK, as the page asks), or "nothing". Lines of the log before <paramref name="logFrom"/> are not read.
    /// </summary>
    public string Outcome(int logFrom)
    {
        Game.Frame(3);
        for (int i = logFrom; i < Game.Logs.Lines.Count; i++)
        {
            if (Game.Logs.Lines[i].Text == "打开任务面板")
            {
                return "task panel";
            }
        }

        var ui = UIManager.instance!;
        if (Account.IsOpen && ui.afterClosePanelForBoundAdf != null)
        {
            Tap(Account.btnCloseAcc);
            Game.RunFor(1.2);
        }

        return Dialog is { IsAsking: true } ? "bind question" : "nothing";
    }

    /// <summary>The game goes to the background (minimised) and comes back after a moment.</summary>
    public void Minimise(bool minimised = true)
    {
        Game.Host.Minimise(minimised);
        Game.Frame(2);
    }

    public void Exec(string sql) => SqliteFile.Exec(Server.DatabasePath, sql);

    public object? Scalar(string sql) => SqliteFile.Scalar(Server.DatabasePath, sql);

    /// <summary>Another game account on the same backend, bound to <paramref name="webId"/>; its uid.</summary>
    public long OtherAccountBoundTo(string webId)
    {
        Exec("INSERT INTO accounts (user_name, gold, diamond, ticket, invite_code, created_at, wid) VALUES ('other', 0, 0, 0, 'X', 0, '" + webId + "')");
        return Convert.ToInt64(Scalar("SELECT id FROM accounts WHERE wid = '" + webId + "'"), CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        Game.Dispose();
        folders.Dispose();
    }
}
