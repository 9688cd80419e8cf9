namespace Fernhollow.Engine.Platform;

/// <summary>
/// One game per data folder: the running game holds the file "game.lock" in it open, locked, for its whole life, and a
/// second start on the same folder finds it held and learns here that the folder is in use, before it reads or writes
/// anything there. The lock goes with the process, however it ends (a kill included), so a folder is never left locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream? stream;

    private DataFolderLock(string folder, FileStream? stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>The data folder this lock holds.</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes the folder's lock: null when another running game holds it. A folder where no lock file can be made at all
    /// (a read-only disk) is not in use by anyone: the start goes on, with a log line, unguarded.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, OwnerOnly.CreateOptions(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            OwnerOnly.Narrow(path);
            return new DataFolderLock(folder, stream);
        }
        catch (IOException e) when (IsHeldByAnother(e) && File.Exists(path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("The data folder cannot be locked for this game (" + e.Message + "): a second start on it would not be stopped.");
            return new DataFolderLock(folder, null);
        }
    }

    public void Dispose() => stream?.Dispose();

    // Windows reports a sharing violation (32) or a lock violation (33); Linux and macOS report that the lock would
    // block (EWOULDBLOCK: 11 on Linux, 35 on macOS).
    private static bool IsHeldByAnother(IOException e) =>
        (e.HResult & 0xFFFF) is 32 or 33 || (!OperatingSystem.IsWindows() && e.HResult == (OperatingSystem.IsLinux() ? 11 : 35));
}
