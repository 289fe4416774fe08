using Orvio.Core;

namespace Orvio.Player;

/// <summary>The mail page's call: collecting a mail's attachment.</summary>
public static class MailApi
{
    public const string RewardPath = "/core/user/email/reward/get";
    public const string IdKey = "id";

    /// <summary>Collects the attachment of mail <paramref name="mailId"/>; with tips. No record in the reply means nothing was granted.</summary>
    public static Task<ResponseBody<RewardWinningRecordDomain>> CollectRewards(string? mailId) =>
        WonRewardReply.Claim(RewardPath, IdKey, mailId);
}
