namespace Fernhollow.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie around the centre, starting at the top and turning clockwise (see <see cref="Image.FillClockwise"/>).</summary>
    Radial360,
}
