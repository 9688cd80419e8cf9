namespace Fernhollow.Game.Tests.Architecture.Probe.Resets;

/// <summary>An instance type with a static of its own that the probe's reset never touches.</summary>
internal sealed class ProbeHolder
{
    public static bool lastSeen;
}
