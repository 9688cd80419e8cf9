/*
 * Runs the map scene's sound manager in a headless game and reads the state of its two sources,
 * since nothing is audible. Most tests go through StartMap, which steps a start-up until the map
 * is reached; starting twice on the same data folder is how they test what the save keeps. The
 * last test builds a manager on a bare host instead, so that it can point it at a folder of
 * damaged sounds. The manager, the hub and the clip cache are static, so the "Game" collection
 * keeps these tests from running alongside others that use them.
 */
using Fernhollow.Engine;
using Fernhollow.Engine.Audio;
using Fernhollow.Engine.Hosts;
using Fernhollow.Framework.Audio;
using Fernhollow.Framework.Records;
using Fernhollow.Game.Tests.Framework;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.Scenes;
using Fernhollow.UI;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.Audio;

/// <summary>
/// The map scene's sound on the shipped start-up, headless (no sound device: the sources keep their state and stay
/// silent): the two switches, the music's restart, the settings row in the real save file across a restart, and the
/// sounds' files missing or broken.
/// </summary>
[Collection("Game")]
public sealed class SoundManagerTests : IDisposable
{
    private readonly StartupFolders folders = new();

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// Takes the data folder from the caller so that a test can start again on the same save. The
    /// caller owns the returned driver and must dispose it before starting another on that folder.
    /// </summary>
    private StartupDriver StartMap(string data)
    {
        var game = new StartupDriver(data, folders.Bundle.Folder);
        Assert.True(game.StepUntil(() => game.InMap), "stuck at " + game.Start.Stage + ": " + string.Join(" | ", game.Logs.Errors));
        return game;
    }

    private static SoundManager Sound => SoundManager.instance ?? throw new InvalidOperationException("no sound manager");

    /// <summary>
    /// Reads the settings back from the store rather than from the manager, and fails unless there
    /// is exactly one row.
    /// </summary>
    private static SettingAndTimeData SavedRow(StartupDriver game) => Assert.Single(game.Store.SelectAllByField<SettingAndTimeData>());

    [Fact]
    public void A_map_start_starts_both_managers_with_the_music_playing_and_the_shipped_sounds_loaded()
    {
        using var game = StartMap(folders.Install("a"));
        Assert.True(game.Logs.Has("SoundManager Init Success."));
        Assert.True(game.Logs.Has("ParticleEffectManager Init Success."));
        Assert.False(game.Logs.Has("not part of this map scene yet"));
        Assert.True(Sound.music.IsPlaying);
        Assert.True(Sound.music.Loop);
        Assert.False(Sound.sound.Mute);
        // The effects source is the only one in the list; the music source is kept apart from it.
        Assert.Equal([Sound.sound], Sound.sourceList);
        // The music's clip is appended because it has to be checked along with those in MusicList.
        Assert.All(Sound.MusicList.Append(Sound.music.Clip!), clip => Assert.False(clip.IsBroken, clip.Path));
        Assert.Equal(["levelup", "click"], Sound.MusicList.Take(2).Select(c => c.Name));
    }

    [Fact]
    public void A_buttons_sound_goes_by_its_type_the_upgrade_buttons_chime_and_every_other_clicks()
    {
        using var game = StartMap(folders.Install("a"));
        // Only UpdateBuilding has a sound of its own; CantUnlockMap is included to show that a
        // refused button still clicks.
        foreach (var (type, clip) in new[] { (BtnType.None, "click"), (BtnType.Normal, "click"), (BtnType.UpdateBuilding, "levelup"), (BtnType.CantUnlockMap, "click") })
        {
            game.Frame();
            Button.clickSound!(type);
            Assert.True(Sound.sound.IsPlaying, type.ToString());
            Assert.Equal(clip, Sound.sound.Clip!.Name);
        }

        // The hire button's tap goes through the same hook.
        game.Frame();
        // Pressing a real button shows that the hook is wired to the bar. The clip must change
        // back from the last one played in the loop if that was not already a click.
        UIManager.instance!.belowPanel!.btnEmploy.Press();
        Assert.Equal("click", Sound.sound.Clip!.Name);
        Assert.True(Sound.sound.IsPlaying);
    }

    public static TheoryData<string> Switches() => ["Sound", "Music"];

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_silences_only_its_own_channel_is_saved_at_once_and_turns_back_on(string which)
    {
        using var game = StartMap(folders.Install("a"));
        bool music = which == "Music";
        // The settings page's path: the hub's switch calls.
        var hub = MapHub.Instance!;
        // The same body serves both switches: music selects which setter is called and, below,
        // which channel is expected to fall silent.
        Action<bool> set = music ? hub.SetMusicSwitch : hub.SetSoundSwitch;

        set(false);
        game.Frame();
        // Turning the music off stops its source, while turning the sound off only mutes the other
        // one. For "Music" both values must be false: the music is not playing and the effects are
        // not muted. For "Sound" both must be true.
        Assert.Equal(!music, Sound.music.IsPlaying);
        Assert.Equal(!music, Sound.sound.Mute);
        // One frame after the switch the stored row already has the new value, with no shutdown in
        // between, and the other column is untouched.
        Assert.False(music ? SavedRow(game).Music : SavedRow(game).Sound);
        Assert.True(music ? SavedRow(game).Sound : SavedRow(game).Music);
        Assert.False(music ? Sound.GetMusic() : Sound.GetSound());

        // A click with the sound off still plays, muted; with the music off the clicks are heard.
        Sound.BtnClickSound();
        Assert.True(Sound.sound.IsPlaying);
        Assert.Equal(!music, Sound.sound.Mute);

        set(true);
        game.Frame();
        Assert.True(Sound.music.IsPlaying);
        Assert.False(Sound.sound.Mute);
        // Both columns are read again, so turning a switch back on has to reach the save as well.
        Assert.True(SavedRow(game).Music && SavedRow(game).Sound);
    }

    [Fact]
    public void Music_stands_while_minimised_and_turned_off_and_on_again_starts_from_its_beginning()
    {
        using var game = StartMap(folders.Install("a"));
        // Two seconds of play bring the music well past its start, so that standing still and
        // starting over can be told apart below.
        game.RunFor(2);
        Assert.True(Sound.music.Time > 1.5f, Sound.music.Time.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Minimised, the music stands where it is; back, it goes on from there.
        float at = Sound.music.Time;
        game.Host.Runtime.SetApplicationPaused(true);
        game.RunFor(1);
        Assert.True(Sound.music.IsPaused);
        // The position must be exactly equal after a second in the background, so no time may be
        // counted while paused.
        Assert.Equal(at, Sound.music.Time);
        game.Host.Runtime.SetApplicationPaused(false);
        game.Frame(6);
        Assert.False(Sound.music.IsPaused);
        // 6 frames are 0.1 s, allowed 0.05 s either way. Starting over would give about 0.1 in
        // total, far below the 1.5 already passed.
        Assert.InRange(Sound.music.Time, at + 0.05f, at + 0.15f);

        Sound.SetMusic(false);
        game.RunFor(1);
        Assert.False(Sound.music.IsPlaying);
        Sound.SetMusic(true);
        // Unlike a pause, switching off and on resets the position, and it reads 0 before any
        // frame has run.
        Assert.Equal(0f, Sound.music.Time);
        game.Frame(6);
        Assert.InRange(Sound.music.Time, 0.05f, 0.15f);
    }

    [Fact]
    public void The_switches_come_back_after_a_restart_and_a_map_change_closes_every_voice()
    {
        string data = folders.Install("a");
        // The first game is disposed at the end of this block, before the second opens the same
        // data folder.
        using (var game = StartMap(data))
        {
            Sound.SetMusic(false);
            Sound.SetSound(false);
        }

        using (var again = StartMap(data))
        {
            Assert.False(Sound.GetMusic());
            Assert.False(Sound.GetSound());
            Assert.False(Sound.music.IsPlaying);
            Assert.True(Sound.sound.Mute);
            Assert.False(SavedRow(again).Music || SavedRow(again).Sound);

            // The music is turned on again so that a voice is really playing when the map changes;
            // otherwise its silence afterwards would prove nothing.
            Sound.SetMusic(true);
            // The static instance is replaced by the new scene's manager, so the old one is kept
            // here to be inspected after it has been closed.
            var leaving = Sound;
            MapHub.Instance!.ChangeScene(MapType.InLand, 1);
            again.Frame();
            Assert.False(leaving.music.Enabled);
            Assert.False(leaving.sound.Enabled);
            Assert.False(leaving.music.IsPlaying);
            // Waiting for a different manager as well as for the map keeps the scene being left
            // from meeting the condition.
            Assert.True(again.StepUntil(() => again.InMap && SoundManager.instance != leaving));
            Assert.True(Sound.music.IsPlaying);
        }
    }

    [Fact]
    public void Odd_switch_values_in_the_save_read_as_on_for_any_number_but_zero_and_are_written_back_clean()
    {
        string data = folders.Install("a");
        // Starting and stopping once leaves a save with its settings row in place; the update
        // below must affect exactly that 1 row.
        using (StartMap(data))
        {
        }

        // Pooled SQLite connections can keep the file open after they are closed. Emptying the
        // pools, and opening this one without pooling, leaves no handle behind for the next start.
        SqliteConnection.ClearAllPools();
        using (var db = new SqliteConnection("Data Source=" + Path.Combine(data, "SaveData.db") + ";Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // SQLite lets a column hold a value of another type, so both the 7 and the text can be
            // stored. The 7 must read as on, and the text, being no number, as off.
            cmd.CommandText = "UPDATE SettingAndTimeData SET Music = 7, Sound = 'loud'";
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }

        using var again = StartMap(data);
        Assert.True(Sound.music.IsPlaying);
        Assert.True(Sound.sound.Mute);
        Assert.True(SavedRow(again).Music);
        Assert.False(SavedRow(again).Sound);
        // Odd values must be accepted quietly, without an error in the log.
        Assert.Empty(again.Logs.Errors);
    }

    [Fact]
    public void Missing_and_unreadable_sounds_are_one_log_line_each_and_the_game_plays_on_through_a_burst_of_clicks()
    {
        string folder = folders.Install("sounds");
        // Two kinds of damage: a file that is plain text, and one that ends after the first two
        // letters of a RIFF header. music.wav and coin.wav are simply absent.
        File.WriteAllText(Path.Combine(folder, "click.wav"), "not a sound");
        File.WriteAllBytes(Path.Combine(folder, "levelup.wav"), [(byte)'R', (byte)'I']);
        // Clips cached by earlier tests must not stand in for these files. The cache is cleared
        // again at the end so that the broken clips do not reach later tests.
        AudioClip.ResetCache();
        using var logs = new LogCapture();
        using var host = new HeadlessHost();
        var owner = new SceneObject("GameManager");
        var sound = SoundManager.AddTo(owner, folder);
        sound.InitMgr();
        for (int frame = 0; frame < 3; frame++)
        {
            // Three frames of 200 rounds with 4 sounds each make 2400 requests, so a log line
            // written per request instead of per file would show up at once.
            for (int i = 0; i < 200; i++)
            {
                sound.BtnClickSound();
                sound.UpdateBuildingSound();
                sound.PlayEffect(EffectMusicType.coin);
                sound.PlayEffect(EffectMusicType.hammer);
            }

            host.Step();
        }

        // Assert.Single requires each message exactly once, although click.wav alone was asked for
        // 600 times.
        Assert.Single(logs.Lines, l => l.Text == "Audio file could not be read: " + Path.Combine(folder, "click.wav"));
        Assert.Single(logs.Lines, l => l.Text == "Audio file could not be read: " + Path.Combine(folder, "levelup.wav"));
        Assert.Single(logs.Lines, l => l.Text == "Audio file not found: " + Path.Combine(folder, "music.wav"));
        Assert.Single(logs.Lines, l => l.Text == "Audio file not found: " + Path.Combine(folder, "coin.wav"));
        // The bad files are reported in the log but do not count as errors.
        Assert.Empty(logs.Errors);
        // The source still counts as playing although music.wav does not exist, so a missing file
        // does not stop the manager from working.
        Assert.True(sound.music.IsPlaying);
        Assert.True(logs.Has("SoundManager Init Success."));
        AudioClip.ResetCache();
    }
}
