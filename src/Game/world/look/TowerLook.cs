/*
 * Builds a tower for a map theme from primitive shapes and plants a flag on it. Build picks one of
 * three private builders, each of which stacks its parts upwards from y = 0 and returns the height
 * at which the flagpole must start. Flag then continues from that height, so it has to run after
 * the builder. The footprint scales mainly the widths, while the vertical sizes are fixed numbers,
 * so a larger plot gives a stouter tower and not a taller one.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.World.Layout;

namespace Fernhollow.World.Look;

/// <summary>
/// The tower the workers come from, the tallest building of each map, with a flag on top: a clock tower in the
/// town, a lighthouse by the sea, a glass skyscraper in the city. Its door is on local -z.
/// </summary>
public static class TowerLook
{
    /// <summary>Builds the tower's model under <paramref name="parent"/> and returns it; its height is in <paramref name="height"/>.</summary>
    public static SceneObject Build(SceneObject parent, MapTheme theme, System.Numerics.Vector2 footprint, out float height)
    {
        var model = LookParts.Model("Model", parent);
        float w = footprint.X, d = footprint.Y;
        // A theme without its own case gets the clock tower, so height is set on each path.
        switch (theme)
        {
            case MapTheme.SeaSide:
                height = Lighthouse(model, w, d);
                break;
            case MapTheme.City:
                height = Skyscraper(model, w, d);
                break;
            default:
                height = ClockTower(model, w, d);
                break;
        }

        // The height handed to the caller leaves out the flagpole, which rises another 2.8.
        Flag(model, height);
        return model;
    }

    private static float ClockTower(SceneObject m, float w, float d)
    {
        var stone = Palette.Hex(0xF6EBD5);
        var stoneDark = Palette.Hex(0xD9C49C);
        var roof = Palette.Hex(0xD9472F);
        LookParts.Box(m, new Vector3(0f, 1.5f, 0f), new Vector3(w, 3f, d), stoneDark, shadow: true);
        LookParts.Box(m, new Vector3(0f, 3.1f, 0f), new Vector3(w + 0.2f, 0.25f, d + 0.2f), Palette.White);
        // The shaft stands on the 3 high base and ends at 19.
        float sw = w * 0.64f, sd = d * 0.64f, sh = 16f;
        LookParts.Box(m, new Vector3(0f, 3f + (sh / 2f), 0f), new Vector3(sw, sh, sd), stone, shadow: true, name: "Shaft");
        for (int i = 0; i < 4; i++)
        {
            // Window centres are 5.5, 8.7, 11.9 and 15.1. The highest window ends at 15.8, just
            // under the clock face, which starts at 16.3; a fifth row would run into it.
            float y = 5.5f + (i * 3.2f);
            LookParts.Box(m, new Vector3(0f, y, -(sd / 2f) - 0.03f), new Vector3(0.8f, 1.4f, 0.06f), Palette.GlassDark);
            LookParts.Box(m, new Vector3(-(sw / 2f) - 0.03f, y, 0f), new Vector3(0.06f, 1.4f, 0.8f), Palette.GlassDark);
        }

        // The door arch the workers step out of.
        LookParts.Box(m, new Vector3(0f, 1.2f, -(d / 2f) - 0.04f), new Vector3(1.8f, 2.4f, 0.08f), Palette.Door);
        // Turned to lie flat against the wall, the disc is centred on the door's top edge and as
        // wide as the door, so its upper half forms the arch.
        LookParts.Add(m, PrimitiveShape.Cylinder, new Vector3(0f, 2.4f, -(d / 2f) - 0.04f), new Vector3(1.8f, 0.08f, 1.8f), Palette.Door, new Vector3(90f, 0f, 0f));

        // The clock faces and the belfry.
        float top = 3f + sh;
        LookParts.Box(m, new Vector3(0f, top + 0.2f, 0f), new Vector3(sw + 0.5f, 0.4f, sd + 0.5f), Palette.White);
        LookParts.Add(m, PrimitiveShape.Cylinder, new Vector3(0f, top - 1.6f, -(sd / 2f) - 0.05f), new Vector3(2.2f, 0.1f, 2.2f), Palette.White, new Vector3(90f, 0f, 0f));
        // The left wall faces along x, so this disc turns about z where the front one turns about
        // x.
        LookParts.Add(m, PrimitiveShape.Cylinder, new Vector3(-(sw / 2f) - 0.05f, top - 1.6f, 0f), new Vector3(2.2f, 0.1f, 2.2f), Palette.White, new Vector3(0f, 0f, 90f));
        // The hands reach about 0.045 beyond the front of the dial; nearer the wall they would
        // vanish in it.
        LookParts.Box(m, new Vector3(0f, top - 1.3f, -(sd / 2f) - 0.12f), new Vector3(0.12f, 0.8f, 0.05f), Palette.Ink);
        LookParts.Add(m, PrimitiveShape.Box, new Vector3(0.2f, top - 1.6f, -(sd / 2f) - 0.12f), new Vector3(0.5f, 0.1f, 0.05f), Palette.Ink);
        LookParts.Add(m, PrimitiveShape.Pyramid, new Vector3(0f, top + 2.2f, 0f), new Vector3(sw + 0.8f, 4f, sd + 0.8f), roof, shadow: true, name: "Roof");
        LookParts.Add(m, PrimitiveShape.Sphere, new Vector3(0f, top + 4.3f, 0f), new Vector3(0.5f), Palette.Gold);
        // Lies inside the golden ball, which spans top + 4.05 to top + 4.55, so the flagpole grows
        // out of it. The result is 23.4.
        return top + 4.4f;
    }

    private static float Lighthouse(SceneObject m, float w, float d)
    {
        // Used as a diameter, despite the letter: the wall is at r / 2. The smaller side keeps the
        // round tower within the footprint.
        float r = MathF.Min(w, d);
        LookParts.Add(m, PrimitiveShape.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(r, 2f, r), Palette.Rock, shadow: true);
        // The box is 0.5 deep because the wall curves away behind it; with r = 4 it recedes about
        // 0.17 at the door's edges, and a thin panel would leave gaps there.
        LookParts.Box(m, new Vector3(0f, 1.2f, -(r / 2f) - 0.02f), new Vector3(1.6f, 2.2f, 0.5f), Palette.Hex(0x1A6FA8));
        float y = 2f;
        // The number of entries sets the tower's height: each ring adds 3, so six carry y from 2
        // to 20, and a seventh would lift the lamp and the flag by 3.
        float[] widths = [0.62f, 0.58f, 0.54f, 0.5f, 0.46f, 0.42f];
        for (int i = 0; i < widths.Length; i++)
        {
            var color = (i & 1) == 0 ? Palette.White : Palette.Hex(0xE84855);
            LookParts.Add(m, PrimitiveShape.Cylinder, new Vector3(0f, y + 1.5f, 0f), new Vector3(r * widths[i], 3f, r * widths[i]), color, shadow: true);
            y += 3f;
        }

        LookParts.Add(m, PrimitiveShape.Cylinder, new Vector3(0f, y + 0.15f, 0f), new Vector3(r * 0.62f, 0.3f, r * 0.62f), Palette.SteelDark);
        // Stands on the gallery from y + 0.3 to y + 2.3; the cone starts at y + 2.2 and closes
        // over its top.
        LookParts.Add(m, PrimitiveShape.Cylinder, new Vector3(0f, y + 1.3f, 0f), new Vector3(r * 0.36f, 2f, r * 0.36f), new Engine.Graphics.Rgba(1f, 0.95f, 0.6f, 1f), unlit: true, name: "Lamp");
        LookParts.Add(m, PrimitiveShape.Cone, new Vector3(0f, y + 3.0f, 0f), new Vector3(r * 0.5f, 1.6f, r * 0.5f), Palette.Hex(0xE84855), shadow: true);
        // The tip of the cone, 23.8 with six rings.
        return y + 3.8f;
    }

    private static float Skyscraper(SceneObject m, float w, float d)
    {
        var glass = Palette.Hex(0x6FB4E8);
        LookParts.Box(m, new Vector3(0f, 2f, 0f), new Vector3(w, 4f, d), Palette.SteelDark, shadow: true);
        LookParts.Box(m, new Vector3(0f, 1.4f, -(d / 2f) - 0.04f), new Vector3(2.4f, 2.6f, 0.08f), Palette.Glass);
        LookParts.Box(m, new Vector3(0f, 3.2f, -(d / 2f) - 0.08f), new Vector3(w + 0.1f, 0.5f, 0.1f), Palette.Gold);
        float sw = w * 0.82f, sd = d * 0.82f, sh = 30f;
        LookParts.Box(m, new Vector3(0f, 4f + (sh / 2f), 0f), new Vector3(sw, sh, sd), glass, shadow: true, name: "Shaft");
        // Gives twelve floor bands, from 6 to 32.4; the next, at 34.8, would lie above the shaft's
        // top at 34.
        for (float y = 6f; y < 4f + sh; y += 2.4f)
        {
            LookParts.Box(m, new Vector3(0f, y, 0f), new Vector3(sw + 0.08f, 0.3f, sd + 0.08f), Palette.Steel);
        }

        for (int i = -1; i <= 1; i += 2)
        {
            // These strips stand out 0.1 from the glass and the floor bands 0.04, so the strips
            // pass in front unbroken.
            LookParts.Box(m, new Vector3(i * sw * 0.25f, 4f + (sh / 2f), -(sd / 2f) - 0.05f), new Vector3(0.2f, sh, 0.1f), Palette.Steel);
        }

        float top = 4f + sh;
        LookParts.Box(m, new Vector3(0f, top + 1.5f, 0f), new Vector3(sw * 0.6f, 3f, sd * 0.6f), Palette.Steel, shadow: true);
        LookParts.Add(m, PrimitiveShape.Pyramid, new Vector3(0f, top + 3.8f, 0f), new Vector3(sw * 0.6f, 1.6f, sd * 0.6f), Palette.Gold);
        // Starts 0.3 below the tip of the pyramid, where there is still some gold to hold it, and
        // ends at top + 7.7.
        LookParts.Add(m, PrimitiveShape.Cylinder, new Vector3(0f, top + 6f, 0f), new Vector3(0.15f, 3.4f, 0.15f), Palette.SteelDark);
        // The mast's upper end, 41.7, which the thinner flagpole carries on from.
        return top + 7.7f;
    }

    private static void Flag(SceneObject m, float height)
    {
        LookParts.Add(m, PrimitiveShape.Cylinder, new Vector3(0f, height + 1.4f, 0f), new Vector3(0.1f, 2.8f, 0.1f), Palette.Steel);
        // The cloth starts at x = 0.05, the pole's surface, and ends 0.05 below the pole's top.
        LookParts.Box(m, new Vector3(0.8f, height + 2.3f, 0f), new Vector3(1.5f, 0.9f, 0.06f), Palette.Flag, name: "Flag");
        // Stands out only 0.01 from the cloth, on the -z side where the door is; the other side
        // stays plain.
        LookParts.Box(m, new Vector3(0.8f, height + 2.3f, -0.02f), new Vector3(0.5f, 0.5f, 0.04f), Palette.Gold);
    }
}
