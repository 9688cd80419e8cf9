/*
 * Adds a show call without callbacks to the shared worker base; the default does nothing, so
 * network workers override it.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>The base of the interstitial workers.</summary>
public abstract class InterstitialWorkerBase : AdsWorkerBase
{
    protected InterstitialWorkerBase(AdService sdk, AdsPlatform platform)
        : base(sdk, platform)
    {
    }

    public virtual void ShowAd()
    {
    }
}
