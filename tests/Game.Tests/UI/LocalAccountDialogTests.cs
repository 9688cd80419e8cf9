/*
 * Runs the desktop sign-in from the login call to the stored account, or to a refusal, by typing,
 * pressing keys and tapping on a headless session. Each test opens a GameSession on its folder,
 * validates it, and only then fetches the dialog from the static NetManager.SignInProvider.
 * Results are read from the static UserInfo, from the callbacks handed to LoginGoogle or Ask, and
 * from the session's logs. Because that state is static, the constructor resets it before each
 * test case.
 */
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Account;
using Fernhollow.Game.Tests.Integration;
using Fernhollow.Scenes;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.UI;

/// <summary>The desktop sign-in dialog, typed into on the headless host, against the local backend.</summary>
[Collection("Game")]
public sealed class LocalAccountDialogTests : IDisposable
{
    /// <summary>
    /// The log check searches for this exact text, so it must stay something no log line would
    /// contain by chance.
    /// </summary>
    private const string Password = "kettle-7 moss";

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so cases do not share this object.
    /// Within one test, two sessions opened on its path see the same saved data, which is what the
    /// restart check relies on.
    /// </summary>
    private readonly GameFolder folder = new("fh-signin");

    public LocalAccountDialogTests() => GameStatics.ResetAll();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void SigningInThroughTheDialogRegistersTheAccountAndARestartKeepsIt()
    {
        // Declared outside the block because the first session must be disposed before the second
        // opens the same folder, and the id has to outlive it.
        string uid;
        using (var first = new GameSession(folder.Path))
        {
            first.Validate();
            Assert.Equal(0, UserInfo.status);
            var dialog = Dialog();
            int fails = 0;
            first.Net.LoginGoogle(() => fails++);
            first.Frame();
            Assert.True(dialog.IsAsking);
            Assert.True(dialog.InputName.IsEditing);

            // The player takes their time: the watchdog only runs once the dialog is answered.
            TypeField(first, "Ann 王");
            first.Host.RunFor(8);
            // Tab leaves the name for the email; Submit in the email moves on to the password, and
            // Submit in the password answers the dialog.
            first.Host.PressKey(Key.Tab);
            first.Frame();
            TypeField(first, "ann@example.com");
            first.Host.PressKey(Key.Submit);
            first.Frame();
            Assert.True(dialog.InputPassword.IsEditing);
            TypeField(first, Password);
            Assert.Equal(new string('*', Password.Length), dialog.InputPassword.TxtValue.Value);
            first.Host.PressKey(Key.Submit);
            first.Frame();
            Assert.False(dialog.IsAsking);
            // The field is emptied once the dialog is answered, so the password does not linger in
            // the control.
            Assert.Equal(string.Empty, dialog.InputPassword.Value);

            // The sign-in and the login go over real HTTP: wait for each reply, and let game time pass between them.
            for (int i = 0; i < 400 && UserInfo.status != 1; i++)
            {
                // Each round does one kind of waiting. An HTTP reply in flight needs real time, so
                // the thread blocks for up to ten seconds; queued requests are settled; otherwise
                // game time moves on by 0.1. The loop gives up after 400 rounds, and the status
                // check below then fails.
                if (MainThreadPosts.InFlight > 0)
                {
                    MainThreadPosts.WaitForPost(TimeSpan.FromSeconds(10));
                    first.Frame();
                }
                else if (first.Net.PendingRequests > 0)
                {
                    first.Settle();
                }
                else
                {
                    first.Host.RunFor(0.1);
                }
            }

            Assert.Equal(0, fails);
            Assert.Equal(1, UserInfo.status);
            uid = UserInfo.uid;
            Assert.False(first.Logs.Has(Password));
        }

        using var second = new GameSession(folder.Path);
        second.Validate();
        // No dialog is answered in this session: the same uid and status come back from Validate
        // on the same folder.
        Assert.Equal(uid, UserInfo.uid);
        Assert.Equal(1, UserInfo.status);
    }

    public static TheoryData<string> Refusals => ["escape", "cancel button", "ask again"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void EscapeCancelOrASecondQuestionAnswersCancelledAndFreesTheButton(string how)
    {
        using var session = new GameSession(folder.Path);
        session.Validate();
        var dialog = Dialog();
        int fails = 0;
        session.Net.LoginGoogle(() => fails++);
        session.Frame();
        TypeField(session, "Ann");
        switch (how)
        {
            case "escape":
                session.Host.PressKey(Key.Back);
                session.Frame();
                break;
            case "cancel button":
                new UiTestDriver(session.Host.Runtime, dt => session.Host.Step(1, dt)).Tap("btnCancel");
                break;
            default:
                // Starts out non-null so that the null check proves the callback ran with a null
                // answer. The second Ask answers the first question as cancelled, which is the one
                // failure counted below, and leaves its own question open until Cancel.
                LocalAccount? second = new("x", "x@y", "z");
                dialog.Ask(a => second = a);
                Assert.True(dialog.IsAsking);
                dialog.Cancel();
                Assert.Null(second);
                break;
        }

        session.Frame(2);
        Assert.False(dialog.IsAsking);
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Equal(1, fails);
        Assert.Equal(0, UserInfo.status);
        Assert.False(session.Logs.Has(LocalSignInProvider.SignInPath));
    }

    /// <summary>
    /// The first three rows spoil one field each: no name, an address without an @, no password.
    /// The last pairs a blank name with an address that has nothing before the @.
    /// </summary>
    [Theory]
    [InlineData("", "ann@example.com", Password)]
    [InlineData("Ann", "ann.example.com", Password)]
    [InlineData("Ann", "ann@example.com", "")]
    [InlineData("  ", "@example.com", Password)]
    public void AMissingFieldKeepsTheDialogOpenWithATip(string name, string email, string password)
    {
        using var session = new GameSession(folder.Path);
        session.Validate();
        var dialog = Dialog();
        LocalAccount? answer = null;
        int answers = 0;
        dialog.Ask(a =>
        {
            answer = a;
            answers++;
        });
        dialog.InputName.Value = name;
        dialog.InputEmail.Value = email;
        dialog.InputPassword.Value = password;
        dialog.SignIn();
        Assert.True(dialog.IsAsking);
        Assert.Equal(LocalAccountDialog.MissingText, dialog.TxtTip.Value);
        Assert.Equal(0, answers);

        // The refused attempt left the question pending, so correcting the fields and signing in
        // again answers the same callback, exactly once.
        dialog.InputName.Value = "Ann";
        dialog.InputEmail.Value = "ann@example.com";
        dialog.InputPassword.Value = Password;
        dialog.SignIn();
        Assert.Equal(1, answers);
        Assert.Equal(("Ann", "ann@example.com", Password), (answer!.Name, answer.Email, answer.Password));
    }

    /// <summary>
    /// IsType returns the cast object and fails on any other type, so a different provider or
    /// prompt shows up here rather than as a null later.
    /// </summary>
    private static LocalAccountDialog Dialog() =>
        Assert.IsType<LocalAccountDialog>(Assert.IsType<LocalSignInProvider>(NetManager.SignInProvider).Prompt);

    /// <summary>
    /// Text goes to whichever field is being edited, so the caller must move the focus first; the
    /// frame lets the dialog take the input in.
    /// </summary>
    private static void TypeField(GameSession session, string text)
    {
        session.Host.Type(text);
        session.Frame();
    }
}
