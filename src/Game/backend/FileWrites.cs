using Fernhollow.Engine.Platform;

namespace Fernhollow.Backend;

/// <summary>Writes a file whole or not at all, readable by its owner only: into a temporary file beside it, then moved over it.</summary>
internal static class FileWrites
{
    /// <summary>Creates the folder when missing; false (with the file unchanged) when the disk refuses.</summary>
    public static bool TryWriteAtomic(string path, ReadOnlySpan<byte> bytes, out string error)
    {
        error = string.Empty;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".part";
            using (var part = new FileStream(temp, OwnerOnly.CreateOptions(FileMode.Create, FileAccess.Write)))
            {
                part.Write(bytes);
            }

            OwnerOnly.Narrow(temp);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.GetType().Name;
            return false;
        }
    }
}
