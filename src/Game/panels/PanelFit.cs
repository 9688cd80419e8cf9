using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;

namespace Fernhollow.Panels;

/// <summary>The scale a card opens to: the one asked for, or less where the window's canvas is too short or narrow for it (a landscape window).</summary>
public static class PanelFit
{
    /// <summary>Room kept around a card, as a share of the canvas.</summary>
    public const float Margin = 0.95f;

    public static float Scale(Component panel, Vector2 cardSize, float wanted)
    {
        var size = panel.SceneObject.GetComponentInParent<Canvas>()?.CanvasSize ?? Vector2.Zero;
        if (size.X <= 0f || size.Y <= 0f || cardSize.X <= 0f || cardSize.Y <= 0f)
        {
            return wanted;
        }

        return MathF.Min(wanted, MathF.Min(size.X * Margin / cardSize.X, size.Y * Margin / cardSize.Y));
    }
}
