using Raylib_cs;

namespace Fernhollow.Engine.Audio;

/// <summary>
/// A sound file: an effect loaded whole, or music streamed while it plays. Clips are shared by path. A file that
/// is missing or cannot be read is reported once in the log and plays as silence.
/// </summary>
public sealed class AudioClip
{
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    private Sound sound;
    private Music music;
    private bool deviceLoaded;

    private AudioClip(string path, bool streamed)
    {
        Path = path;
        Streamed = streamed;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    public string Path { get; }

    public string Name { get; }

    /// <summary>Music: streamed from the file while it plays.</summary>
    public bool Streamed { get; }

    /// <summary>True when the file was missing or unreadable: the clip plays as silence.</summary>
    public bool IsBroken { get; private set; }

    /// <summary>The clip at <paramref name="path"/> (never null; a bad file gives a silent clip).</summary>
    public static AudioClip Load(string path, bool streamed = false)
    {
        string key = (streamed ? "music:" : "sound:") + path;
        if (Cache.TryGetValue(key, out var clip))
        {
            return clip;
        }

        clip = new AudioClip(path, streamed);
        Cache[key] = clip;
        if (!File.Exists(path))
        {
            clip.Fail("Audio file not found: " + path);
        }
        else if (!LooksLikeAudio(path))
        {
            clip.Fail("Audio file could not be read: " + path);
        }

        return clip;
    }

    /// <summary>Forgets the cache and the log's memory of bad files (between test games).</summary>
    public static void ResetCache()
    {
        UnloadAll();
        Cache.Clear();
        Reported.Clear();
    }

    internal static void UnloadAll()
    {
        foreach (var clip in Cache.Values)
        {
            clip.Unload();
        }
    }

    /// <summary>Loads the device side on first use; false when the clip must stay silent.</summary>
    internal bool EnsureLoaded()
    {
        if (IsBroken || !AudioDevice.IsReady)
        {
            return false;
        }

        if (deviceLoaded)
        {
            return true;
        }

        if (Streamed)
        {
            music = Raylib.LoadMusicStream(Path);
            deviceLoaded = Raylib.IsMusicValid(music);
        }
        else
        {
            sound = Raylib.LoadSound(Path);
            deviceLoaded = Raylib.IsSoundValid(sound);
        }

        if (!deviceLoaded)
        {
            Fail("Audio file could not be read: " + Path);
        }

        return deviceLoaded;
    }

    internal Sound Sound => sound;

    internal Music Music => music;

    internal void SetLooping(bool loop) => music.Looping = loop;

    private void Fail(string message)
    {
        IsBroken = true;
        if (Reported.Add(Path))
        {
            Log.Warn(message);
        }
    }

    private void Unload()
    {
        if (!deviceLoaded || !AudioDevice.IsReady)
        {
            deviceLoaded = false;
            return;
        }

        if (Streamed)
        {
            Raylib.UnloadMusicStream(music);
        }
        else
        {
            Raylib.UnloadSound(sound);
        }

        deviceLoaded = false;
    }

    /// <summary>A quick look at the file's first bytes for a format the player knows (wav, ogg, mp3, qoa, flac, xm).</summary>
    private static bool LooksLikeAudio(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[17];
            using var f = File.OpenRead(path);
            int n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            var h = head[..n];
            return (n >= 12 && h[..4].SequenceEqual("RIFF"u8) && h[8..12].SequenceEqual("WAVE"u8))
                || (n >= 4 && (h[..4].SequenceEqual("OggS"u8) || h[..4].SequenceEqual("qoaf"u8) || h[..4].SequenceEqual("fLaC"u8)))
                || (n >= 3 && h[..3].SequenceEqual("ID3"u8))
                || (n >= 2 && h[0] == 0xFF && (h[1] & 0xE0) == 0xE0)
                || (n >= 17 && h[..17].SequenceEqual("Extended Module: "u8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
