using Fernhollow.Engine.Graphics;

namespace Fernhollow.World.Overlays;

/// <summary>The shapes and colours of the widgets over houses (the HUD's own pictures, the game's palette).</summary>
public static class OverlayArt
{
    public static readonly Rgba Ink = Rgba.FromBytes(0x2A, 0x1C, 0x10);
    public static readonly Rgba Pill = Rgba.FromBytes(0x3A, 0x2A, 0x1A, 235);
    public static readonly Rgba BarBack = Rgba.FromBytes(0x55, 0x44, 0x33);
    public static readonly Rgba Build = Rgba.FromBytes(0xFF, 0x9F, 0x1C);
    public static readonly Rgba Yield = Rgba.FromBytes(0x3B, 0xB2, 0x73);
    public static readonly Rgba Gold = Rgba.FromBytes(0xFF, 0xD2, 0x3F);
    public static readonly Rgba Cream = Rgba.FromBytes(0xFF, 0xF6, 0xE5);
    public static readonly Rgba Green = Rgba.FromBytes(0x3B, 0xB2, 0x73);
    public static readonly Rgba GreenEdge = Rgba.FromBytes(0x26, 0x7F, 0x50);
    public static readonly Rgba Grey = Rgba.FromBytes(0xB8, 0xB8, 0xB8);
    public static readonly Rgba GreyEdge = Rgba.FromBytes(0x8E, 0x8E, 0x8E);
    public static readonly Rgba Red = Rgba.FromBytes(0xE8, 0x48, 0x55);

    /// <summary>The rounded rectangle every widget is made of (9-sliced).</summary>
    public static Sprite Round => Sprites.LoadSliced("UI/round24", 32, 32, 32, 32);

    public static Sprite Coin => Sprites.Load("UI/coin");

    public static Sprite Pin => Sprites.Load("UI/pin");

    /// <summary>An arrow pointing up.</summary>
    public static Sprite Arrow => Sprites.Load("UI/arrow");
}
