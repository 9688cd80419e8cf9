/*
 * Builds the City house out of primitives, in house space with the door on -z. HouseLook.Build
 * creates the body and the four stage objects, hands them over with the measured frame, and moves
 * them forward together afterwards. Heights are stacked upwards: the base, the lower block, the
 * upper floors of stage 0, then the roof parts of stages 2 and 3. Those upper stages only rest on
 * something while stage 0 is shown, which HouseLook.Apply ensures by switching stages on
 * cumulatively. The memo carries the switchable parts and two heights back to the caller.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;

namespace Fernhollow.World.Look;

/// <summary>The downtown block: a bright shop front under rows of windows in glass blue or steel grey, a golden crown when grand.</summary>
internal static class CityHouse
{
    /// <summary>
    /// Needs at least four entries in stages, index 0 being the first upgrade. Only adds children
    /// and fills the memo; it switches nothing on or off, as Apply does that later.
    /// </summary>
    public static void Build(SceneObject body, SceneObject[] stages, HouseLookMemo memo, HouseFrame f, int variant)
    {
        var c = f.Colors;
        float w = f.Width, d = f.Depth, hs = f.Storey, b = f.Base;
        float front = f.Front;
        // Variant arrives as 0 to 2, so only 1 gets a fourth floor: with a 2.2 storey, h is 8.8
        // instead of 6.6.
        int floors = 3 + (variant == 1 ? 1 : 0);
        float h = floors * hs;

        // Hangs on the body, not on Solid, so it stays visible as the empty lot when Apply hides
        // the rest.
        LookParts.Box(body, f.At(0f, b / 2f, 0f), new Vector3(w + 0.6f, b, d + 0.6f), Palette.Pavement, name: "Foundation");

        var solid = new SceneObject("Solid", body);
        LookParts.Box(solid, f.At(0f, b + (h / 2f), 0f), new Vector3(w, h, d), c.Wall, shadow: true, name: "Walls");
        ShopFront(solid, f, c, b, front, w, hs);
        // Starts at floor 1 because the shop front already fills floor 0; three floors give two
        // rows here.
        Windows(solid, f, b, 1, floors - 1, w, d, front, f.Left, c.Trim);
        LookParts.Box(solid, f.At(0f, b + h + 0.1f, 0f), new Vector3(w + 0.2f, 0.2f, d + 0.2f), c.Roof, shadow: true, name: "Roof");
        // The parapet runs along the front and the left side only, the left being the side the
        // camera sees.
        LookParts.Box(solid, f.At(0f, b + h + 0.35f, front + 0.05f), new Vector3(w + 0.2f, 0.3f, 0.1f), c.Roof);
        LookParts.Box(solid, new Vector3(f.Left - 0.05f, b + h + 0.35f, 0f), new Vector3(0.1f, 0.3f, d + 0.2f), c.Roof);
        // Upper edge of the parapet: its centre is 0.35 above the block and half its height is
        // 0.15.
        float cottageTop = b + h + 0.5f;

        var outline = new SceneObject("Outline", body);
        LookParts.Box(outline, f.At(0f, b + (h / 2f), 0f), new Vector3(w, h, d), Palette.Ghost);
        var scaffold = new SceneObject("Scaffold", body);
        HouseParts.Scaffold(scaffold, f.CenterX, w, d, h + 0.6f, hs);

        // Stage 0: two more floors on top.
        var s0 = stages[0];
        // One storey, or two with SecondFloor: 2.2 or 4.4 high.
        float upperH = f.SecondFloor ? 2 * hs : hs;
        float ub = b + h;
        float uw = w + 0.2f, ud = d + 0.2f;
        // Lowering the centre by 0.15 while adding 0.3 to the height keeps the upper edge at ub +
        // upperH and sinks the lower edge 0.3 into the cottage roof, so no gap shows.
        LookParts.Box(s0, f.At(0f, ub + (upperH / 2f) - 0.15f, 0f), new Vector3(uw, upperH + 0.3f, ud), LookParts.Shade(c.Wall, 0.06f), shadow: true, name: "Upper");
        // This block is 0.2 wider and deeper than the cottage, so its own front and left faces are
        // passed; the cottage's would bury the panes inside it.
        Windows(s0, f, ub, 0, f.SecondFloor ? 2 : 1, uw, ud, -ud / 2f, f.CenterX - (uw / 2f), c.Trim);
        // Stages 2 and 3 measure from here. With three floors and SecondFloor it is 0.25 + 6.6 +
        // 4.4 = 11.25.
        float top = ub + upperH;
        LookParts.Box(s0, f.At(0f, top + 0.1f, 0f), new Vector3(uw + 0.2f, 0.2f, ud + 0.2f), c.Roof, shadow: true, name: "UpperRoof");

        // Stage 1: a lower wing on the left with a green roof terrace, balconies on the front.
        var s1 = stages[1];
        float ww = MathF.Max(1.3f, w * 0.38f), wh = 2 * hs, wz = d * 0.1f, wd = d * 0.72f;
        // The 0.05 shift and the extra 0.1 of width push the wing 0.1 into the main wall, while
        // its outer face stays at Left - ww.
        float wingX = f.Left - (ww / 2f) + 0.05f;
        LookParts.Box(s1, new Vector3(wingX, b + (wh / 2f), wz), new Vector3(ww + 0.1f, wh, wd), c.Trim, shadow: true, name: "Wing");
        for (int k = 0; k < 2; k++)
        {
            LookParts.Box(s1, new Vector3(wingX, b + (hs * (k + 0.55f)), wz - (wd / 2f) - 0.03f), new Vector3(ww * 0.7f, hs * 0.5f, 0.05f), Palette.GlassDark);
        }

        LookParts.Box(s1, new Vector3(wingX, b + wh + 0.15f, wz), new Vector3(ww * 0.8f, 0.3f, wd * 0.8f), Palette.Hedge);
        // One balcony per cottage floor above the shop, at floor level: two normally, three for
        // variant 1. The storeys added by stage 0 get none.
        for (int k = 1; k < floors; k++)
        {
            LookParts.Box(s1, f.At(0f, b + (k * hs) + 0.05f, front - 0.35f), new Vector3(w * 0.5f, 0.1f, 0.7f), c.Trim, shadow: true);
            HouseParts.RailX(s1, f.CenterX, b + (k * hs) + 0.05f, front - 0.68f, w * 0.5f, c.Roof);
        }

        // Stage 2: a striped shop awning and roof plant: air units, a water tank, an aerial.
        var s2 = stages[2];
        HouseParts.Awning(s2, f.LeftWindowX, b + hs - 0.45f, front, (-HouseFrame.DoorHalf - f.Left) + 0.2f, c.Accent, Palette.White, 5);
        // Both units rest on the upper roof slab, whose surface is at top + 0.2: 0.5 - 0.3 here
        // and 0.45 - 0.25 for the next.
        LookParts.Box(s2, f.At(-w * 0.22f, top + 0.5f, d * 0.15f), new Vector3(0.9f, 0.6f, 0.7f), Palette.Steel, shadow: true);
        LookParts.Box(s2, f.At(w * 0.02f, top + 0.45f, d * 0.2f), new Vector3(0.7f, 0.5f, 0.6f), Palette.Concrete);
        LookParts.Add(s2, PrimitiveShape.Cylinder, f.At(w * 0.25f, top + 0.9f, -d * 0.1f), new Vector3(0.9f, 1.2f, 0.9f), Palette.FenceWood, shadow: true, name: "Chimney");
        LookParts.Add(s2, PrimitiveShape.Cone, f.At(w * 0.25f, top + 1.75f, -d * 0.1f), new Vector3(1.0f, 0.5f, 1.0f), Palette.SteelDark);
        LookParts.Add(s2, PrimitiveShape.Cylinder, f.At(-w * 0.3f, top + 1.3f, -d * 0.2f), new Vector3(0.06f, 2.2f, 0.06f), Palette.SteelDark);

        // Stage 3: the grand tower: a golden crown round the roof and a golden spire.
        var s3 = stages[3];
        float rimY = top + 0.3f;
        // Each strip is 0.35 longer than the side it edges, so the four overlap at the corners and
        // close the ring.
        LookParts.Box(s3, f.At(0f, rimY, -(ud / 2f) - 0.08f), new Vector3(uw + 0.35f, 0.25f, 0.12f), Palette.Gold, name: "GoldenRidge");
        LookParts.Box(s3, f.At(0f, rimY, (ud / 2f) + 0.08f), new Vector3(uw + 0.35f, 0.25f, 0.12f), Palette.Gold);
        LookParts.Box(s3, f.At(-(uw / 2f) - 0.08f, rimY, 0f), new Vector3(0.12f, 0.25f, ud + 0.35f), Palette.Gold);
        LookParts.Box(s3, f.At((uw / 2f) + 0.08f, rimY, 0f), new Vector3(0.12f, 0.25f, ud + 0.35f), Palette.Gold);
        // The crown is stacked from the slab: glass from top + 0.2 to 1.6, the pyramid up to 2.3,
        // and the spire from 2.25 to 3.75, which GrandTop rounds up to 3.8.
        LookParts.Box(s3, f.At(0f, top + 0.9f, 0f), new Vector3(uw * 0.45f, 1.4f, ud * 0.45f), Palette.Glass, shadow: true);
        LookParts.Add(s3, PrimitiveShape.Pyramid, f.At(0f, top + 1.95f, 0f), new Vector3(uw * 0.5f, 0.7f, ud * 0.5f), Palette.Gold);
        LookParts.Add(s3, PrimitiveShape.Cone, f.At(0f, top + 3.0f, 0f), new Vector3(0.3f, 1.5f, 0.3f), Palette.GoldDeep);

        // Apply reaches these three only through the memo and silently skips a null one, so a part
        // not recorded here would stop following the building state.
        memo.Solid = solid;
        memo.Outline = outline;
        memo.Scaffold = scaffold;
        memo.CottageTop = cottageTop;
        memo.GrandTop = top + 3.8f;
    }

    /// <summary>
    /// Wraps the ground floor in a shell 0.03 outside the walls, then sets each layer further
    /// towards -z so that no two faces coincide: shell at front - 0.03, dark frame at front - 0.10,
    /// glass at front - 0.11.
    /// </summary>
    private static void ShopFront(SceneObject parent, HouseFrame f, HouseColors c, float b, float front, float w, float hs)
    {
        float d = f.Depth;
        // The shop front: its colour round the ground floor, a sign band, big windows.
        LookParts.Box(parent, f.At(0f, b + (hs / 2f), 0f), new Vector3(w + 0.06f, hs, d + 0.06f), c.Accent, name: "ShopFront");
        LookParts.Box(parent, f.At(0f, b + hs - 0.22f, front - 0.06f), new Vector3(w + 0.1f, 0.46f, 0.08f), Palette.White, name: "ShopSign");
        LookParts.Box(parent, f.At(0f, b + hs - 0.22f, front - 0.1f), new Vector3(w * 0.5f, 0.26f, 0.04f), c.Accent);
        // Width of the wall left of the door, positive because Left is negative: Left = -3 gives
        // 2.4, centred on LeftWindowX = -1.8.
        float span = -HouseFrame.DoorHalf - f.Left;
        LookParts.Box(parent, new Vector3(f.LeftWindowX, b + (hs * 0.4f), front - 0.07f), new Vector3(span * 0.9f, hs * 0.62f, 0.06f), Palette.GlassDark);
        LookParts.Box(parent, new Vector3(f.LeftWindowX, b + (hs * 0.4f), front - 0.09f), new Vector3(span * 0.78f, hs * 0.5f, 0.04f), Palette.Glass);
        LookParts.Box(parent, HouseFrame.Door(b + 0.85f, front - 0.08f), new Vector3(0.85f, 1.7f, 0.06f), Palette.GlassDark, name: "Door");
        // A width, not a coordinate: the wall from the door's clear zone to the right corner.
        // Right = 2 gives 1.4.
        float right = f.Right - HouseFrame.DoorHalf;
        LookParts.Box(parent, new Vector3(f.RightWindowX, b + (hs * 0.45f), front - 0.07f), new Vector3(right * 0.8f, hs * 0.45f, 0.06f), Palette.GlassDark);
        LookParts.Box(parent, new Vector3(f.Left - 0.07f, b + (hs * 0.45f), 0f), new Vector3(0.06f, hs * 0.45f, d * 0.6f), Palette.GlassDark);
    }

    /// <summary>A row of windows per floor on the front and the left side, from floor <paramref name="first"/> for <paramref name="count"/> floors.</summary>
    private static void Windows(SceneObject parent, HouseFrame f, float b, int first, int count, float w, float d, float frontZ, float leftX, Engine.Graphics.Rgba frame)
    {
        float hs = f.Storey;
        // Columns follow the wall length, rounded down but at least two: a front 4.5 wide gets 3,
        // a side 4 deep gets 2.
        int across = Math.Max(2, (int)(w / 1.3f));
        int along = Math.Max(2, (int)(d / 1.5f));
        for (int k = first; k < first + count; k++)
        {
            // Centres the panes slightly above mid-storey; with b 0.25 and hs 2.2, floor 1 lands
            // at 3.66.
            float y = b + (hs * (k + 0.55f));
            for (int i = 0; i < across; i++)
            {
                // Centre of cell i of equal cells, relative to the block: w = 4.5 with 3 columns
                // gives -1.5, 0 and 1.5.
                float x = -(w / 2f) + (w * (i + 0.5f) / across);
                LookParts.Box(parent, f.At(x, y, frontZ - 0.03f), new Vector3((w / across) * 0.62f, hs * 0.5f, 0.05f), Palette.GlassDark);
                LookParts.Box(parent, f.At(x, y + (hs * 0.08f), frontZ - 0.05f), new Vector3((w / across) * 0.5f, hs * 0.2f, 0.03f), Palette.Glass);
            }

            for (int i = 0; i < along; i++)
            {
                float z = -(d / 2f) + (d * (i + 0.5f) / along);
                // leftX is already a house-space x, so it must not go through f.At, which would
                // add CenterX again.
                LookParts.Box(parent, new Vector3(leftX - 0.03f, y, z), new Vector3(0.05f, hs * 0.5f, (d / along) * 0.62f), Palette.GlassDark);
            }

            // The band marks the floor line below the row, not its upper edge.
            LookParts.Box(parent, f.At(0f, b + (hs * k), frontZ - 0.02f), new Vector3(w + 0.02f, 0.1f, 0.04f), frame);
        }
    }
}
