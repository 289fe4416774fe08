using System.Text.Json;
using Orvio.Core;

namespace Orvio.Social;

/// <summary>A picked secret: its text ("key", none when nothing was picked) and when it was written ("value", optional).</summary>
public sealed record SecretPickReply(string? Key, DateTime? Value) : IReply<SecretPickReply>
{
    public static SecretPickReply Read(JsonElement records)
    {
        if (ReplyFields.OfOptional(records, "secret") is not { } f)
        {
            return new SecretPickReply(null, null);
        }

        // A blank or unreadable date only hides the date line.
        DateTime? written = null;
        if (MateReplyParts.Member(records, "value") is { } value && DictionaryUtils.TryReadDate(value, out var date) && date is { } when)
        {
            written = when;
        }

        return new SecretPickReply(MateReplyParts.LooseText(records, "key"), written);
    }
}
