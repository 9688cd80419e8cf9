using System.Security.Cryptography;

namespace Fernhollow.LocalBackend;

/// <summary>
/// The secret that signs the desktop sign-in's ID tokens: 32 random bytes made at the first start of an install and
/// kept in a file beside the database ("signing.key", Base64, readable by the owner only). Nothing ships with a
/// secret, so a token signed by one install means nothing to another.
/// </summary>
internal static class SigningKey
{
    public const string FileName = "signing.key";
    private const int Length = 32;

    /// <summary>Reads the key file, or makes it when it is missing or does not hold a key.</summary>
    public static byte[] LoadOrCreate(string path, Action<string> log)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                if (TryCreate(path, overwrite: false, out var made))
                {
                    log("made a new signing key in " + path);
                    return made;
                }

                continue; // another server made it at the same moment: read that one
            }

            if (TryParse(text, out var key))
            {
                OwnerOnlyFiles.Narrow(path);
                return key;
            }

            log("the signing key file does not hold a key; making a new one (earlier sign-ins must be repeated)");
            if (TryCreate(path, overwrite: true, out var replaced))
            {
                return replaced;
            }
        }

        throw new IOException("The signing key file " + path + " can be neither read nor made.");
    }

    private static bool TryParse(string text, out byte[] key)
    {
        key = new byte[Length];
        return Convert.TryFromBase64String(text.Trim(), key, out var written) && written == Length;
    }

    private static bool TryCreate(string path, bool overwrite, out byte[] key)
    {
        key = RandomNumberGenerator.GetBytes(Length);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, "." + FileName + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.WriteLine(Convert.ToBase64String(key));
        }

        try
        {
            File.Move(temp, path, overwrite);
            return true;
        }
        catch (IOException) when (!overwrite && File.Exists(path))
        {
            File.Delete(temp);
            return false;
        }
    }
}
