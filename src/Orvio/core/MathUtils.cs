using System.Globalization;
using System.Text;

namespace Orvio.Core;

/// <summary>
/// Number words (compact counts, weekdays, months, lunar days, Chinese numerals), the shared
/// random generator and the next-occurrence search of schedule reminders. Number lists are
/// texts joined with <see cref="Separate"/>.
/// </summary>
public static class MathUtils
{
    /// <summary>The list separator, the Chinese enumeration comma.</summary>
    public const string Separate = "、";

    private static readonly string[] _weekdays = ["周天", "周一", "周二", "周三", "周四", "周五", "周六"];

    private static readonly string[] _months = ["一月", "二月", "三月", "四月", "五月", "六月", "七月", "八月", "九月", "十月", "十一", "十二"];

    private static readonly string[] _lunarDays =
    [
        "初一", "初二", "初三", "初四", "初五", "初六", "初七", "初八", "初九", "初十",
        "十一", "十二", "十三", "十四", "十五", "十六", "十七", "十八", "十九", "二十",
        "廿一", "廿二", "廿三", "廿四", "廿五", "廿六", "廿七", "廿八", "廿九", "三十",
    ];

    private static readonly string[] _digits = ["零", "一", "二", "三", "四", "五", "六", "七", "八", "九"];

    private static readonly string[] _smallUnits = ["", "十", "百", "千"];

    private static readonly string[] _groupUnits = ["", "万", "亿"];

    /// <summary>A number from 0 up to <paramref name="max"/> − 1 from the one generator the whole program shares.</summary>
    public static int RandomNext(int max) => Random.Shared.Next(max);

    /// <summary>Below 1000 as it is; up to 99999 in thousands with two decimals and "k"; above in ten-thousands and "w".</summary>
    public static string NumberToString(int number) => number switch
    {
        < 1000 => number.ToString(CultureInfo.InvariantCulture),
        < 100000 => (number / 1000m).ToString("0.00", CultureInfo.InvariantCulture) + "k",
        _ => (number / 10000m).ToString("0.00", CultureInfo.InvariantCulture) + "w",
    };

    /// <summary>"0" to "6" as "周天" (Sunday) to "周六"; anything else the empty text.</summary>
    public static string NumberToWeek(string? number) =>
        number is { Length: 1 } && number[0] is >= '0' and <= '6' ? _weekdays[number[0] - '0'] : string.Empty;

    public static string NumbersToWeek(string? numbers) => string.Join(Separate, SplitParts(numbers).Select(NumberToWeek));

    /// <summary>1 to 10 as "一月" to "十月"; 11 and 12 as "十一" and "十二" (without "月"); else the empty text.</summary>
    public static string NumberToMonthCn(int number) => number is >= 1 and <= 12 ? _months[number - 1] : string.Empty;

    /// <summary>Each month of the list by <see cref="NumberToMonthCn"/>, with "月" added unless the text already ends with it.</summary>
    public static string NumbersToMonthCn(string? numbers)
    {
        var joined = string.Join(Separate, SplitParts(numbers).Select(part => NumberToMonthCn(ParseOrZero(part))));
        if (joined.Length == 0 || joined.EndsWith('月'))
        {
            return joined;
        }

        return joined + "月";
    }

    /// <summary>The lunar day names "初一" to "三十" for 1 to 30; else the empty text.</summary>
    public static string NumberToDayCn(int number) => number is >= 1 and <= 30 ? _lunarDays[number - 1] : string.Empty;

    public static string NumbersToDayCn(string? numbers) =>
        string.Join(Separate, SplitParts(numbers).Select(part => NumberToDayCn(ParseOrZero(part))));

    /// <summary>
    /// In an ascending list: <paramref name="suitable"/> is the first entry at least
    /// <paramref name="refer"/> (−1 when none), <paramref name="nextNumber"/> the entry after it
    /// (−1 when none), <paramref name="firstNumber"/> the first entry (−1 for an empty list).
    /// Parts that are not whole numbers are skipped.
    /// </summary>
    public static void FindMinGapNumber(int refer, string? numbers, out int suitable, out int firstNumber, out int nextNumber) =>
        Search(refer, ReadNumbers(numbers), out suitable, out firstNumber, out nextNumber);

    /// <summary>
    /// <see cref="FindMinGapNumber"/> over the month positions of a lunar year whose leap month
    /// has position <paramref name="leapNumber"/> (following the month of the same name; 0 or
    /// less: no leap month): months from <paramref name="leapNumber"/> on move one position
    /// later, and a chosen month that has a leap twin brings the twin along.
    /// </summary>
    public static void FindMinGapNumberWithLeap(int refer, int leapNumber, string? numbers, out int suitable, out int firstNumber, out int nextNumber)
    {
        var list = ReadNumbers(numbers);
        if (leapNumber > 0 && list.Count > 0)
        {
            var twinIndex = -1;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] >= leapNumber)
                {
                    list[i]++;
                }
                else if (list[i] == leapNumber - 1)
                {
                    twinIndex = i;
                }
            }

            if (twinIndex >= 0)
            {
                list.Insert(twinIndex + 1, leapNumber);
            }
        }

        Search(refer, list, out suitable, out firstNumber, out nextNumber);
    }

    /// <summary>
    /// The number in Chinese numerals, read as it is said: "一十二万三千四百五十六" for 123456,
    /// "一百零五" for 105, "一十" for 10, "零" for 0, with "万" and "亿" groups.
    /// </summary>
    public static string NumberToChinese(int number)
    {
        if (number == 0)
        {
            return _digits[0];
        }

        var text = new StringBuilder();
        if (number < 0)
        {
            text.Append('负');
        }

        // long, so that int.MinValue has a magnitude too.
        var rest = Math.Abs((long)number);
        Span<int> groups = stackalloc int[3];
        var count = 0;
        while (rest > 0)
        {
            groups[count++] = (int)(rest % 10000);
            rest /= 10000;
        }

        var started = false;
        var zeroPending = false;
        for (var g = count - 1; g >= 0; g--)
        {
            var group = groups[g];
            if (group == 0)
            {
                zeroPending |= started;
                continue;
            }

            // A gap before this group (an empty group, or a group that starts with zeros) is read as one "零".
            if (started && (zeroPending || group < 1000))
            {
                text.Append(_digits[0]);
            }

            AppendGroup(text, group);
            text.Append(_groupUnits[g]);
            started = true;
            zeroPending = false;
        }

        return text.ToString();
    }

    private static void AppendGroup(StringBuilder text, int group)
    {
        var started = false;
        var zeroPending = false;
        for (var position = 3; position >= 0; position--)
        {
            var digit = group / Pow10(position) % 10;
            if (digit == 0)
            {
                zeroPending |= started;
                continue;
            }

            if (zeroPending)
            {
                text.Append(_digits[0]);
                zeroPending = false;
            }

            text.Append(_digits[digit]).Append(_smallUnits[position]);
            started = true;
        }
    }

    private static int Pow10(int power) => power switch
    {
        0 => 1,
        1 => 10,
        2 => 100,
        _ => 1000,
    };

    private static void Search(int refer, List<int> list, out int suitable, out int firstNumber, out int nextNumber)
    {
        firstNumber = list.Count > 0 ? list[0] : -1;
        suitable = -1;
        nextNumber = -1;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] < refer)
            {
                continue;
            }

            suitable = list[i];
            if (i + 1 < list.Count)
            {
                nextNumber = list[i + 1];
            }

            return;
        }
    }

    private static List<int> ReadNumbers(string? numbers)
    {
        var list = new List<int>();
        foreach (var part in SplitParts(numbers))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                list.Add(value);
            }
        }

        return list;
    }

    private static string[] SplitParts(string? numbers) =>
        string.IsNullOrEmpty(numbers) ? [] : numbers.Split(Separate);

    private static int ParseOrZero(string part) =>
        int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
