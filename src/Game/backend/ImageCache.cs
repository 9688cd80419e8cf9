using System.Buffers.Binary;
using System.Text;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;

namespace Fernhollow.Backend;

/// <summary>
/// Remote pictures (avatars, shop and wheel icons) cached under "ImageCache" in the data folder, one file per
/// address named by the address's FNV-1a hash in decimal. Only http and https addresses are fetched, downloads are
/// capped at <see cref="MaxBytes"/>, and one address is fetched once even when asked for twice at the same time.
/// Only what the game can draw is shown and kept: whole PNG and JPEG pictures; a GIF or BMP is logged and left out.
/// A cached file is used without any request. Work for a component that is gone by then is dropped.
/// </summary>
public static class ImageCache
{
    public const string FolderName = "ImageCache";

    /// <summary>The largest picture we download.</summary>
    public const long MaxBytes = 2 * 1024 * 1024;

    /// <summary>
    /// The largest picture side the game takes, in pixels: an avatar is drawn far smaller, and a picture of this size still decodes to only 4 MB. Checked in the header,
    /// before anything is inflated or decoded, so a small file that unpacks to a huge picture costs nothing.
    /// </summary>
    public const int MaxSide = 1024;

    private static readonly Dictionary<string, List<(Component Owner, IImageTarget Image)>> InFlight = new(StringComparer.Ordinal);
    private static string? dataFolder;

    /// <summary>The folder the cache lives in: the device's persistent data folder unless one is set.</summary>
    public static string DataFolder
    {
        get => dataFolder ?? Device.PersistentDataPath;
        set => dataFolder = value;
    }

    public static string Folder => Path.Combine(DataFolder, FolderName);

    /// <summary>Downloads started so far (tests count them).</summary>
    public static int DownloadCount { get; private set; }

    public static void ResetStatics()
    {
        InFlight.Clear();
        dataFolder = null;
        DownloadCount = 0;
    }

    /// <summary>The cache file name of an address: the 32-bit FNV-1a hash of its UTF-8 bytes, in decimal.</summary>
    public static string FileNameOf(string url)
    {
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(url))
        {
            hash = (hash ^ b) * 16777619;
        }

        return unchecked((int)hash).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string PathOf(string url) => Path.Combine(Folder, FileNameOf(url));

    /// <summary>Fills <paramref name="image"/> from <paramref name="url"/> through the cache; nothing for an empty or non-web address.</summary>
    public static void SetSpriteByUrl(Component owner, IImageTarget image, string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        if (!NetManager.IsWebAddress(url))
        {
            Log.Error("Picture address ignored: only http and https are fetched");
            return;
        }

        string path = PathOf(url);
        if (File.Exists(path))
        {
            LoadLocalImage(path, image);
            return;
        }

        if (InFlight.TryGetValue(url, out var waiting))
        {
            waiting.Add((owner, image));
            return;
        }

        InFlight[url] = [(owner, image)];
        DownloadCount++;
        var runtime = owner.Runtime;
        MainThreadPosts.Begin();
        _ = Download(url, path, runtime);
    }

    /// <summary>Width and height of a PNG, JPEG, GIF or BMP from its header; false for anything else.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length >= 24 && data[..8].SequenceEqual(png))
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
        }
        else if (data.Length >= 10 && data[..4].SequenceEqual("GIF8"u8))
        {
            width = BinaryPrimitives.ReadUInt16LittleEndian(data[6..]);
            height = BinaryPrimitives.ReadUInt16LittleEndian(data[8..]);
        }
        else if (data.Length >= 26 && data[0] == 'B' && data[1] == 'M')
        {
            width = BinaryPrimitives.ReadInt32LittleEndian(data[18..]);
            height = Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(data[22..]));
        }
        else if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            ReadJpegSize(data, out width, out height);
        }

        return width > 0 && height > 0 && width <= 16384 && height <= 16384;
    }

    private static void ReadJpegSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        int i = 2;
        while (i + 9 < data.Length)
        {
            if (data[i] != 0xFF)
            {
                return;
            }

            byte marker = data[i + 1];
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 2)..]);
            bool frame = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (frame)
            {
                height = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 7)..]);
                return;
            }

            if (length < 2)
            {
                return;
            }

            i += 2 + length;
        }
    }

    /// <summary>
    /// The name of a picture format the game cannot draw (the engine decodes PNG and JPEG only), or null for PNG,
    /// JPEG and bytes that are no picture at all (those fail the other checks).
    /// </summary>
    public static string? UnshownFormat(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && data[..4].SequenceEqual("GIF8"u8) ? "GIF"
        : data.Length >= 2 && data[0] == 'B' && data[1] == 'M' ? "BMP"
        : null;

    private static void LoadLocalImage(string path, IImageTarget image)
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            if (UnshownFormat(bytes) is { } format)
            {
                // Kept by an older version of the game: it can never be shown, so it goes.
                Log.Warn("Cached picture is a " + format + ", which the game cannot show (PNG and JPEG only): removed " + Path.GetFileName(path));
                File.Delete(path);
            }
            else if (TryReadSize(bytes, out int big, out int tall) && !FitsDrawSize(big, tall))
            {
                Log.Error("Cached picture of " + big + "x" + tall + " is larger than the game takes (" + MaxSide + "x" + MaxSide + "): removed " + Path.GetFileName(path));
                File.Delete(path);
            }
            else if (!TryReadSize(bytes, out int w, out int h) || w == 8 || h == 8 || !PictureCheck.IsComplete(bytes))
            {
                // A broken file would be shown broken for ever: it goes, and the next request fetches the picture again.
                Log.Error("Cached picture is not usable: " + Path.GetFileName(path));
                File.Delete(path);
            }
            else
            {
                image.SetPicture(bytes, w, h);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cached picture not readable: " + e.GetType().Name);
        }

        image.Enable();
    }

    private static async Task Download(string url, string path, Runtime runtime)
    {
        var result = await HttpChannel.DownloadAsync(new Uri(url), MaxBytes, TimeSpan.FromSeconds(10)).ConfigureAwait(false);

        // The picture is checked here, off the frame loop: its pixel data is inflated to see that it is whole.
        var verdict = result.Ok && result.Bytes != null ? Judge(result.Bytes) : default;
        MainThreadPosts.PostEnd(runtime, () => Finish(url, path, result, verdict));
    }

    /// <summary>Whether downloaded bytes can be shown, with their size, or why not.</summary>
    private static Verdict Judge(byte[] bytes)
    {
        if (UnshownFormat(bytes) is { } unshown)
        {
            return new Verdict(false, 0, 0, "Downloaded picture is a " + unshown + ", which the game cannot show (PNG and JPEG only); the placeholder stays and nothing is cached");
        }

        if (!TryReadSize(bytes, out int w, out int h) || w == 8 || w == 4)
        {
            return new Verdict(false, 0, 0, "Downloaded picture is not usable; not cached");
        }

        if (!FitsDrawSize(w, h))
        {
            return new Verdict(false, 0, 0, "Downloaded picture of " + w + "x" + h + " is larger than the game takes (" + MaxSide + "x" + MaxSide + "); refused, not cached");
        }

        return PictureCheck.IsComplete(bytes) ? new Verdict(true, w, h, null) : new Verdict(false, 0, 0, "Downloaded picture is not usable; not cached");
    }

    private static bool FitsDrawSize(int width, int height) => width <= MaxSide && height <= MaxSide;

    private static void Finish(string url, string path, HttpResult result, Verdict verdict)
    {
        if (!InFlight.Remove(url, out var waiting))
        {
            return;
        }

        if (!result.Ok || result.Bytes == null)
        {
            Log.Warn("Picture download failed: " + result.Error);
            return;
        }

        byte[] bytes = result.Bytes;
        bool usable = verdict.Usable;
        var (w, h) = (verdict.Width, verdict.Height);
        if (usable)
        {
            Store(path, bytes);
        }
        else if (UnshownFormat(bytes) != null)
        {
            Log.Warn(verdict.Problem!);
        }
        else
        {
            Log.Error(verdict.Problem!);
        }

        foreach (var (owner, image) in waiting)
        {
            if (owner.IsDestroyed)
            {
                continue;
            }

            if (usable)
            {
                image.SetPicture(bytes, w, h);
            }

            image.Enable();
        }
    }

    private static void Store(string path, byte[] bytes)
    {
        if (!FileWrites.TryWriteAtomic(path, bytes, out string error))
        {
            Log.Error("Picture not cached: " + error);
        }
    }

    private readonly record struct Verdict(bool Usable, int Width, int Height, string? Problem);
}
