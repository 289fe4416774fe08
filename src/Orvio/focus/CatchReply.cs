using System.Text.Json;
using Orvio.Core;

namespace Orvio.Focus;

/// <summary>One minute's catch: a line for the focus log (none when blank) and the gains; a null payload caught nothing.</summary>
public sealed record CatchReply(string? Message, CatchGains Gains) : IReply<CatchReply>
{
    public static CatchReply Read(JsonElement records)
    {
        if (ReplyFields.OfOptional(records, "catch") is not { } f)
        {
            return new CatchReply(null, CatchGains.None);
        }

        var message = f.Text("msg");
        return new CatchReply(string.IsNullOrWhiteSpace(message) ? null : message, CatchGains.Read(f));
    }
}
