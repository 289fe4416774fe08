namespace Orvio.SoundGen.Synth;

/// <summary>The two end-of-phase chimes: soft bells over a short held chord, beginning and ending in silence.</summary>
public static class Chimes
{
    /// <summary>Seven seconds at the end of a focus phase: a rising major arpeggio, then a quieter chord that dies away.</summary>
    public static float[] FocusEnd(int samples)
    {
        var rate = SoundCatalogue.SampleRate;
        var buffer = new float[samples];
        var seconds = samples / (double)rate;
        var rng = new Rng(0xF0C5);
        Tone.AddPad(buffer, rate, [Tone.Note(-9), Tone.Note(-5), Tone.Note(-2)], 0.35, t => Envelope(t, 0.9, seconds), 0, rng);
        Tone.AddBell(buffer, rate, 0.05, Tone.Note(7), 0.5, 1.4, wrap: false);
        Tone.AddBell(buffer, rate, 0.55, Tone.Note(10), 0.45, 1.4, wrap: false);
        Tone.AddBell(buffer, rate, 1.05, Tone.Note(15), 0.42, 1.6, wrap: false);
        Tone.AddBell(buffer, rate, 3.0, Tone.Note(10), 0.2, 1.5, wrap: false);
        Tone.AddBell(buffer, rate, 3.02, Tone.Note(15), 0.2, 1.6, wrap: false);
        Tone.AddBell(buffer, rate, 3.05, Tone.Note(19), 0.16, 1.6, wrap: false);
        Tone.Normalize(buffer, 0.6f);
        Tone.FadeEnds(buffer, rate, 0.004, 0.9);
        return buffer;
    }

    /// <summary>Four seconds at the end of a rest: two bells a fifth apart, like a gentle call back.</summary>
    public static float[] RestEnd(int samples)
    {
        var rate = SoundCatalogue.SampleRate;
        var buffer = new float[samples];
        var seconds = samples / (double)rate;
        var rng = new Rng(0x2E57);
        Tone.AddPad(buffer, rate, [Tone.Note(-7), Tone.Note(0)], 0.3, t => Envelope(t, 0.5, seconds), 0, rng);
        Tone.AddBell(buffer, rate, 0.05, Tone.Note(12), 0.5, 0.9, wrap: false);
        Tone.AddBell(buffer, rate, 0.42, Tone.Note(19), 0.42, 1.0, wrap: false);
        Tone.Normalize(buffer, 0.55f);
        Tone.FadeEnds(buffer, rate, 0.004, 0.6);
        return buffer;
    }

    // Rises over attack seconds, then falls smoothly to nothing at the end.
    private static double Envelope(double t, double attack, double seconds)
    {
        var rise = Math.Min(1, t / attack);
        var fall = Math.Max(0, 1 - (t / seconds));
        return rise * fall * fall;
    }
}
