/*
 * Starts Pangle from the constructor, so creating the object is enough, and the caller learns of
 * the end through its callback.
 */
using System.Globalization;
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Starts Pangle with its app id; it reports when the start finishes, also when it failed.</summary>
public sealed class PangleAds : AdsBase
{
    public string ADAppID;
    private readonly AdService sdk;

    public PangleAds(AdService sdk, string adAppId, Action adsLoadFinishCallback)
    {
        this.sdk = sdk;
        ADAppID = adAppId ?? string.Empty;
        InitAds(adsLoadFinishCallback);
    }

    /// <summary>
    /// Result, code and message go only to the log; the callback takes no arguments, so its
    /// receiver cannot tell a failed start from a good one.
    /// </summary>
    public void InitAds(Action adsLoadFinishCallback) => sdk.Pangle.Init(ADAppID, (result, code, message) =>
    {
        AdsLog.Info(string.Format(CultureInfo.InvariantCulture, "PangleAds Init Message: result = {0}, error code = {1}, message = {2}", result, code, message));
        AdsLog.Info("PangleAds Init AppID: " + ADAppID);
        adsLoadFinishCallback?.Invoke();
    });
}
