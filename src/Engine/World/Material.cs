using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.World;

/// <summary>
/// The look of a renderer: a colour and an optional picture, either a <see cref="Texture"/> (from a file, bytes or
/// code) or a <see cref="TexturePath"/> under the resource root that sprites use (<see cref="Sprites.Root"/>).
/// Several renderers may share one material; swapping a renderer's material changes its look at once. While
/// some renderer uses the material it holds its texture; a texture from bytes is freed when no one uses it.
/// </summary>
public sealed class Material
{
    private TextureAsset? texture;
    private Rgba color;
    private string? texturePath;
    private bool unlit;
    private int users;

    public Material(Rgba color, string? texturePath = null)
    {
        Color = color;
        TexturePath = texturePath;
    }

    public Rgba Color
    {
        get => color;
        set
        {
            if (color != value)
            {
                color = value;
                Version++;
            }
        }
    }

    /// <summary>A resource path ("Textures/roof") looked up under the sprites' resource root; <see cref="Texture"/> wins when both are set.</summary>
    public string? TexturePath
    {
        get => texturePath;
        set
        {
            texturePath = value;
            Version++;
        }
    }

    /// <summary>The picture drawn over the colour, or null.</summary>
    public TextureAsset? Texture
    {
        get => texture;
        set
        {
            if (ReferenceEquals(texture, value))
            {
                return;
            }

            var old = texture;
            texture = value;
            Version++;
            if (users > 0)
            {
                value?.Retain();
                old?.Release();
            }
        }
    }

    /// <summary>Drawn without light (flat colour), for effects and markers.</summary>
    public bool Unlit
    {
        get => unlit;
        set
        {
            unlit = value;
            Version++;
        }
    }

    /// <summary>Bumped on every change of the look, so merged drawing knows to rebuild.</summary>
    internal int Version { get; private set; }

    /// <summary>The picture to draw: the texture, else the one at the texture path (a placeholder when missing), else null.</summary>
    internal TextureAsset? ResolveTexture() => texture ?? (TexturePath != null ? Sprites.LoadTexture(TexturePath) : null);

    public Material Clone() => new(Color, TexturePath) { Unlit = Unlit, Texture = Texture };

    internal void AddUser()
    {
        if (users++ == 0)
        {
            texture?.Retain();
        }
    }

    internal void RemoveUser()
    {
        if (users > 0 && --users == 0)
        {
            texture?.Release();
        }
    }
}
