namespace Fernhollow.Engine;

/// <summary>Something the window host draws each frame (the 3D world, then the UI canvases).</summary>
public interface IRenderPass
{
    /// <summary>Lower orders draw first.</summary>
    int Order { get; }

    void Render(Runtime runtime);
}
