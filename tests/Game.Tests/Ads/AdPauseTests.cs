using Fernhollow.Ads;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Game.Tests.Startup;

namespace Fernhollow.Game.Tests.Ads;

/// <summary>The pause around a stand-in ad in the shipped map scene: the window's trip to the background does not end it, the back key does.</summary>
[Collection("Game")]
public sealed class AdPauseTests : IDisposable
{
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void A_window_minimised_and_restored_while_an_ad_shows_stays_paused_until_the_ad_ends()
    {
        using var game = new StartupDriver(folders.Install("a"), folders.Bundle.Folder, ads: true);
        Assert.True(game.StepUntil(() => game.InMap), game.Start.Stage);
        var ads = VornAdsManager.Instance!;
        Assert.Same(ads, game.Boot.VornTool!.GetComponent<VornAdsManager>());
        game.RunFor(3);
        int watched = 0, none = 0;
        ads.ShowRewardAd(
            () =>
            {
                VornAdsManager.IsShowAds = false;
                watched++;
            },
            () =>
            {
                VornAdsManager.IsShowAds = false;
                none++;
            });
        Assert.True(ads.Sdk.IsShowing, "a stand-in ad shows");
        var hub = GameManager.Instance!;
        Assert.True(hub.Pause);
        Assert.True(game.Boot.Time!.IsStopped());

        game.Host.Runtime.SetApplicationPaused(true);
        game.Frame();
        game.Host.Runtime.SetApplicationPaused(false);
        game.Frame();
        Assert.True(hub.Pause);
        Assert.True(game.Host.Runtime.GamePaused);
        Assert.True(game.Boot.Time!.IsStopped());
        Assert.True(ads.Sdk.IsShowing);

        // Escape closes the ad, early: no reward, and the game runs again.
        game.Host.PressKey(Key.Back);
        game.Frame();
        Assert.Equal((0, 1), (watched, none));
        Assert.False(ads.Sdk.IsShowing);
        Assert.False(hub.Pause);
        Assert.False(game.Boot.Time!.IsStopped());
    }
}
