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

    /// <summary>Font size in window pixels.</summary>
    public float FontSize { get; set; } = 24f;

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
