namespace Orvio.SoundGen.Synth;

/// <summary>
/// The wooden fish's sounds: the knock, short and hollow, loud from its first sample so that it
/// is heard the moment it starts; and the small bell when a target count is reached.
/// </summary>
public static class Knocks
{
    // A hollow block of wood: a low body, a knocking partial above it and a faint bright ring.
    private static readonly (double Hz, double Gain, double DecaySeconds)[] _woodModes =
    [
        (612, 1.0, 0.060),
        (1437, 0.46, 0.030),
        (2380, 0.18, 0.014),
    ];

    /// <summary>A quarter of a second: the mallet's click, then the block's hollow ring dying fast.</summary>
    public static float[] WoodenKnock(int samples)
    {
        var rate = SoundCatalogue.SampleRate;
        var buffer = new float[samples];
        foreach (var (hz, gain, decay) in _woodModes)
        {
            for (var i = 0; i < samples; i++)
            {
                var t = i / (double)rate;

                // The pitch drops a little as the blow's energy leaves the wood.
                var bend = 1 + (0.04 * Math.Exp(-t / 0.01));
                buffer[i] += (float)(gain * Math.Exp(-t / decay) * Math.Sin(Math.Tau * hz * bend * t));
            }
        }

        // The strike itself: a few milliseconds of soft noise.
        var rng = new Rng(0x3A7E);
        Tone.AddNoise(buffer, rate, 900, 4200, 0.9, static t => Math.Exp(-t / 0.004), loop: false, rng);
        Tone.Normalize(buffer, 0.85f);

        // A single millisecond's rise keeps the onset from clicking and still puts the knock at
        // the head of the clip; a short fade out ends it cleanly.
        Tone.FadeEnds(buffer, rate, 0.001, 0.05);
        return buffer;
    }

    /// <summary>A second and a half: one clear bell, a fifth over the knock, when the target count is reached.</summary>
    public static float[] TargetBell(int samples)
    {
        var rate = SoundCatalogue.SampleRate;
        var buffer = new float[samples];
        Tone.AddBell(buffer, rate, 0.01, Tone.Note(10), 0.55, 0.45, wrap: false);
        Tone.AddBell(buffer, rate, 0.16, Tone.Note(17), 0.35, 0.4, wrap: false);
        Tone.Normalize(buffer, 0.55f);
        Tone.FadeEnds(buffer, rate, 0.004, 0.3);
        return buffer;
    }
}
