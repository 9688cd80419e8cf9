using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.UI;

/// <summary>The tints a selectable gives its target graphic per state, and how fast it changes.</summary>
public sealed class ColorBlock
{
    public Rgba Normal { get; set; } = Rgba.White;

    public Rgba Highlighted { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Rgba Pressed { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Rgba Selected { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Rgba Disabled { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public float ColorMultiplier { get; set; } = 1f;

    /// <summary>Seconds a tint change takes (unscaled time).</summary>
    public float FadeDuration { get; set; } = 0.1f;

    public Rgba For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
