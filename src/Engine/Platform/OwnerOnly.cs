namespace Fernhollow.Engine.Platform;

/// <summary>
/// The player's files are theirs alone: the data folder is kept at rwx------ and its files at rw-------, narrowed
/// where an older run or another program left them looser. On Windows the user's profile already keeps them private.
/// </summary>
public static class OwnerOnly
{
    private const UnixFileMode Others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>The creation mode of a new private file (rw-------).</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Options that create a file readable by its owner only.</summary>
    public static FileStreamOptions CreateOptions(System.IO.FileMode mode, FileAccess access, FileShare share = FileShare.None)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows() && mode is System.IO.FileMode.Create or System.IO.FileMode.CreateNew or System.IO.FileMode.OpenOrCreate or System.IO.FileMode.Append)
        {
            options.UnixCreateMode = FileMode;
        }

        return options;
    }

    /// <summary>Takes every right of group and others away from <paramref name="path"/> (a file or a folder), when it exists; false when that failed.</summary>
    public static bool Narrow(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        try
        {
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                return true;
            }

            var mode = File.GetUnixFileMode(path);
            if ((mode & Others) != 0)
            {
                File.SetUnixFileMode(path, mode & ~Others);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("The rights of " + path + " cannot be narrowed to its owner: " + e.Message);
            return false;
        }
    }
}
