namespace Orvio.Engine;

/// <summary>What the ad service tells about the video being shown; any part may be missing.</summary>
/// <param name="Ecpm">The eCPM as the service writes it (a decimal text).</param>
/// <param name="SlotId">The ad slot (placement) id the video came from.</param>
/// <param name="NetworkName">The ad network that filled it.</param>
public sealed record AdShowInfo(string? Ecpm, string? SlotId, string? NetworkName)
{
    public static readonly AdShowInfo None = new(null, null, null);
}
