/*
 * Checks the JSON conventions of JsonSettings.Settings and JsonSettings.IgnoreJsonSettings by
 * writing and reading a SampleRecord. The write tests serialize the filled record from Sample()
 * and look for fragments in the text. The read tests go the other way: they start from a small
 * piece of hand-written JSON and look at one member of the result, or expect the read to fail. The
 * two settings are told apart by a member marked JsonIgnore.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Orvio.Core;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class JsonSettingsTests : IDisposable
{
    /// <summary>
    /// No test calls the harness. xUnit builds the class anew for each case, so it is set up before
    /// the case and disposed after it.
    /// </summary>
    private readonly EngineHarness _harness = new();

    /// <summary>
    /// The tests rely on both the numbers and the names: FocusTimesToday must stay 1, and its
    /// several words are what make camelCase differ from a plain lower-case name.
    /// </summary>
    public enum SampleKind
    {
        First = 0,
        FocusTimesToday = 1,
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Sample() leaves Id and When null, so their names must not appear. UpdateTime is not
    /// nullable, so it is written even when unset, as 0001-01-01T00:00:00. The ".678" row looks for
    /// the milliseconds of CreateTime, which must be dropped.
    /// </summary>
    [Theory]
    [InlineData("id absent while null", "\"id\"", false)]
    [InlineData("camelCase member names", "\"createTime\":\"2026-01-02T03:04:05\"", true)]
    [InlineData("no fraction, no zone", ".678", false)]
    [InlineData("unset update time", "\"updateTime\":\"0001-01-01T00:00:00\"", true)]
    [InlineData("enumeration as number", "\"kind\":1", true)]
    [InlineData("member with its own converter", "\"namedKind\":\"FocusTimesToday\"", true)]
    [InlineData("null members left out", "\"when\"", false)]
    [InlineData("enumeration keys camelCase", "\"counters\":{\"focusTimesToday\":2}", true)]
    [InlineData("text keys as they are", "\"byId\":{\"AbC\":1}", true)]
    [InlineData("Chinese unescaped", "\"name\":\"岚客 <b>\"", true)]
    [InlineData("ignored member left out", "\"secret\"", false)]
    public void Settings_Write_FollowsConvention(string convention, string fragment, bool present)
    {
        var json = JsonSerializer.Serialize(Sample(), JsonSettings.Settings);

        // Comparing with present lets one assertion serve both the expected and the forbidden
        // fragments. The message carries the whole JSON, since a bare true or false would not show
        // what was written.
        Assert.True(json.Contains(fragment, StringComparison.Ordinal) == present, $"{convention}: {json}");
    }

    [Fact]
    public void IgnoreJsonSettings_Write_AlsoWritesIgnoredMembersAndReadsThemBack()
    {
        var json = JsonSerializer.Serialize(Sample(), JsonSettings.IgnoreJsonSettings);
        Assert.Contains("\"secret\":\"s3\"", json);

        Assert.Equal("s3", JsonSerializer.Deserialize<SampleRecord>(json, JsonSettings.IgnoreJsonSettings)!.Secret);
        // The JSON does contain the secret, yet Settings leaves the member null, so the ignore
        // mark holds for reading as well as for writing.
        Assert.Null(JsonSerializer.Deserialize<SampleRecord>(json, JsonSettings.Settings)!.Secret);
    }

    /// <summary>
    /// Moments with a known zone come out in UTC+8: 1767323045000 milliseconds is 03:04:05 UTC and
    /// reads as 11:04:05, and 03:04:05+09:00 is 18:04:05 UTC the day before and reads as 02:04:05.
    /// A text without a zone keeps its clock time.
    /// </summary>
    [Theory]
    [InlineData("""{"ID":"x"}""", "id", "x")]
    [InlineData("""{"id":"x","unknown":{"a":[1,{"b":null}]}}""", "id", "x")]
    [InlineData("""{"kind":1}""", "kind", "FocusTimesToday")]
    [InlineData("""{"kind":"focusTimesToday"}""", "kind", "FocusTimesToday")]
    [InlineData("""{"kind":"FOCUSTIMESTODAY"}""", "kind", "FocusTimesToday")]
    [InlineData("""{"kind":"1"}""", "kind", "FocusTimesToday")]
    [InlineData("""{"maybeKind":null}""", "maybeKind", "")]
    [InlineData("""{"maybeKind":"first"}""", "maybeKind", "First")]
    [InlineData("""{"counters":{"FOCUSTIMESTODAY":3}}""", "counters", "FocusTimesToday=3")]
    [InlineData("""{"counters":{"1":3}}""", "counters", "FocusTimesToday=3")]
    [InlineData("""{"byId":{"AbC":1}}""", "byId", "AbC=1")]
    [InlineData("""{"when":1767323045000}""", "when", "2026-01-02T11:04:05")]
    [InlineData("""{"when":"2026-01-02 03:04:05"}""", "when", "2026-01-02T03:04:05")]
    [InlineData("""{"when":"2026-01-02T03:04:05Z"}""", "when", "2026-01-02T11:04:05")]
    [InlineData("""{"when":"2026-01-02T03:04:05+09:00"}""", "when", "2026-01-02T02:04:05")]
    [InlineData("""{"when":null}""", "when", "")]
    [InlineData("""{"updateTime":null}""", "updateTime", "0001-01-01T00:00:00")]
    [InlineData("""{"score":"12"}""", "score", "12")]
    public void Settings_Read_FollowsConvention(string json, string member, string expected)
    {
        var record = JsonSerializer.Deserialize<SampleRecord>(json, JsonSettings.Settings)!;

        // A member that was read as null gives null here and is compared as empty text below. An
        // unknown member name throws, so a misspelled row fails instead of passing by chance.
        var actual = member switch
        {
            "id" => record.Id,
            "kind" => record.Kind.ToString(),
            "maybeKind" => record.MaybeKind?.ToString(),
            "counters" => string.Join(",", record.Counters!.Select(p => $"{p.Key}={p.Value}")),
            "byId" => string.Join(",", record.ById!.Select(p => $"{p.Key}={p.Value}")),
            "when" => record.When?.ToString("yyyy-MM-ddTHH:mm:ss"),
            "updateTime" => record.UpdateTime.ToString("yyyy-MM-ddTHH:mm:ss"),
            "score" => record.Score.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => throw new ArgumentOutOfRangeException(nameof(member)),
        };
        Assert.Equal(expected, actual ?? string.Empty);
    }

    [Theory]
    [InlineData("""{"when":"not a date"}""")]
    [InlineData("""{"when":1.5}""")]
    [InlineData("""{"when":true}""")]
    [InlineData("""{"kind":"Unheard"}""")]
    [InlineData("""{"counters":{"Unheard":1}}""")]
    [InlineData("""{"id":{"nested":1}}""")]
    public void Settings_Read_ValueThatDoesNotFit_FailsTheRead(string json)
    {
        // Assert.Throws accepts exactly this exception type, so a converter that lets a
        // FormatException or ArgumentException escape fails the test.
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<SampleRecord>(json, JsonSettings.Settings));
    }

    [Fact]
    public void Settings_RoundTrip_GivesSameJson()
    {
        var json = JsonSerializer.Serialize(Sample(), JsonSettings.IgnoreJsonSettings);

        // The two texts are compared, not the records, so a value that the first write already
        // drops would go unnoticed here.
        var again = JsonSerializer.Serialize(JsonSerializer.Deserialize<SampleRecord>(json, JsonSettings.IgnoreJsonSettings), JsonSettings.IgnoreJsonSettings);

        Assert.Equal(json, again);
    }

    /// <summary>
    /// The values are picked for the write rows: a time with milliseconds, a name with Chinese and
    /// angle brackets that the default encoder would escape, and a mixed-case text key that must
    /// not be changed.
    /// </summary>
    private static SampleRecord Sample() => new()
    {
        CreateTime = new DateTime(2026, 1, 2, 3, 4, 5, 678),
        Name = "岚客 <b>",
        Kind = SampleKind.FocusTimesToday,
        NamedKind = SampleKind.FocusTimesToday,
        Counters = new() { [SampleKind.FocusTimesToday] = 2 },
        ById = new() { ["AbC"] = 1 },
        Secret = "s3",
    };

    public sealed class SampleRecord : BaseDomain
    {
        public string? Name { get; set; }

        public SampleKind Kind { get; set; }

        public SampleKind? MaybeKind { get; set; }

        /// <summary>
        /// A converter on the member wins over those in the settings, so this is written as a name
        /// while Kind, with the same value, is written as 1.
        /// </summary>
        [JsonConverter(typeof(JsonStringEnumConverter))]
        public SampleKind NamedKind { get; set; }

        public DateTime? When { get; set; }

        public double Score { get; set; }

        public Dictionary<SampleKind, int>? Counters { get; set; }

        public Dictionary<string, int>? ById { get; set; }

        [JsonIgnore]
        public string? Secret { get; set; }
    }
}
