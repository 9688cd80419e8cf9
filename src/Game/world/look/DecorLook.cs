/*
 * Builds one small scenery model from primitives under a parent object. Build creates and places
 * the root, then a switch on the kind adds the parts in the root's local space, with y = 0 as the
 * ground, so scale and yaw apply to the whole model. Tree, Pine and Palm hold the longer recipes.
 * The seed selects shape or colour by parity and remainder, with no random source, so equal
 * arguments give an equal model.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.World;

namespace Fernhollow.World.Look;

/// <summary>
/// Trees and props: "tree" (a round crown), "pine" (stacked cones), "palm", "bush", "flowers", "rock", "lamp",
/// "bench", "umbrella" (a beach parasol and towel), "boat", "car", "planter". An unknown kind draws a bush.
/// </summary>
public static class DecorLook
{
    /// <summary>
    /// Indexed by seed modulo length, so adding or reordering colours repaints cars that already
    /// have a seed: 7 picks index 2. The towels work the same way.
    /// </summary>
    private static readonly Rgba[] Cars = [Palette.Hex(0xE84855), Palette.Hex(0x3B86DA), Palette.Hex(0xFFC93C), Palette.Hex(0xF4F4F4), Palette.Hex(0x3BB273)];
    private static readonly Rgba[] Towels = [Palette.Hex(0xFF8C61), Palette.Hex(0x6EC6FF), Palette.Hex(0xFFD23F), Palette.Hex(0xFF6FA8)];

    /// <summary>
    /// Returns the new root. The seed matters only to trees, palms, umbrellas and cars; other kinds
    /// differ just by scale and yaw.
    /// </summary>
    public static SceneObject Build(SceneObject parent, string kind, Vector3 position, float scale, float yaw, int seed)
    {
        var o = LookParts.Model(kind, parent);
        // The position is in world space. Only the parent's position is subtracted, so the result
        // is right for a parent that is neither turned nor scaled.
        o.Transform.LocalPosition = position - parent.Transform.Position;
        // Zero or a negative scale means "not given" and becomes full size, so a prop can't vanish
        // or turn inside out.
        o.Transform.LocalScale = new Vector3(scale <= 0 ? 1f : scale);
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        // A remainder keeps the sign of its left operand in C#, so a negative seed would give a
        // negative array index: -7 % 5 is -2, while 7 % 5 is 2.
        int s = Math.Abs(seed);
        // The match is exact and case-sensitive. "bush" has no case of its own and is drawn by the
        // default branch.
        switch (kind)
        {
            case "tree":
                Tree(o, s);
                break;
            case "pine":
                Pine(o);
                break;
            case "palm":
                Palm(o, s);
                break;
            case "flowers":
                for (int i = 0; i < 5; i++)
                {
                    // Colours repeat every three flowers: Flag, Gold, White, Flag, Gold. The odd
                    // ones stand 0.3 back in z, giving a zigzag from x -0.7 to 0.7.
                    var c = (i % 3) switch { 0 => Palette.Flag, 1 => Palette.Gold, _ => Palette.White };
                    LookParts.Add(o, PrimitiveShape.Box, new Vector3((i - 2) * 0.35f, 0.22f, (i & 1) * 0.3f), new Vector3(0.26f), c, new Vector3(0f, 45f, 0f));
                    LookParts.Add(o, PrimitiveShape.Box, new Vector3((i - 2) * 0.35f, 0.1f, ((i & 1) * 0.3f) - 0.2f), new Vector3(0.3f, 0.2f, 0.3f), Palette.LeafLight);
                }

                break;
            case "rock":
                LookParts.Add(o, PrimitiveShape.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(1.3f, 0.8f, 1.0f), Palette.Rock, shadow: true);
                LookParts.Add(o, PrimitiveShape.Sphere, new Vector3(0.6f, 0.2f, 0.3f), new Vector3(0.7f, 0.5f, 0.6f), LookParts.Shade(Palette.Rock, -0.1f));
                break;
            case "lamp":
                LookParts.Add(o, PrimitiveShape.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(0.14f, 3f, 0.14f), Palette.SteelDark, shadow: true);
                // Unlit, so the globe keeps its full colour whatever the scene's light. It
                // overlaps the post's upper end at y = 3.
                LookParts.Add(o, PrimitiveShape.Sphere, new Vector3(0f, 3.1f, 0f), new Vector3(0.45f), new Rgba(1f, 0.95f, 0.7f, 1f), unlit: true);
                break;
            case "bench":
                LookParts.Box(o, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.1f, 0.5f), Palette.FenceWood, shadow: true);
                // The backrest is on +z, so the bench faces -z at yaw 0.
                LookParts.Box(o, new Vector3(0f, 0.75f, 0.22f), new Vector3(1.8f, 0.45f, 0.08f), Palette.FenceWood);
                LookParts.Box(o, new Vector3(-0.75f, 0.22f, 0f), new Vector3(0.1f, 0.45f, 0.45f), Palette.SteelDark);
                LookParts.Box(o, new Vector3(0.75f, 0.22f, 0f), new Vector3(0.1f, 0.45f, 0.45f), Palette.SteelDark);
                break;
            case "umbrella":
                LookParts.Add(o, PrimitiveShape.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(0.08f, 2.2f, 0.08f), Palette.White);
                LookParts.Add(o, PrimitiveShape.Cone, new Vector3(0f, 2.3f, 0f), new Vector3(2.4f, 0.6f, 2.4f), Towels[s % Towels.Length], shadow: true);
                // Taking the next colour keeps the towel different from the parasol, and the
                // remainder wraps it: seed 3 gives index 3 above and 0 here.
                LookParts.Box(o, new Vector3(0.9f, 0.03f, 0.6f), new Vector3(0.9f, 0.04f, 1.8f), Towels[(s + 1) % Towels.Length]);
                break;
            case "boat":
                LookParts.Box(o, new Vector3(0f, 0.25f, 0f), new Vector3(1.4f, 0.5f, 3.2f), Palette.White, shadow: true);
                // The turn about x lays the pyramid down to form the bow, so its y size of 0.5 now
                // runs along the boat's length.
                LookParts.Add(o, PrimitiveShape.Pyramid, new Vector3(0f, 0.25f, 1.9f), new Vector3(1.4f, 0.5f, 0.8f), Palette.White, new Vector3(90f, 0f, 0f));
                // Slightly larger than the hull, so the stripe stands 0.01 proud on each side and
                // doesn't share a face with it.
                LookParts.Box(o, new Vector3(0f, 0.52f, 0f), new Vector3(1.42f, 0.1f, 3.22f), Palette.Hex(0x1A6FA8));
                LookParts.Add(o, PrimitiveShape.Cylinder, new Vector3(0f, 1.8f, 0.2f), new Vector3(0.08f, 2.6f, 0.08f), Palette.FenceWood);
                LookParts.Add(o, PrimitiveShape.Pyramid, new Vector3(0f, 1.9f, -0.2f), new Vector3(0.05f, 2.2f, 1.2f), Palette.FenceWhite);
                break;
            case "car":
                var paint = Cars[s % Cars.Length];
                LookParts.Box(o, new Vector3(0f, 0.45f, 0f), new Vector3(1.5f, 0.6f, 3.0f), paint, shadow: true);
                LookParts.Box(o, new Vector3(0f, 0.95f, -0.1f), new Vector3(1.3f, 0.5f, 1.6f), Palette.Glass);
                LookParts.Box(o, new Vector3(0f, 1.22f, -0.1f), new Vector3(1.32f, 0.06f, 1.5f), paint);
                for (int i = 0; i < 4; i++)
                {
                    // The low bit of i picks the side and i < 2 the end: 0 is (-0.75, -0.95), 3 is
                    // (0.75, 0.95). The turn about z lays the cylinder's axis across the car,
                    // making 0.2 the tyre width, and the 0.5 diameter centred at 0.25 touches the
                    // ground.
                    LookParts.Add(o, PrimitiveShape.Cylinder, new Vector3((i & 1) == 0 ? -0.75f : 0.75f, 0.25f, i < 2 ? -0.95f : 0.95f), new Vector3(0.5f, 0.2f, 0.5f), Palette.Ink, new Vector3(0f, 0f, 90f));
                }

                break;
            case "planter":
                LookParts.Box(o, new Vector3(0f, 0.3f, 0f), new Vector3(1.2f, 0.6f, 1.2f), Palette.Concrete, shadow: true);
                LookParts.Add(o, PrimitiveShape.Sphere, new Vector3(0f, 0.9f, 0f), new Vector3(1.1f), Palette.Leaf);
                break;
            default:
                // Also the fallback, so a mistyped kind shows up as a bush instead of failing.
                LookParts.Add(o, PrimitiveShape.Sphere, new Vector3(0f, 0.45f, 0f), new Vector3(1.3f, 0.9f, 1.3f), Palette.Leaf, shadow: true);
                LookParts.Add(o, PrimitiveShape.Sphere, new Vector3(0.5f, 0.35f, 0.3f), new Vector3(0.8f, 0.7f, 0.8f), Palette.LeafLight);
                break;
        }

        return o;
    }

    /// <summary>
    /// Expects the non-negative seed. Its parity picks the shape, so half of all seeds give round
    /// crowns and half give cones.
    /// </summary>
    private static void Tree(SceneObject o, int s)
    {
        LookParts.Add(o, PrimitiveShape.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.35f, 1.6f, 0.35f), Palette.Trunk, shadow: true);
        if ((s & 1) == 0)
        {
            // Only even seeds get here, so the light crown needs a multiple of six: 0 and 6 are
            // light, 2 and 4 are not.
            var c = (s % 3) == 0 ? Palette.LeafLight : Palette.Leaf;
            LookParts.Add(o, PrimitiveShape.Sphere, new Vector3(0f, 2.4f, 0f), new Vector3(2.2f), c, shadow: true, name: "Crown");
            // Shaded from the chosen crown colour so both balls stay matched; only the large one
            // casts a shadow.
            LookParts.Add(o, PrimitiveShape.Sphere, new Vector3(0.45f, 2.0f, -0.45f), new Vector3(1.3f), LookParts.Shade(c, 0.12f));
        }
        else
        {
            LookParts.Add(o, PrimitiveShape.Cone, new Vector3(0f, 2.8f, 0f), new Vector3(2.2f, 3.2f, 2.2f), Palette.LeafDark, shadow: true, name: "Crown");
        }
    }

    /// <summary>
    /// Takes no seed, so pines vary by scale and yaw alone. The cones overlap, 0.9 to 3.1 and 2.3
    /// to 4.1, which hides the lower tip.
    /// </summary>
    private static void Pine(SceneObject o)
    {
        LookParts.Add(o, PrimitiveShape.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.3f, 1.2f, 0.3f), Palette.Trunk);
        LookParts.Add(o, PrimitiveShape.Cone, new Vector3(0f, 2.0f, 0f), new Vector3(2.4f, 2.2f, 2.4f), Palette.LeafDark, shadow: true, name: "Crown");
        LookParts.Add(o, PrimitiveShape.Cone, new Vector3(0f, 3.2f, 0f), new Vector3(1.7f, 1.8f, 1.7f), Palette.Leaf);
    }

    private static void Palm(SceneObject o, int s)
    {
        // A leaning trunk of rings, and fronds fanned round the top.
        float lean = 0.18f + ((s % 3) * 0.05f);
        // Holds the centre of the latest trunk ring; after the loop that is the highest one, where
        // the fronds attach.
        var top = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            // The sideways offset grows with the square of i, so the trunk curves instead of
            // tilting: with lean 0.28, x runs 0, 0.05, 0.20, 0.45. Rings are 0.97 tall but 0.93
            // apart, so they overlap slightly and leave no gaps.
            var at = new Vector3(lean * i * i * 0.18f, 0.47f + (i * 0.93f), 0f);
            LookParts.Add(o, PrimitiveShape.Cylinder, at, new Vector3(0.34f - (i * 0.03f), 0.97f, 0.34f - (i * 0.03f)), (i & 1) == 0 ? Palette.Trunk : LookParts.Shade(Palette.Trunk, 0.15f), shadow: i == 1);
            top = at;
        }

        // Moves from the last ring's centre to just above its end: 3.26 + 0.55 = 3.81, where the
        // ring ends near 3.75.
        top += new Vector3(0f, 0.55f, 0f);
        for (int k = 0; k < 6; k++)
        {
            float a = k * 60f;
            float r = a * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(r), 0f, MathF.Sin(r));
            // Turning by -a lines up the frond's long x axis with dir, and -22 about z droops its
            // outer end. At 1.9 long and centred 0.9 out, its inner end meets the trunk; changing
            // one length without the other would detach it. Only the first three fronds cast
            // shadows.
            LookParts.Add(o, PrimitiveShape.Box, top + (dir * 0.9f) - new Vector3(0f, 0.25f, 0f), new Vector3(1.9f, 0.08f, 0.55f), (k & 1) == 0 ? Palette.Palm : Palette.LeafDark, new Vector3(0f, -a, -22f), shadow: k < 3);
        }

        // Covers the point where the six inner ends meet.
        LookParts.Add(o, PrimitiveShape.Sphere, top, new Vector3(0.45f), Palette.Trunk);
    }
}
