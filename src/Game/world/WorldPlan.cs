using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;

namespace Fernhollow.World;

/// <summary>
/// What the simulation needs of a map's static world once it is built: the house objects (plots A to D in place
/// order), which of them have a second floor, the tower, the four stroll points, the plot signs, the navigation
/// surface, and the camera's first view and roaming area.
/// </summary>
public sealed class WorldPlan
{
    public List<SceneObject> Houses { get; } = new(36);

    /// <summary>Names ("A1") of the houses whose UI anchor rises with their first stage.</summary>
    public HashSet<string> SecondFloor { get; } = [];

    public SceneObject? Tower { get; set; }

    public List<Transform> StrollPoints { get; } = new(4);

    /// <summary>The plot signs A to D (none where the map has none).</summary>
    public Transform?[] Signs { get; } = new Transform?[4];

    public NavSurface? Surface { get; set; }

    /// <summary>The ground point the first view centres on.</summary>
    public Vector3 ViewCentre { get; set; }

    /// <summary>The rectangle (x, z) the view's centre may roam.</summary>
    public Vector2 BoundsMin { get; set; }

    public Vector2 BoundsMax { get; set; }

    /// <summary>How the camera looks: turned about the vertical, angle down, orthographic half-height, and the rig's height.</summary>
    public float Yaw { get; set; } = 45f;

    public float Pitch { get; set; } = 50f;

    public float OrthoSize { get; set; } = 20f;

    public float RigHeight { get; set; } = 46f;

    /// <summary>Shapes the scene's camera the map's way (orthographic, turned, tilted, its sky); none uses <see cref="Yaw"/> and <see cref="Pitch"/>.</summary>
    public Action<Camera>? applyCamera;

    /// <summary>Shows a house site of this map for its level and state (the map's house looks).</summary>
    public Action<SceneObject, int, HouseLookState>? applyHouse;
}
