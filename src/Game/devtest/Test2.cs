using System.Collections;
using System.Globalization;
using Fernhollow.Ads;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.UI;
using Button = Fernhollow.UI.Button;

namespace Fernhollow.DevTest;

/// <summary>
/// Tries the ad facade: a banner shown and hidden, an interstitial and a rewarded ad, either by the facade's own
/// choice of network (type 5) or from one network. The buttons wait 12 s after start, while the networks load.
/// </summary>
public sealed class Test2 : Component
{
    public const int CountdownSeconds = 12;
    public const string WaitText = "等待加载，剩余{0}秒";

    public Button? bannerShowBtn;
    public Button? bannerHideBtn;
    public Button? insertShowBtn;
    public Button? rewardShowBtn;
    public Text? tipsTxt;

    /// <summary>An <see cref="AdsPlatform"/> value; 5 (<see cref="AdsPlatform.None"/>) leaves the network to the facade.</summary>
    public int adsPlatformType;

    public void OnAdsType(int type) => adsPlatformType = type;

    public void OnBannerShow()
    {
        SetInteractable(bannerShowBtn, false);
        if (Facade() is not { } ads)
        {
            return;
        }

        if (adsPlatformType == (int)AdsPlatform.None)
        {
            ads.ShowBannerAd();
        }
        else
        {
            ads.ShowBannerAd((AdsPlatform)adsPlatformType, static () => { });
        }
    }

    public void OnBannerHide()
    {
        SetInteractable(bannerShowBtn, true);
        Facade()?.HideBannerAd();
    }

    public void OnInsertShow()
    {
        if (Facade() is not { } ads)
        {
            return;
        }

        if (adsPlatformType == (int)AdsPlatform.None)
        {
            ads.ShowInterstitialAd();
        }
        else
        {
            ads.ShowInterstitialAd((AdsPlatform)adsPlatformType, static () => { });
        }
    }

    public void OnRewardShow()
    {
        if (Facade() is not { } ads)
        {
            return;
        }

        // The game's own callers clear the pause in their callbacks; so does this one, whatever the ad's end.
        if (adsPlatformType == (int)AdsPlatform.None)
        {
            ads.ShowRewardAd(ClearPause, ClearPause);
        }
        else
        {
            ads.ShowRewardAd((AdsPlatform)adsPlatformType, ClearPause, ClearPause);
        }
    }

    public void OnTestBtn()
    {
    }

    protected override void OnStart()
    {
        adsPlatformType = (int)AdsPlatform.None;
        SetButtons(false);
        Run(Countdown());
    }

    /// <summary>Counts 12 s down on the tip line, then unlocks the four buttons; ends a second later.</summary>
    private IEnumerator Countdown()
    {
        int counter = CountdownSeconds;
        while (counter >= 0)
        {
            yield return Wait.Seconds(1f);
            counter--;
            if (counter <= 0)
            {
                if (tipsTxt != null)
                {
                    tipsTxt.Value = string.Empty;
                }

                SetButtons(true);
            }
            else if (tipsTxt != null)
            {
                tipsTxt.Value = string.Format(CultureInfo.InvariantCulture, WaitText, counter);
            }
        }
    }

    private static void ClearPause() => VornAdsManager.IsShowAds = false;

    private static VornAdsManager? Facade()
    {
        var ads = VornAdsManager.Instance;
        if (ads == null)
        {
            Log.Info("No ad facade in this run");
        }

        return ads;
    }

    private static void SetInteractable(Button? button, bool value)
    {
        if (button?.GetComponent<ButtonLook>() is { } look)
        {
            look.SetUsable(value);
        }
        else if (button != null)
        {
            button.Interactable = value;
        }
    }

    private void SetButtons(bool value)
    {
        SetInteractable(bannerShowBtn, value);
        SetInteractable(bannerHideBtn, value);
        SetInteractable(insertShowBtn, value);
        SetInteractable(rewardShowBtn, value);
    }
}
