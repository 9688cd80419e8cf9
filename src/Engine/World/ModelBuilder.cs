using System.Numerics;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.World;

/// <summary>
/// Builds models in code from primitives: a root object with one child per part, each with a renderer. The root
/// carries a <see cref="MeshBatch"/>, so the parts draw as one merged mesh.
/// <code>
/// var house = new ModelBuilder("House", parent)
///     .Part(PrimitiveShape.Box, new(0, 2, 0), new(4, 4, 4), wall)
///     .Part(PrimitiveShape.Pyramid, new(0, 4.75f, 0), new(4.4f, 1.5f, 4.4f), roof)
///     .Build();
/// </code>
/// </summary>
public sealed class ModelBuilder
{
    private readonly SceneObject root;
    private int parts;

    public ModelBuilder(string name, SceneObject? parent = null)
    {
        root = new SceneObject(name, parent);
        root.AddComponent<MeshBatch>();
    }

    /// <summary>Adds a part at a local position and size (its scale), optionally turned (Euler degrees).</summary>
    public ModelBuilder Part(PrimitiveShape shape, Vector3 localPosition, Vector3 size, Material material, Vector3? eulerDegrees = null, string? name = null)
    {
        var part = new SceneObject(name ?? $"{shape}{parts}", root);
        parts++;
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = size;
        if (eulerDegrees is { } e)
        {
            part.Transform.LocalEulerAngles = e;
        }

        var r = part.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = material;
        return this;
    }

    public ModelBuilder Part(PrimitiveShape shape, Vector3 localPosition, Vector3 size, Rgba color, Vector3? eulerDegrees = null, string? name = null) =>
        Part(shape, localPosition, size, new Material(color), eulerDegrees, name);

    public SceneObject Build() => root;

    /// <summary>One object with one renderer.</summary>
    public static SceneObject Primitive(PrimitiveShape shape, string name, SceneObject? parent, Vector3 position, Vector3 size, Rgba color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = new Material(color);
        return o;
    }
}
