using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// The UI ray cast: canvases from the top sort order down, inside each the hierarchy in reverse draw order
/// (later siblings and children above their parents), skipping inactive objects, groups that do not block ray
/// casts, points outside clip rectangles, graphics that are not ray-cast targets and hits their filters refuse.
/// </summary>
internal static class UiRaycaster
{
    public static RaycastResult Raycast(UiSystem ui, Vector2 screen, List<RaycastResult>? all)
    {
        ui.SortIfNeeded();
        var canvases = ui.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var hit = Visit(canvas.SceneObject, canvas, screen, blocked: false, all);
            if (hit.IsValid && all == null)
            {
                return hit;
            }
        }

        return all is { Count: > 0 } ? all[0] : default;
    }

    private static RaycastResult Visit(SceneObject obj, Canvas canvas, Vector2 screen, bool blocked, List<RaycastResult>? all)
    {
        if (!obj.ActiveInHierarchy)
        {
            return default;
        }

        Graphic? graphic = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            switch (c)
            {
                case CanvasGroup g:
                    blocked = g.IgnoreParentGroups ? !g.BlocksRaycasts : blocked || !g.BlocksRaycasts;
                    break;
                case RectMask mask when !mask.RectTransform.ContainsScreenPoint(screen):
                    return default;
                case Graphic gr when graphic == null:
                    graphic = gr;
                    break;
            }
        }

        var children = obj.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Visit(children[i], canvas, screen, blocked, all);
            if (hit.IsValid && all == null)
            {
                return hit;
            }
        }

        if (blocked || graphic == null || !graphic.RaycastTarget || !graphic.RectTransform.ContainsScreenPoint(screen))
        {
            return default;
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IRaycastFilter filter && comps[i].IsActiveAndEnabled && !filter.IsRaycastLocationValid(screen))
            {
                return default;
            }
        }

        var result = new RaycastResult(obj, graphic, canvas, screen);
        all?.Add(result);
        return result;
    }
}
