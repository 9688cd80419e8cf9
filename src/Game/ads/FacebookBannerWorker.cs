/*
 * Ties the shared load state to a FacebookBannerHandler. The constructor gives the handler
 * SetLoaded, SetLoadFailed and LoadAd as callbacks and starts the first load; later loads come
 * from a click or from the retry of a failed load. Without a handler the methods only log, and the
 * worker reports LoadFail.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Audience Network's banner through the scene's handler: loaded while its view is valid; a click loads a new one, a hide disposes it.</summary>
public sealed class FacebookBannerWorker : BannerWorkerBase
{
    public const string NoHandlerLine = "Error:facebookBannerHandler is null!";

    public FacebookBannerHandler? facebookBannerHandler;

    public FacebookBannerWorker(AdService sdk, string id, FacebookBannerHandler? facebookBannerHandler)
        : base(sdk, AdsPlatform.FaceBook)
    {
        this.facebookBannerHandler = facebookBannerHandler;
        if (facebookBannerHandler == null)
        {
            AdsLog.Info(NoHandlerLine);
            // Set directly instead of through SetLoadFailed, so no retry is timed for a load that
            // has no handler to run it.
            workState = WorkState.LoadFail;
            return;
        }

        facebookBannerHandler.Init(id, SetLoaded, SetLoadFailed, null, LoadAd);
        LoadAd();
    }

    public override void LoadAd()
    {
        if (facebookBannerHandler == null)
        {
            AdsLog.Info(NoHandlerLine);
            return;
        }

        // Leaving LoadFail also disarms a retry still pending, which loads only while the state is
        // LoadFail.
        workState = WorkState.Loading;
        facebookBannerHandler.LoadAd();
    }

    public override void ShowAd()
    {
        if (facebookBannerHandler == null)
        {
            AdsLog.Info(NoHandlerLine);
            return;
        }

        facebookBannerHandler.ShowAd();
    }

    public override void HideAd()
    {
        if (facebookBannerHandler == null)
        {
            AdsLog.Info(NoHandlerLine);
            return;
        }

        facebookBannerHandler.HideAd();
    }

    public override WorkState GetWorkState()
    {
        if (facebookBannerHandler == null)
        {
            AdsLog.Info(NoHandlerLine);
            return WorkState.LoadFail;
        }

        // The view's validity overrides the recorded state: a valid view gives LoadSuccess even
        // from Loading, and a view no longer valid turns LoadSuccess into LoadFail, at which the
        // poll drops the worker from its table. Loading with an invalid view stays Loading.
        if (facebookBannerHandler.IsValid())
        {
            workState = WorkState.LoadSuccess;
        }
        else if (workState == WorkState.LoadSuccess)
        {
            workState = WorkState.LoadFail;
        }

        return workState;
    }
}
