using System.Text.Json;
using Orvio.Core;

namespace Orvio.Shell;

/// <summary>The update check's reply: the newest version and how to get it; a null payload means this one is the latest.</summary>
public sealed record AppUpdateReply(string? LatestVersion, string? ReleaseDate, string? UpdateDesc, string? Url, bool InStore) : IReply<AppUpdateReply>
{
    public static AppUpdateReply Read(JsonElement records)
    {
        if (ReplyFields.OfOptional(records, "app update") is not { } f)
        {
            return new AppUpdateReply(null, null, null, null, false);
        }

        return new AppUpdateReply(f.Text("latestVersion"), f.Text("releaseDate"), f.Text("updateDesc"), f.Text("url"), f.Bool("inStore") ?? false);
    }
}
