/*
 * Drives the account page's paste button twice in one game, first with a link that is refused and
 * then with a freshly issued bind link. The refusal comes first, so the missing dialog proves that
 * nothing was asked before the good link arrived. The second paste is followed through to the
 * value stored by the backend.
 */
using Fernhollow.Engine.Platform;
using Fernhollow.Framework.Account;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.DeepLinks;

/// <summary>The account page's paste-link button takes the clipboard's link as opening it would.</summary>
[Collection("Game")]
public sealed class PasteLinkTests
{
    [Fact]
    public void A_pasted_bind_link_asks_and_a_pasted_unusable_one_says_it_cannot_be_used()
    {
        using var play = new LinkPlay(registered: true);
        UIManager.instance!.topPanel!.btnAcc.onClick.Invoke();
        play.Game.Frame(3);
        Assert.True(play.Account.IsOpen);
        Assert.Equal("Paste link", play.Account.txtPasteLink.Value);

        Device.Clipboard = "  fernhollow://link/nothing\n";
        play.Tap(play.Account.btnPasteLink);
        play.Game.Frame(3);
        Assert.True(play.Game.Logs.Has("A link the game cannot use was refused"));
        Assert.True(UIManager.instance!.Tip!.ShownCount > 0);
        Assert.Null(play.Dialog);
        play.Game.RunFor(2.5);

        // The spaces and line break around the link stand for a careless copy; the link has to be
        // accepted despite them.
        Device.Clipboard = " " + play.BindLink() + "\n";
        play.Tap(play.Account.btnPasteLink);
        play.Game.Frame(3);
        Assert.True(play.Dialog is { IsAsking: true }, string.Join("\n", play.Game.Logs.Lines.TakeLast(15).Select(l => l.Text)));
        play.Tap(play.Dialog.BtnBind.Button);
        play.Game.Frame(3);
        Assert.Equal(LinkPlay.WebId, UserInfo.wid);
        Assert.Equal(LinkPlay.WebId, play.ServerWebId);
    }
}
