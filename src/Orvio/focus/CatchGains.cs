using Orvio.Core;

namespace Orvio.Focus;

/// <summary>
/// What a catch or a focus record brought: new carp totals (replacing the local ones), the
/// gains to animate, and the partner's level and progress. Each one the reply left out is none.
/// </summary>
public sealed record CatchGains(int? RedCarp, int? AddRedCarp, int? GreenCarp, int? AddGreenCarp, int? AddProgress, int? Progress, int? Level)
{
    public static CatchGains None { get; } = new(null, null, null, null, null, null, null);

    internal static CatchGains Read(ReplyFields f) => new(
        f.Int("redCarp"),
        f.Int("addRedCarp"),
        f.Int("greenCarp"),
        f.Int("addGreenCarp"),
        f.Int("addProgress"),
        f.Int("progress"),
        f.Int("level"));
}
