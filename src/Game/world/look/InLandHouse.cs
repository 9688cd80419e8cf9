/*
 * Builds the whole model of one country-town house in a single pass: a cottage, a see-through
 * outline with a scaffold, and four groups of upgrades. Sizes come from the frame and are chained,
 * so each stage starts from edges worked out before it. Stage 0 settles the roof that is on top,
 * and stages 2 and 3 hang chimneys and gold on that roof, while stage 1 fixes the wing that both
 * of them decorate. No group is shown or hidden here; the memo receives the three main groups and
 * two heights, through which other code can reach them. The front faces -z, so subtracting from a
 * z moves a piece outward.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;

namespace Fernhollow.World.Look;

/// <summary>The country-town house: plastered walls, a gabled roof in red or orange, a chimney and a golden ridge when grand.</summary>
internal static class InLandHouse
{
    /// <summary>
    /// Needs at least four entries in stages, already created, since indices 0 to 3 are filled
    /// without a check. Calling it twice on the same body would add a second set of parts. The
    /// variant raises the roof by 0.15 a step (variant 2 gives a rise of 1.3) and also picks the
    /// chimney side.
    /// </summary>
    public static void Build(SceneObject body, SceneObject[] stages, HouseLookMemo memo, HouseFrame f, int variant)
    {
        var c = f.Colors;
        float w = f.Width, d = f.Depth, hs = f.Storey, b = f.Base;
        float rise = 1.0f + (0.15f * variant);
        float front = f.Front;

        // Parented to the body rather than to Solid, so switching Solid, Outline or Scaffold
        // leaves it in place. It reaches 0.25 past the walls on each side.
        LookParts.Box(body, f.At(0f, b / 2f, 0f), new Vector3(w + 0.5f, b, d + 0.5f), Palette.Concrete, name: "Foundation");

        // The cottage.
        var solid = new SceneObject("Solid", body);
        LookParts.Box(solid, f.At(0f, b + (hs / 2f), 0f), new Vector3(w, hs, d), c.Wall, shadow: true, name: "Walls");
        LookParts.Box(solid, f.At(0f, b + 0.12f, 0f), new Vector3(w + 0.06f, 0.24f, d + 0.06f), LookParts.Shade(c.Wall, -0.25f));
        // The trim board is larger than the door and its centre lies 0.03 further in, so it shows
        // as a rim around the door instead of covering it.
        LookParts.Box(solid, HouseFrame.Door(b + 0.92f, front - 0.02f), new Vector3(1.12f, 1.86f, 0.05f), c.Trim);
        LookParts.Box(solid, HouseFrame.Door(b + 0.85f, front - 0.05f), new Vector3(0.9f, 1.7f, 0.05f), c.Accent, name: "Door");
        HouseParts.FrontWindow(solid, new Vector3(f.LeftWindowX, b + 1.45f, 0f), 0.75f, 0.75f, front, c.Trim, Palette.Glass);
        HouseParts.FrontWindow(solid, new Vector3(f.RightWindowX, b + 1.45f, 0f), 0.75f, 0.75f, front, c.Trim, Palette.Glass);
        HouseParts.SideWindow(solid, new Vector3(f.Left, b + 1.45f, 0f), 0.8f, 0.75f, f.Left, c.Trim, Palette.Glass);
        LookParts.GableRoof(solid, f.At(0f, b + hs, 0f), w, d + 0.4f, rise, c.Roof, c.Wall);
        float cottageTop = b + hs + rise;

        // The outline and scaffold while it is built.
        var outline = new SceneObject("Outline", body);
        // Repeats the size of the walls and roof above; change both together or the preview will
        // not match the finished cottage. The ghost colour has an alpha below 1, so LookParts.Add
        // turns off the shadow that GableRoof asks for.
        LookParts.Box(outline, f.At(0f, b + (hs / 2f), 0f), new Vector3(w, hs, d), Palette.Ghost);
        LookParts.GableRoof(outline, f.At(0f, b + hs, 0f), w, d + 0.4f, rise, Palette.Ghost);
        var scaffold = new SceneObject("Scaffold", body);
        // The poles end 0.3 above the ridge. Planks repeat every 1.25 until 0.2 below the pole
        // tops: poles of 4.3 get them at 1.25, 2.5 and 3.75.
        HouseParts.Scaffold(scaffold, f.CenterX, w, d, cottageTop + 0.3f, 1.25f);

        // Stage 0: a second floor over the cottage (its roof hides inside), or a porch for a single-storey house.
        var s0 = stages[0];
        // These describe whichever roof ends up on top. Both branches must set them, because the
        // chimney, the golden ridge and GrandTop are placed from them.
        float top;
        float roofEaves;
        float roofWidth;
        float roofDepth;
        float topRise;
        float upperFront = front - 0.25f;
        if (f.SecondFloor)
        {
            // Runs from 0.2 below the cottage eaves up to b + 2 * hs, where the new roof starts.
            // At d + 0.5 deep it swallows the cottage roof, which is d + 0.4 deep; a larger
            // overhang on that roof would poke through.
            LookParts.Box(s0, f.At(0f, b + hs + (hs / 2f) - 0.1f, 0f), new Vector3(w + 0.5f, hs + 0.2f, d + 0.5f), c.Wall, shadow: true, name: "Upper");
            LookParts.Box(s0, f.At(0f, b + hs - 0.12f, 0f), new Vector3(w + 0.56f, 0.16f, d + 0.56f), c.Trim);
            float ux = (w + 0.5f) * 0.3f;
            HouseParts.FrontWindow(s0, f.At(-ux, b + hs + 1.25f, 0f), 0.7f, 0.8f, upperFront, c.Trim, Palette.Glass);
            HouseParts.FrontWindow(s0, HouseFrame.Door(b + hs + 1.25f, 0f), 0.7f, 0.8f, upperFront, c.Trim, Palette.Glass);
            HouseParts.FrontWindow(s0, f.At(ux, b + hs + 1.25f, 0f), 0.7f, 0.8f, upperFront, c.Trim, Palette.Glass);
            HouseParts.SideWindow(s0, new Vector3(f.Left - 0.25f, b + hs + 1.25f, 0f), 0.8f, 0.8f, f.Left - 0.25f, c.Trim, Palette.Glass);
            roofEaves = b + (2 * hs);
            roofWidth = w + 0.5f;
            roofDepth = d + 0.9f;
            topRise = rise + 0.1f;
            LookParts.GableRoof(s0, f.At(0f, roofEaves, 0f), roofWidth, roofDepth, topRise, c.Roof, c.Wall);
            top = roofEaves + topRise;
        }
        else
        {
            for (int i = -1; i <= 1; i += 2)
            {
                LookParts.Add(s0, PrimitiveShape.Cylinder, HouseFrame.Door(b + 1.0f, front - 1.1f, i * 0.8f), new Vector3(0.18f, 2.0f, 0.18f), c.Trim, shadow: true);
            }

            LookParts.Add(s0, PrimitiveShape.Box, HouseFrame.Door(b + 2.05f, front - 0.6f), new Vector3(2.3f, 0.14f, 1.5f), c.Roof, new Vector3(-14f, 0f, 0f), shadow: true, name: "Porch");
            roofEaves = b + hs;
            roofWidth = w;
            roofDepth = d + 0.4f;
            topRise = rise;
            top = cottageTop;
            upperFront = front;
        }

        // Stage 1: a wing on the left and, over the door, a balcony.
        var s1 = stages[1];
        // The wing takes 36% of the house width but at least 1.2: a width of 3 would give 1.08 and
        // is raised to 1.2.
        float ww = MathF.Max(1.2f, w * 0.36f);
        float wh = hs * 0.9f;
        float wz = d * 0.12f, wd = d * 0.66f;
        // With the extra 0.1 in the box width, the wing ends 0.1 inside the left wall, so no gap
        // shows at the joint.
        float wingX = f.Left - (ww / 2f) + 0.05f;
        LookParts.Box(s1, new Vector3(wingX, b + (wh / 2f), wz), new Vector3(ww + 0.1f, wh, wd), LookParts.Shade(c.Wall, -0.04f), shadow: true, name: "Wing");
        HouseParts.FrontWindow(s1, new Vector3(wingX, b + 1.25f, 0f), 0.6f, 0.7f, wz - (wd / 2f), c.Trim, Palette.Glass);
        HouseParts.SideWindow(s1, new Vector3(wingX - (ww / 2f), b + 1.25f, wz), 0.6f, 0.7f, wingX - (ww / 2f), c.Trim, Palette.Glass);
        // The yaw of 90 turns the ridge to run front to back, which is why the wing's depth is
        // passed as the roof's width.
        LookParts.GableRoof(s1, new Vector3(wingX, b + wh, wz), wd, ww + 0.5f, 0.8f, c.Roof, LookParts.Shade(c.Wall, -0.04f), yaw: 90f, name: "WingRoof");
        if (f.SecondFloor)
        {
            float by = b + hs + 0.05f, bz = upperFront - 0.45f, bw = w * 0.55f;
            LookParts.Box(s1, HouseFrame.Door(by, bz), new Vector3(bw, 0.14f, 0.9f), c.Trim, shadow: true);
            // This balcony door stands further out than the middle upper window and is larger, so
            // it covers that window once stage 1 shows.
            LookParts.Box(s1, HouseFrame.Door(b + hs + 1.0f, upperFront - 0.08f), new Vector3(0.94f, 1.9f, 0.05f), c.Trim);
            LookParts.Box(s1, HouseFrame.Door(b + hs + 0.95f, upperFront - 0.1f), new Vector3(0.76f, 1.75f, 0.05f), c.Accent);
            HouseParts.RailX(s1, 0f, by, bz - 0.42f, bw, c.Trim);
            HouseParts.RailZ(s1, -(bw / 2f), by, bz, 0.9f, c.Trim);
            HouseParts.RailZ(s1, bw / 2f, by, bz, 0.9f, c.Trim);
        }

        // Stage 2: awnings over the door and windows, flower boxes, chimneys.
        var s2 = stages[2];
        HouseParts.Awning(s2, 0f, b + 2.2f, front, 1.5f, c.Accent, Palette.White);
        HouseParts.Flowers(s2, new Vector3(f.LeftWindowX, b + 0.9f, front - 0.2f), 1.0f, Palette.Flag);
        HouseParts.Flowers(s2, new Vector3(f.RightWindowX, b + 0.9f, front - 0.2f), 1.0f, Palette.Gold);
        float chimneyX = w * (variant == 1 ? -0.28f : 0.28f);
        float ridge = roofEaves + topRise;
        // The shaft spans 0.95 below to 0.75 above the ridge. It stands behind the ridge where the
        // roof is already lower, so its foot has to reach down into the slope.
        LookParts.Box(s2, f.At(chimneyX, ridge - 0.1f, roofDepth * 0.12f), new Vector3(0.55f, 1.7f, 0.55f), Palette.Brick, shadow: true, name: "Chimney");
        LookParts.Box(s2, f.At(chimneyX, ridge + 0.8f, roofDepth * 0.12f), new Vector3(0.72f, 0.14f, 0.72f), Palette.Ink);
        LookParts.Box(s2, new Vector3(wingX, b + wh + 0.6f, wz + (wd * 0.25f)), new Vector3(0.4f, 0.9f, 0.4f), Palette.Brick);

        // Stage 3: the grand house: a golden ridge with finials, columns at the door, a golden band.
        var s3 = stages[3];
        LookParts.Box(s3, f.At(0f, ridge + 0.04f, 0f), new Vector3(roofWidth + 0.08f, 0.2f, 0.24f), Palette.Gold, name: "GoldenRidge");
        LookParts.Add(s3, PrimitiveShape.Sphere, f.At(-(roofWidth / 2f), ridge + 0.25f, 0f), new Vector3(0.42f), Palette.Gold);
        LookParts.Add(s3, PrimitiveShape.Sphere, f.At(roofWidth / 2f, ridge + 0.25f, 0f), new Vector3(0.42f), Palette.Gold);
        LookParts.Box(s3, new Vector3(wingX, b + wh + 0.4f, wz), new Vector3(0.16f, 0.16f, wd), Palette.Gold);
        for (int i = -1; i <= 1; i += 2)
        {
            // Slightly wider apart and thicker than the porch posts of stage 0, and standing in
            // nearly the same place.
            LookParts.Add(s3, PrimitiveShape.Cylinder, HouseFrame.Door(b + 1.1f, front - 1.05f, i * 0.85f), new Vector3(0.28f, 2.2f, 0.28f), Palette.White, shadow: true);
            LookParts.Add(s3, PrimitiveShape.Sphere, HouseFrame.Door(b + 2.25f, front - 1.05f, i * 0.85f), new Vector3(0.3f), Palette.Gold);
        }

        LookParts.Box(s3, HouseFrame.Door(b + 2.4f, front - 0.6f), new Vector3(2.2f, 0.2f, 1.25f), c.Trim, shadow: true);
        LookParts.Box(s3, HouseFrame.Door(b + 2.52f, front - 1.24f), new Vector3(2.2f, 0.1f, 0.06f), Palette.Gold);
        if (f.SecondFloor)
        {
            LookParts.Box(s3, f.At(0f, roofEaves - 0.1f, upperFront - 0.03f), new Vector3(w + 0.55f, 0.14f, 0.06f), Palette.Gold);
        }

        memo.Solid = solid;
        memo.Outline = outline;
        memo.Scaffold = scaffold;
        memo.CottageTop = cottageTop;
        // The allowance of 0.3 clears the ridge bar, which ends 0.14 above the ridge.
        memo.GrandTop = top + 0.3f;
    }
}
