using System.Text.Json;
using Orvio.Core;

namespace Orvio.Focus;

/// <summary>The two carp totals after a chest was opened; both are needed.</summary>
public sealed record CarpCountReply(int RedCarp, int GreenCarp) : IReply<CarpCountReply>
{
    public static CarpCountReply Read(JsonElement records)
    {
        var f = ReplyFields.Of(records, "carp count");
        return new CarpCountReply(f.RequiredInt("redCarp"), f.RequiredInt("greenCarp"));
    }
}
