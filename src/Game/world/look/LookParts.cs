using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.World;

namespace Fernhollow.World.Look;

/// <summary>
/// The one place looks turn colours into renderers. Materials are shared per colour so repeated shapes draw
/// alike; a shared material is never changed afterwards (swap a renderer's material instead).
/// </summary>
public static class LookParts
{
    private static readonly Dictionary<(Rgba Color, bool Unlit), Material> Materials = [];
    private static readonly Lock Gate = new();

    public static Material Mat(Rgba color, bool unlit = false)
    {
        lock (Gate)
        {
            if (!Materials.TryGetValue((color, unlit), out var m))
            {
                m = new Material(color) { Unlit = unlit };
                Materials[(color, unlit)] = m;
            }

            return m;
        }
    }

    /// <summary>
    /// The root of a model: an empty object made by the engine's model builder, so the parts under it are drawn
    /// merged as one mesh (rebuilt only when the look changes).
    /// </summary>
    public static SceneObject Model(string name, SceneObject? parent)
    {
        var root = new ModelBuilder(name, parent).Build();
        return root;
    }

    /// <summary>An empty group object at a local position.</summary>
    public static SceneObject Group(string name, SceneObject parent, Vector3 localPosition = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>One shape: centred at <paramref name="at"/> (local), sized by <paramref name="size"/>, optionally turned (Euler degrees).</summary>
    public static SceneObject Add(SceneObject parent, PrimitiveShape shape, Vector3 at, Vector3 size, Rgba color, Vector3? euler = null, bool shadow = false, string? name = null, bool unlit = false)
    {
        var o = new SceneObject(name ?? shape.ToString(), parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        if (euler is { } e)
        {
            o.Transform.LocalEulerAngles = e;
        }

        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = Mat(color, unlit);
        r.CastsShadow = shadow && color.A >= 1f;
        return o;
    }

    public static SceneObject Box(SceneObject parent, Vector3 at, Vector3 size, Rgba color, bool shadow = false, string? name = null) =>
        Add(parent, PrimitiveShape.Box, at, size, color, null, shadow, name);

    /// <summary>A flat patch on the ground (a plane lifted by <paramref name="lift"/> so patches stack without fighting).</summary>
    public static SceneObject Patch(SceneObject parent, Vector2 center, Vector2 size, float lift, Rgba color, string? name = null) =>
        Add(parent, PrimitiveShape.Plane, new Vector3(center.X, lift, center.Y), new Vector3(size.X, 1f, size.Y), color, null, false, name);

    /// <summary>
    /// A gable roof whose ridge runs along local x over walls <paramref name="width"/> long: a box turned 45 degrees
    /// inside a group squashed in y, <paramref name="depth"/> across at the eaves (overhang included) and
    /// <paramref name="rise"/> from eaves to ridge. The roof stops just inside the end walls (so nothing of it shows
    /// below the eaves); with a <paramref name="gable"/> colour the triangles at the ends are filled in that colour.
    /// </summary>
    public static SceneObject GableRoof(SceneObject parent, Vector3 eaves, float width, float depth, float rise, Rgba color, Rgba? gable = null, float yaw = 0f, string name = "Roof")
    {
        float half = depth / 2f;
        var g = new SceneObject(name, parent);
        g.Transform.LocalPosition = eaves;
        g.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        g.Transform.LocalScale = new Vector3(1f, rise / half, 1f);
        float side = half * MathF.Sqrt(2f);
        Add(g, PrimitiveShape.Box, Vector3.Zero, new Vector3(width - 0.04f, side, side), color, new Vector3(45f, 0f, 0f), shadow: true);
        if (gable is { } wall)
        {
            Add(g, PrimitiveShape.Box, Vector3.Zero, new Vector3(width + 0.02f, side * 0.88f, side * 0.88f), wall, new Vector3(45f, 0f, 0f));
        }

        return g;
    }

    /// <summary>The same colour a little lighter (t above 0) or darker (t below 0).</summary>
    public static Rgba Shade(Rgba c, float t) =>
        t >= 0 ? Rgba.Lerp(c, Rgba.White.WithAlpha(c.A), t) : Rgba.Lerp(c, new Rgba(0f, 0f, 0f, c.A), -t);
}
