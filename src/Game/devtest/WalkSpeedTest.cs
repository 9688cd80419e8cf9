using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;

namespace Fernhollow.DevTest;

/// <summary>Turns its object at start to the local angles (0, 0, −1980) over 3 s, the shortest way round.</summary>
public sealed class WalkSpeedTest : Component
{
    public static readonly Vector3 TargetAngles = new(0f, 0f, -1980f);
    public const float Seconds = 3f;

    protected override void OnStart()
    {
        var t = Transform;
        var from = t.LocalRotation;
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, TargetAngles.Z * MathF.PI / 180f);
        float progress = 0f;
        Tweening.To(() => progress, p =>
        {
            progress = p;
            t.LocalRotation = Quaternion.Slerp(from, to, p);
        }, 1f, Seconds, t).OnComplete(static () => { });
    }
}
