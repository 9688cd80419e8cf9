using Fernhollow.Engine.Graphics;

namespace Fernhollow.UI;

/// <summary>The HUD's palette, sizes and timings, in one place (reference canvas 1080x1920).</summary>
public static class UiLook
{
    public static readonly Rgba Cream = Rgba.FromBytes(0xFF, 0xF6, 0xE5);
    public static readonly Rgba CreamDark = Rgba.FromBytes(0xF0, 0xE2, 0xC8);
    public static readonly Rgba Orange = Rgba.FromBytes(0xFF, 0x9F, 0x1C);
    public static readonly Rgba OrangeEdge = Rgba.FromBytes(0xC9, 0x72, 0x00);
    public static readonly Rgba Green = Rgba.FromBytes(0x3B, 0xB2, 0x73);
    public static readonly Rgba GreenEdge = Rgba.FromBytes(0x26, 0x7F, 0x50);
    public static readonly Rgba Grey = Rgba.FromBytes(0xB8, 0xB8, 0xB8);
    public static readonly Rgba GreyEdge = Rgba.FromBytes(0x8E, 0x8E, 0x8E);
    public static readonly Rgba Red = Rgba.FromBytes(0xE8, 0x48, 0x55);
    public static readonly Rgba RedEdge = Rgba.FromBytes(0xA8, 0x2A, 0x36);
    public static readonly Rgba Teal = Rgba.FromBytes(0x2E, 0x9C, 0xCA);
    public static readonly Rgba TealEdge = Rgba.FromBytes(0x1D, 0x6F, 0x93);
    public static readonly Rgba Ink = Rgba.FromBytes(0x4A, 0x35, 0x20);
    public static readonly Rgba InkSoft = Rgba.FromBytes(0x8A, 0x6E, 0x50);
    public static readonly Rgba White = Rgba.White;

    /// <summary>The dark veil behind a pop-up: black at 55 %.</summary>
    public static readonly Rgba Mask = new(0f, 0f, 0f, 0.55f);

    /// <summary>The hire caption while hiring is automatic (8-bit 18, 255, 0).</summary>
    public static readonly Rgba AutoHireText = Rgba.FromBytes(18, 255, 0);

    public const float TitleSize = 64f;
    public const float BodySize = 44f;
    public const float SmallSize = 34f;

    /// <summary>Height of a button's darker bottom edge.</summary>
    public const float ButtonEdge = 10f;

    /// <summary>How far a tapped button squashes.</summary>
    public const float PressScale = 0.92f;

    /// <summary>The scale a pop-up grows from when it opens (and shrinks to when it closes).</summary>
    public const float PopFrom = 0.8f;
    public const float OpenSeconds = 0.3f;
    public const float CloseSeconds = 0.2f;
    public const float MaskFadeInSeconds = 0.4f;
    public const float MaskFadeOutSeconds = 0.25f;
}
