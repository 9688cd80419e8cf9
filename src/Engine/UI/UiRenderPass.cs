namespace Fernhollow.Engine.UI;

/// <summary>
/// Draws the canvases in sort order after the 3D world (window host only). Inside a canvas, parents draw
/// before children and earlier siblings before later ones; canvas-group alphas multiply down; masks clip.
/// A first walk over the same tree notes the opaque images, so that nothing is drawn where a later one covers it.
/// </summary>
public sealed class UiRenderPass : IRenderPass
{
    private readonly UiSystem ui;
    private readonly UiDrawContext context = new();
    private bool noting;
    private int order;

    internal UiRenderPass(UiSystem ui) => this.ui = ui;

    public int Order => 100;

    /// <summary>Draws the last frame's UI took: one per change of texture or clip (the drawing library batches the rest).</summary>
    public int DrawCalls { get; private set; }

    public void Render(Runtime runtime)
    {
        context.Begin(runtime.Screen.Height);
        try
        {
            context.Occlusion.Clear();
            noting = true;
            VisitAll();
            noting = false;
            VisitAll();
        }
        finally
        {
            context.End();
            DrawCalls = context.DrawCalls;
        }
    }

    private void VisitAll()
    {
        order = 0;
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled)
            {
                Visit(canvases[i].SceneObject, 1f, null);
            }
        }
    }

    private void Visit(SceneObject obj, float alpha, UiRect? clip)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var comps = obj.Components;
        bool clipped = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (c is CanvasGroup g)
            {
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            }
            else if (c is RectMask mask)
            {
                var r = mask.RectTransform.ScreenRect;
                clip = clip is { } outer ? UiRect.Intersect(outer, r) : r;
                clipped = true;
            }
        }

        if (alpha <= 0.001f)
        {
            return;
        }

        if (clipped && !noting)
        {
            context.PushClip(clip!.Value);
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                if (noting)
                {
                    if (graphic is Image image)
                    {
                        context.AddOccluder(image, alpha, clip, order);
                    }
                }
                else
                {
                    context.Order = order;
                    graphic.Draw(context, alpha);
                }

                order++;
            }
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], alpha, clip);
        }

        if (clipped && !noting)
        {
            context.PopClip();
        }
    }
}
