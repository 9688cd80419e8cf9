namespace Fernhollow.Engine.UI;

/// <summary>
/// What the engine's list layouts share: the padding, their place in the UI system's layout pass (before drawing
/// each frame, while enabled) and the walk over the children they place: the active ones with a rect transform,
/// in sibling order. A list says how a pass starts, where each child goes and how the pass ends.
/// </summary>
public abstract class LayoutList : Component, ILayoutGroup
{
    // Only the engine's own lists derive from this.
    private protected LayoutList()
    {
    }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    /// <summary>Lays the children out now.</summary>
    public void Rebuild() => ((ILayoutGroup)this).ApplyLayout();

    void ILayoutGroup.ApplyLayout()
    {
        var self = GetComponent<RectTransform>();
        if (self == null)
        {
            return;
        }

        BeginLayout(self);
        int placed = 0;
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            PlaceChild(rt, placed);
            placed++;
        }

        EndLayout(self, placed);
    }

    /// <summary>Starts a pass over this list's own rect.</summary>
    private protected abstract void BeginLayout(RectTransform self);

    /// <summary>Places the child that is number <paramref name="index"/> among the placed ones.</summary>
    private protected abstract void PlaceChild(RectTransform child, int index);

    /// <summary>Ends a pass that placed <paramref name="placed"/> children (the list may size itself to them).</summary>
    private protected abstract void EndLayout(RectTransform self, int placed);

    protected internal override void OnEnabled()
    {
        UiSystem.Of(Runtime).AddLayoutGroup(this);
        Rebuild();
    }

    protected internal override void OnDisabled() => UiSystem.Of(Runtime).RemoveLayoutGroup(this);
}
