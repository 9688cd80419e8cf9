/*
 * Follows a bind from the arriving link through the dialog to the backend's reply, and checks both
 * ends: what the game believes in UserInfo.wid and what the server has stored. Each test starts
 * its own game through LinkPlay, which plays it up to the map. Requests are counted by the log
 * line written for a bind reply, so an unchanged count means that no further bind was answered.
 * The number ending the requirements page's log line tells the outcomes apart.
 */
using Fernhollow.Framework.Account;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.DeepLinks;

/// <summary>
/// Binding the game account to a web account through a link, against the real local backend: only the player's yes
/// in the dialog that names the web account sends the bind, and the backend takes only a link it issued, once,
/// before it expires.
/// </summary>
[Collection("Game")]
public sealed class WebBindTests
{
    [Fact]
    public void A_guest_sees_the_account_page_then_the_question_and_a_yes_binds_the_web_account()
    {
        // The launch callback runs inside LinkPlay's constructor, when the server is up but the
        // game is not yet created, so it may issue a link but not touch the game.
        using var play = new LinkPlay(launch: p => p.BindLink());
        Assert.True(play.Account.IsOpen);
        Assert.Null(play.Dialog);

        // The page's other close button leaves the bind waiting; its OK button asks a second later.
        play.Tap(play.Account.btnCloseChange);
        // Waits longer than the one-second delay of the OK button, so a question started by this
        // button would have shown by now.
        play.Game.RunFor(1.5);
        Assert.Null(play.Dialog);
        Assert.NotNull(UIManager.instance!.afterClosePanelForBoundAdf);
        play.Tap(UIManager.instance.topPanel!.btnAcc);
        Assert.True(play.Account.IsOpen);
        play.Tap(play.Account.btnCloseAcc);
        // The two waits lie on either side of the one-second delay: no question after 0.5 seconds,
        // a question after 1.2.
        play.Game.RunFor(0.5);
        Assert.Null(play.Dialog);
        play.Game.RunFor(0.7);
        var dialog = play.Dialog!;
        Assert.True(dialog.IsAsking);
        Assert.Equal("WID: " + LinkPlay.WebId, dialog.TxtWebId.Value);
        Assert.Null(play.ServerWebId);

        play.Tap(dialog.BtnBind.Button);
        play.Game.Frame(3);
        Assert.False(dialog.IsAsking);
        Assert.Equal(LinkPlay.WebId, play.ServerWebId);
        Assert.Equal(LinkPlay.WebId, UserInfo.wid);
        Assert.True(UIManager.instance!.topPanel!.btnAdvancedFunc.SceneObject.ActiveSelf);
        Assert.Equal(string.Empty, play.Links.deeplinkURL);
        // The full web id appears in no log line, even after a completed bind.
        Assert.DoesNotContain(play.Game.Logs.Lines, l => l.Text.Contains(LinkPlay.WebId, StringComparison.Ordinal));

        Assert.True(play.Game.Logs.Has("打开高级功能页面：3"));

        // A link for the same web account again: the account has it, so the requirements page opens without a request.
        int pages = play.Game.Logs.Lines.Count(l => l.Text == "打开高级功能页面：3");
        play.Links.onDeepLinkActivated(play.BindLink());
        play.Game.Frame(3);
        Assert.False(dialog.IsAsking);
        Assert.Equal(pages + 1, play.Game.Logs.Lines.Count(l => l.Text == "打开高级功能页面：3"));
        Assert.Equal(1, play.Game.Logs.Lines.Count(l => l.Text.StartsWith("绑定网页账号，返回码", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_no_binds_nothing_and_drops_the_link()
    {
        using var play = new LinkPlay(registered: true);
        play.Links.onDeepLinkActivated(play.BindLink());
        var dialog = play.Dialog!;
        Assert.True(dialog.IsAsking);
        play.Tap(dialog.BtnCancel.Button);
        play.Game.Frame(3);
        Assert.False(dialog.IsAsking);
        Assert.Null(play.ServerWebId);
        Assert.False(UserInfo.HasWebId(UserInfo.wid));
        Assert.Equal(string.Empty, play.Links.deeplinkURL);
        Assert.False(play.Game.Logs.Has("绑定网页账号，返回码"));

        // Returning to the game does not ask again.
        play.Minimise();
        // The link was emptied by the refusal, so coming back to the foreground finds nothing to
        // ask about.
        play.Minimise(false);
        Assert.False(dialog.IsAsking);
    }

    /// <summary>
    /// The rows change the backend's record of a link after it was issued. The link itself stays
    /// well formed, so the game still asks and the refusal can come from the backend alone.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "expired", "UPDATE bind_links SET expires_at = 0" },
        { "used already", "UPDATE bind_links SET used_at = 1" },
        { "not issued", "DELETE FROM bind_links" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_link_the_backend_no_longer_takes_binds_nothing_and_the_game_plays_on(string name, string sql)
    {
        using var play = new LinkPlay(registered: true);
        string link = play.BindLink();
        play.Exec(sql);
        play.Links.onDeepLinkActivated(link);
        play.Tap(play.Dialog!.BtnBind.Button);
        play.Game.Frame(3);
        // A logged reply shows that the request was sent and turned down, rather than stopped
        // inside the game.
        Assert.True(play.Game.Logs.Has("绑定网页账号，返回码：0"), name);
        Assert.Null(play.ServerWebId);
        Assert.False(UserInfo.HasWebId(UserInfo.wid));
        Assert.Equal(string.Empty, play.Links.deeplinkURL);
        Assert.False(UIManager.instance!.topPanel!.btnAdvancedFunc.SceneObject.ActiveSelf);
        Assert.True(play.Game.InMap);
    }

    [Fact]
    public void A_web_account_bound_to_another_game_account_says_whose_it_is_and_binds_nothing()
    {
        using var play = new LinkPlay(registered: true);
        // The other account is bound before the link is opened. The game learns of it after the
        // player's yes, when the owner's uid arrives in tempUid.
        long other = play.OtherAccountBoundTo(LinkPlay.WebId);
        play.Links.onDeepLinkActivated(play.BindLink());
        play.Tap(play.Dialog!.BtnBind.Button);
        play.Game.Frame(3);
        Assert.Equal(other, DataManager.tempUid);
        Assert.Null(play.ServerWebId);
        Assert.False(UserInfo.HasWebId(UserInfo.wid));
        Assert.True(play.Game.Logs.Has("打开高级功能页面：2"));
    }

    [Fact]
    public void An_account_bound_to_another_web_account_is_told_so_without_a_request()
    {
        using var play = new LinkPlay(registered: true);
        play.Links.onDeepLinkActivated(play.BindLink("777"));
        play.Tap(play.Dialog!.BtnBind.Button);
        play.Game.Frame(3);
        Assert.Equal("777", UserInfo.wid);

        // The first bind has logged its own reply, so the count is taken after it; the second link
        // must leave it unchanged.
        int replies = play.Game.Logs.Lines.Count(l => l.Text.StartsWith("绑定网页账号，返回码", StringComparison.Ordinal));
        play.Links.onDeepLinkActivated(play.BindLink());
        play.Game.Frame(3);
        Assert.False(play.Dialog!.IsAsking);
        Assert.Equal(replies, play.Game.Logs.Lines.Count(l => l.Text.StartsWith("绑定网页账号，返回码", StringComparison.Ordinal)));
        Assert.True(play.Game.Logs.Has("打开高级功能页面：4"));
        Assert.Equal("777", play.ServerWebId);
    }

    /// <summary>
    /// Both ways of ending the question must release the waiting move, but at different moments: a
    /// no releases it at once, while a yes holds it until the requirements page is closed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_to_another_signed_in_account_waits_until_the_bind_under_way_has_ended(bool bind)
    {
        using var play = new LinkPlay(registered: true);
        play.Links.onDeepLinkActivated(play.BindLink());
        var dialog = play.Dialog!;
        Assert.True(dialog.IsAsking);

        // Another account signs in meanwhile and the account page's OK asks for the move: it waits for the bind.
        UserInfo.uid = "987654";
        UIManager.instance!.GoToMoveData();
        // The flag records that the move is owed. The missing scene-loading line shows that it has
        // not begun.
        Assert.True(Fernhollow.Scenes.MapHub.Instance!.isDelayInitOldData);
        Assert.False(play.Game.Logs.Has("加载过渡场景"));

        play.Tap(bind ? dialog.BtnBind.Button : dialog.BtnCancel.Button);
        play.Game.Frame(3);
        if (bind)
        {
            // The bind opened the requirements page: the move runs once it is closed.
            var page = UIManager.instance!.GetPanel(Panel.AdvancedFunctionPanel)!;
            Assert.True(page.IsOpen);
            Assert.False(play.Game.Logs.Has("加载过渡场景"));
            // No frame is run between this call and the check below, so closing the page must
            // itself start the move.
            UIManager.instance.ClosePanel(Panel.AdvancedFunctionPanel, 1);
        }

        Assert.True(play.Game.Logs.Has("加载过渡场景"));
        Assert.False(play.Links.BindUnderway);
    }
}
