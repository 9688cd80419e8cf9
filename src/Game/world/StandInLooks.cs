/*
 * Assembles house, worker and passer-by models from coloured primitives. ApplyHouse can be called
 * again on the same house: it swaps the child named by LookName under the house's first child and
 * leaves the other children alone. Worker and Passer instead create a new root on each call, hang
 * a "Body" model under it and put the Animator on that body, with one shared controller for each
 * of the two. The finished models go through Shadows. Fronts face local -z, the side where
 * StandInLayout puts a house's path.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.World;

/// <summary>
/// Plain box models for the map until the map models take over: a site pad, a scaffold, a house that grows by
/// stage (a second floor, a wing, a chimney, a golden ridge), workers of three kinds and passers-by.
/// </summary>
public static class StandInLooks
{
    /// <summary>
    /// ApplyHouse both finds the old model and names the new one by this, so the two uses must stay
    /// the same.
    /// </summary>
    public const string LookName = "Look";

    /// <summary>
    /// Indexed by plot, A to D, in step with PlotRoofs; ApplyHouse clamps its index to 0..3, so
    /// both tables need four entries.
    /// </summary>
    private static readonly Rgba[] PlotWalls = [Rgba.FromBytes(236, 226, 206, 255), Rgba.FromBytes(246, 214, 170, 255), Rgba.FromBytes(214, 232, 240, 255), Rgba.FromBytes(232, 214, 236, 255)];
    private static readonly Rgba[] PlotRoofs = [Rgba.FromBytes(214, 82, 58, 255), Rgba.FromBytes(232, 140, 48, 255), Rgba.FromBytes(58, 132, 196, 255), Rgba.FromBytes(150, 84, 170, 255)];
    private static readonly Rgba Site = Rgba.FromBytes(196, 186, 160, 255);
    private static readonly Rgba Pole = Rgba.FromBytes(150, 110, 70, 255);
    private static readonly Rgba Ghost = Rgba.FromBytes(255, 255, 255, 90);
    private static readonly Rgba Gold = Rgba.FromBytes(250, 200, 40, 255);
    private static readonly Rgba Window = Rgba.FromBytes(90, 130, 170, 255);
    private static readonly Rgba Skin = Rgba.FromBytes(250, 214, 180, 255);

    /// <summary>
    /// Both controllers are made on first use and then shared by later characters; per-character
    /// values are set on the Animator.
    /// </summary>
    private static AnimatorController? walker;
    private static AnimatorController? passerController;

    /// <summary>Shows a house site's model for its level's stage and its state under its body, replacing the previous one.</summary>
    public static void ApplyHouse(SceneObject house, int level, HouseLookState state)
    {
        int stage = HouseStage.For(level);
        // The body is found by position, not by name: BuildSite creates "Body" before the site's
        // other children, and that order must hold.
        var body = house.ChildCount > 0 ? house.GetChild(0) : null;
        if (body == null)
        {
            return;
        }

        var old = body.FindChild(LookName);
        if (old != null)
        {
            // Removed before the new model is built, so the body holds one look at a time; a
            // neighbour standing under the same body stays.
            SceneObject.DestroyImmediate(old);
        }

        // The plot comes from the first letter of the name: "C7" gives 2. Letters outside A to D
        // clamp to the nearest end, and an empty name gives 0.
        int plot = house.Name.Length > 0 ? Math.Clamp(house.Name[0] - 'A', 0, 3) : 0;
        var wall = PlotWalls[plot];
        var roof = PlotRoofs[plot];
        var b = new ModelBuilder(LookName, body);
        b.Part(PrimitiveShape.Box, new Vector3(0f, 0.1f, 0f), new Vector3(5f, 0.2f, 5f), Site, name: "Pad");
        switch (state)
        {
            case HouseLookState.Locked:
                b.Part(PrimitiveShape.Box, new Vector3(0f, 0.8f, -2.2f), new Vector3(0.15f, 1.4f, 0.15f), Pole, name: "SignPost");
                b.Part(PrimitiveShape.Box, new Vector3(0f, 1.5f, -2.2f), new Vector3(1.4f, 0.8f, 0.12f), Rgba.FromBytes(250, 250, 240, 255), name: "Sign");
                break;
            case HouseLookState.UnderConstruction:
                for (int i = 0; i < 4; i++)
                {
                    // The four corners: i = 0 to 3 gives (-1.9, -1.9), (1.9, -1.9), (-1.9, 1.9),
                    // (1.9, 1.9) for x and z.
                    float x = i % 2 == 0 ? -1.9f : 1.9f, z = i < 2 ? -1.9f : 1.9f;
                    b.Part(PrimitiveShape.Box, new Vector3(x, 1.8f, z), new Vector3(0.15f, 3.6f, 0.15f), Pole);
                }

                b.Part(PrimitiveShape.Box, new Vector3(0f, 1.2f, -1.95f), new Vector3(4f, 0.12f, 0.3f), Pole, name: "Plank");
                b.Part(PrimitiveShape.Box, new Vector3(0f, 2.4f, 1.95f), new Vector3(4f, 0.12f, 0.3f), Pole, name: "Plank2");
                b.Part(PrimitiveShape.Box, new Vector3(0f, 0.9f, 0f), new Vector3(3.6f, 1.6f, 3.6f), wall, name: "Walls");
                // Spans heights 0.2 to 3.6, from the top of the pad to the top of the poles, and
                // is 0.1 wider than the half-built walls so their sides don't coincide.
                b.Part(PrimitiveShape.Box, new Vector3(0f, 1.9f, 0f), new Vector3(3.7f, 3.4f, 3.7f), Ghost, name: "Outline");
                break;
            default:
                // Parts are placed by their centres, so walls at h / 2 stand on the ground and a
                // roof 1.8 high at h + 0.9 starts where they end: 5.2 to 7.0 from stage 1 on.
                float h = stage >= 1 ? 5.2f : 3f;
                b.Part(PrimitiveShape.Box, new Vector3(0f, h / 2f, 0f), new Vector3(3.6f, h, 3.6f), wall, name: "Walls");
                b.Part(PrimitiveShape.Pyramid, new Vector3(0f, h + 0.9f, 0f), new Vector3(4.3f, 1.8f, 4.3f), stage >= 4 ? Gold : roof, name: "Roof");
                b.Part(PrimitiveShape.Box, new Vector3(0f, 0.8f, -1.82f), new Vector3(0.9f, 1.6f, 0.08f), Rgba.FromBytes(110, 72, 44, 255), name: "Door");
                // Hung from the wall top, so the windows move up with the second floor: height 1.9
                // at h = 3, 4.1 at h = 5.2.
                b.Part(PrimitiveShape.Box, new Vector3(1.0f, h - 1.1f, -1.82f), new Vector3(0.7f, 0.7f, 0.06f), Window, name: "Window");
                b.Part(PrimitiveShape.Box, new Vector3(-1.0f, h - 1.1f, -1.82f), new Vector3(0.7f, 0.7f, 0.06f), Window, name: "Window2");
                // The stage checks add up: stage 4 also has the wing, chimney and awning.
                if (stage >= 2)
                {
                    b.Part(PrimitiveShape.Box, new Vector3(2.4f, 1.2f, 0.4f), new Vector3(1.6f, 2.4f, 2.6f), wall, name: "Wing");
                    b.Part(PrimitiveShape.Pyramid, new Vector3(2.4f, 2.9f, 0.4f), new Vector3(1.9f, 1f, 2.9f), roof, name: "WingRoof");
                }

                if (stage >= 3)
                {
                    b.Part(PrimitiveShape.Box, new Vector3(-1.1f, h + 1.4f, 0.9f), new Vector3(0.5f, 1.6f, 0.5f), Rgba.FromBytes(150, 80, 60, 255), name: "Chimney");
                    b.Part(PrimitiveShape.Box, new Vector3(0f, 2.1f, -2.1f), new Vector3(2.6f, 0.12f, 0.8f), roof, name: "Awning");
                }

                if (stage >= 4)
                {
                    b.Part(PrimitiveShape.Box, new Vector3(0f, h + 1.85f, 0f), new Vector3(0.25f, 0.25f, 3.2f), Gold, name: "Ridge");
                }

                break;
        }

        Shadows(b.Build());
    }

    /// <summary>A worker: capsule body, sphere head and a hard hat; blue and yellow, red with a white star, or gold.</summary>
    public static SceneObject Worker(SceneObject? parent, int kind)
    {
        var root = new SceneObject("Worker", parent);
        root.Transform.LocalScale = new Vector3(1.3f);
        // A kind other than Super or Hero gets the normal blue and yellow.
        var (suit, hat) = kind switch
        {
            WorkChar.Super => (Rgba.FromBytes(214, 52, 52, 255), Rgba.FromBytes(250, 250, 250, 255)),
            WorkChar.Hero => (Gold, Rgba.FromBytes(255, 236, 150, 255)),
            _ => (Rgba.FromBytes(52, 96, 200, 255), Rgba.FromBytes(250, 206, 40, 255)),
        };
        var body = new ModelBuilder("Body", root)
            .Part(PrimitiveShape.Capsule, new Vector3(0f, 0.7f, 0f), new Vector3(0.7f, 0.5f, 0.7f), suit)
            .Part(PrimitiveShape.Sphere, new Vector3(0f, 1.5f, 0f), new Vector3(0.55f), Skin)
            .Part(PrimitiveShape.Cylinder, new Vector3(0f, 1.78f, 0f), new Vector3(0.62f, 0.22f, 0.62f), hat, name: "Hat")
            .Build();
        if (kind == WorkChar.Super)
        {
            // At z = -0.36 the star's centre lies just outside the suit's 0.35 radius, so it shows
            // on the chest.
            new ModelBuilder("Star", body).Part(PrimitiveShape.Sphere, new Vector3(0f, 0.9f, -0.36f), new Vector3(0.2f), Rgba.FromBytes(255, 255, 255, 255)).Build();
        }

        Shadows(body);
        var animator = body.AddComponent<Animator>();
        animator.Controller = walker ??= new AnimatorController()
            .AddState("Idle", Motions.Idle())
            .AddState("Walk", Motions.WalkBob(0.16f, 1.8f, 8f), speedParameter: "speed")
            .AddTransition("Idle", "Walk", "walk");
        // Walk takes its speed from this parameter, so each worker's own Animator needs a value.
        animator.SetFloat("speed", 1f);
        return root;
    }

    /// <summary>A passer-by in everyday colours.</summary>
    public static SceneObject Passer(SceneObject? parent, int seed)
    {
        Rgba[] shirts = [Rgba.FromBytes(60, 160, 90, 255), Rgba.FromBytes(240, 150, 60, 255), Rgba.FromBytes(170, 90, 190, 255), Rgba.FromBytes(80, 180, 200, 255)];
        var root = new SceneObject("Passer", parent);
        root.Transform.LocalScale = new Vector3(1.2f);
        // The seed wraps round the four shirts: BuildSite passes the plot letter, so 'A' (65)
        // gives index 1 and 'D' (68) gives 0.
        var body = new ModelBuilder("Body", root)
            .Part(PrimitiveShape.Capsule, new Vector3(0f, 0.7f, 0f), new Vector3(0.65f, 0.5f, 0.65f), shirts[Math.Abs(seed) % shirts.Length])
            .Part(PrimitiveShape.Sphere, new Vector3(0f, 1.45f, 0f), new Vector3(0.5f), Skin)
            .Build();
        Shadows(body);
        var animator = body.AddComponent<Animator>();
        // Both walk triggers lead to the one Walk state and both stand triggers re-enter Idle, so
        // callers may use either name of a pair.
        animator.Controller = passerController ??= new AnimatorController()
            .AddState("Idle", Motions.Idle())
            .AddState("Walk", Motions.WalkBob(0.1f, 1.4f, 5f))
            .AddTransition("Idle", "Walk", "walk1")
            .AddTransition("Idle", "Walk", "walk2")
            .AddTransition("Idle", "Idle", "stand1")
            .AddTransition("Idle", "Idle", "stand2");
        return root;
    }

    internal static Material Mat(byte r, byte g, byte b, byte a = 255) => new(Rgba.FromBytes(r, g, b, a));

    /// <summary>
    /// Looks at direct children only and skips those without a renderer; call it after Build, once
    /// the parts exist.
    /// </summary>
    private static void Shadows(SceneObject obj)
    {
        for (int i = 0; i < obj.ChildCount; i++)
        {
            if (obj.GetChild(i).GetComponent<MeshRenderer>() is { } r)
            {
                r.CastsShadow = true;
            }
        }
    }
}
