using System.Text.Json;
using Orvio.Core;

namespace Orvio.Focus;

/// <summary>The focus record's reply: the focus-log lines and the gains; a null payload is a record with neither.</summary>
public sealed record FocusRecordReply(IReadOnlyList<string> Lines, CatchGains Gains) : IReply<FocusRecordReply>
{
    public static FocusRecordReply Read(JsonElement records)
    {
        if (ReplyFields.OfOptional(records, "focus record") is not { } f)
        {
            return new FocusRecordReply([], CatchGains.None);
        }

        return new FocusRecordReply(f.Texts("msg") ?? [], CatchGains.Read(f));
    }
}
