using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>
/// Starts the enabled networks and counts their reports: Unity Ads first and not counted; Google, Audience Network,
/// IronSource and Pangle counted. When as many counted networks have reported as are enabled, the finish callback
/// runs, once: a network that reports again later changes nothing.
/// </summary>
public sealed class AdsInitManager
{
    public GoogleAds? googleAds;
    public FacebookAds? facebookAds;
    public IronSourceAds? ironSourceAds;
    public PangleAds? pangleAds;
    public UnityAds? unityAds;
    public int adsLoadNum;
    public int adsLoadCount;
    public Action? AdsLoadFinishCallback;
    private bool finished;

    public AdsInitManager(AdsDataIDManager adsDataIDManager, AdService sdk, Action? adsLoadFinishCallback)
    {
        ArgumentNullException.ThrowIfNull(adsDataIDManager);
        ArgumentNullException.ThrowIfNull(sdk);
        AdsLoadFinishCallback = adsLoadFinishCallback;
        var d = adsDataIDManager;

        // The count is fixed before any network starts, so one that reports at once (Audience Network) is
        // counted against the final number.
        adsLoadNum = 0;
        adsLoadCount = (d.GoogleAds ? 1 : 0) + (d.FacebookAds ? 1 : 0) + (d.IronSourceAds ? 1 : 0) + (d.PangleAds ? 1 : 0);
        if (d.UnityAds)
        {
            unityAds = new UnityAds(sdk, d.UnityAppID);
        }

        if (d.GoogleAds)
        {
            googleAds = new GoogleAds(sdk, AdsLoadFinish);
        }

        if (d.FacebookAds)
        {
            facebookAds = new FacebookAds(sdk, d.FacebookAppID, AdsLoadFinish);
        }

        if (d.IronSourceAds)
        {
            ironSourceAds = new IronSourceAds(sdk, d.IronSourceAppID, AdsLoadFinish);
        }

        if (d.PangleAds)
        {
            pangleAds = new PangleAds(sdk, d.PangleAppID, AdsLoadFinish);
        }

        if (adsLoadCount == 0)
        {
            // Only Unity Ads (or nothing) is counted out: nothing will report, so the workers are built now.
            AdsLoadFinish();
        }
    }

    /// <summary>One counted network has finished starting.</summary>
    public void AdsLoadFinish()
    {
        adsLoadNum++;
        if (finished || adsLoadNum < adsLoadCount)
        {
            return;
        }

        finished = true;
        AdsLog.Info("各广告平台初始化完成~");
        AdsLoadFinishCallback?.Invoke();
    }
}
