using Fernhollow.Ads;
using Fernhollow.Engine;
using Fernhollow.Engine.Hosts;
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Engine.UI;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Scenes;

namespace Fernhollow.Game.Tests.Ads;

/// <summary>
/// The ad layer on its own: the shipped ad settings (edited per test), the facade on a persistent "VornTool" object
/// of a headless runtime (540 x 960) on a manual clock, its stand-ins seeded, the log captured.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public AdsRig(Action<AdsDataIDManager>? edit = null, bool adsOn = true, string? settingsPath = null)
    {
        GameStatics.ResetAll();
        Logs = new LogCapture();
        Host = new HeadlessHost(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        Host.Runtime.Screen.Width = 540;
        Host.Runtime.Screen.Height = 960;
        Sdk = AdService.Of(Host.Runtime);
        Sdk.Random = new Random(7);
        Settings = Shipped();
        Settings.StandIn = Settings.StandIn with { FillRate = 1, LoadDelaySeconds = 1f, AdSeconds = 5f };
        edit?.Invoke(Settings);
        Tool = new SceneObject("VornTool");
        Ads = Tool.AddComponent(new VornAdsManager
        {
            adsOn = adsOn,
            settings = settingsPath == null ? Settings : null,
            settingsPath = settingsPath,
            random = new Random(5),
        });
        Driver = new UiTestDriver(Host.Runtime, dt => Host.Step(1, dt));
    }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; }

    public AdService Sdk { get; }

    public AdsDataIDManager Settings { get; }

    public SceneObject Tool { get; }

    public VornAdsManager Ads { get; }

    public UiTestDriver Driver { get; }

    public int Watched { get; private set; }

    public int NoAd { get; private set; }

    /// <summary>The stand-in name of a network.</summary>
    public static string Name(AdsPlatform p) => p switch
    {
        AdsPlatform.Google => GoogleMobileAds.Name,
        AdsPlatform.FaceBook => AudienceNetworkAds.Name,
        AdsPlatform.IronSource => IronSourceAgent.Name,
        AdsPlatform.Unity => UnityAdvertisements.Name,
        _ => PangleSdk.Name,
    };

    /// <summary>The shipped settings asset, read afresh.</summary>
    public static AdsDataIDManager Shipped() => AdsDataIDManager.Load(AdsDataIDManager.DefaultPath, out _)!;

    /// <summary>Only <paramref name="network"/> can be chosen: every other weight is negative.</summary>
    public static Action<AdsDataIDManager> Only(AdsPlatform network) => d =>
    {
        d.GoogleWeight = network == AdsPlatform.Google ? 1 : -1;
        d.FacebookWeight = network == AdsPlatform.FaceBook ? 1 : -1;
        d.IronSourceWeight = network == AdsPlatform.IronSource ? 1 : -1;
        d.UnityWeight = network == AdsPlatform.Unity ? 1 : -1;
        d.PangleWeight = network == AdsPlatform.Pangle ? 1 : -1;
    };

    public void Run(double seconds) => Host.RunFor(seconds);

    /// <summary>A rewarded request as a panel makes it: its callbacks count and clear the pause as callers do.</summary>
    public void Request() => Ads.ShowRewardAd(
        () =>
        {
            VornAdsManager.IsShowAds = false;
            Watched++;
        },
        () =>
        {
            VornAdsManager.IsShowAds = false;
            NoAd++;
        });

    public int Loads(AdsPlatform network, AdKind kind = AdKind.Rewarded) => Sdk.LoadCount(Name(network), kind);

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        GameStatics.ResetAll();
    }
}
