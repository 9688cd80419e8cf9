/*
 * Begins loading at construction and holds one controller, which each load replaces and ShowAd
 * uses without checking whether its ad has arrived.
 */
using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>Pangle's interstitials: a new controller per load (the previous one's ad destroyed), loaded again after each dismissal.</summary>
public sealed class PangleInterstitialWorker : InterstitialWorkerBase
{
    public InterstitialAdController? _interstitialAdController;
    public string InterstitialSlotId;

    public PangleInterstitialWorker(AdService sdk, string slotId)
        : base(sdk, AdsPlatform.Pangle)
    {
        InterstitialSlotId = slotId ?? string.Empty;
        LoadAd(InterstitialSlotId);
    }

    public override void LoadAd() => LoadAd(InterstitialSlotId);

    /// <summary>
    /// The given slot is used for this load only and is not stored, so a later parameterless LoadAd
    /// goes back to InterstitialSlotId.
    /// </summary>
    public void LoadAd(string slotId)
    {
        // Must run before the field is overwritten, or the previous ad could no longer be
        // destroyed from here.
        _interstitialAdController?.DestroyInterstitialAd();
        _interstitialAdController = new InterstitialAdController(Sdk, slotId, SetLoaded, SetLoadFailed, null, LoadAd);
        _interstitialAdController.LoadInterstitialAd();
        workState = WorkState.Loading;
    }

    public override void ShowAd() => _interstitialAdController?.ShowInterstitialAd();
}
