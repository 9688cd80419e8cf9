/*
 * Adds show and hide to the shared load state; both do nothing unless a network's worker overrides
 * them.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>The base of the banner workers.</summary>
public abstract class BannerWorkerBase : AdsWorkerBase
{
    protected BannerWorkerBase(AdService sdk, AdsPlatform platform)
        : base(sdk, platform)
    {
    }

    public virtual void ShowAd()
    {
    }

    public virtual void HideAd()
    {
    }
}
