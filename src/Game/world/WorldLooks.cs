using System.Numerics;
using Fernhollow.Engine;

namespace Fernhollow.World;

/// <summary>
/// The seams through which the simulation reaches the map's looks and the widgets over houses. One set per map
/// scene: the scene's world makes it and its builders fill it; each may be left empty (the simulation runs the
/// same, unseen).
/// </summary>
public sealed class WorldLooks
{
    /// <summary>
    /// Shows a house site for its level and state: (house, level, state). The look picks the stage of the level
    /// (a level beyond the table shows the highest stage) and rebuilds only when the stage or state changes.
    /// </summary>
    public Action<SceneObject, int, HouseLookState>? applyHouse;

    /// <summary>Makes the construction tip over a house: (house, now text, total text) -> tip.</summary>
    public Func<Building, string, string, IBuildTip?>? createBuildTip;

    /// <summary>Makes a production bar over a house's anchor.</summary>
    public Func<Building, IYieldBar?>? createYieldBar;

    /// <summary>Plays the worker-hit effect at a world point.</summary>
    public Action<Vector3>? playHitEffect;

    /// <summary>Plays the stage-reveal effect over a house.</summary>
    public Action<Building>? playStageEffect;

    /// <summary>The top bar's income animation after a bubble was collected.</summary>
    public Action? incomeAnimation;
}
