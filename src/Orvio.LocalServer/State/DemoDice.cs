using System.Globalization;
using System.Text;

namespace Orvio.LocalServer.State;

/// <summary>
/// The stand-in server's dice and reward strings: every roll is a hash of the feature's seed and
/// what is being rolled for, so the same requests always bring the same rewards.
/// </summary>
internal static class DemoDice
{
    // FNV-1a over the seed and the key: stable across runs and machines, unlike string.GetHashCode.
    public static ulong Roll(int seed, string key)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(seed.ToString(CultureInfo.InvariantCulture) + "|" + key))
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        // Fold the high bits in: the low digits of a plain FNV hash follow the last byte too closely.
        return hash ^ (hash >> 29);
    }

    /// <summary>Appends one "code,amount;" piece to a reward string.</summary>
    public static void Add(StringBuilder rewards, string code, int amount) =>
        rewards.Append(code).Append(',').Append(amount.ToString(CultureInfo.InvariantCulture)).Append(';');

    /// <summary>The pieces of a reward string ("code,amount;code,amount;...").</summary>
    public static IEnumerable<(string Code, int Amount)> Pieces(string rewards)
    {
        foreach (var piece in rewards.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split(',');
            yield return (parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The server's local date ("yyyyMMdd") that the daily counts belong to.</summary>
    public static string Day(DateTimeOffset localNow) => localNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
}
