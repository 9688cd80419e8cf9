using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.Platform.Ads;

/// <summary>The desktop stand-in of the Audience Network SDK's start.</summary>
public sealed class AudienceNetworkAds
{
    public const string Name = "Audience Network";

    public static readonly Rgba Colour = Rgba.FromBytes(0x4A, 0x5F, 0xC1);

    internal AudienceNetworkAds()
    {
    }

    /// <summary>Starts the SDK; on the desktop there is nothing to wait for.</summary>
    public void Initialize() => Log.Info("Audience Network stand-in: started.");
}
