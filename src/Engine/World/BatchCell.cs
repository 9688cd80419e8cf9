namespace Fernhollow.Engine.World;

/// <summary>
/// One square of the map (or the bucket of groups too large for one): the still groups whose centre lies in it
/// and the merged meshes made of them. Only a changed cell is merged again; the world pass skips a cell's meshes
/// when their box is out of the camera's view.
/// </summary>
internal sealed class BatchCell(long key)
{
    public long Key { get; } = key;

    public List<BatchEntry> Entries { get; } = [];

    public List<BatchChunk> Chunks { get; } = [];

    public int ChunkCount { get; set; }

    public bool Dirty { get; set; }
}
