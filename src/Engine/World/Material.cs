using Raylib_cs;

namespace Fernhollow.Engine.World;

/// <summary>
/// The look of a renderer: a colour and an optional texture (a file path, loaded by the window's world pass).
/// Several renderers may share one material; swapping a renderer's material changes its look at once.
/// </summary>
public sealed class Material
{
    public Material(Color color, string? texturePath = null)
    {
        Color = color;
        TexturePath = texturePath;
    }

    public Color Color { get; set; }

    public string? TexturePath { get; set; }

    /// <summary>Drawn without light (flat colour), for effects and markers.</summary>
    public bool Unlit { get; set; }

    public Material Clone() => new(Color, TexturePath) { Unlit = Unlit };
}
