/*
 * Compares the shipped .wav files with what SoundSynth generates, then checks the generated
 * music's length, size and loop seam, and the generator's own maths against System.Math. A change
 * to the generator therefore has to come with regenerated sound files, or the byte comparison
 * fails.
 */
using Fernhollow.Bench;

namespace Fernhollow.Game.Tests.Audio;

/// <summary>The shipped sounds are what the generator makes, byte for byte, and each is a sound the game can load.</summary>
public sealed class SoundFilesTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets", "resources", "Sound");

    [Fact]
    public void The_generator_reproduces_every_shipped_sound_byte_for_byte()
    {
        var made = SoundSynth.All().ToList();
        // Comparing the sorted name lists first catches a shipped file with no generator and a
        // generated sound that was not shipped; the loop alone would miss the former.
        Assert.Equal(
            Directory.GetFiles(Shipped, "*.wav").Select(Path.GetFileNameWithoutExtension).Order(),
            made.Select(m => m.Name).Order());
        foreach (var (name, wav) in made)
        {
            Assert.True(wav.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Shipped, name + ".wav"))), name + ".wav differs from the generator's");
        }
    }

    [Fact]
    public void The_music_is_whole_bars_well_under_a_megabyte_and_closes_without_a_jump()
    {
        var music = SoundSynth.Music();
        // Seconds in a bar of four beats; a tempo of 120 would give 2 s. Bars times this times the
        // sample rate is the exact sample count expected.
        double bar = 4 * 60.0 / SoundSynth.Tempo;
        Assert.Equal((int)Math.Round(SoundSynth.Bars * bar * SoundSynth.MusicRate), music.Length);
        Assert.True(SoundSynth.ToWav(music, SoundSynth.MusicRate).Length < 600_000);

        // Across the loop's seam the wave moves no more than between any two neighbouring samples inside it.
        double largestStep = 0;
        for (int i = 1; i < music.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(music[i] - music[i - 1]));
        }

        // When the music loops, its last sample is followed by its first, so that step is held to
        // the largest one found inside the piece.
        Assert.True(Math.Abs(music[0] - music[^1]) <= largestStep);
        Assert.All(SoundSynth.All(), s => Assert.True(s.Name == "music" || s.Wav.Length < 200_000, s.Name));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(-3.0)]
    [InlineData(1234.5)]
    [InlineData(-98765.4321)]
    public void The_generators_own_sine_and_exponential_match_the_platforms(double x)
    {
        Assert.Equal(Math.Sin(x), SoundSynth.Sin(x), 1e-9);
        // The exponent is never positive here: 0.5 gives -0.005, and the last row about -987.7,
        // where Math.Exp underflows to 0.
        Assert.Equal(Math.Exp(-Math.Abs(x) / 100), SoundSynth.Exp(-Math.Abs(x) / 100), 1e-9);
    }
}
