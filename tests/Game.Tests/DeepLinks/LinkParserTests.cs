/*
 * Runs the link parser on its own, without a started game, and reads back both its state and the
 * web id it leaves in DataManager. Good bind links are made by encrypting a chosen plain text with
 * the same key and IV the parser component is given, so a test decides exactly what the parser
 * will find after decryption. Two tables list the accepted and refused links. Because the results
 * live in static state, the statics are reset before and after every test case.
 */
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Game.Tests.Backend;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.DeepLinks;

/// <summary>How a link is sorted: the short task form, the long bind form with its encrypted web id, and what is refused.</summary>
[Collection("Game")]
public sealed class LinkParserTests : IDisposable
{
    private const string Key = "5f3a9c1e7b2d4086";
    private const string Iv = "fernhollow.iv.16";

    private readonly HeadlessHost host = new();
    private readonly ProcessDeepLinkMgr links;

    public LinkParserTests()
    {
        // xUnit builds a new instance for each case, so this runs before every table row. Without
        // it a web id kept by an earlier case could satisfy a later check.
        GameStatics.ResetAll();
        links = new SceneObject("VornTool").AddComponent(new ProcessDeepLinkMgr { AESDencryptKey = Key, Iv = Iv });
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetAll();
    }

    /// <summary>A bind link whose encrypted web id is the given plain text.</summary>
    public static string Bind(string plain) => "fernhollow://link/bind?wid=" + TestCipher.Encrypt(plain, Key, Iv);

    /// <summary>
    /// The columns are case name, link, expected form and expected web id. The id is the text
    /// between the first colon and the closing brace, so "wid:ab:cd}" gives "ab:cd", and what
    /// precedes the colon may vary. The task rows leave the id empty because the test reads it for
    /// bind links alone.
    /// </summary>
    public static TheoryData<string, string, ShortLinkState, string> Recognised => new()
    {
        { "the short form", "fernhollow://link/award", ShortLinkState.Task, "" },
        { "a 9-character tail with award", "fernhollow://link/getawards", ShortLinkState.Task, "" },
        { "the scheme in capitals", "FERNHOLLOW://LINK/award", ShortLinkState.Task, "" },
        { "the long form", Bind("wid:12345}"), ShortLinkState.Bind, "12345" },
        { "only the first colon splits", Bind("wid:ab:cd}"), ShortLinkState.Bind, "ab:cd" },
        { "any key part", Bind("wid.9F00A1:web-77}"), ShortLinkState.Bind, "web-77" },
    };

    [Theory]
    [MemberData(nameof(Recognised))]
    public void A_task_or_bind_link_is_sorted_and_a_bind_keeps_the_encrypted_web_id_as_it_came(string name, string url, ShortLinkState state, string webId)
    {
        Assert.True(links.ParseShortLink(url), name);
        Assert.Equal(state, links.shortLinkState);
        if (state == ShortLinkState.Bind)
        {
            // Everything after the first "=", Base64 padding and all.
            Assert.Equal(url[(url.IndexOf('=', StringComparison.Ordinal) + 1)..], DataManager.widAESEncrypt);
            Assert.Equal(webId, DataManager.widAESDecrypt);
        }
    }

    [Fact]
    public void Base64_padding_stays_in_the_encrypted_web_id()
    {
        // "wid:12345}" is 10 bytes: one cipher block of 16, whose Base64 ends in "==".
        string url = Bind("wid:12345}");
        Assert.EndsWith("==", url, StringComparison.Ordinal);
        Assert.True(links.ParseShortLink(url));
        Assert.EndsWith("==", DataManager.widAESEncrypt, StringComparison.Ordinal);
        // One 16-byte block is five groups of three bytes and one byte over, so six groups of four
        // characters: 24, the last two being padding.
        Assert.Equal(24, DataManager.widAESEncrypt.Length);
    }

    /// <summary>
    /// Each row breaks one step of the parsing. The tail "getawards" has 9 characters and passes as
    /// a task, while "xxxxxaward" has 10 and is read as the long form, which needs "=". Cutting 4
    /// characters from a 24-character cipher text leaves valid Base64 of 15 bytes, short of a
    /// block. In the last row the first "=" follows x, so the value starts with "1&amp;wid=", which
    /// is not Base64.
    /// </summary>
    public static TheoryData<string, string?> Refused => new()
    {
        { "no link", null },
        { "empty", "" },
        { "shorter than the scheme", "fernhollow://li" },
        { "the scheme alone", "fernhollow://link/" },
        { "another scheme", "https://link.example/award" },
        { "a short tail without award", "fernhollow://link/prize" },
        { "a 10-character tail is the long form: award alone is not enough", "fernhollow://link/xxxxxaward" },
        { "no =", "fernhollow://link/bind?wid" + TestCipher.Encrypt("wid:12345}", Key, Iv) },
        { "not Base64", "fernhollow://link/bind?wid=!!!!!!!!" },
        { "Base64 that is not whole blocks", "fernhollow://link/bind?wid=bm90IGNpcGhlcg==" },
        { "Base64 cut short", Bind("wid:12345}")[..^4] },
        { "the wrong key", "fernhollow://link/bind?wid=" + TestCipher.Encrypt("wid:12345}", "0000000000000000", Iv) },
        { "no colon", Bind("no colon here") },
        { "nothing after the colon", Bind("wid:") },
        { "an empty web id", Bind("wid:}") },
        { "web id 0", Bind("wid:0}") },
        { "web id null", Bind("wid:null}") },
        { "a blank web id", Bind("wid:   }") },
        { "a control character", Bind("wid:12\n45}") },
        { "a web id too long", Bind("wid:" + new string('7', 65) + "}") },
        { "a link too long", "fernhollow://link/bind?wid=" + new string('A', 4096) },
        { "a later = splits nothing", "fernhollow://link/bind?x=1&wid=" + TestCipher.Encrypt("wid:12345}", Key, Iv) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_link_the_game_cannot_use_is_refused_and_changes_nothing(string name, string? url)
    {
        // A good link goes first, so that a refused one which cleared or overwrote the state would
        // be noticed below.
        Assert.True(links.ParseShortLink(Bind("wid:48213}")));
        Assert.False(links.ParseShortLink(url), name);
        Assert.Equal(ShortLinkState.Bind, links.shortLinkState);
        Assert.Equal("48213", DataManager.widAESDecrypt);
    }

    [Fact]
    public void An_unusable_link_after_a_bind_link_leaves_no_follow_up_to_run_again()
    {
        links.onDeepLinkActivated(Bind("wid:48213}"));
        Assert.Equal(DeepLinkFollowUp.Bind, links.PendingFollowUp(firstGame: false));

        // The bind has been followed up and the game went to the background: nothing is pending.
        links.backGroundStart = false;
        // The earlier link has left the parser in its bind state, so the lowered flag has to stay
        // down for nothing to be pending.
        links.onDeepLinkActivated("fernhollow://link/prize");
        Assert.False(links.backGroundStart);
        Assert.Equal(DeepLinkFollowUp.Nothing, links.PendingFollowUp(firstGame: false));
    }

    /// <summary>
    /// Up to 4 characters are starred in full, since showing two of so few would give away half or
    /// more. From 5 on, the stars keep the length: 48213 becomes three stars and 13.
    /// </summary>
    [Theory]
    [InlineData("", "(none)")]
    [InlineData("7", "*")]
    [InlineData("4821", "****")]
    [InlineData("48213", "***13")]
    [InlineData("web-account-1234567", "*****************67")]
    public void The_log_shows_a_web_id_only_by_its_last_two_characters(string webId, string shown) =>
        Assert.Equal(shown, ProcessDeepLinkMgr.MaskWebId(webId));
}
