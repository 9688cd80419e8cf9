using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.Platform.Ads;

/// <summary>The desktop stand-in of the Google ads SDK's start: it reports its status once, shortly after being asked.</summary>
public sealed class GoogleMobileAds
{
    public const string Name = "Google";

    public static readonly Rgba Colour = Rgba.FromBytes(0x42, 0x85, 0xF4);

    private readonly AdService service;

    internal GoogleMobileAds(AdService service) => this.service = service;

    /// <summary>Starts the SDK; <paramref name="onComplete"/> hears its status.</summary>
    public void Initialize(Action<string>? onComplete) => service.After(0.2f, () => onComplete?.Invoke("Ready"));
}
