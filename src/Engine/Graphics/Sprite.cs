using System.Numerics;

namespace Fernhollow.Engine.Graphics;

/// <summary>
/// A region of a texture with an optional nine-slice border (pixels from the left, bottom, right and top edges),
/// as images draw it. Sprites of sheets share one texture.
/// </summary>
public sealed class Sprite
{
    public Sprite(TextureAsset texture, float x, float y, float width, float height, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Border = border;
        Name = name ?? texture.Path;
    }

    public string Name { get; }

    public TextureAsset Texture { get; }

    /// <summary>Left edge of the region in texture pixels.</summary>
    public float X { get; }

    /// <summary>Top edge of the region in texture pixels (image rows count down from the top).</summary>
    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>Nine-slice border in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    public bool IsPlaceholder => Texture.IsPlaceholder;

    public Vector2 Size => new(Width, Height);

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite Whole(TextureAsset texture, Vector4 border = default) =>
        new(texture, 0, 0, texture.Width, texture.Height, border);

    /// <summary>The same region with a nine-slice border.</summary>
    public Sprite WithBorder(float left, float bottom, float right, float top) =>
        new(Texture, X, Y, Width, Height, new Vector4(left, bottom, right, top), Name);

    public override string ToString() => Name;
}
