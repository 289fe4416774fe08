/*
 * Pins the number texts and schedule searches of MathUtils with tables of inputs and results. The
 * first tests cover compact counts and the Chinese names of weekdays, months and lunar days,
 * single or as lists joined by "、". The two search tests look for the next number in such a list,
 * with and without a leap month. The last one spells out whole numbers in Chinese.
 */
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class MathUtilsTests
{
    /// <summary>
    /// The unit is chosen before rounding: 99999 is below 100000, so it is divided by 1000 and
    /// 99.999 becomes "100.00k". Halves round up, as 12.345 to 12.35.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.00k")]
    [InlineData(1005, "1.01k")]
    [InlineData(12345, "12.35k")]
    [InlineData(99999, "100.00k")]
    [InlineData(100000, "10.00w")]
    [InlineData(123456, "12.35w")]
    public void NumberToString_Count_IsWrittenCompactly(int number, string expected) =>
        Assert.Equal(expected, MathUtils.NumberToString(number));

    [Theory]
    [InlineData("0", "周天")]
    [InlineData("1", "周一")]
    [InlineData("6", "周六")]
    [InlineData("7", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void NumberToWeek_Text_NamesTheWeekday(string? number, string expected) =>
        Assert.Equal(expected, MathUtils.NumberToWeek(number));

    /// <summary>
    /// An unknown number becomes an empty name but keeps its place, which is why 9 leaves two
    /// separators side by side.
    /// </summary>
    [Theory]
    [InlineData("1、3、0", "周一、周三、周天")]
    [InlineData("2、9、5", "周二、、周五")]
    [InlineData("", "")]
    public void NumbersToWeek_List_NamesEachWeekday(string numbers, string expected) =>
        Assert.Equal(expected, MathUtils.NumbersToWeek(numbers));

    [Theory]
    [InlineData(1, "一月")]
    [InlineData(10, "十月")]
    [InlineData(11, "十一")]
    [InlineData(12, "十二")]
    [InlineData(0, "")]
    [InlineData(13, "")]
    public void NumberToMonthCn_Month_NamesIt(int number, string expected) =>
        Assert.Equal(expected, MathUtils.NumberToMonthCn(number));

    /// <summary>
    /// Months 11 and 12 have no 月 of their own, so the list gets one at its end only if the last
    /// name lacks it: "1、11" gains it, "11、1" already has it.
    /// </summary>
    [Theory]
    [InlineData("3", "三月")]
    [InlineData("1、11", "一月、十一月")]
    [InlineData("11、1", "十一、一月")]
    [InlineData("11、12", "十一、十二月")]
    [InlineData("", "")]
    public void NumbersToMonthCn_List_EndsWithOneMonthWord(string numbers, string expected) =>
        Assert.Equal(expected, MathUtils.NumbersToMonthCn(numbers));

    [Theory]
    [InlineData(1, "初一")]
    [InlineData(10, "初十")]
    [InlineData(11, "十一")]
    [InlineData(20, "二十")]
    [InlineData(21, "廿一")]
    [InlineData(29, "廿九")]
    [InlineData(30, "三十")]
    [InlineData(0, "")]
    [InlineData(31, "")]
    public void NumberToDayCn_LunarDay_NamesIt(int number, string expected) =>
        Assert.Equal(expected, MathUtils.NumberToDayCn(number));

    [Fact]
    public void NumbersToDayCn_List_NamesEachDay() =>
        Assert.Equal("初一、十五、三十", MathUtils.NumbersToDayCn("1、15、30"));

    /// <summary>
    /// The outputs are the first number not below refer, the first of the list, and the one after
    /// the match, with -1 for none. For refer 4 in 1、5、10 they are 5, 1 and 10. Entries that are
    /// not numbers are skipped.
    /// </summary>
    [Theory]
    [InlineData(4, "1、5、10", 5, 1, 10)]
    [InlineData(11, "1、5、10", -1, 1, -1)]
    [InlineData(10, "1、5、10", 10, 1, -1)]
    [InlineData(0, "1、5、10", 1, 1, 5)]
    [InlineData(5, "3", -1, 3, -1)]
    [InlineData(5, "", -1, -1, -1)]
    [InlineData(2, "1、x、4", 4, 1, -1)]
    public void FindMinGapNumber_AscendingList_FindsTheNextOccurrence(int refer, string numbers, int suitable, int first, int next)
    {
        MathUtils.FindMinGapNumber(refer, numbers, out var s, out var f, out var n);

        Assert.Equal((suitable, first, next), (s, f, n));
    }

    [Theory]
    // A leap month after month 4 (position 5): months 3、4、6 are the positions 3, 4, 5, 7.
    [InlineData(5, 5, "3、4、6", 5, 3, 7)]
    [InlineData(6, 5, "3、4、6", 7, 3, -1)]
    [InlineData(1, 5, "3、4、6", 3, 3, 4)]
    [InlineData(6, 5, "6、8", 7, 7, 9)]
    [InlineData(13, 13, "12", 13, 12, -1)]
    [InlineData(5, 0, "3、4、6", 6, 3, -1)]
    [InlineData(5, 5, "", -1, -1, -1)]
    public void FindMinGapNumberWithLeap_LeapYear_SearchesTheMonthPositions(int refer, int leap, string numbers, int suitable, int first, int next)
    {
        // Months after the leap month move up one position, so with leap 5 the list 6、8 becomes 7,
        // 9. The month before it counts twice: with leap 13, month 12 stands for 12 and 13. A leap
        // of 0 shifts nothing.
        MathUtils.FindMinGapNumberWithLeap(refer, leap, numbers, out var s, out var f, out var n);

        Assert.Equal((suitable, first, next), (s, f, n));
    }

    /// <summary>
    /// Ten is always said with its 一, as in 一十二. A run of inner zeros is read as a single 零, even
    /// across an empty group as in 一亿零一, and zeros at the end are not read.
    /// </summary>
    [Theory]
    [InlineData(0, "零")]
    [InlineData(7, "七")]
    [InlineData(10, "一十")]
    [InlineData(12, "一十二")]
    [InlineData(20, "二十")]
    [InlineData(105, "一百零五")]
    [InlineData(110, "一百一十")]
    [InlineData(1010, "一千零一十")]
    [InlineData(1234, "一千二百三十四")]
    [InlineData(10005, "一万零五")]
    [InlineData(10500, "一万零五百")]
    [InlineData(100000, "一十万")]
    [InlineData(123456, "一十二万三千四百五十六")]
    [InlineData(1234567, "一百二十三万四千五百六十七")]
    [InlineData(100000001, "一亿零一")]
    [InlineData(-3, "负三")]
    public void NumberToChinese_Number_IsReadAsSaid(int number, string expected) =>
        Assert.Equal(expected, MathUtils.NumberToChinese(number));
}
