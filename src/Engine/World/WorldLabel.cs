using System.Numerics;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.World;

/// <summary>
/// Text placed at a point of the world (the object's position plus <see cref="Offset"/>), drawn flat on the screen
/// at that point's projection, centred, and hidden while the point is behind the camera.
/// </summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = string.Empty;

    /// <summary>The window's short side that <see cref="FontSize"/> is given for (the default portrait window is 540 wide).</summary>
    public const float ReferenceShortSide = 540f;

    /// <summary>Font size in window pixels for a window whose short side is 540; see <see cref="ScaleWithScreen"/>.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>
    /// Grow and shrink with the window's short side (between 0.75 and 2.5 times <see cref="FontSize"/>), so labels
    /// stay readable on a large or a small window; off draws exactly <see cref="FontSize"/> pixels.
    /// </summary>
    public bool ScaleWithScreen { get; set; } = true;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>An outline colour drawn under the text for contrast, or null.</summary>
    public Rgba? Outline { get; set; } = Rgba.FromBytes(0, 0, 0, 160);

    /// <summary>World offset from the object's position.</summary>
    public Vector3 Offset { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>The label's world point.</summary>
    public Vector3 WorldPoint => Transform.Position + Offset;

    /// <summary>Where the label's centre lands on the screen (pixels, y up); false when behind the camera or hidden.</summary>
    public bool TryGetScreenPoint(Camera camera, out Vector2 screen)
    {
        var p = camera.WorldToScreenPoint(WorldPoint);
        screen = new Vector2(p.X, p.Y);
        return Visible && !string.IsNullOrEmpty(Text) && p.Z > camera.NearClip;
    }

    /// <summary>The font size to draw at in the camera's window (pixels).</summary>
    public float ScaledFontSize(Camera camera)
    {
        if (!ScaleWithScreen)
        {
            return FontSize;
        }

        float shortSide = MathF.Min(camera.PixelWidth, camera.PixelHeight);
        return FontSize * Math.Clamp(shortSide / ReferenceShortSide, 0.75f, 2.5f);
    }

    protected internal override void OnEnabled()
    {
        var list = WorldSystem.Of(Runtime).Labels;
        if (!list.Contains(this))
        {
            list.Add(this);
        }
    }

    protected internal override void OnDisabled() => WorldSystem.Of(Runtime).Labels.Remove(this);
}
