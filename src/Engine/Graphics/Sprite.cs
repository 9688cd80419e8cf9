using System.Numerics;

namespace Fernhollow.Engine.Graphics;

/// <summary>
/// A region of a texture with an optional nine-slice border (pixels from the left, bottom, right and top edges),
/// as images draw it. Sprites of sheets share one texture.
/// </summary>
public sealed class Sprite
{
    private OpaqueInsets? slicedCore;
    private OpaqueInsets? wholeCore;
    private ClearMargins? margins;
    private byte[]? measuredMask;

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

    /// <summary>Window only: the opaque cross of the sprite drawn nine-sliced, or null (not known yet, or none).</summary>
    internal OpaqueInsets? SlicedCore
    {
        get
        {
            Measure();
            return slicedCore;
        }
    }

    /// <summary>Window only: the opaque middle of the sprite drawn whole, or null (not known yet, or none).</summary>
    internal OpaqueInsets? WholeCore
    {
        get
        {
            Measure();
            return wholeCore;
        }
    }

    /// <summary>Window only: the sprite's fully transparent border, or null (not known yet, or none).</summary>
    internal ClearMargins? Margins
    {
        get
        {
            Measure();
            return margins;
        }
    }

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite Whole(TextureAsset texture, Vector4 border = default) =>
        new(texture, 0, 0, texture.Width, texture.Height, border);

    /// <summary>The same region with a nine-slice border.</summary>
    public Sprite WithBorder(float left, float bottom, float right, float top) =>
        new(Texture, X, Y, Width, Height, new Vector4(left, bottom, right, top), Name);

    public override string ToString() => Name;

    /// <summary>Finds the opaque parts once the texture's alpha is known (again after it was uploaded anew).</summary>
    private void Measure()
    {
        var mask = Texture.AlphaMask;
        if (ReferenceEquals(mask, measuredMask))
        {
            return;
        }

        measuredMask = mask;
        slicedCore = wholeCore = null;
        margins = null;
        int x = (int)X, y = (int)Y, w = (int)Width, h = (int)Height;
        if (mask == null || x != X || y != Y || w != Width || h != Height)
        {
            return;
        }

        wholeCore = OpaqueInsets.Centred(mask, Texture.Width, x, y, w, h);
        margins = ClearMargins.Measure(mask, Texture.Width, x, y, w, h);
        if (HasBorder)
        {
            slicedCore = OpaqueInsets.Sliced(mask, Texture.Width, x, y, w, h, (int)MathF.Ceiling(Border.X), (int)MathF.Ceiling(Border.Y), (int)MathF.Ceiling(Border.Z), (int)MathF.Ceiling(Border.W));
        }
    }
}
