using System.Numerics;
using Fernhollow.Engine;

namespace Fernhollow.DevTest;

/// <summary>Jumps 100 units along its own x axis at start, then glides one unit a second the same way.</summary>
public sealed class MoveTest : Component
{
    protected override void OnStart() => Translate(new Vector3(100f, 0f, 0f));

    protected override void Tick(float dt) => Translate(new Vector3(dt, 0f, 0f));

    private void Translate(Vector3 local) => Transform.LocalPosition += Vector3.Transform(local, Transform.LocalRotation);
}
