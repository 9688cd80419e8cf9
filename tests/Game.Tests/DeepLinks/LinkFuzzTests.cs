/*
 * Feeds a flood of broken and half-broken links to a running headless game and then checks that no
 * web account was bound. One in three links is built from nothing by RandomLink; the others start
 * from a working link that Mutate damages. The links go straight into the game's link entry point,
 * and a flag the game raises tells the loop which ones it took. What was bound is judged at the
 * end from the log, the backend's database and the game's own account state.
 */
using System.Text;
using Fernhollow.Framework.Account;

namespace Fernhollow.Game.Tests.DeepLinks;

/// <summary>Links made at random or mutated from good ones never throw, and never bind without the player's yes.</summary>
[Collection("Game")]
public sealed class LinkFuzzTests
{
    private const int Links = 10_000;
    /// <summary>
    /// The last two escapes are the halves of one surrogate pair. Picking by index can take one
    /// half alone, so links may hold text that is not valid UTF-16.
    /// </summary>
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789+/=:?&%#.-_~ \t\n\0\u00e9\u4e2d\ud83d\ude00";

    [Fact]
    public void Ten_thousand_random_and_mutated_links_throw_nothing_and_no_bind_reaches_the_backend()
    {
        using var play = new LinkPlay(registered: true);
        // The fixed seed gives the same choices in each run on the same runtime, though the issued
        // bind links among the seeds may differ.
        var random = new Random(37);
        string[] seeds = ["fernhollow://link/award", play.BindLink(), play.BindLink("web-account-7"), play.BindLink("12:34")];
        int recognised = 0;
        for (int i = 0; i < Links; i++)
        {
            string link = i % 3 == 0 ? RandomLink(random) : Mutate(seeds[random.Next(seeds.Length)], random);
            play.Links.onDeepLinkActivated(link);
            // The game raises this flag when it accepts a link. It is lowered here so that the
            // next link is counted on its own.
            if (play.Links.backGroundStart)
            {
                recognised++;
                play.Links.backGroundStart = false;
            }

            // A frame every 500 links, 20 in all, lets the game act on what it has accepted while
            // more links arrive.
            if (i % 500 == 0)
            {
                play.Game.Frame();
            }
        }

        play.Dialog?.Answer(false);
        play.Game.Frame(3);

        // Some mutations keep a link good (a changed letter before the "="): those asked the player, who never said yes.
        Assert.InRange(recognised, 1, Links - 1);
        Assert.False(play.Game.Logs.Has("绑定网页账号，返回码"));
        Assert.Equal(0L, play.Scalar("SELECT COUNT(*) FROM bind_links WHERE used_at IS NOT NULL"));
        Assert.Null(play.ServerWebId);
        Assert.False(UserInfo.HasWebId(UserInfo.wid));
        Assert.True(play.Game.InMap);
    }

    private static string RandomLink(Random random)
    {
        var sb = new StringBuilder();
        if (random.Next(2) == 0)
        {
            sb.Append("fernhollow://link/");
        }

        // The upper bound is exclusive: one link in three gets up to 2999 characters, the others
        // up to 79. Length 0 without the prefix gives an empty link.
        int length = random.Next(0, random.Next(3) == 0 ? 3000 : 80);
        for (int i = 0; i < length; i++)
        {
            sb.Append(Alphabet[random.Next(Alphabet.Length)]);
        }

        return sb.ToString();
    }

    private static string Mutate(string seed, Random random)
    {
        var sb = new StringBuilder(seed);
        int edits = 1 + random.Next(4);
        // Edits can empty the text, for example a cut at 0, and indexing an empty builder would
        // throw, so the loop stops there.
        for (int e = 0; e < edits && sb.Length > 0; e++)
        {
            int at = random.Next(sb.Length);
            switch (random.Next(6))
            {
                case 0:
                    sb[at] = Alphabet[random.Next(Alphabet.Length)];
                    break;
                case 1:
                    sb.Remove(at, 1);
                    break;
                case 2:
                    sb.Insert(at, Alphabet[random.Next(Alphabet.Length)]);
                    break;
                case 3:
                    sb.Length = at;
                    break;
                case 4:
                    // Copies 1 to 12 characters from the start of the link into the middle. Since
                    // at is below the length, the count is at least 1.
                    sb.Insert(at, sb.ToString(0, Math.Min(sb.Length - at, 1 + random.Next(12))));
                    break;
                default:
                    sb.Append('=', 1 + random.Next(3));
                    break;
            }
        }

        return sb.ToString();
    }
}
