using System.Text.Json;
using Orvio.Core;

namespace Orvio.Player;

/// <summary>
/// The mail sync's reply: the new mails under "data" (none when absent) and the stamp "ts",
/// which replaces the stored one whenever the key is there (null clears it). A null payload is
/// no change.
/// </summary>
public sealed record MailReply(List<UserEmailDomain>? Mails, bool HasStamp, string? Stamp) : IReply<MailReply>
{
    public static MailReply Read(JsonElement records)
    {
        if (ReplyFields.OfOptional(records, "mail") is not { } f)
        {
            return new MailReply(null, false, null);
        }

        var mails = records.TryGetProperty("data", out var data) && data.ValueKind != JsonValueKind.Null
            ? RecordListReply<UserEmailDomain>.ReadList(data, "mail \"data\"")
            : null;
        return new MailReply(mails, records.TryGetProperty("ts", out _), f.Text("ts"));
    }
}
