using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// Stacks the active children top to bottom (with spacing and padding), stretches them to the width and sizes
/// this object to fit them. Follows sibling order, so moving a child with <see cref="SceneObject.SetSiblingIndex"/>
/// reorders the list; runs before drawing each frame and on <see cref="LayoutList.Rebuild"/>.
/// </summary>
public sealed class VerticalList : LayoutList
{
    private float y;

    public float Spacing { get; set; }

    /// <summary>Stretch children to the list's width (minus padding).</summary>
    public bool ControlChildWidth { get; set; } = true;

    /// <summary>Set this object's height to the children's total.</summary>
    public bool FitHeight { get; set; } = true;

    /// <summary>The height of the children with spacing and padding, from the last layout.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Moves a child to a new place in the list.</summary>
    public void MoveChild(SceneObject child, int index)
    {
        if (child.Parent == SceneObject)
        {
            child.SetSiblingIndex(index);
            Rebuild();
        }
    }

    private protected override void BeginLayout(RectTransform self) => y = PaddingTop;

    private protected override void PlaceChild(RectTransform rt, int index)
    {
        if (index > 0)
        {
            y += Spacing;
        }

        rt.AnchorMin = new Vector2(ControlChildWidth ? 0f : 0.5f, 1f);
        rt.AnchorMax = new Vector2(ControlChildWidth ? 1f : 0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        if (ControlChildWidth)
        {
            rt.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), rt.SizeDelta.Y);
        }

        rt.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) * 0.5f, -y);
        y += rt.SizeDelta.Y * rt.Transform.LocalScale.Y;
    }

    private protected override void EndLayout(RectTransform self, int placed)
    {
        ContentHeight = y + PaddingBottom;
        if (FitHeight)
        {
            self.SetSizeWithCurrentAnchors(1, ContentHeight);
        }
    }
}
