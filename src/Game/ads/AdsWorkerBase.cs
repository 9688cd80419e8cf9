using Fernhollow.Engine.Platform.Ads;

namespace Fernhollow.Ads;

/// <summary>
/// What every network worker shares: its network, its load state, and the retry of a failed load after a growing
/// pause (2 s, doubling to 60 s; back to 2 s once a load succeeds), timed on the ad service's unscaled clock.
/// </summary>
public abstract class AdsWorkerBase
{
    public const float FirstRetrySeconds = 2f;
    public const float MaxRetrySeconds = 60f;

    public WorkState workState;
    private float retryDelay;
    private int retrySerial;

    protected AdsWorkerBase(AdService sdk, AdsPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        Sdk = sdk;
        Platform = platform;
    }

    public AdsPlatform Platform { get; }

    protected AdService Sdk { get; }

    public abstract void LoadAd();

    public virtual WorkState GetWorkState() => workState;

    /// <summary>A load brought an ad.</summary>
    protected void SetLoaded()
    {
        workState = WorkState.LoadSuccess;
        retryDelay = 0f;
        retrySerial++;
    }

    /// <summary>A load failed: the worker tries again after its pause.</summary>
    protected void SetLoadFailed()
    {
        workState = WorkState.LoadFail;
        retryDelay = retryDelay <= 0f ? FirstRetrySeconds : Math.Min(retryDelay * 2f, MaxRetrySeconds);
        int serial = ++retrySerial;
        Sdk.After(retryDelay, () =>
        {
            if (serial == retrySerial && workState == WorkState.LoadFail)
            {
                LoadAd();
            }
        });
    }
}
