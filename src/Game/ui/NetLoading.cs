using System.Numerics;
using Fernhollow.Engine;

namespace Fernhollow.UI;

/// <summary>
/// The spinner that stands in for a button's label while an ad or a server request runs: it turns 150 degrees a
/// second clockwise at the fixed step, and every showing starts upright.
/// </summary>
public sealed class NetLoading : Component
{
    /// <summary>Degrees a second, clockwise.</summary>
    public const float TurnRate = 150f;

    public void Init()
    {
        Transform.LocalEulerAngles = Vector3.Zero;
        SceneObject.SetActive(true);
    }

    public void UnInit()
    {
        SceneObject.SetActive(false);
        Transform.LocalEulerAngles = Vector3.Zero;
    }

    protected override void FixedTick(float dt)
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Z = e.Z + (dt * -15f * 10f) };
    }
}
