namespace Fernhollow.Engine;

/// <summary>Points in the frame where engine systems (UI input, tweens, layout) run.</summary>
public enum FramePhase
{
    /// <summary>After input events are applied, before the fixed steps.</summary>
    Input,

    /// <summary>After the components' Tick, before routines and delayed calls.</summary>
    AfterTick,

    /// <summary>After LateTick: tweens and animation.</summary>
    AfterLateTick,

    /// <summary>Last step before drawing: layout.</summary>
    PreRender,
}
