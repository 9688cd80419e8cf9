namespace Fernhollow.Bench;

/// <summary>
/// Synthesises the game's sounds as 16-bit mono WAV files: a short click, a two-note coin, a hammer knock, a level-up
/// chime and a music loop of whole bars (a soft pad, a bass and a plucked melody) whose tails wrap round its start,
/// so it closes seamlessly. Every step is plain arithmetic (its own sine, exponential and noise), so the same code
/// gives the same bytes on every machine. The sound generator writes these files and a test compares them.
/// </summary>
public static class SoundSynth
{
    public const int EffectRate = 44100;
    public const int MusicRate = 22050;

    /// <summary>The music's tempo in beats a minute; four beats a bar.</summary>
    public const int Tempo = 96;

    /// <summary>The music's length in bars.</summary>
    public const int Bars = 4;

    /// <summary>Every sound by its file name (without ".wav").</summary>
    public static IEnumerable<(string Name, byte[] Wav)> All()
    {
        yield return ("click", ToWav(Click(), EffectRate));
        yield return ("coin", ToWav(Coin(), EffectRate));
        yield return ("hammer", ToWav(Hammer(), EffectRate));
        yield return ("levelup", ToWav(LevelUp(), EffectRate));
        yield return ("music", ToWav(Music(), MusicRate));
    }

    /// <summary>A soft tick: a 1.9 kHz blip over a breath of noise, gone within 45 ms.</summary>
    public static double[] Click()
    {
        var buf = new double[Samples(0.045, EffectRate)];
        var noise = new Noise(7);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / EffectRate;
            double env = Exp(-t / 0.006);
            buf[i] = (0.45 * Sin(Tau * 1900 * t) * env) + (0.12 * noise.Next() * Exp(-t / 0.002));
        }

        return Fade(buf, 0.002, EffectRate);
    }

    /// <summary>A coin: B5 then E6, bright and quick, the second note ringing out.</summary>
    public static double[] Coin()
    {
        var buf = new double[Samples(0.42, EffectRate)];
        AddNote(buf, EffectRate, 0.0, 987.77, 0.09, 0.35, 0.14, Bright);
        AddNote(buf, EffectRate, 0.075, 1318.51, 0.34, 0.38, 0.24, Bright);
        return Fade(buf, 0.01, EffectRate);
    }

    /// <summary>A hammer on wood: a falling thump, a dry knock and a short burst of dulled noise.</summary>
    public static double[] Hammer()
    {
        var buf = new double[Samples(0.22, EffectRate)];
        var noise = new Noise(11);
        double phase = 0;
        double low = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / EffectRate;
            double freq = 95 + (110 * Exp(-t / 0.03));
            phase += Tau * freq / EffectRate;
            low += 0.25 * (noise.Next() - low);
            double thump = 0.5 * Sin(phase) * Exp(-t / 0.045);
            double knock = 0.3 * Sin(Tau * 640 * t) * Exp(-t / 0.018);
            double grit = 0.35 * low * Exp(-t / 0.012);
            buf[i] = thump + knock + grit;
        }

        return Fade(buf, 0.02, EffectRate);
    }

    /// <summary>A rising chime: C5, E5, G5, C6 as bells, the last held.</summary>
    public static double[] LevelUp()
    {
        var buf = new double[Samples(1.1, EffectRate)];
        double[] notes = [523.25, 659.25, 783.99, 1046.50];
        for (int n = 0; n < notes.Length; n++)
        {
            double start = n * 0.085;
            double decay = n == notes.Length - 1 ? 0.32 : 0.16;
            AddNote(buf, EffectRate, start, notes[n], 1.1 - start, decay, 0.17, Bell);
        }

        return Fade(buf, 0.05, EffectRate);
    }

    /// <summary>
    /// The music loop: C, A minor, F and G, a bar each. A pad holds each chord, the bass plays the root on beats 1
    /// and 3, and a plucked melody walks the pentatonic scale. Everything is written round a ring, so a note still
    /// ringing at the end sounds on at the start and the loop has no seam.
    /// </summary>
    public static double[] Music()
    {
        double beat = 60.0 / Tempo;
        double bar = 4 * beat;
        int length = Samples(Bars * bar, MusicRate);
        var ring = new double[length];
        double[][] chords =
        [
            [261.63, 329.63, 392.00],
            [220.00, 261.63, 329.63],
            [174.61, 220.00, 261.63],
            [196.00, 246.94, 293.66],
        ];

        // The melody, in eighths: a scale step per entry (0 is a rest), two bars played twice with a new ending.
        double[] scale = [0, 523.25, 587.33, 659.25, 783.99, 880.00, 1046.50];
        int[] melody =
        [
            3, 0, 4, 5, 4, 0, 3, 2,
            1, 0, 2, 3, 2, 0, 1, 0,
            1, 0, 2, 3, 4, 0, 3, 2,
            2, 0, 3, 4, 2, 0, 0, 0,
        ];

        for (int b = 0; b < Bars; b++)
        {
            double at = b * bar;
            foreach (double f in chords[b])
            {
                AddPad(ring, at, bar, f);
            }

            AddRing(ring, at, chords[b][0] / 2, 1.6 * beat, 0.35, 0.16, Soft);
            AddRing(ring, at + (2 * beat), chords[b][0] / 2, 1.6 * beat, 0.35, 0.14, Soft);
        }

        for (int i = 0; i < melody.Length; i++)
        {
            if (melody[i] != 0)
            {
                AddRing(ring, i * beat / 2, scale[melody[i]], beat * 1.5, 0.25, 0.11, Bright);
            }
        }

        return ring;
    }

    /// <summary>The WAV file of <paramref name="samples"/> (-1 to 1): 16-bit PCM, one channel.</summary>
    public static byte[] ToWav(double[] samples, int rate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (double s in samples)
        {
            w.Write((short)Math.Round(Math.Clamp(s, -1, 1) * 32767, MidpointRounding.ToEven));
        }

        return bytes;
    }

    private const double Tau = 2 * Math.PI;

    private static int Samples(double seconds, int rate) => (int)Math.Round(seconds * rate);

    // Tones: the partials of one cycle's phase.
    private static double Soft(double p) => Sin(p) + (0.15 * Sin(2 * p));

    private static double Bright(double p) => Sin(p) + (0.3 * Sin(2 * p)) + (0.12 * Sin(3 * p));

    private static double Bell(double p) => Sin(p) + (0.35 * Sin(2.76 * p)) + (0.15 * Sin(5.4 * p));

    /// <summary>A note with a quick attack and an exponential decay, cut off softly after <paramref name="hold"/> seconds.</summary>
    private static void AddNote(double[] buf, int rate, double start, double freq, double hold, double decay, double gain, Func<double, double> tone)
    {
        int from = Samples(start, rate);
        int count = Samples(hold, rate);
        for (int i = 0; i < count && from + i < buf.Length; i++)
        {
            double t = (double)i / rate;
            buf[from + i] += gain * tone(Tau * freq * t) * NoteEnvelope(t, hold, decay);
        }
    }

    /// <summary>A note of the music, written round the ring.</summary>
    private static void AddRing(double[] ring, double start, double freq, double hold, double decay, double gain, Func<double, double> tone)
    {
        int from = Samples(start, MusicRate);
        int count = Samples(hold, MusicRate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / MusicRate;
            ring[(from + i) % ring.Length] += gain * tone(Tau * freq * t) * NoteEnvelope(t, hold, decay);
        }
    }

    /// <summary>A pad voice: two slightly detuned sines that swell in, hold the bar and fade into the next.</summary>
    private static void AddPad(double[] ring, double start, double length, double freq)
    {
        int from = Samples(start, MusicRate);
        double total = length + 0.4;
        int count = Samples(total, MusicRate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / MusicRate;
            double env = Math.Min(1, t / 0.35) * Math.Min(1, (total - t) / 0.6);
            double v = Sin(Tau * freq * 0.998 * t) + Sin(Tau * freq * 1.002 * t);
            ring[(from + i) % ring.Length] += 0.045 * v * env;
        }
    }

    private static double NoteEnvelope(double t, double hold, double decay)
    {
        double attack = Math.Min(1, t / 0.004);
        double release = Math.Min(1, (hold - t) / 0.03);
        return attack * release * Exp(-t / decay);
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence so an effect ends without a click.</summary>
    private static double[] Fade(double[] buf, double seconds, int rate)
    {
        int n = Math.Min(buf.Length, Samples(seconds, rate));
        for (int i = 0; i < n; i++)
        {
            buf[buf.Length - 1 - i] *= (double)i / n;
        }

        return buf;
    }

    /// <summary>Sine by range reduction and a Taylor series: the same bits everywhere, unlike the platform's.</summary>
    public static double Sin(double x)
    {
        double k = Math.Round(x / Tau, MidpointRounding.ToEven);
        x -= k * Tau;
        if (x > Math.PI / 2)
        {
            x = Math.PI - x;
        }
        else if (x < -Math.PI / 2)
        {
            x = -Math.PI - x;
        }

        double x2 = x * x;
        double term = x;
        double sum = x;
        for (int n = 1; n <= 9; n++)
        {
            term *= -x2 / ((2 * n) * ((2 * n) + 1));
            sum += term;
        }

        return sum;
    }

    /// <summary>e to the power <paramref name="x"/> (x at most 0 here), by halving and a Taylor series.</summary>
    public static double Exp(double x)
    {
        if (x < -40)
        {
            return 0;
        }

        int halvings = 0;
        while (x < -0.5)
        {
            x /= 2;
            halvings++;
        }

        double term = 1;
        double sum = 1;
        for (int n = 1; n <= 14; n++)
        {
            term *= x / n;
            sum += term;
        }

        for (int i = 0; i < halvings; i++)
        {
            sum *= sum;
        }

        return sum;
    }

    /// <summary>White noise, -1 to 1, from a fixed seed.</summary>
    private sealed class Noise(uint seed)
    {
        private uint state = seed * 2654435761u;

        public double Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return ((state / (double)uint.MaxValue) * 2) - 1;
        }
    }
}
