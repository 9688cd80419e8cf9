/*
 * Checks that sound code keeps working when there is nothing to play: files that are missing or
 * unreadable, and a run with no audio device. Each test writes what it needs to a temporary
 * folder, creates a WorldTestRuntime and drives AudioSource components by stepping it. The clip
 * cache and the mixer are static, so Dispose resets both before it deletes the folder. xUnit makes
 * a new instance, and so a new folder, for each test.
 */
using Fernhollow.Engine.Audio;

namespace Fernhollow.Engine.Tests.World;

[Collection(WorldCollection.Name)]
public sealed class AudioTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fh-audio").FullName;

    public void Dispose()
    {
        AudioClip.ResetCache();
        AudioDevice.ResetMixer();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void MissingAndUnreadableFilesLogOnceAndStaySilent()
    {
        using var w = new WorldTestRuntime();
        var missing = Path.Combine(folder, "bgm.ogg");
        var garbage = Path.Combine(folder, "click.wav");
        File.WriteAllText(garbage, "not a sound at all");
        var lines = new List<string>();
        void OnLog(LogMessage m)
        {
            // The log event is shared by everything that logs, so only messages naming this test's
            // folder are counted.
            if (m.Text.Contains(folder, StringComparison.Ordinal))
            {
                lines.Add(m.Text);
            }
        }

        Log.MessageReceived += OnLog;
        try
        {
            var source = new SceneObject("Sound").AddComponent<AudioSource>();
            // Three rounds of two broken loads could give six messages; the count of two below
            // shows that a path is reported only the first time.
            for (int i = 0; i < 3; i++)
            {
                var music = AudioClip.Load(missing, streamed: true);
                var click = AudioClip.Load(garbage);
                Assert.True(music.IsBroken);
                Assert.True(click.IsBroken);
                source.Clip = click;
                source.Play();
                source.PlayOneShot(click);
                w.Step();
            }

            Assert.Equal(2, lines.Count);
            Assert.Contains(lines, l => l.StartsWith("Audio file not found", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("Audio file could not be read", StringComparison.Ordinal));
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
    }

    [Fact]
    public void WithoutADeviceSourcesKeepTheirStateSilently()
    {
        using var w = new WorldTestRuntime();
        Assert.False(AudioDevice.IsReady);
        var wav = Path.Combine(folder, "upgrade.wav");
        // Twelve bytes: the RIFF tag, a size of 0 and the WAVE tag. Even with no sample data this
        // is enough for the clip not to count as broken.
        File.WriteAllBytes(wav, [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8]);
        var obj = new SceneObject("GameManager");
        var music = obj.AddComponent<AudioSource>();
        music.Channel = AudioChannel.Music;
        music.Loop = true;
        music.Clip = AudioClip.Load(wav, streamed: true);
        var sound = obj.AddComponent<AudioSource>();
        sound.Clip = AudioClip.Load(wav);
        Assert.False(sound.Clip.IsBroken);

        music.Play();
        sound.Mute = true;
        sound.Play();
        w.Step(10);
        // After ten steps the looping music still counts as playing, while the sound, which does
        // not loop, does not.
        Assert.True(music.IsPlaying);
        Assert.False(sound.IsPlaying);

        // The music's clock runs in real time, stands while paused and starts again at 0 with each start.
        Assert.Equal(10f / 60f, music.Time, 0.0001f);
        music.Pause();
        w.Step(10);
        Assert.Equal(10f / 60f, music.Time, 0.0001f);
        music.UnPause();
        // It is this Play, not the UnPause, that sets the clock back to 0.
        music.Play();
        Assert.Equal(0f, music.Time);
        Assert.True(sound.Mute);

        AudioDevice.SetMuted(AudioChannel.Music, true);
        AudioDevice.SetVolume(AudioChannel.Effects, 7f);
        Assert.True(AudioDevice.IsMuted(AudioChannel.Music));
        // The volume of 7 was stored as 1, the top of the range.
        Assert.Equal(1f, AudioDevice.GetVolume(AudioChannel.Effects));
        w.Step();

        // Disabling a source stops it; enabling a source set to play on enable starts it again.
        music.PlayOnEnable = true;
        music.Enabled = false;
        Assert.False(music.IsPlaying);
        music.Enabled = true;
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
    }
}
