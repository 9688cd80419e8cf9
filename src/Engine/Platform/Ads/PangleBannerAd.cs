/*
 * Turns one banner's life into Pangle-style events. Load, Show and Destroy go through StandInAd to
 * the AdService, whose answers arrive in the overridden hooks. The showed event is raised by Show
 * itself, not by a hook.
 */
namespace Fernhollow.Engine.Platform.Ads;

/// <summary>The stand-in of one Pangle banner for a slot (320x50, at the bottom); a tap is a click and dismisses it.</summary>
public sealed class PangleBannerAd : StandInAd
{
    public PangleBannerAd(AdService service, string slotId, int width, int height)
        : base(service, PangleSdk.Name, PangleSdk.Colour, AdKind.Banner, slotId)
    {
        // The size is only kept for callers to read; it is not passed to the base class.
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public event Action? OnAdLoaded;

    public event Action<int, string>? OnAdLoadFailed;

    public event Action? OnAdShowed;

    public event Action? OnAdClicked;

    public event Action? OnAdDismissed;

    public void Load() => StartLoad();

    public void Show()
    {
        StartShow();
        // StartShow returns no result, so the state tells whether the banner went up; if it did
        // not, no event is raised.
        if (State == StandInAdState.Showing)
        {
            OnAdShowed?.Invoke();
        }
    }

    public void Destroy() => DestroyAd();

    protected internal override void LoadSucceeded() => OnAdLoaded?.Invoke();

    protected internal override void LoadFailed(int code, string message) => OnAdLoadFailed?.Invoke(code, message);

    protected internal override void Clicked()
    {
        OnAdClicked?.Invoke();
        // The strip comes down before the dismissed event, so its handlers run after the hide
        // request.
        HideBanner();
        OnAdDismissed?.Invoke();
    }
}
