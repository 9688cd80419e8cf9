using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// Something a canvas draws inside its object's rectangle: an image, a text, particles. A graphic with
/// <see cref="RaycastTarget"/> set is what the UI ray cast hits; its own object and ancestors receive the events.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rectTransform;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>A tint multiplied into <see cref="Color"/> when drawn (a selectable's state colour).</summary>
    public Rgba Tint { get; internal set; } = Rgba.White;

    /// <summary>Whether pointer ray casts can hit this graphic (false lets taps through to what lies behind).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Optional material parameters read by special drawing (the tutorial spotlight).</summary>
    public UiMaterial? Material { get; set; }

    public RectTransform RectTransform => rectTransform ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Colour alpha shortcut, as fades use it.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Window only: draws the graphic; <paramref name="alpha"/> is the product of the canvas groups above.</summary>
    internal abstract void Draw(UiDrawContext context, float alpha);

    protected internal override void OnCreate() => _ = RectTransform;
}
