namespace Fernhollow.Framework.Store;

/// <summary>What the store found when it opened the save file.</summary>
public enum SqlStoreState
{
    /// <summary>Not opened yet.</summary>
    Closed,

    /// <summary>The save file opened and is sound.</summary>
    Open,

    /// <summary>
    /// The save file was damaged: it was kept beside under a new name (<see cref="SqlManager.DamagedCopyPath"/>) and
    /// an empty file opened in its place, so the start-up finds no local save and chooses a restore or a new game.
    /// </summary>
    Recovered,

    /// <summary>No file could be opened; every operation gives its neutral result.</summary>
    Unavailable,
}
