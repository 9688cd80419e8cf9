using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// Lines the active children up left to right (with spacing and padding), optionally stretches them to the
/// height and sizes this object to fit them: a row of tabs or reward slots. Follows sibling order; runs before
/// drawing each frame and on <see cref="LayoutList.Rebuild"/>.
/// </summary>
public sealed class HorizontalList : LayoutList
{
    private float x;

    public float Spacing { get; set; }

    /// <summary>Stretch children to the list's height (minus padding).</summary>
    public bool ControlChildHeight { get; set; } = true;

    /// <summary>Set this object's width to the children's total.</summary>
    public bool FitWidth { get; set; } = true;

    /// <summary>The width of the children with spacing and padding, from the last layout.</summary>
    public float ContentWidth { get; private set; }

    private protected override void BeginLayout(RectTransform self) => x = PaddingLeft;

    private protected override void PlaceChild(RectTransform rt, int index)
    {
        if (index > 0)
        {
            x += Spacing;
        }

        rt.AnchorMin = new Vector2(0f, ControlChildHeight ? 0f : 0.5f);
        rt.AnchorMax = new Vector2(0f, ControlChildHeight ? 1f : 0.5f);
        rt.Pivot = new Vector2(0f, 0.5f);
        if (ControlChildHeight)
        {
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, -(PaddingTop + PaddingBottom));
        }

        rt.AnchoredPosition = new Vector2(x, (PaddingBottom - PaddingTop) * 0.5f);
        x += rt.SizeDelta.X * rt.Transform.LocalScale.X;
    }

    private protected override void EndLayout(RectTransform self, int placed)
    {
        ContentWidth = x + PaddingRight;
        if (FitWidth)
        {
            self.SetSizeWithCurrentAnchors(0, ContentWidth);
        }
    }
}
