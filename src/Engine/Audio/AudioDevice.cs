using Raylib_cs;

namespace Fernhollow.Engine.Audio;

/// <summary>
/// The sound output and the mixer: a volume and a mute switch per channel. Only the window host opens the
/// device; headless, or where the machine has no sound device, everything stays silent and nothing calls Raylib.
/// </summary>
public static class AudioDevice
{
    private static readonly float[] Volumes = [1f, 1f];
    private static readonly bool[] Muted = [false, false];

    /// <summary>True once the device is open and working.</summary>
    public static bool IsReady { get; private set; }

    /// <summary>Bumped on every mixer change, so sources re-apply their volume.</summary>
    internal static int Version { get; private set; }

    /// <summary>Opens the sound device (window host only). False, with one log line, when there is none.</summary>
    public static bool Open()
    {
        if (IsReady)
        {
            return true;
        }

        try
        {
            if (!MayHaveSoundOutput())
            {
                IsReady = false;
            }
            else
            {
                // The sound library's own failure warning would be a second line; ours below says it once.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                Raylib.InitAudioDevice();
                IsReady = Raylib.IsAudioDeviceReady();
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsReady = false;
        }

        if (!IsReady)
        {
            Log.Warn("No audio device: the game plays silently.");
        }

        Version++;
        return IsReady;
    }

    /// <summary>
    /// False where the machine plainly has no sound output (Linux without sound cards or a sound server: a
    /// virtual display, CI), so the device is not even tried and the system's sound library prints nothing.
    /// </summary>
    private static bool MayHaveSoundOutput()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
        {
            return true;
        }

        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Releases every loaded clip and closes the device.</summary>
    public static void Close()
    {
        if (!IsReady)
        {
            return;
        }

        AudioClip.UnloadAll();
        Raylib.CloseAudioDevice();
        IsReady = false;
        Version++;
    }

    public static float GetVolume(AudioChannel channel) => Volumes[(int)channel];

    /// <summary>Sets a channel's volume, 0 to 1.</summary>
    public static void SetVolume(AudioChannel channel, float volume)
    {
        Volumes[(int)channel] = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        Version++;
    }

    public static bool IsMuted(AudioChannel channel) => Muted[(int)channel];

    public static void SetMuted(AudioChannel channel, bool muted)
    {
        Muted[(int)channel] = muted;
        Version++;
    }

    /// <summary>Back to full volume, nothing muted (between test games).</summary>
    public static void ResetMixer()
    {
        Volumes[0] = Volumes[1] = 1f;
        Muted[0] = Muted[1] = false;
        Version++;
    }

    internal static float Gain(AudioChannel channel) => Muted[(int)channel] ? 0f : Volumes[(int)channel];
}
