using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.World;
using Fernhollow.State;

namespace Fernhollow.World.Look;

/// <summary>
/// The workers: a capsule body, a sphere head and a hat. Normal workers wear blue overalls and a yellow hard hat,
/// super workers red with a white star, the hero gold with a soft glow. Skins A to H change colours and hats.
/// </summary>
public static class WorkerLook
{
    public const int Normal = 0;
    public const int Super = 1;
    public const int Hero = 2;

    /// <summary>How much larger than life workers are drawn, so they read among the houses.</summary>
    public const float Scale = 1.35f;

    /// <summary>How tall a worker stands, in world units.</summary>
    public const float Height = 1.75f * Scale;

    private static readonly AnimatorController Controller = new AnimatorController()
        .AddState("Idle", Motions.Idle(0.04f, 1.6f))
        .AddState("Walk", Motions.WalkBob(0.16f, 1.9f, 7f), speedParameter: "speed")
        .AddState("Work", Motions.Swing(18f, 0.5f))
        .AddTransition(AnimatorController.AnyState, "Walk", "walk")
        .AddTransition(AnimatorController.AnyState, "Idle", "idle")
        .AddTransition(AnimatorController.AnyState, "Work", "work");

    /// <summary>The kinds of hat a skin wears.</summary>
    public enum Hat
    {
        HardHat,
        Cap,
        Beanie,
        Helmet,
    }

    /// <summary>Overalls, hat colour and hat kind of a normal worker's skin (None wears A's).</summary>
    public static (Rgba Overalls, Rgba HatColor, Hat Hat) Skin(WorkerModelType skin) => skin switch
    {
        WorkerModelType.B => (Palette.Hex(0x3BB273), Palette.Hex(0xFF9F1C), Hat.HardHat),
        WorkerModelType.C => (Palette.Hex(0x7A5AA8), Palette.Hex(0xFFFFFF), Hat.HardHat),
        WorkerModelType.D => (Palette.Hex(0x2F9086), Palette.Hex(0xE84855), Hat.Cap),
        WorkerModelType.E => (Palette.Hex(0x8E5B3B), Palette.Hex(0xFFD23F), Hat.Cap),
        WorkerModelType.F => (Palette.Hex(0x23395B), Palette.Hex(0xF4F4F4), Hat.Helmet),
        WorkerModelType.G => (Palette.Hex(0xF28C26), Palette.Hex(0x3B86DA), Hat.Beanie),
        WorkerModelType.H => (Palette.Hex(0xFF6FA8), Palette.Hex(0x9BE564), Hat.Beanie),
        _ => (Palette.Hex(0x2F6FD6), Palette.Hex(0xFFD23F), Hat.HardHat),
    };

    /// <summary>A worker object ("Worker") under <paramref name="parent"/> with its body as first child; the world adds its agent and collider.</summary>
    public static SceneObject Create(SceneObject? parent, int kind, WorkerModelType skin)
    {
        var root = new SceneObject(kind == Hero ? "HeroWorker" : "Worker", parent);
        Build(kind, skin, root);
        return root;
    }

    /// <summary>
    /// Gives a worker made from a normal template the body of another kind (a super worker is a normal one tagged at
    /// creation): the old body (child 0) is removed and the new one takes its place. Call it before the worker's
    /// animator is first used.
    /// </summary>
    public static SceneObject Rebuild(SceneObject worker, int kind, WorkerModelType skin)
    {
        if (worker.ChildCount > 0 && worker.GetChild(0).Name == "Body")
        {
            SceneObject.DestroyImmediate(worker.GetChild(0));
        }

        return Build(kind, skin, worker);
    }

    /// <summary>
    /// Builds the worker's animated body as the first child of <paramref name="parent"/> (faces local +z) and
    /// returns it. Its <see cref="Animator"/> has the triggers "walk", "idle", "work" and the float "speed".
    /// </summary>
    public static SceneObject Build(int kind, WorkerModelType skin, SceneObject parent)
    {
        var body = LookParts.Model("Body", parent);
        body.SetSiblingIndex(0);
        body.Transform.LocalScale = new Vector3(Scale);
        var (overalls, hatColor, hat) = Skin(skin);
        if (kind == Super)
        {
            overalls = Palette.Hex(0xE23B3B);
        }
        else if (kind == Hero)
        {
            overalls = Palette.Gold;
            hatColor = Palette.Hex(0xFFF1B8);
            hat = Hat.HardHat;
        }

        // Legs and boots, the overalls, arms and a shirt band at the neck.
        LookParts.Add(body, PrimitiveShape.Capsule, new Vector3(0f, 0.62f, 0f), new Vector3(0.62f, 0.36f, 0.5f), overalls, shadow: true, name: "Overalls");
        LookParts.Box(body, new Vector3(-0.13f, 0.1f, 0.04f), new Vector3(0.2f, 0.2f, 0.3f), Palette.Ink);
        LookParts.Box(body, new Vector3(0.13f, 0.1f, 0.04f), new Vector3(0.2f, 0.2f, 0.3f), Palette.Ink);
        LookParts.Add(body, PrimitiveShape.Box, new Vector3(-0.36f, 0.72f, 0f), new Vector3(0.15f, 0.42f, 0.15f), overalls, new Vector3(0f, 0f, -12f));
        LookParts.Add(body, PrimitiveShape.Box, new Vector3(0.36f, 0.72f, 0f), new Vector3(0.15f, 0.42f, 0.15f), overalls, new Vector3(0f, 0f, 12f));
        LookParts.Box(body, new Vector3(-0.4f, 0.48f, 0f), new Vector3(0.13f, 0.13f, 0.13f), Palette.Skin);
        LookParts.Box(body, new Vector3(0.4f, 0.48f, 0f), new Vector3(0.13f, 0.13f, 0.13f), Palette.Skin);
        LookParts.Add(body, PrimitiveShape.Cylinder, new Vector3(0f, 1.0f, 0f), new Vector3(0.4f, 0.1f, 0.34f), Palette.White);

        // The head and face.
        LookParts.Add(body, PrimitiveShape.Sphere, new Vector3(0f, 1.24f, 0f), new Vector3(0.5f), Palette.Skin, shadow: true, name: "Head");
        LookParts.Box(body, new Vector3(-0.09f, 1.27f, 0.23f), new Vector3(0.06f, 0.08f, 0.04f), Palette.Eye);
        LookParts.Box(body, new Vector3(0.09f, 1.27f, 0.23f), new Vector3(0.06f, 0.08f, 0.04f), Palette.Eye);
        BuildHat(body, hat, hatColor);

        if (kind == Super)
        {
            Star(body, new Vector3(0f, 0.72f, 0.27f), 0.24f, Palette.White);
            Star(body, new Vector3(0f, 1.5f, 0.24f), 0.14f, Palette.Hex(0xE23B3B));
        }
        else if (kind == Hero)
        {
            Star(body, new Vector3(0f, 0.72f, 0.27f), 0.24f, Palette.White);
            LookParts.Add(body, PrimitiveShape.Sphere, new Vector3(0f, 0.85f, 0f), new Vector3(1.5f, 1.9f, 1.5f), new Rgba(1f, 0.92f, 0.45f, 0.28f), unlit: true, name: "Glow");
            LookParts.Add(body, PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(1.4f, 0.02f, 1.4f), new Rgba(1f, 0.85f, 0.3f, 0.45f), unlit: true);
        }
        else
        {
            // Overall straps and a pocket.
            LookParts.Box(body, new Vector3(0f, 0.72f, 0.26f), new Vector3(0.22f, 0.18f, 0.04f), LookParts.Shade(overalls, -0.2f));
        }

        var animator = body.AddComponent<Animator>();
        animator.Controller = Controller;
        animator.SetFloat("speed", 1f);
        return body;
    }

    private static void BuildHat(SceneObject body, Hat hat, Rgba color)
    {
        switch (hat)
        {
            case Hat.Cap:
                LookParts.Add(body, PrimitiveShape.Sphere, new Vector3(0f, 1.38f, 0f), new Vector3(0.52f, 0.3f, 0.52f), color, name: "Hat");
                LookParts.Box(body, new Vector3(0f, 1.37f, 0.3f), new Vector3(0.34f, 0.04f, 0.24f), color);
                break;
            case Hat.Beanie:
                LookParts.Add(body, PrimitiveShape.Sphere, new Vector3(0f, 1.39f, 0f), new Vector3(0.53f, 0.36f, 0.53f), color, name: "Hat");
                LookParts.Add(body, PrimitiveShape.Sphere, new Vector3(0f, 1.6f, 0f), new Vector3(0.14f), Palette.White);
                break;
            case Hat.Helmet:
                LookParts.Add(body, PrimitiveShape.Sphere, new Vector3(0f, 1.38f, 0f), new Vector3(0.56f, 0.38f, 0.56f), color, name: "Hat");
                LookParts.Add(body, PrimitiveShape.Cylinder, new Vector3(0f, 1.42f, 0.27f), new Vector3(0.14f, 0.1f, 0.06f), Palette.Gold, new Vector3(90f, 0f, 0f));
                break;
            default:
                LookParts.Add(body, PrimitiveShape.Sphere, new Vector3(0f, 1.38f, 0f), new Vector3(0.54f, 0.34f, 0.54f), color, shadow: true, name: "Hat");
                LookParts.Add(body, PrimitiveShape.Cylinder, new Vector3(0f, 1.36f, 0.03f), new Vector3(0.66f, 0.04f, 0.7f), color);
                LookParts.Box(body, new Vector3(0f, 1.5f, 0f), new Vector3(0.06f, 0.08f, 0.5f), LookParts.Shade(color, -0.15f));
                break;
        }
    }

    /// <summary>An eight-pointed star facing +z: two squares turned against each other.</summary>
    private static void Star(SceneObject parent, Vector3 at, float size, Rgba color)
    {
        LookParts.Add(parent, PrimitiveShape.Box, at, new Vector3(size, size, 0.03f), color, new Vector3(0f, 0f, 45f));
        LookParts.Add(parent, PrimitiveShape.Box, at + new Vector3(0f, 0f, 0.005f), new Vector3(size, size, 0.03f), color);
    }
}
