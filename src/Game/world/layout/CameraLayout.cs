using System.Numerics;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.World.Layout;

/// <summary>
/// The camera of a map: the rig's start position, the view's turn about the vertical and its angle down, the
/// orthographic half-height, and the rectangle the view's centre on the ground may roam.
/// </summary>
public sealed record CameraLayout(
    Vector3 Start,
    float Yaw,
    float Pitch,
    float OrthoSize,
    AreaRect Bounds,
    Rgba Background)
{
    /// <summary>The corner of least x and z of the rectangle the view's centre may roam.</summary>
    public Vector2 BoundsMin => Bounds.Min;

    /// <summary>The opposite corner.</summary>
    public Vector2 BoundsMax => Bounds.Max;

    /// <summary>The ground point the first view centres on (the view centre of a rig at <see cref="Start"/>).</summary>
    public Vector3 StartCenter => ViewCenter(Start);

    /// <summary>The direction the camera looks (unit length).</summary>
    public Vector3 Forward
    {
        get
        {
            float yaw = Yaw * MathF.PI / 180f, pitch = Pitch * MathF.PI / 180f;
            return new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        }
    }

    /// <summary>Where the view's centre meets the ground (y = 0) with the rig at <paramref name="rig"/>.</summary>
    public Vector3 ViewCenter(Vector3 rig)
    {
        var f = Forward;
        return rig + (f * (rig.Y / -f.Y));
    }

    /// <summary>The rig position whose view centre is the ground point <paramref name="center"/> (rig height as at start).</summary>
    public Vector3 RigFor(Vector3 center)
    {
        var f = Forward;
        return center - (f * (Start.Y / -f.Y));
    }
}
