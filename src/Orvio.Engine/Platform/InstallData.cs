namespace Orvio.Engine;

/// <summary>What the attribution service knows about how the program was installed or woken up.</summary>
/// <param name="BindData">
/// The query values of the link that led here, as a JSON object text; null or blank when there
/// was no link. Outside input: read it as data only.
/// </param>
/// <param name="ChannelCode">The install channel, or null.</param>
/// <param name="ShouldRetry">The service asks to be asked again later for fuller data.</param>
public sealed record InstallData(string? BindData, string? ChannelCode, bool ShouldRetry);
