using Fernhollow.Engine;
using Fernhollow.Engine.Audio;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;

namespace Fernhollow.Framework.Audio;

/// <summary>
/// The map scene's sound: the background music on a loop and the effect sounds, with the player's music and sound
/// switches kept in the settings row (written at every change). A clip starts at most once a frame, so a burst of
/// clicks sounds as one; each clip has one voice, which a new start takes over. Without a sound device, or with a
/// file missing, everything keeps its state and stays silent. Minimised, both sources pause.
/// </summary>
public sealed class SoundManager : ManagerRoot
{
    /// <summary>The effect clips' files, in <see cref="EffectMusicType"/> order, and the music's file.</summary>
    public static readonly string[] EffectFiles = ["levelup.wav", "click.wav", "coin.wav", "hammer.wav"];

    public const string MusicFile = "music.wav";

    /// <summary>The live manager; set by <see cref="InitMgr"/>.</summary>
    public static SoundManager? instance;

    /// <summary>The effect clips by <see cref="EffectMusicType"/>: 0 the upgrade sound, 1 the click.</summary>
    public List<AudioClip> MusicList = [];

    /// <summary>Plays the background music.</summary>
    public AudioSource music = null!;

    /// <summary>Plays the effect sounds.</summary>
    public AudioSource sound = null!;

    /// <summary>The sources the sound switch mutes.</summary>
    public List<AudioSource> sourceList = [];

    /// <summary>The settings row the switches live in; none (or no row) reads as on and keeps nothing.</summary>
    public Func<SettingAndTimeData?>? settingRow;

    private long[] startedFrame = [];

    /// <summary>The shipped sounds' folder.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "resources", "Sound");

    /// <summary>
    /// Gives <paramref name="owner"/> the manager with its two sources and the clips from <paramref name="folder"/>
    /// (a missing or unreadable file is one log line and plays as silence).
    /// </summary>
    public static SoundManager AddTo(SceneObject owner, string folder)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var mgr = owner.AddComponent<SoundManager>();
        mgr.music = owner.AddComponent<AudioSource>();
        mgr.music.Channel = AudioChannel.Music;
        mgr.music.Loop = true;
        mgr.music.Clip = AudioClip.Load(Path.Combine(folder, MusicFile), streamed: true);
        mgr.sound = owner.AddComponent<AudioSource>();
        mgr.sound.Channel = AudioChannel.Effects;
        foreach (string file in EffectFiles)
        {
            mgr.MusicList.Add(AudioClip.Load(Path.Combine(folder, file)));
        }

        return mgr;
    }

    public override void InitMgr()
    {
        instance = this;
        sourceList = [sound];
        startedFrame = new long[MusicList.Count];
        Array.Fill(startedFrame, -1);
        OpenAllVoice();
        SetMusic(GetMusic());
        SetSound(GetSound());
        Log.Info("SoundManager Init Success.");
    }

    /// <summary>The music switch: the settings row's, on when there is no row.</summary>
    public bool GetMusic() => settingRow?.Invoke()?.Music ?? true;

    /// <summary>The sound switch: the settings row's, on when there is no row.</summary>
    public bool GetSound() => settingRow?.Invoke()?.Sound ?? true;

    /// <summary>On: the music loops from its start; off: it stops. The switch is saved.</summary>
    public void SetMusic(bool ison)
    {
        var row = settingRow?.Invoke();
        if (row != null)
        {
            row.Music = ison;
        }

        if (ison)
        {
            OpenPlayBgm();
        }
        else
        {
            music.Stop();
        }

        Save(row);
    }

    /// <summary>Mutes or unmutes every effect source; the music plays on. The switch is saved.</summary>
    public void SetSound(bool ison)
    {
        var row = settingRow?.Invoke();
        if (row != null)
        {
            row.Sound = ison;
        }

        foreach (var source in sourceList)
        {
            source.Mute = !ison;
        }

        Save(row);
    }

    /// <summary>The click, once.</summary>
    public void BtnClickSound() => PlayEffect(EffectMusicType.onClick);

    /// <summary>The upgrade sound, once.</summary>
    public void UpdateBuildingSound() => PlayEffect(EffectMusicType.upgrade);

    /// <summary>Plays an effect clip once on the effect source (muted with the sound switch); one start a frame per clip.</summary>
    public void PlayEffect(EffectMusicType type)
    {
        int i = (int)type;
        if ((uint)i >= (uint)MusicList.Count || !sound.IsActiveAndEnabled)
        {
            return;
        }

        long frame = Runtime.Time.FrameCount;
        if (i < startedFrame.Length)
        {
            if (startedFrame[i] == frame)
            {
                return;
            }

            startedFrame[i] = frame;
        }

        if (type is EffectMusicType.upgrade or EffectMusicType.onClick)
        {
            sound.Loop = false;
            sound.Clip = MusicList[i];
            sound.Play();
        }
        else
        {
            // Over whatever the source plays, so a coin or a hammer does not cut a click short.
            sound.PlayOneShot(MusicList[i]);
        }
    }

    public void OpenAllVoice()
    {
        music.Enabled = true;
        sound.Enabled = true;
    }

    /// <summary>Silences both sources (before the map changes).</summary>
    public void CloseAllVoice()
    {
        music.Enabled = false;
        sound.Enabled = false;
    }

    /// <summary>Minimised: both sources pause; back: they go on where they were.</summary>
    protected override void OnPaused(bool paused)
    {
        if (paused)
        {
            music.Pause();
            sound.Pause();
        }
        else
        {
            music.UnPause();
            sound.UnPause();
        }
    }

    private void OpenPlayBgm()
    {
        music.Loop = true;
        music.Play();
    }

    private static void Save(SettingAndTimeData? row)
    {
        if (row != null)
        {
            SqlManager.Instance?.UpdateDataByFields(row, 1, "uid");
        }
    }

    /// <summary>Forgets the instance (a fresh game, in tests).</summary>
    internal static void Reset() => instance = null;
}
