using Fernhollow.Game.Tests.Architecture.Probe.Screens.Ads;
using Fernhollow.Game.Tests.Architecture.Probe.Screens.UI;
using Fernhollow.Game.Tests.Architecture.Probe.Screens.World;

namespace Fernhollow.Game.Tests.Architecture.Probe.Screens.Panels;

/// <summary>A panel that uses the ads, the HUD and the world below it, as it may.</summary>
internal sealed class PanelProbe
{
    public AdProbe? Ad { get; set; }

    public HudProbe? Hud { get; set; }

    public ReachesAds? World { get; set; }
}
