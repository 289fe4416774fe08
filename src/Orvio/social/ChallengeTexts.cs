using System.Globalization;

namespace Orvio.Social;

/// <summary>The challenge pages' shared readings of a round: statuses by member name, exactly, and the minutes a day.</summary>
public static class ChallengeTexts
{
    public const string NoLimit = "不限时";

    /// <summary>The user status of that member name; none for a text that is no member name.</summary>
    public static ChallengeUserStatusEnum? UserStatus(string? name) =>
        name is not null && Enum.GetNames<ChallengeUserStatusEnum>().Contains(name, StringComparer.Ordinal)
            ? Enum.Parse<ChallengeUserStatusEnum>(name, ignoreCase: false)
            : null;

    /// <summary>The round status of that member name; none for a text that is no member name.</summary>
    public static ChallengeRoundStatusEnum? RoundStatus(string? name) =>
        name is not null && Enum.GetNames<ChallengeRoundStatusEnum>().Contains(name, StringComparer.Ordinal)
            ? Enum.Parse<ChallengeRoundStatusEnum>(name, ignoreCase: false)
            : null;

    /// <summary>The status's display text.</summary>
    public static string Display<T>(T value)
        where T : struct, Enum => value.ToDescription();

    /// <summary>"每日 25 分钟", or "每日 不限时" for 0.</summary>
    public static string Daily(int minutes) => "每日 " + Minutes(minutes);

    public static string Minutes(int minutes) => minutes == 0 ? NoLimit : minutes.ToString(CultureInfo.InvariantCulture) + " 分钟";

    public static bool IsChallenging(ChallengeDomain round) =>
        UserStatus(round.UserStatus) is ChallengeUserStatusEnum.WaitStart or ChallengeUserStatusEnum.Progress;
}
