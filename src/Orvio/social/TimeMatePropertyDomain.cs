namespace Orvio.Social;

/// <summary>One property line of the partner: its name and the bonus on either end of its range; an absent value is no such limit.</summary>
public sealed record TimeMatePropertyDomain(string Name, int? Upper, int? Lower);
