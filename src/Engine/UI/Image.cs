using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.UI;

/// <summary>A picture or a plain colour filling the object's rectangle. Without a sprite it draws a solid colour.</summary>
public class Image : Graphic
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

    /// <summary>
    /// How many rows at the bottom of the screen this image hides completely as it is drawn now, or 0: a plain or
    /// sliced image, shown at full opacity and unmasked, whose rectangle spans the screen's width from below its
    /// bottom edge hides the rows up to its top less its sliced top border (where rounded corners let through what
    /// lies behind).
    /// </summary>
    public float HiddenBottomRows()
    {
        if (!IsActiveAndEnabled || Material != null || (Color * Tint).A < 0.999f || !Shown(SceneObject))
        {
            return 0f;
        }

        bool sliced = Type == ImageType.Sliced && Sprite is { HasBorder: true, IsPlaceholder: false };
        if (Sprite != null && !sliced)
        {
            return 0f;
        }

        var rt = RectTransform;
        var local = rt.Rect;
        var screen = rt.ScreenRect;
        if (local.Height <= 0f || screen.X > -1f || screen.XMax < Runtime.Screen.Width + 1f || screen.Y > 0f)
        {
            return 0f;
        }

        float top = sliced ? Sprite!.Border.W * PixelsPerUnitMultiplier * screen.Height / local.Height : 0f;
        return MathF.Max(0f, MathF.Floor(screen.YMax - top - 1f));

        // Every canvas group above leaves it at full opacity and no mask clips it.
        static bool Shown(SceneObject o)
        {
            float alpha = 1f;
            bool groups = true;
            for (var p = o; p != null; p = p.Parent)
            {
                if (p.GetComponent<RectMask>() is { IsActiveAndEnabled: true } || p.GetComponent<Canvas>() is { IsActiveAndEnabled: false })
                {
                    return false;
                }

                if (groups && p.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
                {
                    alpha *= g.Alpha;
                    groups = !g.IgnoreParentGroups;
                }
            }

            return alpha >= 0.999f;
        }
    }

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
