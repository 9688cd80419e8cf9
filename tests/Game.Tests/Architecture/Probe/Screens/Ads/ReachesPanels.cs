using Fernhollow.Game.Tests.Architecture.Probe.Screens.Panels;

namespace Fernhollow.Game.Tests.Architecture.Probe.Screens.Ads;

/// <summary>An ads type that uses a panel above it: what the screens' order must report.</summary>
internal sealed class ReachesPanels
{
    public PanelProbe? Panel { get; set; }
}
