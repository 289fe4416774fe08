using System.Text;

namespace Orvio.Engine;

/// <summary>
/// The URL escaping the server expects: UTF-8 bytes copied, except that bytes below 32 or
/// above 126 and the reserved characters become "%" and two lower-case hexadecimal digits.
/// Queries write a space as "+", form bodies as "%20".
/// </summary>
public static class WebEscaping
{
    private const string ReservedCharacters = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>Escapes a query key or value (space as "+").</summary>
    public static string EscapeQuery(string text) => Escape(text, spaceAsPlus: true);

    /// <summary>Escapes a form key or value (space as "%20").</summary>
    public static string EscapeForm(string text) => Escape(text, spaceAsPlus: false);

    /// <summary>Joins pairs as "key=value" with "&amp;", both sides escaped as form text, in the order given.</summary>
    public static string EncodeForm(IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var builder = new StringBuilder();
        foreach (var (key, value) in fields)
        {
            if (builder.Length > 0)
            {
                builder.Append('&');
            }

            builder.Append(EscapeForm(key)).Append('=').Append(EscapeForm(value ?? string.Empty));
        }

        return builder.ToString();
    }

    private static string Escape(string text, bool spaceAsPlus)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = Encoding.UTF8.GetBytes(text);
        var builder = new StringBuilder(bytes.Length);
        foreach (var b in bytes)
        {
            if (b == (byte)' ')
            {
                builder.Append(spaceAsPlus ? "+" : "%20");
            }
            else if (b < 32 || b > 126 || ReservedCharacters.Contains((char)b, StringComparison.Ordinal))
            {
                builder.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append((char)b);
            }
        }

        return builder.ToString();
    }
}
