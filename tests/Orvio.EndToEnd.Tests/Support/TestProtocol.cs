using System.Security.Cryptography;
using System.Text;

namespace Orvio.EndToEnd.Tests.Support;

/// <summary>
/// The client's side of the protocol, written here from the API description alone so that the server's own
/// signature and credential code is checked against an independent reading.
/// </summary>
internal static class TestProtocol
{
    private static readonly Dictionary<string, int[]> _orders = new()
    {
        ["a"] = [0, 1, 3, 4, 5, 6],
        ["b"] = [6, 5, 4, 3, 1, 0],
        ["c"] = [1, 3, 5, 0, 4, 6],
    };

    /// <summary>The signing value of an "st" header: the six non-selector pieces in the selector's order.</summary>
    public static string DeriveSigningValue(string st)
    {
        var pieces = Encoding.UTF8.GetString(Convert.FromBase64String(st)).Split('_');
        Assert.Equal(7, pieces.Length);
        var order = _orders[pieces[2]];
        return string.Join(string.Empty, order.Select(i => pieces[i]));
    }

    public static string Sign(string nonce, string ts, IEnumerable<KeyValuePair<string, string>> pairs, string signingValue)
    {
        var text = new StringBuilder("nonce=" + nonce + "#timestamp=" + ts);
        // The invariant culture's order (the ruling for both sides), written with the culture's own comparer, not the server's.
        var compare = System.Globalization.CultureInfo.InvariantCulture.CompareInfo;
        var order = Comparer<string>.Create((a, b) => compare.Compare(a, b, System.Globalization.CompareOptions.None));
        foreach (var pair in pairs.OrderBy(p => p.Key, order))
        {
            text.Append('&').Append(pair.Key).Append('=').Append(pair.Value);
        }

        text.Append("&key=").Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(signingValue)));
#pragma warning disable CA5351 // The protocol fixes MD5.
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(text.ToString()));
#pragma warning restore CA5351
        return string.Concat(digest.Select(b => b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>The client's query escaping: space as "+", reserved and non-ASCII bytes as lower-case "%xx".</summary>
    public static string Escape(string value)
    {
        const string reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
        var text = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            if (b == (byte)' ')
            {
                text.Append('+');
            }
            else if (b < 32 || b > 126 || reserved.Contains((char)b))
            {
                text.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append((char)b);
            }
        }

        return text.ToString();
    }
}
