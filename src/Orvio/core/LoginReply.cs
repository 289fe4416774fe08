using System.Text.Json;

namespace Orvio.Core;

/// <summary>A registration's reply: the new user's id (a server id, or the reply is no fit) and share code.</summary>
public sealed record LoginReply(string Id, string? Code) : IReply<LoginReply>
{
    public static LoginReply Read(JsonElement records)
    {
        var fields = ReplyFields.Of(records, "login");
        var id = fields.RequiredText("id");
        if (!ServerId.IsValid(id))
        {
            // Stored, an id like this would sign every later request wrongly, for good.
            throw new ReplyFormatException($"\"id\" is not a server id ({id.Length} characters).");
        }

        return new LoginReply(id, fields.Text("code"));
    }
}
