using Orvio.Core;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// Which partner picture a player's partner wears: chosen from the owner's user id, the one
/// field every reply about a partner (own record, arena row, battle side) can be traced to, so
/// the same player's partner looks the same on every page and in every run.
/// </summary>
public static class TimeMatePicture
{
    /// <summary>The picture index for an owner's id; no id gets the first picture.</summary>
    public static int IndexOf(string? ownerId)
    {
        if (string.IsNullOrEmpty(ownerId))
        {
            return 0;
        }

        // FNV-1a over the UTF-16 units: stable across runs, unlike string.GetHashCode.
        var hash = 2166136261u;
        foreach (var c in ownerId)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return (int)(hash % Art.PartnerPictureCount);
    }

    public static Sprite Of(string? ownerId) => Art.PartnerPicture(IndexOf(ownerId));

    /// <summary>The signed-in user's own partner.</summary>
    public static Sprite Own => Of(PlayerManager.Instance.BaseData?.Id);
}
