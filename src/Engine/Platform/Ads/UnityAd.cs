/*
 * Carries the answers for one ad unit back to whoever asked. UnityAdvertisements sets the
 * listeners or banner callbacks before it calls Load or Show, and the hooks then report to them
 * with the unit's id or a message.
 */
namespace Fernhollow.Engine.Platform.Ads;

/// <summary>The Unity Ads stand-in's ad of one unit; it tells the listeners given with the last load and show.</summary>
internal sealed class UnityAd : StandInAd
{
    public UnityAd(AdService service, string unitId, AdKind kind)
        : base(service, UnityAdvertisements.Name, UnityAdvertisements.Colour, kind, unitId)
    {
    }

    /// <summary>
    /// Replaced by each UnityAdvertisements.Load, even with null, so an answer goes to the latest
    /// caller's listener.
    /// </summary>
    public IUnityAdsLoadListener? LoadListener { get; set; }

    public IUnityAdsShowListener? ShowListener { get; set; }

    public Action? BannerLoaded { get; set; }

    public Action<string>? BannerError { get; set; }

    public Action? BannerClicked { get; set; }

    /// <summary>
    /// Not raised by a hook here: UnityAdvertisements.BannerHide invokes it after hiding the
    /// banner.
    /// </summary>
    public Action? BannerHidden { get; set; }

    public void Load() => StartLoad();

    public void Show() => StartShow();

    public void Hide() => HideBanner();

    public void Destroy() => DestroyAd();

    protected internal override void LoadSucceeded()
    {
        // Interstitial and rewarded units have only the listener set and banners only the
        // callbacks, so one of these two calls does nothing.
        LoadListener?.OnUnityAdsAdLoaded(Placement);
        BannerLoaded?.Invoke();
    }

    protected internal override void LoadFailed(int code, string message)
    {
        // NoFill is given whatever the code; InitializeFailed comes from UnityAdvertisements,
        // which answers without loading when not started.
        LoadListener?.OnUnityAdsFailedToLoad(Placement, UnityAdsLoadError.NoFill, message);
        BannerError?.Invoke(message);
    }

    protected internal override void Opened() => ShowListener?.OnUnityAdsShowStart(Placement);

    protected internal override void Closed(bool completed) =>
        ShowListener?.OnUnityAdsShowComplete(Placement, completed ? UnityAdsShowCompletionState.Completed : UnityAdsShowCompletionState.Skipped);

    /// <summary>
    /// Code 1 becomes NotReady and any other code Internal; the message passes unchanged.
    /// </summary>
    protected internal override void ShowFailed(int code, string message) =>
        ShowListener?.OnUnityAdsShowFailure(Placement, code == 1 ? UnityAdsShowError.NotReady : UnityAdsShowError.Internal, message);

    protected internal override void Clicked() => BannerClicked?.Invoke();
}
