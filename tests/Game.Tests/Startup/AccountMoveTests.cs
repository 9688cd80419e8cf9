using System.Globalization;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.LocalBackend;
using Fernhollow.Panels;
using Fernhollow.Scenes;
using Fernhollow.State;
using Fernhollow.UI;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>
/// Signing in on the account page to an account that already has progress on the server: the game moves to that
/// progress, the guest progress on the device is never uploaded under it, and a quit at any point of the move is
/// made good at the next start. Two installs share one local backend: the first gives the account its progress, the
/// second plays as a guest and then signs in to it through the dialog, as a player types.
/// </summary>
[Collection("Game")]
public sealed class AccountMoveTests : IDisposable
{
    private const string Name = "Ann Lee";
    private const string Email = "ann@example.com";
    private const string Password = "a quiet password";

    /// <summary>Wrong passwords in a row after which the local backend locks an address for five minutes.</summary>
    private const int WrongPasswordsThatLock = 5;

    private readonly StartupFolders folders = new();
    private readonly LocalServer server;

    public AccountMoveTests() => server = folders.StartServer();

    /// <summary>Where the second install's game is when it quits.</summary>
    public enum Stage
    {
        /// <summary>Signed in; the page is still open, nothing moved yet (the snapshot ran meanwhile).</summary>
        SignedInPageOpen,

        /// <summary>The page closed with its OK; the move's downloads find no server and it asks to retry.</summary>
        DownloadsUnanswered,

        /// <summary>The move's downloads are in and written to the save; the account's map has not opened yet.</summary>
        RowsWritten,

        /// <summary>Writing the downloaded rows failed (the save kept the guest's rows); the map played from memory.</summary>
        WriteFailed,

        /// <summary>The move finished: the account's map is open.</summary>
        MapOpened,
    }

    public static TheoryData<Stage> Stages => new(Enum.GetValues<Stage>());

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_sign_in_to_an_account_with_progress_moves_to_it_and_a_quit_at_any_stage_is_made_good_at_the_next_start(Stage stage)
    {
        var (annUid, annMoney) = GiveTheAccountProgress();
        string data = folders.Install("guest");
        string guestUid;
        string annBefore = ServerProgress(annUid);
        using (var game = new StartupDriver(data, folders.Bundle.Folder, server.BaseUrl))
        {
            Assert.True(game.StepUntil(() => game.InMap), string.Join(" | ", game.Logs.Errors));
            StartupDriver.EndTutorial();
            guestUid = UserInfo.uid;
            Assert.NotEqual(annUid, guestUid);
            GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(98_765_432));
            game.Frame(2);
            game.Model.QueueMapForUpload(game.Model.currentMap);
            game.Services.Uploads.TakeSnapshot();
            game.Frame(2);
            var guestMoney = game.Model.CurrentMapYield!.TotalRevenue.BigValue;
            Assert.NotEqual(annMoney, guestMoney);

            var page = SignIn(game, Email, Password, () =>
            {
                game.Model.QueueMapForUpload(game.Model.currentMap);
                game.Services.Uploads.TakeSnapshot();
                Assert.True(game.Services.Uploads.FinishSnapshot(TimeSpan.FromSeconds(10)));
                Assert.True(game.Logs.Has("Progress uploads wait: an account login is on its way."));
            });
            Assert.True(page.ShowsRegistered);
            Assert.Equal(annUid, UserInfo.uid);
            Assert.True(game.Boot.Net!.ProgressHeld);

            // The guest's progress is still what is played, and the two-minute snapshot sends none of it.
            Assert.Equal(guestMoney, game.Model.CurrentMapYield!.TotalRevenue.BigValue);
            game.RunFor(125);
            Assert.True(game.Logs.Has("Progress uploads stopped: the game's progress belongs to another account than the one signed in."));
            Assert.Equal(annBefore, ServerProgress(annUid));

            if (stage != Stage.SignedInPageOpen)
            {
                if (stage == Stage.DownloadsUnanswered)
                {
                    NetManager.SetBackendUrl("http://127.0.0.1:" + ClosedPort());
                }
                else if (stage == Stage.WriteFailed)
                {
                    TurnItemTableIntoView(data, true);
                }

                Press(game, page.btnCloseAcc);
                Assert.False(page.IsOpen);
                Assert.True(game.Logs.Has("立即开始迁移数据"));
                Assert.True(game.Logs.Has("不是同个账号,立即开始迁移数据"));
                Assert.True(game.StepUntil(() => game.ActiveScene == TransitionScene.BuildIndex, 300));
                switch (stage)
                {
                    case Stage.DownloadsUnanswered:
                        Assert.True(game.StepUntil(() => TransitionManager.Instance?.exitPanel is { SceneObject.Active: true }, 3000));
                        Assert.False(game.Services.Restore.Written);
                        break;
                    case Stage.RowsWritten:
                        Assert.True(game.StepUntil(() => game.Services.Restore.Written, 600));
                        Assert.Equal(TransitionScene.BuildIndex, game.ActiveScene);
                        Assert.Equal(annUid, SaveOwnership.Owner());
                        break;
                    default:
                        Assert.True(game.StepUntil(() => game.InMap, 900), string.Join(" | ", game.Logs.Errors));
                        Assert.Equal(annMoney, game.Model.CurrentMapYield!.TotalRevenue.BigValue);
                        Assert.False(game.Boot.Net.ProgressHeld);
                        Assert.Equal(stage == Stage.MapOpened, game.Services.Restore.Written);
                        Assert.Equal(stage == Stage.MapOpened ? annUid : guestUid, SaveOwnership.Owner());
                        break;
                }
            }
        }

        if (stage == Stage.WriteFailed)
        {
            TurnItemTableIntoView(data, false);
        }

        // The next start: the account's progress, whichever stage the quit came at.
        using (var game = new StartupDriver(data, folders.Bundle.Folder, server.BaseUrl))
        {
            Assert.True(game.StepUntil(() => game.InMap), string.Join(" | ", game.Logs.Errors));
            Assert.Equal(annUid, UserInfo.uid);
            Assert.Equal(1, UserInfo.status);
            var expected = stage is Stage.RowsWritten or Stage.MapOpened ? GameStart.LocalSave : GameStart.ServerRestore;
            Assert.Equal(expected, game.Services.Startup.Start);
            Assert.Equal(annMoney, game.Model.CurrentMapYield!.TotalRevenue.BigValue);
            Assert.Equal(annUid, SaveOwnership.Owner());
            Assert.False(game.Boot.Net!.ProgressHeld);
            Assert.Equal(annBefore, ServerProgress(annUid));
        }
    }

    [Fact]
    public void Wrong_passwords_keep_the_guest_game_and_five_of_them_lock_the_address_even_for_the_right_one()
    {
        var (annUid, _) = GiveTheAccountProgress();
        string data = folders.Install("guest");
        using var game = new StartupDriver(data, folders.Bundle.Folder, server.BaseUrl);
        Assert.True(game.StepUntil(() => game.InMap));
        StartupDriver.EndTutorial();
        string guestUid = UserInfo.uid;
        var money = game.Model.CurrentMapYield!.TotalRevenue.BigValue;
        for (int i = 0; i < WrongPasswordsThatLock; i++)
        {
            var page = SignIn(game, Email, "not ann's password " + i);
            Assert.False(page.ShowsRegistered);
            Assert.True(game.Logs.Has("Wrong password for this e-mail address."));
        }

        var locked = SignIn(game, Email, Password);
        Assert.False(locked.ShowsRegistered);
        Assert.True(game.Logs.Has("Too many wrong passwords for this e-mail address: try again in 5 minutes."), string.Join(" | ", game.Logs.Errors));

        // Still the guest's game, uploading to the guest's account.
        Assert.Equal(guestUid, UserInfo.uid);
        Assert.Equal(0, UserInfo.status);
        Assert.NotEqual(annUid, guestUid);
        Assert.Equal(1, game.ActiveScene);
        Assert.Equal(money, game.Model.CurrentMapYield!.TotalRevenue.BigValue);
        Assert.False(game.Boot.Net!.ProgressHeld);
        Assert.Equal(guestUid, SaveOwnership.Owner());
    }

    [Fact]
    public void A_login_without_an_answer_keeps_the_uploads_waiting_until_a_validation_says_whose_device_it_is()
    {
        var (annUid, _) = GiveTheAccountProgress();
        string data = folders.Install("guest");
        string guestUid;
        string annBefore = ServerProgress(annUid);
        using (var game = new StartupDriver(data, folders.Bundle.Folder, server.BaseUrl))
        {
            Assert.True(game.StepUntil(() => game.InMap));
            StartupDriver.EndTutorial();
            guestUid = UserInfo.uid;
            var page = SignIn(game, Email, Password, () => NetManager.SetBackendUrl("http://127.0.0.1:" + ClosedPort()));
            Assert.False(page.ShowsRegistered);
            Assert.True(page.btnLoginGoogle.Interactable);
            Assert.True(game.Logs.Has("The login had no answer and the device could not be validated: progress uploads wait."));

            // The backend is back, but which account the device is stays unknown in this run: nothing is sent.
            NetManager.SetBackendUrl(server.BaseUrl);
            Assert.True(game.Boot.Net!.ProgressHeld);
            game.Model.QueueMapForUpload(game.Model.currentMap);
            game.Services.Uploads.TakeSnapshot();
            game.Frame(5);
            Assert.Equal(guestUid, UserInfo.uid);
        }

        // The next start validates: still the guest's device and save, and uploads go to the guest again.
        using (var game = new StartupDriver(data, folders.Bundle.Folder, server.BaseUrl))
        {
            Assert.True(game.StepUntil(() => game.InMap));
            Assert.Equal(guestUid, UserInfo.uid);
            Assert.Equal(GameStart.LocalSave, game.Services.Startup.Start);
            Assert.False(game.Boot.Net!.ProgressHeld);
        }

        Assert.Equal(annBefore, ServerProgress(annUid));
    }

    [Fact]
    public void A_save_from_before_saves_named_their_account_is_kept_as_the_signed_in_accounts()
    {
        string data = folders.Install("old");
        BigInteger money;
        using (var game = new StartupDriver(data, folders.Bundle.Folder, server.BaseUrl))
        {
            Assert.True(game.StepUntil(() => game.InMap));
            Assert.Equal(GameStart.NewGame, game.Services.Startup.Start);
            Assert.Equal(UserInfo.uid, SaveOwnership.Owner());
            GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(4321));
            game.Frame(2);
            money = game.Model.CurrentMapYield!.TotalRevenue.BigValue;
        }

        SaveFileExec(data, "DROP TABLE SaveOwner");
        using (var game = new StartupDriver(data, folders.Bundle.Folder, server.BaseUrl))
        {
            Assert.True(game.StepUntil(() => game.InMap));
            Assert.Equal(GameStart.LocalSave, game.Services.Startup.Start);
            Assert.Equal(money, game.Model.CurrentMapYield!.TotalRevenue.BigValue);
            Assert.Equal(UserInfo.uid, SaveOwnership.Owner());
            Assert.False(game.Boot.Net!.ProgressHeld);
        }
    }

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// A first install plays as a guest, earns, uploads, then signs in: its guest account becomes the signed-in
    /// account, with that progress on the server. Answers the account's uid and money.
    /// </summary>
    private (string Uid, BigInteger Money) GiveTheAccountProgress()
    {
        using var game = new StartupDriver(folders.Install("first"), folders.Bundle.Folder, server.BaseUrl);
        Assert.True(game.StepUntil(() => game.InMap), string.Join(" | ", game.Logs.Errors));
        StartupDriver.EndTutorial();
        GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuildingYield, new BigInteger(123_456));
        game.Frame(2);
        game.Model.QueueMapForUpload(game.Model.currentMap);
        game.Services.Uploads.TakeSnapshot();
        game.Frame(2);
        string uid = UserInfo.uid;
        var page = SignIn(game, Email, Password);
        Assert.True(page.ShowsRegistered);
        Assert.Equal(uid, UserInfo.uid);

        // The same account: closing the page moves nothing.
        Press(game, page.btnCloseAcc);
        game.Frame(30);
        Assert.Equal(1, game.ActiveScene);
        Assert.False(game.Logs.Has("不是同个账号,立即开始迁移数据"));
        return (uid, game.Model.CurrentMapYield!.TotalRevenue.BigValue);
    }

    /// <summary>
    /// Opens the account page from the top bar, taps sign-in and types the account into the dialog; then plays on
    /// until the page shows the account or the sign-in failed (its retry panel then reopens the page).
    /// <paramref name="whileTheLoginIsOut"/> runs once the account login is on its way, before the device is known.
    /// </summary>
    private static AccountPanel SignIn(StartupDriver game, string email, string password, Action? whileTheLoginIsOut = null)
    {
        var ui = UIManager.instance!;
        var page = (AccountPanel)ui.GetPanel(Panel.AccountPanel)!;
        if (!page.IsOpen)
        {
            Press(game, ui.topPanel!.btnAcc);
            game.Frame(30);
        }

        Assert.True(page.IsOpen);
        Press(game, page.btnLoginGoogle);
        game.Frame(10);
        var dialog = Assert.IsType<LocalAccountDialog>(Assert.IsType<LocalSignInProvider>(NetManager.SignInProvider).Prompt);
        Assert.True(dialog.IsAsking);
        // A second question keeps the name and the address and asks for the password alone.
        bool again = dialog.InputName.Value.Length > 0;
        foreach (var text in again ? new[] { password } : new[] { Name, email, password })
        {
            game.Host.Type(text);
            game.Host.PressKey(Key.Submit);
            game.Frame();
        }

        Assert.False(dialog.IsAsking);
        Assert.Equal(email, dialog.InputEmail.Value);
        string before = UserInfo.uid;
        var net = game.Boot.Net!;
        bool ran = whileTheLoginIsOut == null;
        for (int i = 0; i < 2000 && !page.ShowsRegistered && !page.btnLoginGoogle.Interactable && !(ui.GetPanel(Panel.RetryPanel)?.IsOpen ?? false); i++)
        {
            if (MainThreadPosts.InFlight > 0)
            {
                MainThreadPosts.WaitForPost(TimeSpan.FromSeconds(10));
            }

            if (!ran && net.ProgressHeld)
            {
                Assert.Equal(before, UserInfo.uid);
                ran = true;
                whileTheLoginIsOut!();
            }

            game.Host.Step();
        }

        Assert.True(ran, "the login went out without a frame between");
        game.Frame(5);
        if (ui.GetPanel(Panel.RetryPanel) is { IsOpen: true } retry)
        {
            // A failed sign-in: its retry panel reopens the page.
            Press(game, ((RetryPanel)retry).btnRetry);
            game.Frame(30);
            Assert.True(page.IsOpen);
            Assert.True(page.btnLoginGoogle.Interactable);
        }

        return page;
    }

    private static void Press(StartupDriver game, Component button)
    {
        UiTestDriver.Tap(game.Host.Runtime, button.SceneObject);
        game.Frame();
    }

    /// <summary>The account's maps, plots and houses as the server keeps them.</summary>
    private string ServerProgress(string uid)
    {
        using var c = new SqliteConnection("Data Source=" + server.DatabasePath + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT (SELECT group_concat(map || ':' || data, '|') FROM (SELECT * FROM maps WHERE account_id = $id ORDER BY map))
                || '#' || COALESCE((SELECT group_concat(map || area || ':' || data, '|') FROM (SELECT * FROM areas WHERE account_id = $id ORDER BY map, area)), '')
                || '#' || COALESCE((SELECT group_concat(map || area || house || ':' || data, '|') FROM (SELECT * FROM houses WHERE account_id = $id ORDER BY map, area, house)), '')
            """;
        cmd.Parameters.AddWithValue("$id", long.Parse(uid, CultureInfo.InvariantCulture));
        string progress = Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
        Assert.Contains("1001:", progress, StringComparison.Ordinal);
        return progress;
    }

    /// <summary>
    /// Makes the save's item table unwritable (a view in its place) or gives it back, as a disk that refuses
    /// writes for a while: a restore that writes it fails and rolls back.
    /// </summary>
    private static void TurnItemTableIntoView(string data, bool broken) => SaveFileExec(data, broken
        ? "ALTER TABLE UpdateItemTable RENAME TO UpdateItemKept; CREATE VIEW UpdateItemTable AS SELECT * FROM UpdateItemKept;"
        : "DROP VIEW UpdateItemTable; ALTER TABLE UpdateItemKept RENAME TO UpdateItemTable;");

    private static void SaveFileExec(string data, string sql)
    {
        using var c = new SqliteConnection("Data Source=" + Path.Combine(data, SqlSaveTables.DatabaseName + ".db") + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
