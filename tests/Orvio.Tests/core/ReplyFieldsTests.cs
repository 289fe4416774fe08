using System.Text.Json;
using Orvio.Core;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class ReplyFieldsTests : IDisposable
{
    // Dates read in the phone's zone, as the program does.
    private readonly EngineHarness _harness = new();

    // A reply's fields and the loose dictionary reads share their value readers: a value one takes,
    // the other takes as the same; a value one refuses, the other refuses with its own error.
    [Theory]
    [InlineData("5")]
    [InlineData("-12")]
    [InlineData("5.0")]
    [InlineData("1.5")]
    [InlineData("3000000000")]
    [InlineData("1798361400000")]
    [InlineData("\"12\"")]
    [InlineData("\"  \"")]
    [InlineData("\"abc\"")]
    [InlineData("\"True\"")]
    [InlineData("\"2026-12-27T09:30:00\"")]
    [InlineData("true")]
    [InlineData("false")]
    [InlineData("{}")]
    public void IntBoolDate_ReadAValueAsTheDictionaryReadsDo(string json)
    {
        var loose = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>("{\"v\":" + json + "}");
        using var reply = JsonDocument.Parse("{\"V\":" + json + "}");
        var fields = ReplyFields.Of(reply.RootElement, "test");

        AssertAlike(() => loose.GetIntValue("v"), () => fields.Int("v"));
        AssertAlike(() => loose.GetBoolValue("v"), () => fields.Bool("v"));
        AssertAlike(() => loose.GetDateTimeValue("v"), () => fields.Date("v"));
    }

    [Theory]
    [InlineData("{\"v\":null}")]
    [InlineData("{}")]
    public void NullOrMissingMember_GivesNoneAndFailsARequiredRead(string json)
    {
        using var reply = JsonDocument.Parse(json);
        var fields = ReplyFields.Of(reply.RootElement, "test");

        Assert.Null(fields.Int("v"));
        Assert.Null(fields.Bool("v"));
        Assert.Null(fields.Date("v"));
        Assert.Null(fields.Text("v"));
        Assert.Throws<ReplyFormatException>(() => fields.RequiredInt("v"));
    }

    public void Dispose() => _harness.Dispose();

    private static void AssertAlike<TLoose, TStrict>(Func<TLoose> loose, Func<TStrict> strict)
    {
        object? expected;
        try
        {
            expected = loose();
        }
        catch (FormatException)
        {
            Assert.Throws<ReplyFormatException>(() => strict());
            return;
        }

        Assert.Equal(expected, strict());
    }
}
