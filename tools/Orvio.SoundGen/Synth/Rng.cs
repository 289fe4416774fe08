namespace Orvio.SoundGen.Synth;

/// <summary>A small seeded generator (xorshift64*), so that every run draws the same noise and the same note times.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed)
    {
        _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    /// <summary>A number in [0, 1).</summary>
    public double Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return ((_state * 0x2545F4914F6CDD1DUL) >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>A number in [-1, 1).</summary>
    public double NextSigned() => (Next() * 2) - 1;
}
