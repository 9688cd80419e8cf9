using System.Numerics;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.UI;

/// <summary>Short-hands that build UI objects on the UI layer with their rect transform in place.</summary>
public static class Ui
{
    /// <summary>A root canvas (portrait 1080x1920 unless told), drawn above canvases of lower sort order.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0, Vector2? referenceResolution = null)
    {
        var obj = new SceneObject(name) { Layer = UiInputSettings.UiLayer };
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = referenceResolution ?? Canvas.DefaultReferenceResolution;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle of <paramref name="size"/> centred in its parent, moved by <paramref name="position"/>.</summary>
    public static RectTransform CreateRect(string name, SceneObject parent, Vector2 size, Vector2 position = default)
    {
        var obj = new SceneObject(name, parent) { Layer = UiInputSettings.UiLayer };
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle stretched over its whole parent.</summary>
    public static RectTransform CreateStretched(string name, SceneObject parent)
    {
        var rt = CreateRect(name, parent, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    public static Image CreateImage(string name, SceneObject parent, Vector2 size, Vector2 position = default, Rgba? color = null, Sprite? sprite = null)
    {
        var rt = CreateRect(name, parent, size, position);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color ?? Rgba.White;
        image.Sprite = sprite;
        if (sprite is { HasBorder: true })
        {
            image.Type = ImageType.Sliced;
        }

        return image;
    }

    public static Text CreateText(string name, SceneObject parent, string value, float fontSize, Vector2 size, Vector2 position = default, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateRect(name, parent, size, position);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>An image with a selectable control of type <typeparamref name="T"/> (the game's button, a toggle).</summary>
    public static T CreateControl<T>(string name, SceneObject parent, Vector2 size, Vector2 position = default, Rgba? color = null, Sprite? sprite = null)
        where T : Selectable, new()
    {
        var image = CreateImage(name, parent, size, position, color, sprite);
        var control = image.SceneObject.AddComponent<T>();
        control.TargetGraphic = image;
        return control;
    }
}
