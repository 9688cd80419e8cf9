namespace Fernhollow.Game.Tests.Architecture.Probe.Screens.UI;

/// <summary>A HUD type at the bottom of the screens' order.</summary>
internal sealed class HudProbe;
