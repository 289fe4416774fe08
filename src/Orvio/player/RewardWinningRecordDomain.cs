using System.Globalization;
using System.Text;

namespace Orvio.Player;

/// <summary>
/// A reward the server granted, and the owner of the reward string: pairs "code,amount;" of a
/// reward code's member name and a whole amount, in order, a code possibly repeated. Every reply
/// that grants rewards is such a record; other records keep their reward strings in text fields
/// and read them with <see cref="GetRewards(string?)"/>.
/// </summary>
public class RewardWinningRecordDomain : BaseDomain
{
    private const char PairSeparate = ';';
    private const char PartSeparate = ',';

    /// <summary>The member name of a <see cref="RewardWinningBizCodeEnum"/>.</summary>
    public string? BizCode { get; set; }

    public DateTime WinTime { get; set; }

    /// <summary>The rewards, a reward string.</summary>
    public string? RewardContent { get; set; }

    /// <summary>The member name of a <see cref="RewardWinningStatusEnum"/>.</summary>
    public string? Status { get; set; }

    /// <summary>
    /// The pairs of any reward string, in order; a new list each call. A blank text gives none; a
    /// piece that does not split into exactly two parts is skipped; codes are handed on exactly as
    /// written, known or not (the caller looks each up in the reward catalogue).
    /// </summary>
    /// <exception cref="FormatException">An amount is not a whole 32-bit number: the whole read fails.</exception>
    public static List<KeyValuePair<string, int>> GetRewards(string? rewards)
    {
        var pairs = new List<KeyValuePair<string, int>>();
        if (string.IsNullOrWhiteSpace(rewards))
        {
            return pairs;
        }

        foreach (var piece in rewards.Split(PairSeparate))
        {
            var parts = piece.Split(PartSeparate);
            if (parts.Length != 2)
            {
                continue;
            }

            if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
            {
                throw new FormatException($"Reward amount of \"{parts[0]}\" is not a whole number: \"{parts[1]}\".");
            }

            pairs.Add(new KeyValuePair<string, int>(parts[0], amount));
        }

        return pairs;
    }

    /// <summary>The pairs of this record's <see cref="RewardContent"/>.</summary>
    /// <exception cref="FormatException">An amount is not a whole 32-bit number.</exception>
    public List<KeyValuePair<string, int>> GetRewards() => GetRewards(RewardContent);

    /// <summary>Appends one pair "code,amount;"; the only writer of the format.</summary>
    public void AddReward(RewardCodeEnum rewardCode, int amount) =>
        RewardContent = new StringBuilder(RewardContent)
            .Append(rewardCode.ToString())
            .Append(PartSeparate)
            .Append(amount.ToString(CultureInfo.InvariantCulture))
            .Append(PairSeparate)
            .ToString();

    public bool IsNormal() => RewardWinningStatusEnum.Normal.IsSimilarly(Status);
}
