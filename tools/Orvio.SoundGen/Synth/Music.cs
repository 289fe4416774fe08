namespace Orvio.SoundGen.Synth;

/// <summary>
/// The music loops: four slow chords of five seconds each, crossfading into one another round
/// the loop, over a breath of wind, surf or water. Each loop has its own seed, so it sounds the
/// same on every run.
/// </summary>
public static class Music
{
    public const double LoopSeconds = 20;

    private const double ChordSeconds = LoopSeconds / 4;
    private const float Peak = 0.42f;

    /// <summary>Airy chords high up with a soft wind (the default rest music).</summary>
    public static float[] Breeze(int samples)
    {
        var buffer = new float[samples];
        var rng = new Rng(0xB8EE2E);
        Chords(buffer, rng, 0.9, [-16, -9, -5, -2, 0], [-21, -14, -10, -5], [-19, -12, -9, -4, -2], [-23, -16, -12, -7, -5]);
        Tone.AddNoise(buffer, SoundCatalogue.SampleRate, 180, 1300, 1.8, t => Swell(t, 0.35, 0.65, 1), loop: true, rng);
        Tone.Normalize(buffer, Peak);
        return buffer;
    }

    /// <summary>Warm open chords in the middle register with a bell at each change.</summary>
    public static float[] Dawn(int samples)
    {
        var buffer = new float[samples];
        var rng = new Rng(0xDA3A);
        Chords(buffer, rng, 1.0, [-21, -14, -7, -5], [-26, -19, -10, -5], [-24, -17, -14, -9], [-28, -21, -12, -5, -2]);
        int[] bells = [7, 5, 3, -2];
        for (var k = 0; k < bells.Length; k++)
        {
            Tone.AddBell(buffer, SoundCatalogue.SampleRate, (k * ChordSeconds) + 0.4, Tone.Snap(Tone.Note(bells[k]), LoopSeconds), 0.07, 1.6, wrap: true);
        }

        Tone.AddNoise(buffer, SoundCatalogue.SampleRate, 120, 900, 0.8, t => Swell(t, 0.5, 0.5, 2), loop: true, rng);
        Tone.Normalize(buffer, Peak);
        return buffer;
    }

    /// <summary>Deep, slow minor chords over a low surf that rises and falls once a loop (the default focus music).</summary>
    public static float[] DeepTide(int samples)
    {
        var buffer = new float[samples];
        var rng = new Rng(0xDEE7);
        Chords(buffer, rng, 1.0, [-31, -24, -16, -12, -5], [-35, -28, -19, -12, -9], [-28, -21, -17, -12, -9], [-33, -26, -17, -12, -7]);
        Tone.AddNoise(buffer, SoundCatalogue.SampleRate, 50, 380, 3.0, t => Swell(t, 0.2, 0.8, 1), loop: true, rng);
        Tone.Normalize(buffer, Peak);
        return buffer;
    }

    /// <summary>Light pentatonic chords by running water, with now and then a drop.</summary>
    public static float[] Brook(int samples)
    {
        var buffer = new float[samples];
        var rng = new Rng(0xB800C);
        Chords(buffer, rng, 0.85, [-26, -19, -12, -10], [-29, -22, -19, -14], [-21, -14, -10, -7], [-19, -14, -12, -5]);

        // Water: a brighter band whose level flutters on a few slow, loop-fitted waves.
        Tone.AddNoise(buffer, SoundCatalogue.SampleRate, 350, 2400, 2.0, Flutter, loop: true, rng);
        int[] drops = [10, 12, 14, 17, 19, 22];
        for (var i = 0; i < 14; i++)
        {
            var at = (i * LoopSeconds / 14) + (rng.Next() * 0.9);
            var note = drops[(int)(rng.Next() * drops.Length)];
            Tone.AddBell(buffer, SoundCatalogue.SampleRate, at, Tone.Snap(Tone.Note(note), LoopSeconds), 0.035 + (0.02 * rng.Next()), 0.32, wrap: true);
        }

        Tone.Normalize(buffer, Peak);
        return buffer;
    }

    // Four chords round the loop, each centred in its five seconds and crossfading with its neighbours.
    private static void Chords(float[] buffer, Rng rng, double gain, params int[][] chords)
    {
        for (var k = 0; k < chords.Length; k++)
        {
            var notes = chords[k].Select(Tone.Note).ToArray();
            var window = Tone.LoopWindow((k * ChordSeconds) + (ChordSeconds / 2), ChordSeconds * 2, LoopSeconds);
            Tone.AddPad(buffer, SoundCatalogue.SampleRate, notes, gain, window, LoopSeconds, rng);
        }
    }

    // A level between floor and floor + depth, rising and falling cycles times a loop.
    private static double Swell(double t, double floor, double depth, int cycles)
    {
        var s = 0.5 - (0.5 * Math.Cos(Math.Tau * cycles * t / LoopSeconds));
        return floor + (depth * s);
    }

    private static double Flutter(double t)
    {
        var w = Math.Sin(Math.Tau * 7 * t / LoopSeconds) + (0.6 * Math.Sin(Math.Tau * 11 * t / LoopSeconds)) + (0.4 * Math.Sin(Math.Tau * 17 * t / LoopSeconds));
        return 0.65 + (0.16 * w);
    }
}
