namespace Fernhollow.Engine.World;

/// <summary>
/// Marks a model's root: the opaque, untextured renderers under it are merged into one mesh in the root's space
/// and drawn in one go with every other still model (and their shadows in one more). The merged mesh is rebuilt
/// only when a part's shape, look, visibility or place under the root changes; moving the root itself costs
/// nothing more. Models built with <see cref="ModelBuilder"/> get one on their root.
/// </summary>
public sealed class MeshBatch : Component
{
    internal BatchEntry? Entry { get; private set; }

    protected internal override void OnCreate() => Entry = new BatchEntry(Transform);

    protected internal override void OnEnabled() => WorldSystem.Of(Runtime).Batcher.Rehome(SceneObject);

    protected internal override void OnDisabled()
    {
        if (!SceneObject.IsDestroyed && SceneObject.ActiveInHierarchy)
        {
            // Only the marker went: its parts fall back to a group above or to drawing on their own.
            WorldSystem.Of(Runtime).Batcher.Rehome(SceneObject, without: this);
        }
    }
}
