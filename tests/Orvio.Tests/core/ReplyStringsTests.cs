/*
 * Holds JsonSettings.ReplySettings to the behaviour of JsonSettings.Settings for texts: the same
 * values read, the same kinds of payload refused. The one intended difference is that repeated
 * short texts come back as a single shared string. Expected values come from deserializing the
 * same JSON with Settings.
 */
using System.Text.Json;
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class ReplyStringsTests
{
    // Whatever a text holds, the reply settings read it as the program's settings do.
    [Theory]
    [InlineData("""{"name":"Normal","tags":["Habit","Habit","habit"],"map":{"Habit":"x","k":"Habit"}}""")]
    [InlineData("""{"name":"a\"b","tags":["\u0048abit","Habit","tab\there"]}""")]
    [InlineData("""{"name":"每天早起","tags":["早","Habit早","\u6BCF\u5929"]}""")]
    [InlineData("""{"name":"","tags":["",null," ","exactly-twenty-four-byte","twenty-five-bytes-of-text"]}""")]
    [InlineData("""{"name":null,"tags":null,"map":{}}""")]
    public void Read_Texts_AreWhatTheSettingsRead(string json) =>
        Assert.Equal(Json(JsonSerializer.Deserialize<Texts>(json, JsonSettings.Settings)), Json(JsonSerializer.Deserialize<Texts>(json, JsonSettings.ReplySettings)));

    // Far more distinct short texts than the table has places: every one still reads as itself,
    // however their hashes fall.
    [Fact]
    public void Read_ManyDistinctTexts_EachReadsAsItself()
    {
        // The remainder gives 1700 distinct texts, "t0" to "t1699", each returning after 1699
        // others have been read in between.
        var tags = Enumerable.Range(0, 5000).Select(i => (string?)$"t{i % 1700}").ToList();
        var json = JsonSerializer.Serialize(new Texts { Tags = tags }, JsonSettings.Settings);

        Assert.Equal(tags, JsonSerializer.Deserialize<Texts>(json, JsonSettings.ReplySettings)!.Tags);
    }

    [Fact]
    public void Read_RepeatedShortText_IsOneString()
    {
        var read = JsonSerializer.Deserialize<Texts>("""{"name":"Normal","tags":["Normal","Normal"]}""", JsonSettings.ReplySettings)!;

        // Same compares references, so equal but separate strings would fail. The first check
        // spans a property and a list entry, the second two entries of one list.
        Assert.Same(read.Name, read.Tags![0]);
        Assert.Same(read.Tags[0], read.Tags[1]);
    }

    [Theory]
    [InlineData("""{"name":5}""")]
    [InlineData("""{"name":true}""")]
    [InlineData("""{"name":{"a":1}}""")]
    public void Read_NoText_FailsAsTheSettingsFail(string json)
    {
        // Shows first that the ordinary settings refuse the body, so the second check is about
        // matching them.
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<Texts>(json, JsonSettings.Settings));
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<Texts>(json, JsonSettings.ReplySettings));
    }

    /// <summary>
    /// Texts has no value equality, so two results are compared by their serialized form.
    /// </summary>
    private static string Json(Texts? texts) => JsonSerializer.Serialize(texts, JsonSettings.Settings);

    public sealed class Texts
    {
        public string? Name { get; set; }

        public List<string?>? Tags { get; set; }

        public Dictionary<string, string>? Map { get; set; }
    }
}
