using Fernhollow.Game.Tests.Architecture.Probe.Screens.Ads;

namespace Fernhollow.Game.Tests.Architecture.Probe.Screens.World;

/// <summary>A world type that uses the ads above it: what the screens' order must report.</summary>
internal sealed class ReachesAds
{
    public AdProbe? Ad { get; set; }
}
