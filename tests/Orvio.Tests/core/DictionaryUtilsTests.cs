/*
 * Checks the forgiving typed reads that DictionaryUtils offers over a decoded JSON object. Most
 * tests put one raw JSON fragment under the key "v", read it as a type, and collect what the
 * optional callback receives. The callback matters as much as the result, since it tells a value
 * that was sent from a default that was filled in. Input that cannot be read as the wanted scalar
 * type raises a FormatException. An engine harness lives for the length of a test because dates
 * are read in the phone's time zone.
 */
using System.Globalization;
using System.Text.Json;
using Orvio.Core;
using Orvio.Testing;

namespace Orvio.Tests.Core;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so no case inherits an
/// engine from the one before.
/// </summary>
public sealed class DictionaryUtilsTests : IDisposable
{
    // Phone zone UTC+8: epoch 0 is 1970-01-01 08:00 on the phone.
    private readonly EngineHarness _harness = new();

    /// <summary>
    /// Blank text reads as 0 and still calls back, while null and a missing key give the same 0
    /// without a call. 5.0 counts as whole because its fraction is zero.
    /// </summary>
    [Theory]
    [InlineData("5", 5, true)]
    [InlineData("-12", -12, true)]
    [InlineData("5.0", 5, true)]
    [InlineData("\"12\"", 12, true)]
    [InlineData("\" 7 \"", 7, true)]
    [InlineData("\"\"", 0, true)]
    [InlineData("\"  \"", 0, true)]
    [InlineData("null", 0, false)]
    [InlineData(null, 0, false)]
    public void GetIntValue_LooseValues_ReadAsIntegers(string? json, int expected, bool callbackCalled)
    {
        // Collecting the arguments checks two things at once: how often the callback ran and what
        // it was given.
        var calls = new List<int>();

        var value = Object(json).GetIntValue("v", calls.Add);

        Assert.Equal(expected, value);
        Assert.Equal(callbackCalled ? [expected] : [], calls);
    }

    /// <summary>
    /// 1.5 is not rounded, and 3000000000 lies above the int maximum of 2147483647, so it must fail
    /// instead of wrapping round to a negative number.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"")]
    [InlineData("1.5")]
    [InlineData("3000000000")]
    [InlineData("true")]
    [InlineData("{}")]
    public void GetIntValue_NotAWholeNumber_FailsWithFormatErrorNamingTheKey(string json)
    {
        var error = Assert.Throws<FormatException>(() => Object(json).GetIntValue("v"));

        // The quotes are part of the search, because a bare v could match an ordinary word of the
        // message.
        Assert.Contains("\"v\"", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Booleans come out with a capital, as .NET writes them, and an object comes out as its JSON
    /// text. Here a JSON null does call back, with null, unlike in the number, boolean and date
    /// reads; a missing key still does not.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", "abc", true)]
    [InlineData("true", "True", true)]
    [InlineData("false", "False", true)]
    [InlineData("12", "12", true)]
    [InlineData("1.5", "1.5", true)]
    [InlineData("\"2026-12-27T09:30:00\"", "2026-12-27T09:30:00", true)]
    [InlineData("{\"a\":1}", "{\"a\":1}", true)]
    [InlineData("null", null, true)]
    [InlineData(null, null, false)]
    public void GetStringValue_AnyValue_GivesItsText(string? json, string? expected, bool callbackCalled)
    {
        var calls = new List<string?>();
        var previous = CultureInfo.CurrentCulture;
        // French writes a decimal comma, so the 1.5 row would give "1,5" if the read followed the
        // current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            Assert.Equal(expected, Object(json).GetStringValue("v", calls.Add));
        }
        finally
        {
            // The culture stays with the thread, so without this step a failed assertion could
            // leave French formatting to later tests.
            CultureInfo.CurrentCulture = previous;
        }

        Assert.Equal(callbackCalled ? [expected] : [], calls);
    }

    /// <summary>
    /// Text is matched without regard to case, and empty text is false with a callback. Null and a
    /// missing key are false without one.
    /// </summary>
    [Theory]
    [InlineData("true", true, true)]
    [InlineData("false", false, true)]
    [InlineData("\"True\"", true, true)]
    [InlineData("\"false\"", false, true)]
    [InlineData("\"TRUE\"", true, true)]
    [InlineData("\"\"", false, true)]
    [InlineData("null", false, false)]
    [InlineData(null, false, false)]
    public void GetBoolValue_LooseValues_ReadAsBooleans(string? json, bool expected, bool callbackCalled)
    {
        var calls = new List<bool>();

        Assert.Equal(expected, Object(json).GetBoolValue("v", calls.Add));
        Assert.Equal(callbackCalled ? [expected] : [], calls);
    }

    /// <summary>
    /// Truthy values are not enough: neither the number 1 nor the word yes is taken as true.
    /// </summary>
    [Theory]
    [InlineData("\"yes\"")]
    [InlineData("1")]
    public void GetBoolValue_NotABoolean_FailsWithFormatError(string json) =>
        Assert.Throws<FormatException>(() => Object(json).GetBoolValue("v"));

    /// <summary>
    /// Epoch milliseconds and text marked Z are moved into UTC+8, so 01:30 Z reads as 09:30. Text
    /// without a zone is taken as phone time already and stays at 09:30. Empty text gives null but
    /// still calls back, with that null.
    /// </summary>
    [Theory]
    [InlineData("0", "1970-01-01T08:00:00", true)]
    [InlineData("1798333200000", "2026-12-27T09:00:00", true)]
    [InlineData("\"2026-12-27 09:30:00\"", "2026-12-27T09:30:00", true)]
    [InlineData("\"2026-12-27T01:30:00Z\"", "2026-12-27T09:30:00", true)]
    [InlineData("\"\"", null, true)]
    [InlineData("null", null, false)]
    [InlineData(null, null, false)]
    public void GetDateTimeValue_EpochMillisecondsOrText_ReadInThePhonesZone(string? json, string? expected, bool callbackCalled)
    {
        var calls = new List<DateTime?>();
        DateTime? date = expected is null ? null : DateTime.Parse(expected, CultureInfo.InvariantCulture);

        Assert.Equal(date, Object(json).GetDateTimeValue("v", calls.Add));
        Assert.Equal(callbackCalled ? [date] : [], calls);
    }

    [Theory]
    [InlineData("\"soon\"")]
    [InlineData("1.5")]
    [InlineData("true")]
    public void GetDateTimeValue_NotADate_FailsWithFormatError(string json) =>
        Assert.Throws<FormatException>(() => Object(json).GetDateTimeValue("v"));

    [Fact]
    public void GetObjectValue_NestedObject_ReadAsRecordWithTheSharedSettings()
    {
        // One object covers several shared settings: Name and count both match in spite of their
        // case, "3" in quotes fills an int, 0 is read as epoch milliseconds in the phone's zone,
        // and the unknown Extra is ignored.
        var collection = Parse("""{"v":{"Name":"pot","count":"3","when":0,"Extra":true}}""");

        var row = collection.GetObjectValue<Row>("v");

        Assert.Equal(("pot", 3, new DateTime(1970, 1, 1, 8, 0, 0)), (row!.Name, row.Count, row.When));
    }

    [Fact]
    public void GetListValue_ListAndNull_ReadOrGiveNone()
    {
        var collection = Parse("""{"v":[{"name":"a"},{"name":"b"}],"n":null}""");
        var calls = 0;

        Assert.Equal(["a", "b"], collection.GetListValue<Row>("v")!.Select(r => r.Name));
        Assert.Null(collection.GetListValue<Row>("n", _ => calls++));
        Assert.Null(collection.GetListValue<Row>("missing", _ => calls++));
        // The null under "n" calls back once and the missing key does not, so the two reads add up
        // to one call.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ConvertToObjectValue_WholeDecodedObject_ReadAsRecordAndCallbackAlwaysCalled()
    {
        var calls = new List<Row?>();

        var row = DictionaryUtils.ConvertToObjectValue<Row>(Parse("""{"name":"pot","count":2}"""), calls.Add);
        // Unlike the reads by key, the whole-object conversion calls back even when there is no
        // object, handing over null.
        var none = DictionaryUtils.ConvertToObjectValue<Row>(null, calls.Add);

        Assert.Equal(("pot", 2), (row!.Name, row.Count));
        Assert.Null(none);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void TypedReads_NoObject_GiveEmptyResultsWithoutCallbacks()
    {
        var called = false;

        // The cast gives the null a type so that the extension method can be called on it; the
        // receiver is then just a null argument.
        Assert.Null(((IReadOnlyDictionary<string, JsonElement>?)null).GetStringValue("v", _ => called = true));
        Assert.Equal(0, DictionaryUtils.GetIntValue(null, "v", _ => called = true));
        Assert.Null(DictionaryUtils.GetObjectValue<Row>(null, "v", _ => called = true));

        Assert.False(called);
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>An object holding <paramref name="json"/> under "v", or an empty one for null.</summary>
    private static Dictionary<string, JsonElement> Object(string? json) => Parse(json is null ? "{}" : "{\"v\":" + json + "}");

    private static Dictionary<string, JsonElement> Parse(string json) => JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json)!;

    /// <summary>
    /// Target of the object and list reads. Count and When cannot be null, so they keep their
    /// defaults when the JSON leaves them out.
    /// </summary>
    private sealed class Row
    {
        public string? Name { get; set; }

        public int Count { get; set; }

        public DateTime When { get; set; }
    }
}
