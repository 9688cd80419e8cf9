namespace Fernhollow.Engine.World;

/// <summary>Draws one primitive shape with a material at its object's transform while visible.</summary>
public sealed class MeshRenderer : Component
{
    private Material material = new(Graphics.Rgba.White);
    private bool holdsMaterial;
    private PrimitiveShape shape = PrimitiveShape.Box;
    private bool visible = true;
    private bool castsShadow;

    public PrimitiveShape Shape
    {
        get => shape;
        set
        {
            shape = value;
            Version++;
        }
    }

    /// <summary>The material; assign another to swap the look (a price grid turning buyable).</summary>
    public Material Material
    {
        get => material;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(material, value))
            {
                return;
            }

            if (holdsMaterial)
            {
                value.AddUser();
                material.RemoveUser();
            }

            material = value;
            Version++;
        }
    }

    /// <summary>Drawn only while true (and while the component is enabled and its object active).</summary>
    public bool Visible
    {
        get => visible;
        set
        {
            visible = value;
            Version++;
        }
    }

    /// <summary>Whether the shape casts a soft contact shadow on the ground.</summary>
    public bool CastsShadow
    {
        get => castsShadow;
        set
        {
            castsShadow = value;
            Version++;
        }
    }

    /// <summary>Bumped on every change of shape, look or visibility (merged drawing rebuilds on it).</summary>
    internal int Version { get; private set; }

    /// <summary>The merged group this renderer is drawn in (see <see cref="MeshBatch"/>).</summary>
    internal BatchEntry? Batch { get; set; }

    /// <summary>Merged into its group's mesh: visible, opaque and without a picture (the rest are drawn one by one).</summary>
    internal bool Mergeable => visible && material.Color.A >= 0.999f && material.Texture == null && material.TexturePath == null;

    protected internal override void OnCreate()
    {
        holdsMaterial = true;
        material.AddUser();
    }

    protected internal override void OnDestroyed()
    {
        if (holdsMaterial)
        {
            holdsMaterial = false;
            material.RemoveUser();
        }
    }

    protected internal override void OnEnabled()
    {
        var world = WorldSystem.Of(Runtime);
        if (!world.Renderers.Contains(this))
        {
            world.Renderers.Add(this);
        }

        world.Batcher.Join(this);
    }

    protected internal override void OnDisabled()
    {
        var world = WorldSystem.Of(Runtime);
        world.Renderers.Remove(this);
        world.Batcher.Leave(this);
    }
}
