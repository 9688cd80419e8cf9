/*
 * Keeps an IronSource interstitial in supply through the agent shared by the service. The
 * constructor subscribes to the agent's events and then requests the first ad; ready and
 * load-failed events set workState, while a close or a failed show requests the next ad. ShowAd
 * relies on the agent's own readiness check and not on workState.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>IronSource's interstitials through the SDK's global events, loaded again after each close or failed show.</summary>
public sealed class IronSourceInterstitialWorker : InterstitialWorkerBase
{
    public IronSourceInterstitialWorker(AdService sdk)
        : base(sdk, AdsPlatform.IronSource)
    {
        // These handlers outlive a single ad, so they are attached once; doing it in LoadAd would
        // make every later event run them several times.
        var agent = sdk.IronSource;
        agent.InterstitialAdReadyEvent += () =>
        {
            AdsLog.Script("-script: I got InterstitialAdReadyEvent");
            SetLoaded();
        };
        agent.InterstitialAdLoadFailedEvent += (code, description) =>
        {
            AdsLog.Script("-script: I got InterstitialAdLoadFailedEvent, code: " + code + ", description : " + description);
            // A failed load is only recorded; no new one is requested from here.
            SetLoadFailed();
        };
        agent.InterstitialAdShowSucceededEvent += () => AdsLog.Script("-script: I got InterstitialAdShowSucceededEvent");
        agent.InterstitialAdShowFailedEvent += (code, description) =>
        {
            AdsLog.Script("-script: I got InterstitialAdShowFailedEvent, code :  " + code + ", description : " + description);
            // A failed show never reaches the close event's reload by itself, so the next ad is
            // requested here.
            LoadAd();
        };
        agent.InterstitialAdClosedEvent += () =>
        {
            AdsLog.Script("-script: I got InterstitialAdClosedEvent");
            LoadAd();
        };
        LoadAd();
    }

    public override void LoadAd()
    {
        AdsLog.Script("-script: LoadInterstitialButtonClicked");
        workState = WorkState.Loading;
        Sdk.IronSource.LoadInterstitial();
    }

    public override void ShowAd()
    {
        AdsLog.Script("-script: ShowInterstitialButtonClicked");
        // When no ad is ready the call only logs, and workState stays as it was.
        if (Sdk.IronSource.IsInterstitialReady())
        {
            Sdk.IronSource.ShowInterstitial();
        }
        else
        {
            AdsLog.Script("-script: IronSource.Agent.isInterstitialReady - False");
        }
    }
}
