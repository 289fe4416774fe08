using System.Globalization;
using System.Text;

namespace Orvio.Focus;

/// <summary>The focus log's line after a reveal: the reason, then every reward as title, amount and unit.</summary>
public static class RewardSummary
{
    /// <summary>"&lt;b&gt;title: A3颗, B1枚&lt;/b&gt;"; none when nothing was revealed.</summary>
    public static string? Line(string title, IReadOnlyList<KeyValuePair<RewardItemDomain, int>>? rewards)
    {
        if (rewards is not { Count: > 0 })
        {
            return null;
        }

        var text = new StringBuilder(title).Append(": ");
        foreach (var (item, amount) in rewards)
        {
            text.Append(item.Title).Append(amount.ToString(CultureInfo.InvariantCulture)).Append(item.UnitDesc).Append(", ");
        }

        text.Length -= 2;
        return "<b>" + RichText.Escape(text.ToString()) + "</b>";
    }
}
