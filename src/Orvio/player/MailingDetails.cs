namespace Orvio.Player;

/// <summary>Where an exchanged item is mailed, as the user typed it. Never logged.</summary>
public sealed record MailingDetails(string Addressee, string Phone, string Address)
{
    // The record's own text would print the details into any log line it reaches.
    public override string ToString() => nameof(MailingDetails);
}
