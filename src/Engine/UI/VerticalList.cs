using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// Stacks the active children top to bottom (with spacing and padding), stretches them to the width and sizes
/// this object to fit them. Follows sibling order, so moving a child with <see cref="SceneObject.SetSiblingIndex"/>
/// reorders the list; runs before drawing each frame and on <see cref="Rebuild"/>.
/// </summary>
public sealed class VerticalList : Component, ILayoutGroup
{
    public float Spacing { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    /// <summary>Stretch children to the list's width (minus padding).</summary>
    public bool ControlChildWidth { get; set; } = true;

    /// <summary>Set this object's height to the children's total.</summary>
    public bool FitHeight { get; set; } = true;

    /// <summary>The height of the children with spacing and padding, from the last layout.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Lays the children out now.</summary>
    public void Rebuild() => ((ILayoutGroup)this).ApplyLayout();

    /// <summary>Moves a child to a new place in the list.</summary>
    public void MoveChild(SceneObject child, int index)
    {
        if (child.Parent == SceneObject)
        {
            child.SetSiblingIndex(index);
            Rebuild();
        }
    }

    void ILayoutGroup.ApplyLayout()
    {
        var self = GetComponent<RectTransform>();
        if (self == null)
        {
            return;
        }

        float y = PaddingTop;
        int placed = 0;
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            if (placed > 0)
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
            placed++;
        }

        ContentHeight = y + PaddingBottom;
        if (FitHeight)
        {
            self.SetSizeWithCurrentAnchors(1, ContentHeight);
        }
    }

    protected internal override void OnEnabled()
    {
        UiSystem.Of(Runtime).AddLayoutGroup(this);
        Rebuild();
    }

    protected internal override void OnDisabled() => UiSystem.Of(Runtime).RemoveLayoutGroup(this);
}
