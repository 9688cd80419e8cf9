using Fernhollow.Game.Tests.Architecture.Probe.Screens.UI;

namespace Fernhollow.Game.Tests.Architecture.Probe.Screens.Ads;

/// <summary>An ads type that uses the HUD below it, as it may.</summary>
internal sealed class AdProbe
{
    public HudProbe? Hud { get; set; }
}
