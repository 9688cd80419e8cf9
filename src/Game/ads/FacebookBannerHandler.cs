/*
 * Owns the current Audience Network banner view and relays its events. Init stores the id and
 * callbacks, LoadAd builds and requests a view, and ShowAd, HideAd and IsValid act on that view,
 * doing nothing or returning false before the first load. Each view event is logged, then passed
 * to the matching stored callback.
 */
using Fernhollow.Engine;
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>The Audience Network banner view on its scene object: a new view per load (the previous one disposed).</summary>
public sealed class FacebookBannerHandler : Component
{
    public AudienceAdView? adView;
    public string BannerID = string.Empty;
    public Action? adViewDidLoad;
    public Action? adViewDidFailWithError;
    public Action? adViewWillLogImpression;
    public Action? adViewDidClick;

    /// <summary>
    /// Call it before LoadAd, which reads the id. The callbacks are looked up when an event
    /// arrives, so a later Init also redirects the events of a view already loading.
    /// </summary>
    public void Init(string id, Action? adViewDidLoad, Action? adViewDidFailWithError, Action? adViewWillLogImpression, Action? adViewDidClick)
    {
        BannerID = id ?? string.Empty;
        this.adViewDidLoad = adViewDidLoad;
        this.adViewDidFailWithError = adViewDidFailWithError;
        this.adViewWillLogImpression = adViewWillLogImpression;
        this.adViewDidClick = adViewDidClick;
    }

    public void LoadAd()
    {
        adView?.Dispose();
        var view = new AudienceAdView(AdService.Of(Runtime), BannerID);
        view.Register(SceneObject);
        view.AdViewDidLoad = AdViewDidLoad;
        view.AdViewDidFailWithError = AdViewDidFailWithError;
        view.AdViewWillLogImpression = AdViewWillLogImpression;
        view.AdViewDidClick = AdViewDidClick;
        // Set before the request, so a callback raised during LoadAd already finds the new view
        // here.
        adView = view;
        AdsLog.Info("Banner ad loading...");
        view.LoadAd();
    }

    public void ShowAd() => adView?.Show();

    /// <summary>
    /// The field keeps the disposed view, so IsValid goes on asking that view until the next
    /// LoadAd.
    /// </summary>
    public void HideAd() => adView?.Dispose();

    public bool IsValid() => adView?.IsValid() == true;

    public void AdViewDidLoad()
    {
        AdsLog.Info("Banner loaded.");
        adViewDidLoad?.Invoke();
    }

    public void AdViewDidFailWithError(string error)
    {
        AdsLog.Info("Banner failed to load with error: " + error);
        adViewDidFailWithError?.Invoke();
    }

    public void AdViewWillLogImpression()
    {
        AdsLog.Info("Banner logged impression.");
        adViewWillLogImpression?.Invoke();
    }

    public void AdViewDidClick()
    {
        AdsLog.Info("Banner clicked.");
        adViewDidClick?.Invoke();
    }
}
