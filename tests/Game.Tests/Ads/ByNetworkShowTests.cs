using Fernhollow.Ads;
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Game.Tests.Ads;

/// <summary>The facade's shows of one named network: its worker's table entry decides, whatever the weights.</summary>
[Collection("Game")]
public sealed class ByNetworkShowTests
{
    /// <summary>The kind, and its log line when the named network has no loaded worker.</summary>
    public static TheoryData<AdKind, string> Kinds => new()
    {
        { AdKind.Rewarded, "The rewardWorkerBase is Null!" },
        { AdKind.Interstitial, "The interstitialWorkerBase is Null!" },
        { AdKind.Banner, "The currentBannerWorker is Null!" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_named_network_shows_when_loaded_even_at_a_negative_weight_and_fails_without_a_loaded_ad(AdKind kind, string missing)
    {
        using var rig = new AdsRig(AdsRig.Only(AdsPlatform.Pangle));
        int failed = 0;
        void Show(AdsPlatform network)
        {
            switch (kind)
            {
                case AdKind.Rewarded:
                    rig.Ads.ShowRewardAd(network, null, () => failed++);
                    break;
                case AdKind.Interstitial:
                    rig.Ads.ShowInterstitialAd(network, () => failed++);
                    break;
                default:
                    rig.Ads.ShowBannerAd(network, () => failed++);
                    break;
            }
        }

        // Before the networks have started there is nothing to show.
        Show(AdsPlatform.Unity);
        Assert.Equal(1, failed);

        rig.Sdk.ScriptLoads(AdsRig.Name(AdsPlatform.Google), kind, AdLoadOutcome.NoAnswer);
        rig.Run(3);
        Show(AdsPlatform.Google);
        Assert.Equal(2, failed);
        Assert.True(rig.Logs.Has(missing));

        // Unity's weight is negative: the weighted choice never takes it, a show by name does.
        Show(AdsPlatform.Unity);
        Assert.Equal(2, failed);
        if (kind == AdKind.Banner)
        {
            Assert.Equal(AdsRig.Name(AdsPlatform.Unity) + " banner", rig.Sdk.Banner!.TxtNetwork.Value);
            Assert.Equal(AdsPlatform.Unity, rig.Ads.bannerWorkerManager!.currentAdsPlatform);
        }
        else
        {
            Assert.True(rig.Sdk.IsShowing);
            Assert.Equal(AdsRig.Name(AdsPlatform.Unity), rig.Sdk.Showing!.Network);
        }

        // A show by name does not pause the game.
        Assert.False(VornAdsManager.IsShowAds);
    }
}
