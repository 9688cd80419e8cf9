using System.Numerics;
using Fernhollow.Engine;

namespace Fernhollow.World;

/// <summary>
/// The seams through which the simulation reaches the map's looks and the widgets over houses. The map scene's
/// builder installs them; each may be left empty (the simulation runs the same, unseen).
/// </summary>
public static class WorldLooks
{
    /// <summary>
    /// Shows a house site for its level and state: (house, level, state). The look picks the stage of the level
    /// (a level beyond the table shows the highest stage) and rebuilds only when the stage or state changes.
    /// </summary>
    public static Action<SceneObject, int, HouseLookState>? applyHouse;

    /// <summary>Makes the construction tip over a house: (house, now text, total text) -> tip.</summary>
    public static Func<Building, string, string, IBuildTip?>? createBuildTip;

    /// <summary>Makes a production bar over a house's anchor.</summary>
    public static Func<Building, IYieldBar?>? createYieldBar;

    /// <summary>Plays the worker-hit effect at a world point.</summary>
    public static Action<Vector3>? playHitEffect;

    /// <summary>Plays the stage-reveal effect over a house.</summary>
    public static Action<Building>? playStageEffect;

    /// <summary>The top bar's income animation after a bubble was collected.</summary>
    public static Action? incomeAnimation;

    public static void Reset()
    {
        applyHouse = null;
        createBuildTip = null;
        createYieldBar = null;
        playHitEffect = null;
        playStageEffect = null;
        incomeAnimation = null;
    }
}
