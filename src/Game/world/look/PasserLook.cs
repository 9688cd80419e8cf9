/*
 * Builds a low-detail walking figure whose clothes, skin and headwear follow from one variant
 * number, so the same number gives the same person. Create makes the outer object and Build puts
 * the animated body under it. The animation controller and colour tables are shared by all
 * figures, while each body gets its own Animator.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.World;

namespace Fernhollow.World.Look;

/// <summary>Passers-by in casual colours: a shirt, trousers or a skirt, hair or a sun hat.</summary>
public static class PasserLook
{
    /// <summary>
    /// Two pairs of triggers drive three states: both walk triggers lead to Walk, stand1 to Stand
    /// and stand2 to Chat. Only Walk takes its pace from the "speed" float. Callers fire these
    /// names as text, so renaming one here means renaming it there.
    /// </summary>
    private static readonly AnimatorController Controller = new AnimatorController()
        .AddState("Stand", Motions.Idle(0.03f, 2.2f))
        .AddState("Walk", Motions.WalkBob(0.12f, 1.6f, 5f), speedParameter: "speed")
        .AddState("Chat", Motions.Idle(0.05f, 1.1f))
        .AddTransition(AnimatorController.AnyState, "Walk", "walk1")
        .AddTransition(AnimatorController.AnyState, "Walk", "walk2")
        .AddTransition(AnimatorController.AnyState, "Stand", "stand1")
        .AddTransition(AnimatorController.AnyState, "Chat", "stand2");

    /// <summary>
    /// Colours are picked by remainder of the table length, so adding or removing one reshuffles
    /// which variants wear what. A table must not be empty.
    /// </summary>
    private static readonly Rgba[] Shirts =
    [
        Palette.Hex(0xFF8C61), Palette.Hex(0x6EC6FF), Palette.Hex(0xFFD23F), Palette.Hex(0xB084F5),
        Palette.Hex(0x5FD39A), Palette.Hex(0xFF6FA8), Palette.Hex(0xF4F4F4), Palette.Hex(0x4DB6AC),
    ];

    private static readonly Rgba[] Legs =
    [
        Palette.Hex(0x3C4A6B), Palette.Hex(0xC9B79C), Palette.Hex(0x5B6E8C), Palette.Hex(0x7B5E57),
    ];

    private static readonly Rgba[] Hair =
    [
        Palette.Hex(0x4A3428), Palette.Hex(0xE3B563), Palette.Hex(0x1F1B1A), Palette.Hex(0xB5562E),
    ];

    /// <summary>A passer object ("Passer") under <paramref name="parent"/> with its body as first child; the world adds its agent.</summary>
    public static SceneObject Create(SceneObject? parent, int variant)
    {
        var root = new SceneObject("Passer", parent);
        Build(root, variant);
        return root;
    }

    /// <summary>
    /// Builds a passer's animated body as the first child of <paramref name="parent"/> (faces local +z). Its
    /// <see cref="Animator"/> has the triggers "walk1", "walk2" (walking, float "speed"), "stand1" and "stand2".
    /// </summary>
    public static SceneObject Build(SceneObject parent, int variant)
    {
        // Negative variants look like their positive twins. Math.Abs throws for int.MinValue, so
        // variants must lie above it.
        int v = Math.Abs(variant);
        var body = LookParts.Model("Body", parent);
        // Moves the body to the front even if the parent already has children, which keeps it the
        // first child.
        body.SetSiblingIndex(0);
        body.Transform.LocalScale = new Vector3(WorkerLook.Scale);
        // The differing divisors and remainders keep the features from changing in step; the full
        // pattern repeats after 120 variants. Variant 13 takes shirt 5, legs 2 (13 / 2 = 6), hair
        // 0 (13 / 3 = 4), the lighter skin, a skirt and a hat.
        var shirt = Shirts[v % Shirts.Length];
        var legs = Legs[(v / 2) % Legs.Length];
        var hair = Hair[(v / 3) % Hair.Length];
        var skin = (v % 3) == 2 ? Palette.SkinDark : Palette.Skin;
        bool skirt = (v % 4) == 1;

        if (skirt)
        {
            LookParts.Add(body, PrimitiveShape.Cone, new Vector3(0f, 0.42f, 0f), new Vector3(0.62f, 0.55f, 0.62f), legs, shadow: true);
            LookParts.Add(body, PrimitiveShape.Cylinder, new Vector3(-0.1f, 0.1f, 0f), new Vector3(0.12f, 0.2f, 0.12f), skin);
            LookParts.Add(body, PrimitiveShape.Cylinder, new Vector3(0.1f, 0.1f, 0f), new Vector3(0.12f, 0.2f, 0.12f), skin);
        }
        else
        {
            LookParts.Add(body, PrimitiveShape.Cylinder, new Vector3(-0.11f, 0.28f, 0f), new Vector3(0.18f, 0.56f, 0.18f), legs, shadow: true);
            LookParts.Add(body, PrimitiveShape.Cylinder, new Vector3(0.11f, 0.28f, 0f), new Vector3(0.18f, 0.56f, 0.18f), legs);
        }

        LookParts.Add(body, PrimitiveShape.Capsule, new Vector3(0f, 0.78f, 0f), new Vector3(0.5f, 0.24f, 0.4f), shirt, shadow: true, name: "Shirt");
        LookParts.Add(body, PrimitiveShape.Box, new Vector3(-0.3f, 0.76f, 0f), new Vector3(0.13f, 0.4f, 0.13f), shirt, new Vector3(0f, 0f, -10f));
        LookParts.Add(body, PrimitiveShape.Box, new Vector3(0.3f, 0.76f, 0f), new Vector3(0.13f, 0.4f, 0.13f), shirt, new Vector3(0f, 0f, 10f));
        LookParts.Add(body, PrimitiveShape.Sphere, new Vector3(0f, 1.2f, 0f), new Vector3(0.44f), skin, shadow: true, name: "Head");
        // The eyes sit at z 0.2 on a head of radius 0.22, so they just break the surface and mark
        // +z as the face.
        LookParts.Box(body, new Vector3(-0.08f, 1.23f, 0.2f), new Vector3(0.05f, 0.07f, 0.04f), Palette.Eye);
        LookParts.Box(body, new Vector3(0.08f, 1.23f, 0.2f), new Vector3(0.05f, 0.07f, 0.04f), Palette.Eye);
        // A hat replaces the hair, so the hair colour goes unused for these variants. The hair
        // ball is set back by 0.04 to leave the face clear.
        if ((v % 5) == 3)
        {
            LookParts.Add(body, PrimitiveShape.Cylinder, new Vector3(0f, 1.38f, 0f), new Vector3(0.7f, 0.04f, 0.7f), Palette.Hex(0xF3E3B5));
            LookParts.Add(body, PrimitiveShape.Cylinder, new Vector3(0f, 1.46f, 0f), new Vector3(0.36f, 0.16f, 0.36f), Palette.Hex(0xF3E3B5));
        }
        else
        {
            LookParts.Add(body, PrimitiveShape.Sphere, new Vector3(0f, 1.29f, -0.04f), new Vector3(0.47f, 0.34f, 0.47f), hair);
        }

        var animator = body.AddComponent<Animator>();
        animator.Controller = Controller;
        // Gives Walk a pace of 1 from the start; no trigger is fired here, so starting to walk is
        // left to the caller.
        animator.SetFloat("speed", 1f);
        return body;
    }
}
