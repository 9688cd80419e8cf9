using Fernhollow.Ads;

namespace Fernhollow.Panels;

/// <summary>
/// A panel button's rewarded ad: <c>watched</c> once one was watched to its reward, else <c>noAd</c>, at once when
/// there is no ad manager. The ad's pause is lifted before either runs, whatever the panel then makes of the answer.
/// </summary>
internal static class RewardedAd
{
    public static void Show(Action watched, Action noAd)
    {
        if (VornAdsManager.Instance is not { } ads)
        {
            VornAdsManager.IsShowAds = false;
            noAd();
            return;
        }

        ads.ShowRewardAd(
            () =>
            {
                VornAdsManager.IsShowAds = false;
                watched();
            },
            () =>
            {
                VornAdsManager.IsShowAds = false;
                noAd();
            });
    }
}
