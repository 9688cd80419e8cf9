namespace Fernhollow.Engine.UI;

/// <summary>How a canvas's reference resolution meets the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference rectangle fits the screen, centred; bars fill the rest (letterbox).</summary>
    Fit,

    /// <summary>
    /// The scale that fits the reference rectangle, but the canvas covers the whole screen: it grows along the
    /// longer axis, so nothing is cut and edge-anchored bars reach the window's edges.
    /// </summary>
    Expand,

    /// <summary>
    /// A scale blended between fitting the width and fitting the height (<see cref="Canvas.MatchWidthOrHeight"/>);
    /// the canvas covers the whole screen. Keeps text readable in both portrait and landscape windows.
    /// </summary>
    MatchWidthOrHeight,
}
