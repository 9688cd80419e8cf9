/*
 * Assembles a beach house out of primitive shapes, all placed by arithmetic from the width, depth,
 * storey height and base height in the house frame. The cottage goes into a Solid group, a ghost
 * copy of its walls and roof into Outline, and a scaffold into its own group. Extras then go under
 * the four stage objects. Stage 0 also settles the final roof's base, size and rise, and the later
 * stages hang their chimney, gold cap and bands on those values. The groups and the two heights go
 * into the memo at the very end.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;

namespace Fernhollow.World.Look;

/// <summary>The beach house: white walls, shutters and a hipped roof in blue or teal, a terrace with a parasol, a golden cap when grand.</summary>
internal static class SeaSideHouse
{
    /// <summary>
    /// Needs at least four entries in stages: indexes 0 to 3 are read in turn, so a shorter array
    /// throws after part of the house already exists and before the memo is filled. Nothing is
    /// shown or hidden here. The front looks towards -z, so subtracting from front moves a part
    /// outwards.
    /// </summary>
    public static void Build(SceneObject body, SceneObject[] stages, HouseLookMemo memo, HouseFrame f, int variant)
    {
        var c = f.Colors;
        float w = f.Width, d = f.Depth, hs = f.Storey, b = f.Base;
        // The roof gets steeper with the variant: 0 gives 1.2, 2 gives 1.5.
        float rise = 1.2f + (0.15f * variant);
        float front = f.Front;

        // Hangs on body rather than on Solid, so switching Solid off leaves the foundation
        // standing.
        LookParts.Box(body, f.At(0f, b / 2f, 0f), new Vector3(w + 0.5f, b, d + 0.5f), Palette.Concrete, name: "Foundation");

        var solid = new SceneObject("Solid", body);
        LookParts.Box(solid, f.At(0f, b + (hs / 2f), 0f), new Vector3(w, hs, d), c.Wall, shadow: true, name: "Walls");
        // Stands 0.03 out from the walls on each side, so its faces don't coincide with theirs and
        // flicker.
        LookParts.Box(solid, f.At(0f, b + 0.12f, 0f), new Vector3(w + 0.06f, 0.24f, d + 0.06f), c.Trim);
        LookParts.Box(solid, HouseFrame.Door(b + 0.85f, front - 0.05f), new Vector3(0.9f, 1.7f, 0.05f), c.Accent, name: "Door");
        HouseParts.FrontWindow(solid, new Vector3(f.LeftWindowX, b + 1.4f, 0f), 0.6f, 0.75f, front, c.Trim, Palette.Glass);
        HouseParts.Shutters(solid, new Vector3(f.LeftWindowX, b + 1.4f, 0f), 0.6f, 0.75f, front, c.Roof);
        HouseParts.FrontWindow(solid, new Vector3(f.RightWindowX, b + 1.4f, 0f), 0.6f, 0.75f, front, c.Trim, Palette.Glass);
        HouseParts.Shutters(solid, new Vector3(f.RightWindowX, b + 1.4f, 0f), 0.6f, 0.75f, front, c.Roof);
        HouseParts.SideWindow(solid, new Vector3(f.Left, b + 1.4f, 0f), 0.7f, 0.75f, f.Left, c.Trim, Palette.Glass);
        // Shapes are placed by their centre, hence half the rise: the base lies on the wall top at
        // b + hs and the tip at b + hs + rise.
        LookParts.Add(solid, PrimitiveShape.Pyramid, f.At(0f, b + hs + (rise / 2f), 0f), new Vector3(w + 0.5f, rise, d + 0.5f), c.Roof, shadow: true, name: "Roof");
        float cottageTop = b + hs + rise;

        var outline = new SceneObject("Outline", body);
        // Repeats the position and size of the walls and roof in Solid; change both together or
        // the ghost no longer matches the house.
        LookParts.Box(outline, f.At(0f, b + (hs / 2f), 0f), new Vector3(w, hs, d), Palette.Ghost);
        LookParts.Add(outline, PrimitiveShape.Pyramid, f.At(0f, b + hs + (rise / 2f), 0f), new Vector3(w + 0.5f, rise, d + 0.5f), Palette.Ghost);
        var scaffold = new SceneObject("Scaffold", body);
        HouseParts.Scaffold(scaffold, f.CenterX, w, d, cottageTop + 0.3f, 1.25f);

        var s0 = stages[0];
        // The upper floor is 0.6 deeper than the ground floor, so its front wall stands 0.3
        // further out.
        float upperFront = front - 0.3f;
        float roofBase, roofW, roofD, topRise;
        if (f.SecondFloor)
        {
            // Reaches from b + hs - 0.2 up to b + 2 * hs. Its 0.6 of extra width exceeds the
            // cottage roof's 0.5, so the old eaves disappear inside these walls.
            LookParts.Box(s0, f.At(0f, b + hs + (hs / 2f) - 0.1f, 0f), new Vector3(w + 0.6f, hs + 0.2f, d + 0.6f), c.Wall, shadow: true, name: "Upper");
            LookParts.Box(s0, f.At(0f, b + hs - 0.12f, 0f), new Vector3(w + 0.68f, 0.16f, d + 0.68f), c.Roof);
            float ux = (w + 0.6f) * 0.3f;
            for (int i = -1; i <= 1; i++)
            {
                // The wall plane goes in separately as upperFront, which is why the z in the
                // position stays 0.
                HouseParts.FrontWindow(s0, i == 0 ? HouseFrame.Door(b + hs + 1.25f, 0f) : f.At(i * ux, b + hs + 1.25f, 0f), 0.55f, 0.8f, upperFront, c.Trim, Palette.Glass);
                if (i != 0)
                {
                    HouseParts.Shutters(s0, f.At(i * ux, b + hs + 1.25f, 0f), 0.55f, 0.8f, upperFront, c.Roof);
                }
            }

            HouseParts.SideWindow(s0, new Vector3(f.Left - 0.3f, b + hs + 1.25f, 0f), 0.7f, 0.8f, f.Left - 0.3f, c.Trim, Palette.Glass);
            roofBase = b + (2 * hs);
            // Overhangs the wider upper walls by 0.25 a side, as the cottage roof does over the
            // ground floor.
            roofW = w + 1.1f;
            roofD = d + 1.1f;
            topRise = rise + 0.2f;
            LookParts.Add(s0, PrimitiveShape.Pyramid, f.At(0f, roofBase + (topRise / 2f), 0f), new Vector3(roofW, topRise, roofD), c.Roof, shadow: true, name: "UpperRoof");
        }
        else
        {
            // Without a second floor this stage adds a porch instead: the slab runs from the wall
            // to 1.6 in front of it, and the posts end inside its thickness.
            LookParts.Box(s0, HouseFrame.Door(b + 2.1f, front - 0.8f), new Vector3(2.4f, 0.14f, 1.6f), c.Roof, shadow: true, name: "Porch");
            for (int i = -1; i <= 1; i += 2)
            {
                LookParts.Add(s0, PrimitiveShape.Cylinder, HouseFrame.Door(b + 1.05f, front - 1.45f, i * 1.0f), new Vector3(0.16f, 2.1f, 0.16f), c.Trim);
            }

            // No new roof is built here; these values describe the cottage roof, so top equals
            // cottageTop.
            roofBase = b + hs;
            roofW = w + 0.5f;
            roofD = d + 0.5f;
            topRise = rise;
            upperFront = front;
        }

        float top = roofBase + topRise;

        // Stage 1: a terrace wing on the left with a parasol, and a balcony over the door.
        var s1 = stages[1];
        // The wing is 1.3 wide until w passes 3.25, then 40% of w. Shifted back by 0.1 d, it runs
        // from -0.25 d to 0.45 d.
        float ww = MathF.Max(1.3f, w * 0.4f), wh = hs * 0.85f, wz = d * 0.1f, wd = d * 0.7f;
        // The 0.05 shift and the box's extra 0.1 of width push the wing 0.1 into the house wall,
        // which leaves no gap.
        float wingX = f.Left - (ww / 2f) + 0.05f;
        LookParts.Box(s1, new Vector3(wingX, b + (wh / 2f), wz), new Vector3(ww + 0.1f, wh, wd), c.Wall, shadow: true, name: "Wing");
        HouseParts.FrontWindow(s1, new Vector3(wingX, b + 1.2f, 0f), 0.55f, 0.7f, wz - (wd / 2f), c.Trim, Palette.Glass);
        LookParts.Box(s1, new Vector3(wingX, b + wh + 0.05f, wz), new Vector3(ww + 0.2f, 0.1f, wd + 0.1f), c.Roof);
        // Rails stand on top of the roof slab, along the front and the outer side; the house
        // closes the inner side.
        HouseParts.RailX(s1, wingX, b + wh + 0.1f, wz - (wd / 2f), ww + 0.1f, c.Trim);
        HouseParts.RailZ(s1, wingX - (ww / 2f), b + wh + 0.1f, wz, wd, c.Trim);
        LookParts.Add(s1, PrimitiveShape.Cylinder, new Vector3(wingX, b + wh + 0.9f, wz), new Vector3(0.07f, 1.6f, 0.07f), c.Trim);
        LookParts.Add(s1, PrimitiveShape.Cone, new Vector3(wingX, b + wh + 1.75f, wz), new Vector3(1.5f, 0.45f, 1.5f), c.Accent, shadow: true, name: "Parasol");
        if (f.SecondFloor)
        {
            // The balcony is 0.9 deep, so a centre 0.45 out puts its back edge on the upper wall.
            float by = b + hs + 0.05f, bz = upperFront - 0.45f, bw = w * 0.6f;
            LookParts.Box(s1, HouseFrame.Door(by, bz), new Vector3(bw, 0.14f, 0.9f), c.Trim, shadow: true);
            HouseParts.RailX(s1, 0f, by, bz - 0.42f, bw, c.Roof);
            HouseParts.RailZ(s1, -(bw / 2f), by, bz, 0.9f, c.Roof);
            HouseParts.RailZ(s1, bw / 2f, by, bz, 0.9f, c.Roof);
        }

        // Stage 2: striped awnings, a white chimney with a coloured cap, potted plants.
        var s2 = stages[2];
        HouseParts.Awning(s2, f.LeftWindowX, b + 2.15f, front, 1.2f, c.Roof, Palette.White);
        HouseParts.Awning(s2, f.RightWindowX, b + 2.15f, front, 1.2f, c.Roof, Palette.White);
        HouseParts.Awning(s2, 0f, b + 2.25f, front, 1.3f, c.Accent, Palette.White);
        // Variant 2 has its chimney on the opposite side.
        float chimneyX = w * (variant == 2 ? -0.25f : 0.25f);
        // Runs from 1.1 below the roof tip to 0.5 above it, so the foot is buried in the slope.
        LookParts.Box(s2, f.At(chimneyX, top - 0.3f, roofD * 0.15f), new Vector3(0.5f, 1.6f, 0.5f), Palette.White, shadow: true, name: "Chimney");
        LookParts.Add(s2, PrimitiveShape.Pyramid, f.At(chimneyX, top + 0.62f, roofD * 0.15f), new Vector3(0.7f, 0.3f, 0.7f), c.Roof);
        for (int i = -1; i <= 1; i += 2)
        {
            LookParts.Add(s2, PrimitiveShape.Cylinder, HouseFrame.Door(b + 0.25f, front - 0.55f, i * 1.0f), new Vector3(0.4f, 0.5f, 0.4f), Palette.Brick);
            LookParts.Add(s2, PrimitiveShape.Sphere, HouseFrame.Door(b + 0.75f, front - 0.55f, i * 1.0f), new Vector3(0.6f), Palette.Palm);
        }

        // Stage 3: the grand villa: a golden cap and ridge band, golden posts at the door.
        var s3 = stages[3];
        // The top 30% of a pyramid is also 30% as wide, so the cap keeps the roof's slope. With a
        // rise of 1.35 its tip ends about 0.06 above the roof's, which keeps the gold outside the
        // roof surface; a rise below about 0.93 would sink it.
        LookParts.Add(s3, PrimitiveShape.Pyramid, f.At(0f, top - 0.15f, 0f), new Vector3(roofW * 0.3f, topRise * 0.3f + 0.02f, roofD * 0.3f), Palette.Gold, name: "GoldenRidge");
        LookParts.Add(s3, PrimitiveShape.Sphere, f.At(0f, top + 0.1f, 0f), new Vector3(0.4f), Palette.Gold);
        LookParts.Box(s3, f.At(0f, roofBase + 0.05f, -(roofD / 2f) + 0.02f), new Vector3(roofW, 0.12f, 0.08f), Palette.Gold);
        LookParts.Box(s3, new Vector3(f.Left - 0.02f - (f.SecondFloor ? 0.3f : 0f), roofBase + 0.05f, 0f), new Vector3(0.08f, 0.12f, roofD - 0.2f), Palette.Gold);
        for (int i = -1; i <= 1; i += 2)
        {
            LookParts.Add(s3, PrimitiveShape.Cylinder, HouseFrame.Door(b + 1.1f, front - 1.0f, i * 0.85f), new Vector3(0.26f, 2.2f, 0.26f), Palette.White, shadow: true);
            LookParts.Add(s3, PrimitiveShape.Sphere, HouseFrame.Door(b + 2.3f, front - 1.0f, i * 0.85f), new Vector3(0.32f), Palette.Gold);
        }

        // Rests over the golden balls on the posts and reaches 0.05 into the wall.
        LookParts.Box(s3, HouseFrame.Door(b + 2.45f, front - 0.55f), new Vector3(2.1f, 0.18f, 1.2f), c.Roof, shadow: true);

        memo.Solid = solid;
        memo.Outline = outline;
        memo.Scaffold = scaffold;
        memo.CottageTop = cottageTop;
        // The gold ball's crown is at top + 0.3, so this lies 0.1 above it.
        memo.GrandTop = top + 0.4f;
    }
}
