namespace Orvio.SoundGen.Synth;

/// <summary>
/// The building blocks of the sounds: soft pad chords, bell notes and breathy noise, mixed into
/// a buffer of samples. For a loop every periodic part completes whole cycles over the loop and
/// every note or noise tail wraps round to its start, so the loop has no seam.
/// </summary>
public static class Tone
{
    // Warm pad partials: the fundamental, a soft octave and a faint twelfth.
    private static readonly double[] _padHarmonics = [1, 0.28, 0.09];

    // A small bell: slightly inharmonic partials, the higher ones dying sooner.
    private static readonly (double Ratio, double Gain, double Decay)[] _bellPartials =
    [
        (1.0, 1.0, 1.0),
        (2.0, 0.42, 0.62),
        (2.76, 0.26, 0.45),
        (5.4, 0.11, 0.22),
        (8.93, 0.04, 0.12),
    ];

    /// <summary>The pitch nearest to <paramref name="hz"/> that fits a whole number of cycles into <paramref name="loopSeconds"/>.</summary>
    public static double Snap(double hz, double loopSeconds) => Math.Round(hz * loopSeconds) / loopSeconds;

    /// <summary>The frequency of a note, A4 = 440 Hz, in semitones from A4.</summary>
    public static double Note(int semitonesFromA4) => 440 * Math.Pow(2, semitonesFromA4 / 12.0);

    /// <summary>
    /// Adds a chord held under <paramref name="window"/> (its loudness over time, 0 to 1): each
    /// note with a slightly detuned twin for a slow shimmer and a gentle swell of its own. With a
    /// loop length the pitches and swells are fitted to it.
    /// </summary>
    public static void AddPad(float[] buffer, int sampleRate, IReadOnlyList<double> notesHz, double gain, Func<double, double> window, double loopSeconds, Rng rng)
    {
        var perNote = gain / Math.Sqrt(notesHz.Count);
        foreach (var raw in notesHz)
        {
            var hz = loopSeconds > 0 ? Snap(raw, loopSeconds) : raw;
            var twin = hz + (loopSeconds > 0 ? 3 / loopSeconds : 0.15);
            var phase = rng.Next() * Math.Tau;
            var twinPhase = rng.Next() * Math.Tau;
            var swellPhase = rng.Next() * Math.Tau;
            var swellHz = loopSeconds > 0 ? 2 / loopSeconds : 0.1;

            // Higher notes sit back a little, so the chord stays round.
            var level = perNote * Math.Clamp(Math.Pow(220 / hz, 0.35), 0.45, 1.3);
            for (var i = 0; i < buffer.Length; i++)
            {
                var t = i / (double)sampleRate;
                var w = window(t);
                if (w <= 0)
                {
                    continue;
                }

                var sample = 0.0;
                for (var h = 0; h < _padHarmonics.Length; h++)
                {
                    var k = h + 1;
                    sample += _padHarmonics[h] * (Math.Sin((Math.Tau * hz * k * t) + (phase * k)) + (0.6 * Math.Sin((Math.Tau * twin * k * t) + (twinPhase * k))));
                }

                var swell = 0.82 + (0.18 * Math.Sin((Math.Tau * swellHz * t) + swellPhase));
                buffer[i] += (float)(sample * level * swell * w);
            }
        }
    }

    /// <summary>Adds a bell note at <paramref name="startSeconds"/>; in a loop its tail wraps round to the start.</summary>
    public static void AddBell(float[] buffer, int sampleRate, double startSeconds, double hz, double gain, double decaySeconds, bool wrap)
    {
        var start = (int)Math.Round(startSeconds * sampleRate);
        var length = (int)(decaySeconds * 7 * sampleRate);
        var attack = sampleRate * 0.006;
        for (var j = 0; j < length; j++)
        {
            var index = start + j;
            if (index >= buffer.Length)
            {
                if (!wrap)
                {
                    break;
                }

                index %= buffer.Length;
            }

            var t = j / (double)sampleRate;
            var onset = Math.Min(1, j / attack);
            var sample = 0.0;
            foreach (var (ratio, partGain, decay) in _bellPartials)
            {
                sample += partGain * Math.Exp(-t / (decaySeconds * decay)) * Math.Sin(Math.Tau * hz * ratio * t);
            }

            buffer[index] += (float)(sample * gain * onset);
        }
    }

    /// <summary>
    /// Adds soft noise between two corner frequencies, its loudness shaped by <paramref name="envelope"/>:
    /// wind, surf or running water. In a loop the filters run one lap ahead, so the end meets the start.
    /// </summary>
    public static void AddNoise(float[] buffer, int sampleRate, double lowHz, double highHz, double gain, Func<double, double> envelope, bool loop, Rng rng)
    {
        var noise = new double[buffer.Length];
        for (var i = 0; i < noise.Length; i++)
        {
            noise[i] = rng.NextSigned();
        }

        var high = 1 - Math.Exp(-Math.Tau * highHz / sampleRate);
        var low = 1 - Math.Exp(-Math.Tau * lowHz / sampleRate);
        double a = 0, b = 0, c = 0;
        var laps = loop ? 2 : 1;
        for (var lap = 0; lap < laps; lap++)
        {
            var write = lap == laps - 1;
            for (var i = 0; i < noise.Length; i++)
            {
                // Two gentle low passes for the top, one subtracted for the bottom.
                a += high * (noise[i] - a);
                b += high * (a - b);
                c += low * (b - c);
                if (write)
                {
                    buffer[i] += (float)((b - c) * gain * envelope(i / (double)sampleRate));
                }
            }
        }
    }

    /// <summary>A raised-cosine window of <paramref name="widthSeconds"/> centred on <paramref name="centreSeconds"/>, wrapping round a loop of <paramref name="loopSeconds"/>.</summary>
    public static Func<double, double> LoopWindow(double centreSeconds, double widthSeconds, double loopSeconds) => t =>
    {
        var d = Math.Abs(t - centreSeconds) % loopSeconds;
        d = Math.Min(d, loopSeconds - d);
        if (d >= widthSeconds / 2)
        {
            return 0;
        }

        var c = Math.Cos(Math.PI * d / widthSeconds);
        return c * c;
    };

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max <= 0)
        {
            return;
        }

        var scale = peak / max;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= scale;
        }
    }

    /// <summary>Fades the first and last seconds in and out, so a one-off sound starts and ends in silence.</summary>
    public static void FadeEnds(float[] buffer, int sampleRate, double inSeconds, double outSeconds)
    {
        var fadeIn = (int)(inSeconds * sampleRate);
        var fadeOut = (int)(outSeconds * sampleRate);
        for (var i = 0; i < fadeIn && i < buffer.Length; i++)
        {
            buffer[i] *= i / (float)fadeIn;
        }

        for (var i = 0; i < fadeOut && i < buffer.Length; i++)
        {
            var f = i / (float)fadeOut;
            buffer[buffer.Length - 1 - i] *= f * f;
        }
    }
}
