using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>
/// Starts the enabled networks and counts their reports: Unity Ads first and not counted; Google, Audience Network,
/// IronSource and Pangle counted. When as many counted networks have reported as are enabled, the finish callback
/// runs, once: a network that reports again changes nothing.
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
    private readonly HashSet<AdsPlatform> counted = [];
    private readonly HashSet<AdsPlatform> reported = [];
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
        Count(d.GoogleAds, AdsPlatform.Google);
        Count(d.FacebookAds, AdsPlatform.FaceBook);
        Count(d.IronSourceAds, AdsPlatform.IronSource);
        Count(d.PangleAds, AdsPlatform.Pangle);
        adsLoadCount = counted.Count;
        if (d.UnityAds)
        {
            unityAds = new UnityAds(sdk, d.UnityAppID);
        }

        if (d.GoogleAds)
        {
            googleAds = new GoogleAds(sdk, () => AdsLoadFinish(AdsPlatform.Google));
        }

        if (d.FacebookAds)
        {
            facebookAds = new FacebookAds(sdk, d.FacebookAppID, () => AdsLoadFinish(AdsPlatform.FaceBook));
        }

        if (d.IronSourceAds)
        {
            ironSourceAds = new IronSourceAds(sdk, d.IronSourceAppID, () => AdsLoadFinish(AdsPlatform.IronSource));
        }

        if (d.PangleAds)
        {
            pangleAds = new PangleAds(sdk, d.PangleAppID, () => AdsLoadFinish(AdsPlatform.Pangle));
        }

        if (adsLoadCount == 0)
        {
            // Only Unity Ads (or nothing) is counted out: nothing will report, so the workers are built now.
            Finish();
        }
    }

    /// <summary>A counted network has finished starting; each enabled counted network counts once.</summary>
    public void AdsLoadFinish(AdsPlatform network)
    {
        if (!counted.Contains(network) || !reported.Add(network))
        {
            return;
        }

        adsLoadNum++;
        if (adsLoadNum >= adsLoadCount)
        {
            Finish();
        }
    }

    private void Count(bool enabled, AdsPlatform network)
    {
        if (enabled)
        {
            counted.Add(network);
        }
    }

    private void Finish()
    {
        if (finished)
        {
            return;
        }

        finished = true;
        AdsLog.Info("各广告平台初始化完成~");
        AdsLoadFinishCallback?.Invoke();
    }
}
