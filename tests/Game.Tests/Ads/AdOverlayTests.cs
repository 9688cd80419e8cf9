using System.Numerics;
using Fernhollow.Ads;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Engine.UI;

namespace Fernhollow.Game.Tests.Ads;

/// <summary>The stand-in's full-screen ad as the player meets it: the countdown, Collect, the close button and the back key, and the taps it keeps from the game.</summary>
[Collection("Game")]
public sealed class AdOverlayTests
{
    [Fact]
    public void The_ad_counts_down_on_unscaled_time_and_Collect_pays_once()
    {
        using var rig = new AdsRig(AdsRig.Only(AdsPlatform.Pangle));
        rig.Run(2);
        rig.Request();
        var overlay = rig.Sdk.Overlay!;
        Assert.True(overlay.SceneObject.ActiveSelf);
        Assert.Equal(PangleSdk.Name, overlay.TxtNetwork.Value);
        Assert.Equal(PangleSdk.Colour, overlay.ImgHeader.Color);
        Assert.Equal("Reward in 5 s", overlay.TxtCountdown.Value);
        Assert.False(overlay.BtnCollect.ActiveSelf);

        // The game's pause and a slowed clock do not hold the ad back.
        rig.Host.Runtime.Time.TimeScale = 0.25f;
        // Half of the 5 s has passed: 2.5 s remain, shown rounded up as 3, and the bar is half
        // full. On scaled time only 0.625 s would have passed.
        rig.Run(2.5);
        Assert.Equal("Reward in 3 s", overlay.TxtCountdown.Value);
        Assert.InRange(overlay.ImgBar.FillAmount, 0.45f, 0.55f);
        rig.Run(3);
        Assert.True(overlay.HasRun);
        Assert.True(overlay.BtnCollect.ActiveSelf);
        // The end of the countdown pays nothing by itself; the game stays paused until Collect is
        // tapped.
        Assert.Equal(0, rig.Watched);
        Assert.True(VornAdsManager.IsShowAds);

        rig.Driver.Tap(overlay.BtnCollect);
        // The second tap and the Submit key arrive after the reward was paid and must not pay it
        // again.
        rig.Driver.Tap(overlay.BtnCollect);
        rig.Host.PressKey(Key.Submit);
        rig.Run(1);
        Assert.Equal(1, rig.Watched);
        Assert.Equal(0, rig.NoAd);
        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.False(VornAdsManager.IsShowAds);
        Assert.False(rig.Host.Runtime.GamePaused);
    }

    [Theory]
    [InlineData("the close button", 1.0)]
    [InlineData("the back key", 1.0)]
    [InlineData("the back key", 5.5)]
    public void Closing_before_the_reward_is_collected_ends_without_it(string how, double after)
    {
        using var rig = new AdsRig(AdsRig.Only(AdsPlatform.Google));
        int backHeard = 0;
        var listener = new SceneObject("BackListener").AddComponent(new BackCounter(() => backHeard++));
        rig.Run(2);
        rig.Request();
        rig.Run(after);
        var overlay = rig.Sdk.Overlay!;
        if (how == "the close button")
        {
            rig.Driver.Tap(overlay.BtnClose);
        }
        else
        {
            rig.Host.PressKey(Key.Back);
            // The key press needs a frame to be read.
            rig.Host.Step();
        }

        rig.Run(0.5);
        Assert.False(overlay.SceneObject.ActiveSelf);
        // What counts is whether the 5 s are over: closing after 1 s reports no ad, while the back
        // key at 5.5 s still reports the ad as watched.
        Assert.Equal(after >= 5 ? 1 : 0, rig.Watched);
        Assert.Equal(after >= 5 ? 0 : 1, rig.NoAd);
        // The overlay must use up the back key, or the same press would also act on the game's own
        // screens.
        Assert.Equal(0, backHeard);
        Assert.False(VornAdsManager.IsShowAds);
        Assert.NotNull(listener);
    }

    [Fact]
    public void While_the_ad_shows_a_tap_reaches_nothing_under_it()
    {
        using var rig = new AdsRig(AdsRig.Only(AdsPlatform.Unity));
        var canvas = Ui.CreateCanvas("StaticCanvas", 10);
        int taps = 0;
        var under = Ui.CreateImage("HudButton", canvas.SceneObject, new Vector2(400, 200), new Vector2(-300, -700));
        under.SceneObject.AddComponent<EventTrigger>().Click = _ => taps++;
        rig.Run(2);
        // Shows that the button can be hit without an ad, so the unchanged count later is due to
        // the overlay.
        rig.Driver.Tap(under.SceneObject);
        Assert.Equal(1, taps);

        rig.Request();
        rig.Driver.Tap(under.SceneObject);
        Assert.Equal(1, taps);
        Assert.True(rig.Sdk.IsShowing);

        rig.Run(6);
        rig.Driver.Tap(rig.Sdk.Overlay!.BtnCollect);
        // With the ad collected and gone, taps reach the button again.
        rig.Driver.Tap(under.SceneObject);
        Assert.Equal(2, taps);
        Assert.Equal(1, rig.Watched);
    }

    /// <summary>Counts the back key where the game's own screens would hear it (after the UI's input).</summary>
    private sealed class BackCounter(Action heard) : Component
    {
        protected override void Tick(float dt)
        {
            if (Runtime.Input.KeyPressed(Key.Back))
            {
                heard();
            }
        }
    }
}
