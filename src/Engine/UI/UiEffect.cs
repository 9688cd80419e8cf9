namespace Fernhollow.Engine.UI;

public enum UiEffect
{
    None,

    /// <summary>A full-rectangle dim with a clear circle: "_Center" (x, y in canvas units) and "_Slider" (radius).</summary>
    CircleCutout,
}
