/*
 * Holds the fixed colours that the look builders draw with, and picks a set of four house colours
 * from a map theme and a plot letter. Nearly all values pass through Hex, which splits a packed
 * 0xRRGGBB number into bytes. LookParts keys its shared materials by colour, so two entries with
 * equal values draw with one material, and a new shade costs a new material.
 */
using Fernhollow.Engine.Graphics;
using Fernhollow.World.Layout;

namespace Fernhollow.World.Look;

/// <summary>The world's colours, one palette for the three maps.</summary>
public static class Palette
{
    /// <summary>
    /// The fields are filled once, when the class is initialised, and Hex reads no other field, so
    /// their order is free. Changing a value recolours every model that uses the name, so check its
    /// users first.
    /// </summary>
    public static readonly Rgba Grass = Hex(0x86CF6E);
    public static readonly Rgba GrassDark = Hex(0x6DBA5C);
    public static readonly Rgba Meadow = Hex(0x9ADB7C);
    public static readonly Rgba SandPath = Hex(0xEAD6A4);
    public static readonly Rgba SandPathEdge = Hex(0xD9C08A);
    public static readonly Rgba Beach = Hex(0xF4E2AE);
    public static readonly Rgba BeachWet = Hex(0xE5CC8E);
    public static readonly Rgba Water = Hex(0x3CCBDD);
    public static readonly Rgba WaterDeep = Hex(0x23A6C9);
    public static readonly Rgba Foam = Hex(0xF2FCFF);
    public static readonly Rgba Asphalt = Hex(0x5E6573);
    public static readonly Rgba AsphaltDark = Hex(0x4C525E);
    public static readonly Rgba LaneMark = Hex(0xF5F5F0);
    public static readonly Rgba Pavement = Hex(0xCDD1D7);
    public static readonly Rgba Kerb = Hex(0xAEB5BE);
    public static readonly Rgba Plaza = Hex(0xE6DCC8);
    public static readonly Rgba Boards = Hex(0xC8955E);
    public static readonly Rgba BoardsDark = Hex(0x9E7044);
    public static readonly Rgba Hedge = Hex(0x4FA34B);
    public static readonly Rgba FenceWhite = Hex(0xFAF4E6);
    public static readonly Rgba FenceWood = Hex(0xC99162);
    public static readonly Rgba Trunk = Hex(0x8E5B3B);
    public static readonly Rgba Leaf = Hex(0x4FB553);
    public static readonly Rgba LeafLight = Hex(0x7CCB52);
    public static readonly Rgba LeafDark = Hex(0x3A9650);
    public static readonly Rgba Palm = Hex(0x5CBF4A);
    public static readonly Rgba Rock = Hex(0xB9B3AA);
    public static readonly Rgba Concrete = Hex(0xC9C4BC);
    public static readonly Rgba Lot = Hex(0xD9C9A3);
    public static readonly Rgba LotCity = Hex(0xB9BEC6);
    public static readonly Rgba Locked = Hex(0x9C9C9C);
    public static readonly Rgba LockedDark = Hex(0x7A7A7A);
    public static readonly Rgba Gold = Hex(0xFFC93C);
    public static readonly Rgba GoldDeep = Hex(0xE8A317);
    public static readonly Rgba Glass = Hex(0xBFE3FA);
    public static readonly Rgba GlassDark = Hex(0x355A7D);
    public static readonly Rgba Steel = Hex(0x8C96A3);
    public static readonly Rgba SteelDark = Hex(0x4D5663);
    public static readonly Rgba Brick = Hex(0xA4493D);
    public static readonly Rgba Door = Hex(0x8A5A3C);
    public static readonly Rgba Scaffold = Hex(0xD4A05F);
    public static readonly Rgba ScaffoldPlank = Hex(0xE9C48A);
    /// <summary>
    /// Written as floats because Hex takes no alpha. The alpha of 0.38 makes the shape see-through,
    /// and being below 1 it also stops LookParts.Add from letting the shape cast a shadow.
    /// </summary>
    public static readonly Rgba Ghost = new(0.72f, 0.86f, 1f, 0.38f);
    public static readonly Rgba Skin = Hex(0xF6CBA3);
    public static readonly Rgba SkinDark = Hex(0xC98E63);
    public static readonly Rgba Eye = Hex(0x2B2B33);
    public static readonly Rgba White = Hex(0xFFFFFF);
    public static readonly Rgba Ink = Hex(0x2E2E38);
    public static readonly Rgba SignBoard = Hex(0xFFF6E5);
    public static readonly Rgba Flag = Hex(0xE84855);

    /// <summary>The colour family of plot A to D on a map, so a player finds a house again.</summary>
    public static HouseColors Family(MapTheme theme, string plot)
    {
        // Matching is exact and case-sensitive: "A", "b", an empty string and null all give index
        // 0 and so share the first family.
        int i = plot switch { "B" => 1, "C" => 2, "D" => 3, _ => 0 };
        // A theme other than SeaSide or City gets the last group. As the index is only ever 0 to
        // 3, the inner default arms stand for plot D alone. The four colours are positional, so
        // keep their order when adding a family.
        return theme switch
        {
            MapTheme.SeaSide => i switch
            {
                0 => new(Hex(0xFFFFFF), Hex(0x1FA6A6), Hex(0xCDEFF3), Hex(0xFF8C61)),
                1 => new(Hex(0xFDFBF4), Hex(0x3B86DA), Hex(0xFFFFFF), Hex(0xFFC93C)),
                2 => new(Hex(0xF4FAFF), Hex(0x166FAD), Hex(0xFFFFFF), Hex(0xF25F5C)),
                _ => new(Hex(0xFFFFFF), Hex(0x30C2B3), Hex(0xDDF4F0), Hex(0x8E6CC0)),
            },
            MapTheme.City => i switch
            {
                0 => new(Hex(0x86BDEB), Hex(0x5E6B7A), Hex(0xDCE3EA), Hex(0xFF9F1C)),
                1 => new(Hex(0xADB6C1), Hex(0x4A5561), Hex(0xEEF1F4), Hex(0xE84855)),
                2 => new(Hex(0x67C5CB), Hex(0x3F4D5B), Hex(0xDFF1F2), Hex(0x3BB273)),
                _ => new(Hex(0x919DB3), Hex(0x323D4B), Hex(0xEFF0F6), Hex(0xFF5DA2)),
            },
            _ => i switch
            {
                0 => new(Hex(0xFFF5E8), Hex(0xE8553D), Hex(0xFFFFFF), Hex(0x3F7FB8)),
                1 => new(Hex(0xFFF3B8), Hex(0xF59128), Hex(0xFFFFFF), Hex(0x7A5AA8)),
                2 => new(Hex(0xE6FADF), Hex(0xD6452B), Hex(0xFFFFFF), Hex(0xE2553F)),
                _ => new(Hex(0xF3EBFF), Hex(0xF07232), Hex(0xFFFFFF), Hex(0x2F9086)),
            },
        };
    }

    /// <summary>
    /// Each cast to byte keeps the low eight bits, so the shifted value needs no mask. For 0xE8553D
    /// the shift by 16 leaves 0xE8 (232), the shift by 8 leaves 0xE855, cut to 0x55 (85), and the
    /// last cast gives 0x3D (61). Bits above the lowest 24 are dropped, so an alpha put there has
    /// no effect.
    /// </summary>
    public static Rgba Hex(uint rgb) => Rgba.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
