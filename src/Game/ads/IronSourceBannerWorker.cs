/*
 * Drives the IronSource banner through the agent shared by the service. The constructor subscribes
 * once and starts the first load; from then on the events set workState, and a dismissed screen
 * leads back to LoadAd. No banner object is kept here, so showing and hiding are calls on the
 * agent.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>IronSource's bottom banner through the SDK's global events; it loads hidden, and a dismissed banner screen loads it again.</summary>
public sealed class IronSourceBannerWorker : BannerWorkerBase
{
    public IronSourceBannerWorker(AdService sdk)
        : base(sdk, AdsPlatform.IronSource)
    {
        var agent = sdk.IronSource;
        // The events belong to the agent and not to a single banner, so they are attached here and
        // not in LoadAd, where each reload would add another set.
        agent.BannerAdLoadedEvent += () =>
        {
            AdsLog.Script("-script: I got BannerAdLoadedEvent");
            SetLoaded();
        };
        agent.BannerAdLoadFailedEvent += (code, description) =>
        {
            AdsLog.Script("-script: I got BannerAdLoadFailedEvent, code: " + code + ", description : " + description);
            SetLoadFailed();
        };
        agent.BannerAdClickedEvent += () => AdsLog.Script("-script: I got BannerAdClickedEvent");
        agent.BannerOnAdScreenDismissedEvent += adInfo =>
        {
            AdsLog.Script("-script: I got BannerOnAdScreenDismissedEvent With AdInfo " + adInfo);
            LoadAd();
        };
        LoadAd();
    }

    public override void LoadAd()
    {
        AdsLog.Script("-script: loadBannerButtonClicked");
        workState = WorkState.Loading;
        Sdk.IronSource.LoadBanner();
        // Hiding right after the request keeps the banner out of sight until ShowAd displays it.
        Sdk.IronSource.HideBanner();
    }

    public override void ShowAd() => Sdk.IronSource.DisplayBanner();

    public override void HideAd() => Sdk.IronSource.HideBanner();
}
