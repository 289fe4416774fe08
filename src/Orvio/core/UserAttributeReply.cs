using System.Text.Json;

namespace Orvio.Core;

/// <summary>The user's mailing details; each one the reply holds replaces the local one.</summary>
public sealed record UserAttributeReply(string? Addressee, string? Phone, string? Address) : IReply<UserAttributeReply>
{
    public static UserAttributeReply Read(JsonElement records)
    {
        // No details stored yet is a null payload.
        if (ReplyFields.OfOptional(records, "user attribute") is not { } f)
        {
            return new UserAttributeReply(null, null, null);
        }

        return new UserAttributeReply(f.Text("addressee"), f.Text("phone"), f.Text("address"));
    }
}
