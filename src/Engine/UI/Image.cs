using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.UI;

/// <summary>A picture or a plain colour filling the object's rectangle. Without a sprite it draws a solid colour.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private Sprite? sprite;

    /// <summary>The picture shown; a picture made from bytes is freed when no image or material shows it any more.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value))
            {
                return;
            }

            var old = sprite;
            sprite = value;
            if (IsDestroyed)
            {
                return;
            }

            value?.Texture.Retain();
            old?.Texture.Release();
        }
    }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial: 0 starts at the top.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Scale of the nine-slice border (canvas units per sprite pixel).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sets the rectangle's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            RectTransform.SizeDelta = Sprite.Size;
        }
    }

    internal override void Draw(UiDrawContext context, float alpha) => context.DrawImage(this, alpha);

    protected internal override void OnDestroyed() => sprite?.Texture.Release();
}
