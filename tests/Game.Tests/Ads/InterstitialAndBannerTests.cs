using Fernhollow.Ads;
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Game.Tests.Ads;

/// <summary>Each network's interstitial and banner workers against their stand-ins: what shows and how often each network loads.</summary>
[Collection("Game")]
public sealed class InterstitialAndBannerTests
{
    /// <summary>Network, the scripted show, and the interstitial loads after it (a failed show reloads only where the network reports it).</summary>
    public static TheoryData<AdsPlatform, AdShowOutcome, int> Interstitials => new()
    {
        { AdsPlatform.Google, AdShowOutcome.Watch, 2 },
        { AdsPlatform.FaceBook, AdShowOutcome.Watch, 2 },
        { AdsPlatform.IronSource, AdShowOutcome.Watch, 2 },
        { AdsPlatform.Unity, AdShowOutcome.Watch, 2 },
        { AdsPlatform.Pangle, AdShowOutcome.Watch, 2 },
        { AdsPlatform.Google, AdShowOutcome.FailToShow, 1 },
        { AdsPlatform.FaceBook, AdShowOutcome.FailToShow, 1 },
        { AdsPlatform.IronSource, AdShowOutcome.FailToShow, 2 },
        { AdsPlatform.Unity, AdShowOutcome.FailToShow, 2 },
        { AdsPlatform.Pangle, AdShowOutcome.CloseEarly, 2 },
    };

    [Theory]
    [MemberData(nameof(Interstitials))]
    public void An_interstitial_shows_over_everything_and_its_network_loads_again_after_it(AdsPlatform network, AdShowOutcome show, int loads)
    {
        using var rig = new AdsRig(AdsRig.Only(network));
        rig.Sdk.ScriptShows(AdsRig.Name(network), AdKind.Interstitial, show);
        rig.Run(2);
        rig.Ads.ShowInterstitialAd();
        if (show == AdShowOutcome.Watch)
        {
            Assert.True(rig.Sdk.IsShowing);
            Assert.Equal(AdKind.Interstitial, rig.Sdk.Showing!.Kind);
            Assert.Equal("Ad ends in 5 s", rig.Sdk.Overlay!.TxtCountdown.Value);
        }

        rig.Run(7);
        Assert.False(rig.Sdk.IsShowing);
        Assert.Equal(loads, rig.Loads(network, AdKind.Interstitial));
        Assert.False(VornAdsManager.IsShowAds);
    }

    /// <summary>Network and its banner loads after a show and a hide (Unity Ads and Pangle load a new one, the others keep theirs or, Audience Network, drop it).</summary>
    public static TheoryData<AdsPlatform, int> Banners => new()
    {
        { AdsPlatform.Google, 1 },
        { AdsPlatform.FaceBook, 1 },
        { AdsPlatform.IronSource, 1 },
        { AdsPlatform.Unity, 2 },
        { AdsPlatform.Pangle, 2 },
    };

    [Theory]
    [MemberData(nameof(Banners))]
    public void A_banner_shows_at_the_bottom_until_hidden(AdsPlatform network, int loads)
    {
        using var rig = new AdsRig(AdsRig.Only(network));
        rig.Ads.HideBannerAd();
        rig.Run(2);
        rig.Ads.ShowBannerAd();
        var strip = rig.Sdk.Banner!;
        Assert.True(strip.SceneObject.ActiveSelf);
        Assert.Equal(AdsRig.Name(network) + " banner", strip.TxtNetwork.Value);
        Assert.Equal(network, rig.Ads.bannerWorkerManager!.currentAdsPlatform);

        rig.Ads.HideBannerAd();
        rig.Run(2);
        Assert.False(strip.SceneObject.ActiveSelf);
        Assert.Equal(loads, rig.Loads(network, AdKind.Banner));
    }
}
