using System.Numerics;

namespace Fernhollow.World.Look;

/// <summary>
/// The measures one house is built to, in the house's local space (door on -z): the main block's width, depth
/// and centre, the storey height, and where the stages stand.
/// </summary>
public readonly record struct HouseFrame(
    float Width,
    float Depth,
    float CenterX,
    float Storey,
    float Base,
    HouseColors Colors,
    bool SecondFloor)
{
    /// <summary>Local x of the block's left (-x) wall.</summary>
    public float Left => CenterX - (Width / 2f);

    /// <summary>Local z of the front wall (the door's side).</summary>
    public float Front => -Depth / 2f;

    /// <summary>Local x of the block's right (+x) wall.</summary>
    public float Right => CenterX + (Width / 2f);

    /// <summary>Centre of the wall left of the door (the door stands at local x 0, the site's middle).</summary>
    public float LeftWindowX => (Left - DoorHalf) / 2f;

    /// <summary>Centre of the wall right of the door.</summary>
    public float RightWindowX => (Right + DoorHalf) / 2f;

    /// <summary>Half the width kept clear for the door.</summary>
    public const float DoorHalf = 0.6f;

    /// <summary>A point relative to the block's centre line.</summary>
    public Vector3 At(float x, float y, float z) => new(CenterX + x, y, z);

    /// <summary>A point relative to the door (local x 0).</summary>
    public static Vector3 Door(float y, float z, float dx = 0f) => new(dx, y, z);
}
