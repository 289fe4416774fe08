using Orvio.Core;

namespace Orvio.Player;

/// <summary>The player stores' calls: the reward tables, the month's wish goods, tasks, mail, tips and the nickname.</summary>
public static class PlayerApi
{
    public const string RankRewardPath = "/time/seed/user/rank/reward/config";
    public const string MonthGoodsPath = "/open/reward/config/month";
    public const string WinningsPath = "/core/user/time/reward/list";
    public const string TaskPath = "/core/user/task";
    public const string MailPath = "/core/user/email";
    public const string TipsPath = "/user/tips";
    public const string NicknamePath = "/core/user/update";
    public const string UsernameKey = "username";

    public static Task<ResponseBody<RecordListReply<CoreRewardConfigDomain>>> RankRewards(bool tips) =>
        OrvioRequest.GetReply<RecordListReply<CoreRewardConfigDomain>>(RankRewardPath, RequestOptions.Tipped(tips));

    public static Task<ResponseBody<RecordListReply<CoreRewardConfigMonthDomain>>> MonthGoods(bool tips) =>
        OrvioRequest.GetReply<RecordListReply<CoreRewardConfigMonthDomain>>(MonthGoodsPath, RequestOptions.Tipped(tips));

    /// <summary>The user's won rewards, newest first; always with tips.</summary>
    public static Task<ResponseBody<RecordListReply<RewardWinningRecordDomain>>> Winnings() =>
        OrvioRequest.GetReply<RecordListReply<RewardWinningRecordDomain>>(WinningsPath, RequestOptions.WithTips);

    public static Task<ResponseBody<RecordListReply<UserTaskDomain>>> Tasks(bool tips) =>
        OrvioRequest.GetReply<RecordListReply<UserTaskDomain>>(TaskPath, RequestOptions.Tipped(tips));

    /// <summary>The mails after <paramref name="stamp"/> (all of them without one).</summary>
    public static Task<ResponseBody<MailReply>> Mail(bool tips, string? stamp) =>
        OrvioRequest.GetReply<MailReply>(MailPath, new RequestOptions
        {
            Tips = tips,
            Query = new Dictionary<string, string?>(StringComparer.Ordinal) { ["ts"] = stamp },
        });

    /// <summary>The tips changed since <paramref name="version"/> (all of them for an empty one).</summary>
    public static Task<ResponseBody<TipsReply>> Tips(bool tips, string? version) =>
        OrvioRequest.GetReply<TipsReply>(TipsPath, new RequestOptions
        {
            Tips = tips,
            Query = new Dictionary<string, string?>(StringComparer.Ordinal) { [UserTipsManager.VersionKey] = version },
        });

    /// <summary>Registers the user's nickname; with tips.</summary>
    public static Task<ResponseBody<NoReply>> SetNickname(string nickname) =>
        OrvioRequest.PostReply<NoReply>(NicknamePath, new Dictionary<string, string?>(StringComparer.Ordinal) { [UsernameKey] = nickname }, RequestOptions.WithTips);
}
