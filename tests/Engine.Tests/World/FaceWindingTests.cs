using System.Numerics;
using Fernhollow.Engine.World;

namespace Fernhollow.Engine.Tests.World;

/// <summary>
/// The world pass draws only the faces turned to the camera, so every triangle must wind counter-clockwise seen from
/// outside its shape: in every primitive, at both levels of detail, and once merged under a mirroring scale.
/// </summary>
public sealed class FaceWindingTests
{
    public static TheoryData<PrimitiveShape, float, bool> Cases()
    {
        var data = new TheoryData<PrimitiveShape, float, bool>();
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
        {
            data.Add(shape, 5f, false); // the detailed mesh
            data.Add(shape, 0.5f, false); // the coarse one for small shapes
            data.Add(shape, 5f, true); // merged with a negative scale
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_triangle_winds_counter_clockwise_seen_from_outside(PrimitiveShape shape, float size, bool mirrored)
    {
        var source = PrimitiveGeometry.Of(shape, size);
        var matrix = mirrored ? Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 2f) : Matrix4x4.CreateTranslation(3f, 0f, 2f);
        Matrix4x4.Invert(matrix, out var inverse);
        var g = new GeometryBuffer();
        g.Append(source, matrix, Matrix4x4.Transpose(inverse));

        int inward = 0, outward = 0;
        for (int i = 0; i < g.IndexCount; i += 3)
        {
            var a = g.Positions[g.Indices[i]];
            var b = g.Positions[g.Indices[i + 1]];
            var c = g.Positions[g.Indices[i + 2]];
            var normal = g.Normals[g.Indices[i]] + g.Normals[g.Indices[i + 1]] + g.Normals[g.Indices[i + 2]];
            float facing = Vector3.Dot(Vector3.Cross(b - a, c - a), normal);
            if (facing > 1e-7f)
            {
                outward++;
            }
            else if (facing < -1e-7f)
            {
                inward++;
            }
        }

        Assert.True(outward > 0, "no triangle with an area");
        Assert.Equal(0, inward);
    }
}
