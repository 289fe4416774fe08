using System.Text.Json;
using Orvio.Core;

namespace Orvio.Player;

/// <summary>One page of the feedback history: the paging keys the reply holds and its entries.</summary>
public sealed record UserQuestionPageReply(int? Page, int? Size, bool? Next, List<UserQuestionDomain>? Data) : IReply<UserQuestionPageReply>
{
    public static UserQuestionPageReply Read(JsonElement records)
    {
        var f = ReplyFields.Of(records, "feedback page");
        var data = records.TryGetProperty("data", out var list) && list.ValueKind != JsonValueKind.Null
            ? RecordListReply<UserQuestionDomain>.ReadList(list, "feedback page \"data\"")
            : null;
        return new UserQuestionPageReply(f.Int("page"), f.Int("size"), f.Bool("next"), data);
    }
}
