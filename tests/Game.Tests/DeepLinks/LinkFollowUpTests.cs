/*
 * Drives a whole game through LinkPlay and checks where a link ends up. Links arrive in three
 * ways: at launch, on a return from the background, or between the login and the map. The last
 * test calls the unlock panel's link hook directly, to check when a build reward leaves a link
 * pending.
 */
using Fernhollow.Framework.Records;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.DeepLinks;

/// <summary>
/// What a link leads to, at launch and on a return to the game, by its kind and whether this is a first game: the
/// task panel, the bind question, or nothing. A first game's bind waits for the tutorial's hand-over.
/// </summary>
[Collection("Game")]
public sealed class LinkFollowUpTests
{
    /// <summary>
    /// Two moments with six combinations of kind and first game make twelve cases, and the expected
    /// outcome is the same for both moments.
    /// </summary>
    public static TheoryData<string, string, bool, string> Cases()
    {
        var data = new TheoryData<string, string, bool, string>();
        foreach (string moment in new[] { "launch", "return" })
        {
            data.Add(moment, "task", false, "task panel");
            data.Add(moment, "task", true, "nothing");
            data.Add(moment, "bind", false, "bind question");
            data.Add(moment, "bind", true, "bind question after the tutorial");
            data.Add(moment, "unusable", false, "nothing");
            data.Add(moment, "unusable", true, "nothing");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_link_leads_to_its_follow_up(string moment, string kind, bool firstGame, string expected)
    {
        using var play = new LinkPlay(firstGame, moment == "launch" ? p => p.Link(kind) : null);
        int logFrom = 0;
        if (moment == "return")
        {
            play.Minimise();
            // Marks the end of the log before the link arrives, so that the outcome of a return is
            // judged without the lines of the launch.
            logFrom = play.Game.Logs.Lines.Count;
            play.Links.onDeepLinkActivated(play.Link(kind));
            play.Minimise(false);
        }

        if (expected == "bind question after the tutorial")
        {
            // The tutorial must hold the question back first. Checking only after its end would
            // also pass if the question had come too early.
            Assert.Equal("nothing", play.Outcome(logFrom));
            StartupDriver.EndTutorial();
            expected = "bind question";
        }

        Assert.Equal(expected, play.Outcome(logFrom));

        // A link the game cannot use says so.
        Assert.Equal(kind == "unusable", play.Game.Logs.Has("A link the game cannot use was refused"));
    }

    [Fact]
    public void A_link_handed_over_between_the_login_and_the_map_is_followed_up_once_the_map_is_up()
    {
        using var play = new LinkPlay(afterLogin: p => p.Links.onDeepLinkActivated(p.Link("task")));
        Assert.Equal("task panel", play.Outcome(0));
        // Exactly one such line: the link must be neither lost before the map is up nor followed
        // twice.
        Assert.Single(play.Game.Logs.Lines, l => l.Text == "打开任务面板");
    }

    /// <summary>
    /// Of the combinations tried, the link stays pending in one: there is a link and the second
    /// house is unfinished. A finished house or the lack of a link gives false.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void A_build_reward_keeps_a_link_pending_while_the_first_maps_second_house_is_unfinished(bool linkPending, bool secondHouseDone, bool pendingAfter)
    {
        using var play = new LinkPlay(firstGame: true, launch: linkPending ? p => p.BindLink() : null);
        var unlock = (UnlockBuildingPanel)UIManager.instance!.GetPanel(Panel.UnlockBuildingPanel)!;
        play.Game.Model.mapDic[MapType.InLand].plotADic["InLand_A2"].isBuildComplete = secondHouseDone;
        // Cleared just before the call, so a true value afterwards comes from setDeepLinkState and
        // not from the launch.
        play.Links.backGroundStart = false;
        unlock.setDeepLinkState!();
        Assert.Equal(pendingAfter, play.Links.backGroundStart);
    }
}
