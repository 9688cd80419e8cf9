using Fernhollow.Engine;

namespace Fernhollow.World.Look;

/// <summary>Kept on a house by <see cref="HouseLook"/>: its parts and the stage and state last applied.</summary>
public sealed class HouseLookMemo : Component
{
    public SceneObject? Solid { get; internal set; }

    public SceneObject? Outline { get; internal set; }

    public SceneObject? Scaffold { get; internal set; }

    public SceneObject? Passers { get; internal set; }

    /// <summary>The stage last applied, or -1 before the first <see cref="HouseLook.Apply"/>.</summary>
    public int Stage { get; internal set; } = -1;

    public HouseLookState State { get; internal set; }

    /// <summary>How many times the look was changed (an unchanged apply does not count).</summary>
    public int Changes { get; internal set; }

    /// <summary>Local height of the top of the finished cottage (the UI anchor sits above it).</summary>
    public float CottageTop { get; internal set; }

    /// <summary>Local height of the top of the grand house.</summary>
    public float GrandTop { get; internal set; }
}
