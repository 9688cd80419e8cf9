/*
 * Tests the account page at two levels. The name's wrapping and cutting is checked directly
 * through AccountPanel.Check, without a game. The other tests start one with PanelPlay and open
 * the page by tapping its button: one sets UserInfo by hand to see which view appears, the other
 * signs in through the local dialog, using simulated keys, and restarts to see that the account
 * was kept.
 */
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Texts;
using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>The account page in the shipped game: its two views, the name's display form, and the sign-in through the dialog.</summary>
[Collection("Game")]
public sealed class AccountPanelTests
{
    /// <summary>
    /// Each row gives language, name and expected text. English breaks after 13 characters: 39
    /// still fit on three lines, while 40 are cut to 14 and dots. Both Chinese settings break after
    /// 10, and 29 are cut to 6 and dots. The emoji row counts whole characters, not UTF-16 units:
    /// the 3 leading ones and 7 emoji fill the first line of 10, leaving 2. Language.None changes
    /// nothing.
    /// </summary>
    public static TheoryData<Language, string, string> Names => new()
    {
        { Language.English, new string('a', 40), new string('a', 14) + "..." },
        { Language.English, new string('b', 39), new string('b', 13) + "\n" + new string('b', 13) + "\n" + new string('b', 13) },
        { Language.English, new string('c', 14), new string('c', 13) + "\nc" },
        { Language.English, new string('d', 13), new string('d', 13) },
        { Language.Simplified, new string('王', 20), new string('王', 10) + "\n" + new string('王', 10) },
        { Language.Traditional, new string('王', 21), new string('王', 10) + "\n" + new string('王', 10) + "\n王" },
        { Language.Simplified, new string('王', 29), new string('王', 6) + "..." },
        { Language.Simplified, "玩家：小明", "玩家：小明" },
        { Language.Simplified, "玩家：" + string.Concat(Enumerable.Repeat("😀", 9)), "玩家：" + string.Concat(Enumerable.Repeat("😀", 7)) + "\n😀😀" },
        { Language.None, new string('e', 60), new string('e', 60) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void TheNameIsWrappedOrCutByLanguage(Language language, string message, string shown) =>
        Assert.Equal(shown, AccountPanel.Check(message, language));

    /// <summary>
    /// Of these statuses only 1 gives the registered view; 2 is treated like a guest. The WID line
    /// follows its own rule: it is hidden for an empty text, "0" or "null", whatever the status.
    /// </summary>
    [Theory]
    [InlineData(0, "", false, false)]
    [InlineData(0, "77", false, true)]
    [InlineData(1, "", true, false)]
    [InlineData(1, "0", true, false)]
    [InlineData(1, "null", true, false)]
    [InlineData(1, "48213", true, true)]
    [InlineData(2, "77", false, true)]
    public void TheRegisteredViewShowsOnlyForARegisteredAccount(int status, string wid, bool registered, bool widShown)
    {
        using var play = new PanelPlay();
        // The account is set before the page is opened, so that the page is filled from these
        // values.
        UserInfo.status = status;
        UserInfo.wid = wid;
        // Long enough to need wrapping: in English, 30 characters make lines of 13, 13 and 4. The
        // line break looked for at the end depends on this.
        UserInfo.userName = new string('n', 30);
        var panel = Open(play);
        Assert.Equal(registered, panel.infoUnit.ActiveSelf);
        Assert.Equal(!registered, panel.loginUnit.ActiveSelf);
        Assert.Equal("UID: " + UserInfo.uid, panel.txtUid1.Value);
        Assert.Equal("UID: " + UserInfo.uid, panel.txtUid2.Value);
        Assert.Equal(widShown, panel.txtWid.SceneObject.ActiveSelf);
        if (widShown)
        {
            Assert.Equal("WID: " + wid, panel.txtWid.Value);
        }

        // A guest's name line is neither wrapped nor cut.
        Assert.Equal(registered, panel.txtName.Value.Contains('\n', StringComparison.Ordinal));
    }

    [Fact]
    public void SigningInOnThePageThroughTheDialogShowsTheAccountAndARestartKeepsIt()
    {
        using var play = new PanelPlay();
        Assert.Equal(0, UserInfo.status);
        var panel = Open(play);
        // Reaches the dialog behind the page's sign-in and confirms on the way that the local
        // provider and its prompt are the ones in use.
        var dialog = Assert.IsType<LocalAccountDialog>(Assert.IsType<LocalSignInProvider>(NetManager.SignInProvider).Prompt);

        // Cancelling gives the sign-in button back.
        play.Tap(panel.btnLoginGoogle);
        play.Frame(10);
        Assert.True(dialog.IsAsking);
        // While the dialog is asking, the button is locked and tinted, so a second tap cannot
        // start another sign-in.
        Assert.False(panel.btnLoginGoogle.Interactable);
        Assert.Equal(AccountPanel.cantTouchBtnColor, panel.imgLoginGoogle.Color);
        // Back must be taken by the dialog alone: it closes while the page beneath stays open.
        play.Game.Host.PressKey(Key.Back);
        play.Frame(2);
        Assert.False(dialog.IsAsking);
        Assert.True(panel.IsOpen);
        Assert.True(panel.btnLoginGoogle.Interactable);
        Assert.False(panel.netLoadingTip!.SceneObject.ActiveSelf);
        play.Frame(30);

        play.Tap(panel.btnLoginGoogle);
        play.Frame(10);
        // The dialog asks three things in turn. Each Submit is followed by a frame, so the next
        // text goes to the next question, and the last one closes the dialog.
        play.Game.Host.Type("Ann Lee");
        play.Game.Host.PressKey(Key.Submit);
        play.Frame();
        play.Game.Host.Type("ann@example.com");
        play.Game.Host.PressKey(Key.Submit);
        play.Frame();
        play.Game.Host.Type("a quiet password");
        play.Game.Host.PressKey(Key.Submit);
        play.Frame();
        Assert.False(dialog.IsAsking);
        // The sign-in finishes on background work, so each pass waits in real time for a pending
        // post and then steps 6 frames to let it be applied. At most 300 passes are made, after
        // which the checks below fail.
        for (int i = 0; i < 300 && !panel.infoUnit.ActiveSelf; i++)
        {
            if (MainThreadPosts.InFlight > 0)
            {
                MainThreadPosts.WaitForPost(TimeSpan.FromSeconds(10));
            }

            play.Frame(6);
        }

        Assert.Equal(1, UserInfo.status);
        Assert.True(panel.infoUnit.ActiveSelf);
        Assert.False(panel.loginUnit.ActiveSelf);
        string uid = UserInfo.uid;

        // The status and uid seen after this come from what the first run stored, not from the
        // sign-in itself.
        play.Restart();
        Assert.Equal(1, UserInfo.status);
        Assert.Equal(uid, UserInfo.uid);
        // The page is opened anew, because the earlier panel belongs to the game that has ended.
        var again = Open(play);
        Assert.True(again.infoUnit.ActiveSelf);
    }

    /// <summary>
    /// Goes through the top panel's real button and looks it up through play.Mgr on each call, so
    /// it also works after a restart.
    /// </summary>
    private static AccountPanel Open(PanelPlay play) => play.OpenByTap<AccountPanel>(play.Mgr.topPanel!.btnAcc, Panel.AccountPanel);
}
