/*
 * Ties the shared load state to a FacebookInterstitialHandler: the handler's callbacks set the
 * state, and its close callback runs LoadAd, so the next ad is requested as soon as one is closed.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Audience Network's interstitials through the scene's handler, loaded again after each close.</summary>
public sealed class FacebookInterstitialWorker : InterstitialWorkerBase
{
    public const string NoHandlerLine = "Error:facebookInterstitialHandler is null!";

    public FacebookInterstitialHandler? facebookInterstitialHandler;

    public FacebookInterstitialWorker(AdService sdk, string id, FacebookInterstitialHandler? facebookInterstitialHandler)
        : base(sdk, AdsPlatform.FaceBook)
    {
        this.facebookInterstitialHandler = facebookInterstitialHandler;
        if (facebookInterstitialHandler == null)
        {
            AdsLog.Info(NoHandlerLine);
            // Set without SetLoadFailed, so no retry is timed where there is no handler to load
            // with.
            workState = WorkState.LoadFail;
            return;
        }

        // Init comes before the first load, or its result would not reach SetLoaded or
        // SetLoadFailed.
        facebookInterstitialHandler.Init(id, SetLoaded, SetLoadFailed, null, null, LoadAd);
        LoadAd();
    }

    public override void LoadAd()
    {
        if (facebookInterstitialHandler == null)
        {
            AdsLog.Info(NoHandlerLine);
            return;
        }

        workState = WorkState.Loading;
        facebookInterstitialHandler.LoadAd();
    }

    public override void ShowAd()
    {
        if (facebookInterstitialHandler == null)
        {
            AdsLog.Info(NoHandlerLine);
            return;
        }

        // The state is left as it is here; it goes back to Loading when the close callback runs
        // LoadAd.
        facebookInterstitialHandler.ShowAd();
    }
}
