namespace Fernhollow.Ads;

public static class VornAdsConstants
{
    /// <summary>The resource name of the ad settings asset (a JSON file of that name in the resource folder).</summary>
    public const string AdsDataIDManagerAndroidResPath = "VornAdsAndroidData";
}
