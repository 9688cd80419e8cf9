using Fernhollow.Scenes;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests;

/// <summary>
/// A test's own temp folder for the games it starts. Disposing it clears the game's statics and the SQLite pools
/// (so no save file stays open) and removes the folder.
/// </summary>
internal sealed class GameFolder : IDisposable
{
    public GameFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        GameStatics.ResetAll();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
