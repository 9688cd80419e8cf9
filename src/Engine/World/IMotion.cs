using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>A procedural motion: moves and turns a body relative to its rest pose at a point in time.</summary>
public interface IMotion
{
    /// <param name="body">The animated transform.</param>
    /// <param name="restPosition">Its local position when the animator started.</param>
    /// <param name="restRotation">Its local rotation when the animator started.</param>
    /// <param name="time">Seconds into the state, already scaled by the playback speeds.</param>
    void Apply(Transform body, Vector3 restPosition, Quaternion restRotation, float time);
}
