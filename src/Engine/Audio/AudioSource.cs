using Raylib_cs;

namespace Fernhollow.Engine.Audio;

/// <summary>
/// Plays a clip on a mixer channel: music loops and streams (fed every frame), effects play whole.
/// <see cref="Mute"/>, <see cref="Volume"/> and the channel's mixer settings combine. Disabling the component
/// stops it. Without a sound device it keeps its state (playing, muted) and stays silent.
/// </summary>
public sealed class AudioSource : Component
{
    private float appliedGain = -1f;
    private int appliedVersion = -1;
    private AudioClip? playing;

    public AudioClip? Clip { get; set; }

    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Starts the clip whenever the component becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds played since the clip last started (real time, also without a sound device); 0 when stopped.</summary>
    public float Time { get; private set; }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip == null)
        {
            return;
        }

        StopDevice();
        playing = Clip;
        IsPlaying = true;
        IsPaused = false;
        Time = 0f;
        appliedGain = -1f;
        if (playing.EnsureLoaded())
        {
            ApplyGain();
            if (playing.Streamed)
            {
                playing.SetLooping(Loop);
                Raylib.PlayMusicStream(playing.Music);
            }
            else
            {
                Raylib.PlaySound(playing.Sound);
            }
        }
    }

    /// <summary>Plays an effect once over whatever this source plays, at this source's volume.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        if (!IsActiveAndEnabled || clip.Streamed || !clip.EnsureLoaded())
        {
            return;
        }

        Raylib.SetSoundVolume(clip.Sound, Gain());
        Raylib.PlaySound(clip.Sound);
    }

    public void Stop()
    {
        StopDevice();
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
        playing = null;
    }

    public void Pause()
    {
        if (!IsPlaying || IsPaused)
        {
            return;
        }

        IsPaused = true;
        if (playing != null && playing.EnsureLoaded())
        {
            if (playing.Streamed)
            {
                Raylib.PauseMusicStream(playing.Music);
            }
            else
            {
                Raylib.PauseSound(playing.Sound);
            }
        }
    }

    public void UnPause()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        if (playing != null && playing.EnsureLoaded())
        {
            if (playing.Streamed)
            {
                Raylib.ResumeMusicStream(playing.Music);
            }
            else
            {
                Raylib.ResumeSound(playing.Sound);
            }
        }
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void Tick(float dt)
    {
        if (!IsPlaying || IsPaused || playing == null)
        {
            return;
        }

        Time += Runtime.Time.UnscaledDeltaTime;
        if (!AudioDevice.IsReady || playing.IsBroken)
        {
            // Silent: a looping clip "plays" until stopped; an effect is over at once.
            if (!Loop && !playing.Streamed)
            {
                IsPlaying = false;
            }

            return;
        }

        if (!playing.EnsureLoaded())
        {
            return;
        }

        ApplyGain();
        if (playing.Streamed)
        {
            playing.SetLooping(Loop);
            Raylib.UpdateMusicStream(playing.Music);
            if (!Loop && !Raylib.IsMusicStreamPlaying(playing.Music))
            {
                IsPlaying = false;
            }
        }
        else if (!Raylib.IsSoundPlaying(playing.Sound))
        {
            if (Loop)
            {
                Raylib.PlaySound(playing.Sound);
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    private float Gain() => Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * AudioDevice.Gain(Channel);

    private void ApplyGain()
    {
        float gain = Gain();
        if (gain == appliedGain && appliedVersion == AudioDevice.Version)
        {
            return;
        }

        appliedGain = gain;
        appliedVersion = AudioDevice.Version;
        if (playing == null || !playing.EnsureLoaded())
        {
            return;
        }

        if (playing.Streamed)
        {
            Raylib.SetMusicVolume(playing.Music, gain);
        }
        else
        {
            Raylib.SetSoundVolume(playing.Sound, gain);
        }
    }

    private void StopDevice()
    {
        if (playing == null || !playing.EnsureLoaded())
        {
            return;
        }

        if (playing.Streamed)
        {
            Raylib.StopMusicStream(playing.Music);
        }
        else
        {
            Raylib.StopSound(playing.Sound);
        }
    }
}
