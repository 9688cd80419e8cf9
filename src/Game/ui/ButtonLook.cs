using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;

namespace Fernhollow.UI;

/// <summary>
/// The look of a HUD button: a coloured face over a darker bottom edge, grey when the button cannot be used.
/// <see cref="SetUsable"/> switches the button's interactivity and its colours together, and only on a change.
/// </summary>
public sealed class ButtonLook : Component
{
    private bool usable = true;

    public Button Button { get; internal set; } = null!;

    public Image Face { get; internal set; } = null!;

    public Image? Edge { get; internal set; }

    /// <summary>The object holding the labels and icons (the spinner replaces them there).</summary>
    public SceneObject Content => Face.SceneObject;

    public Rgba FaceColor { get; private set; }

    public Rgba EdgeColor { get; private set; }

    public bool Usable => usable;

    /// <summary>Sets the enabled colours (the disabled ones are the HUD's grey).</summary>
    public void SetColors(Rgba face, Rgba edge)
    {
        FaceColor = face;
        EdgeColor = edge;
        Apply();
    }

    /// <summary>Enabled: tappable with its colours; disabled: grey and not tappable.</summary>
    public void SetUsable(bool value)
    {
        if (usable == value && Button.Interactable == value)
        {
            return;
        }

        usable = value;
        Button.Interactable = value;
        Apply();
    }

    private void Apply()
    {
        Face.Color = usable ? FaceColor : UiLook.Grey;
        if (Edge != null)
        {
            Edge.Color = usable ? EdgeColor : UiLook.GreyEdge;
        }
    }
}
