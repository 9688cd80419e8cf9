using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;

namespace Fernhollow.Panels;

/// <summary>
/// A panel's scrolling list: a masked view of <c>size</c>, and in it a content column hung from the view's top edge
/// whose rows stack downwards <c>spacing</c> apart, <c>sidePadding</c> in from either side.
/// </summary>
internal static class PanelList
{
    public static (ScrollView Scroll, SceneObject Content) Create(SceneObject parent, string name, string contentName, Vector2 size, Vector2 position, float spacing, float sidePadding)
    {
        var view = Ui.CreateRect(name, parent, size, position);
        view.SceneObject.AddComponent<Image>().Color = Rgba.Clear;
        view.SceneObject.AddComponent<RectMask>();
        var content = Ui.CreateRect(contentName, view.SceneObject, Vector2.Zero);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var rows = content.SceneObject.AddComponent<VerticalList>();
        rows.Spacing = spacing;
        rows.PaddingTop = 6f;
        rows.PaddingBottom = 6f;
        rows.PaddingLeft = sidePadding;
        rows.PaddingRight = sidePadding;
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        return (scroll, content.SceneObject);
    }
}
