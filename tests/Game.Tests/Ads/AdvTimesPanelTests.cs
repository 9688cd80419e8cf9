/*
 * Drives the ad-count panel by assigning a new count to DataManager.TodayGlobalAdvTimes, running
 * the game for set times, and then reading the panel's fields and position. The claim test uses a
 * full BuildGame with a local backend and compares the diamonds in its database with those on the
 * client; the others run in a HudGame. The count and the UserInfo.isReward flag are static and
 * shared, so the tests sit in one collection and set the flag before the count that the panel
 * reacts to. A settings row has to exist first, because the count is stored in it.
 */
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Framework.Account;
using Fernhollow.Game.Tests.Build;
using Fernhollow.Game.Tests.UI;
using Fernhollow.Panels;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.Ads;

/// <summary>The ad-count panel: what a new count of watched ads shows, its slide and stay, and the day's claim against the local backend.</summary>
[Collection("Game")]
public sealed class AdvTimesPanelTests
{
    private static readonly Vector2 In = new(Constant.AdvPanelMovePos.X, Constant.AdvPanelMovePos.Y);
    private static readonly Vector2 Out = new(Constant.AdvPanelDefaultPos.X, Constant.AdvPanelDefaultPos.Y);

    /// <summary>The count the server reports; the line, the bar and whether the claim button shows.</summary>
    public static TheoryData<int, string, float, bool> Counts => new()
    {
        { 0, "0/5", 0f, false },
        { 3, "3/5", 0.6f, false },
        { 5, "5/5", 0f, true },
        { 7, "5/5", 0f, true },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void A_new_count_slides_the_panel_in_for_thirty_seconds(int count, string line, float fill, bool claim)
    {
        using var game = new HudGame(prepare: WithSettingsRow);
        var panel = Panel(game);
        UserInfo.isReward = false;
        DataManager.TodayGlobalAdvTimes = count;
        // The slide must be over within these 0.3 s, since the position is compared exactly below.
        game.Run(0.3);
        Assert.True(panel.isDown);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(In, Rect(panel).AnchoredPosition);
        Assert.Equal("Ads watched today: " + line, panel.txtTimes.Value);
        Assert.Equal("Claim", panel.txtBtnGet.Value);
        // The fill is the count over five, so 3 gives 0.6. From five on, the claim button replaces
        // the bar and the fill is expected to be 0.
        Assert.Equal(fill, panel.imgFill.FillAmount, 3);
        Assert.Equal(claim, panel.getUnit.ActiveSelf);
        Assert.Equal(!claim, panel.showPrgUnit.ActiveSelf);
        Assert.False(panel.showTimeUnit.ActiveSelf);
        // The stored count is not capped: 7 reads as 5/5 on the panel but stays 7 in the settings
        // row.
        Assert.Equal(count, DataManager.setting!.TodayGlobalAdvTimes);

        // The two runs bracket the 30 s stay: 0.3 + 29 = 29.3 s is still inside it, and 1.5 s more
        // makes 30.8 s, which also leaves time for the slide out.
        game.Run(29);
        Assert.True(panel.isDown);
        game.Run(1.5);
        Assert.False(panel.isDown);
        Assert.Equal(Out, Rect(panel).AnchoredPosition);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_count_after_the_day_s_prize_was_claimed_opens_nothing()
    {
        using var game = new HudGame(prepare: WithSettingsRow);
        var panel = Panel(game);
        UserInfo.isReward = true;
        DataManager.TodayGlobalAdvTimes = 6;
        game.Run(1);
        Assert.False(panel.isDown);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(6, DataManager.setting!.TodayGlobalAdvTimes);
    }

    [Fact]
    public void A_new_count_while_the_panel_shows_slides_it_out_and_in_again_a_second_later()
    {
        using var game = new HudGame(prepare: WithSettingsRow);
        var panel = Panel(game);
        UserInfo.isReward = false;
        DataManager.TodayGlobalAdvTimes = 3;
        game.Run(5);
        DataManager.TodayGlobalAdvTimes = 4;
        // No time has run since the new count, so the assignment itself has to start the slide
        // out.
        Assert.False(panel.isDown);
        game.Run(0.5);
        Assert.Equal(Out, Rect(panel).AnchoredPosition);
        // The old text stays until the panel reopens; the new count must not appear on the panel
        // while it is away.
        Assert.Equal("Ads watched today: 3/5", panel.txtTimes.Value);
        game.Run(0.8);
        Assert.True(panel.isDown);
        Assert.Equal("Ads watched today: 4/5", panel.txtTimes.Value);
        Assert.Equal(0.8f, panel.imgFill.FillAmount, 3);

        // The stay counts from the second opening.
        game.Run(28);
        // It is now 1.3 + 28 = 29.3 s since the second count but 34.3 s since the first, so a
        // timer left over from the first opening would already have closed the panel.
        Assert.True(panel.isDown);
        game.Run(2);
        Assert.False(panel.isDown);
    }

    [Fact]
    public void The_claim_after_five_ads_grants_the_day_s_diamonds_once_and_a_refused_claim_closes_the_panel()
    {
        using var folder = new GameFolder("fh-adv-times");
        using var g = new BuildGame(folder.Path, beforeWorld: b => WithSettingsRow(b.Data));
        var panel = (AdvTimesPanel)g.Ui.GetPanel(Fernhollow.State.Panel.AdvTimesPanel)!;
        for (int i = 0; i < Constant.MaxMainPageReadAdvTimes; i++)
        {
            // Each pass records one watched ad with the backend and lets it settle, so the server
            // has its own five before the claim. The count assigned below is the client's.
            g.Net.InvokeNetActionDic(nameof(NetMsgType.RecordAdvTime), null, string.Empty, null);
            g.Settle();
        }

        UserInfo.isReward = false;
        DataManager.TodayGlobalAdvTimes = Constant.MaxMainPageReadAdvTimes;
        g.RunFor(0.5);
        Assert.True(panel.getUnit.ActiveSelf);
        int diamonds = BackendRecords.Assets(g.Server.DatabasePath).Diamond;

        // Tapped a second before the stay ends: the button waits for the reply and the stay no longer closes it.
        g.RunFor(28.5);
        g.Driver.Tap(panel.btnGet.SceneObject);
        Assert.True(panel.touchBtn);
        Assert.False(panel.btnGet.Interactable);
        // The repeated tap lands while the button is disabled. The single log line checked further
        // down shows that it starts no second claim.
        g.Driver.Tap(panel.btnGet.SceneObject);
        g.Settle();
        Assert.True(UserInfo.isReward);
        Assert.True(panel.btnGet.Interactable);
        Assert.True(panel.isDown);
        int granted = BackendRecords.Assets(g.Server.DatabasePath).Diamond;
        Assert.True(granted > diamonds, "the day's diamonds granted");
        Assert.Equal(granted, UserInfo.diamondNum);

        // The diamonds fly to the counter; then the panel slides out.
        g.RunFor(3);
        Assert.False(panel.isDown);
        Assert.Single(g.Logs.Lines, l => l.Text.Contains("领取奖励了吗？ True", StringComparison.Ordinal));

        // A second claim the same day is refused: the panel slides out, its button usable at the next opening.
        UserInfo.isReward = false;
        panel.InitAdvTimePanel();
        g.RunFor(1.5);
        Assert.True(panel.isDown);
        g.Driver.Tap(panel.btnGet.SceneObject);
        g.Settle();
        g.RunFor(0.5);
        Assert.False(panel.isDown);
        Assert.True(panel.btnGet.Interactable);
        Assert.Equal(granted, BackendRecords.Assets(g.Server.DatabasePath).Diamond);
    }

    /// <summary>
    /// The counts 3 and 5 cover both faces of the panel, the progress bar and the claim button.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void While_it_shows_every_button_of_the_top_bar_still_takes_its_taps(int count)
    {
        using var game = new HudGame(prepare: WithSettingsRow);
        var panel = Panel(game);
        UserInfo.isReward = false;
        DataManager.TodayGlobalAdvTimes = count;
        game.Run(0.5);
        Assert.True(panel.isDown);

        var buttons = new List<Fernhollow.UI.Button>();
        game.Top.SceneObject.GetComponentsInChildren(buttons);
        // Without these two checks, an empty button list would let the loop below pass without
        // testing anything.
        Assert.Contains(game.Top.btnSetting, buttons);
        Assert.Contains(game.Top.btnAcc, buttons);
        var events = Engine.UI.UiSystem.Of(game.Host.Runtime).EventSystem;
        foreach (var button in buttons)
        {
            // The middle and the corners of the button's face, a little inside its edge.
            var face = button.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
            foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.2f, 0.2f), (0.8f, 0.2f), (0.2f, 0.8f), (0.8f, 0.8f) })
            {
                // The fractions are taken along the button's width and height: a face at X 100 and
                // 50 wide is probed at 110, 125 and 140.
                var at = new Vector2(face.X + (face.Width * fx), face.Y + (face.Height * fy));
                var hit = events.Raycast(at);
                // Only a hit on the panel or something inside it fails; a miss or a hit on another
                // object passes.
                Assert.False(hit.IsValid && Within(hit.Object, panel.SceneObject), $"{button.SceneObject.Name} lies under the ad-count panel at {at}");
            }
        }

        // The claim button is the panel's own, and it is whole on the screen.
        if (panel.getUnit.ActiveSelf)
        {
            Assert.True(Within(events.Raycast(Engine.UI.UiTestDriver.CenterOf(panel.btnGet.SceneObject)).Object, panel.btnGet.SceneObject));
        }

        // The raycasts show only what lies on top, so one real tap also checks that the click
        // arrives, and arrives once.
        int taps = 0;
        game.Top.btnSetting.onClick.AddListener(() => taps++);
        game.Tap(game.Top.btnSetting.SceneObject);
        Assert.Equal(1, taps);
    }

    /// <summary>The settings row the count is kept in, as the start scene makes it after the login.</summary>
    private static void WithSettingsRow(DataManager data) => data.Services.Startup.InitAccountData();

    /// <summary>
    /// Climbs the parents from the object itself, so the root counts as within itself; a null
    /// object gives false.
    /// </summary>
    private static bool Within(Engine.SceneObject? obj, Engine.SceneObject root)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The enum is written with its namespace because the plain name Panel means this method inside
    /// the class.
    /// </summary>
    private static AdvTimesPanel Panel(HudGame game) => (AdvTimesPanel)game.Mgr.GetPanel(Fernhollow.State.Panel.AdvTimesPanel)!;

    private static Engine.UI.RectTransform Rect(AdvTimesPanel panel) => panel.GetComponent<Engine.UI.RectTransform>()!;
}
