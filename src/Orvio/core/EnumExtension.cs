using System.ComponentModel;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Orvio.Core;

/// <summary>Enumeration names and display texts, and the "key,value;" joining of maps.</summary>
public static class EnumExtension
{
    /// <summary>The display text the member carries (its <see cref="DescriptionAttribute"/>), else its name; a value that is no member gives its number.</summary>
    public static string ToDescription<T>(this T val)
        where T : struct, Enum
    {
        var name = Enum.GetName(val);
        if (name is null)
        {
            return val.ToString();
        }

        return typeof(T).GetField(name, BindingFlags.Public | BindingFlags.Static)?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }

    /// <summary>True when the member's name is exactly <paramref name="o"/> (case matters).</summary>
    public static bool IsSimilarly<T>(this T val, string? o)
        where T : struct, Enum =>
        o is not null && string.Equals(Enum.GetName(val), o, StringComparison.Ordinal);

    /// <summary>Every pair in order as key, ",", value, ";" (the last ";" stays); invariant culture.</summary>
    public static string ToJoinString<TKey, TValue>(this IEnumerable<KeyValuePair<TKey, TValue>>? dic)
    {
        if (dic is null)
        {
            return string.Empty;
        }

        var text = new StringBuilder();
        foreach (var (key, value) in dic)
        {
            text.Append(Convert.ToString(key, CultureInfo.InvariantCulture))
                .Append(',')
                .Append(Convert.ToString(value, CultureInfo.InvariantCulture))
                .Append(';');
        }

        return text.ToString();
    }
}
