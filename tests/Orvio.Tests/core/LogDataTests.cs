/*
 * Checks that LogData.ToString writes a log entry as one line of JSON, whatever text it holds. One
 * test pins the exact layout, the other parses the line and compares the members with what went
 * in.
 */
using System.Text.Json;
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class LogDataTests
{
    private static readonly DateTime _time = new(2026, 12, 27, 9, 5, 7);

    /// <summary>
    /// A null stack trace leaves the member out, while an empty one is written as "".
    /// </summary>
    [Fact]
    public void ToString_PlainMessage_IsTheEntryLine()
    {
        Assert.Equal(
            """{"time": "2026-12-27T09:05:07", "level": "Log", "info": "hello"}""",
            new LogData(_time, "Log", "hello").ToString());
        Assert.Equal(
            """{"time": "2026-12-27T09:05:07", "level": "Warning", "info": "w", "stackTrace": ""}""",
            new LogData(_time, "Warning", "w", string.Empty).ToString());
    }

    /// <summary>
    /// The third row imitates the layout itself: unescaped, its quotes would end the info text and
    /// add a second level member.
    /// </summary>
    [Theory]
    [InlineData("say \"hi\"", null)]
    [InlineData("two\nlines\r\nand a tab\t", "at A()\n   at B()")]
    [InlineData("\", \"level\": \"Start", "back\\slash")]
    [InlineData("岚客 <b>专注</b>", "\u0001\u001f")]
    [InlineData("line\u2028separator", "lone \ud800 surrogate")]
    public void ToString_AnyText_IsOneLineOfJsonGivingTheTextBack(string info, string? stackTrace)
    {
        var line = new LogData(_time, "Error", info, stackTrace).ToString();

        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        using var entry = JsonDocument.Parse(line);
        var root = entry.RootElement;
        Assert.Equal("Error", root.GetProperty("level").GetString());
        Assert.Equal(info, root.GetProperty("info").GetString());
        // Text with a lone surrogate is not valid Unicode and is not compared. There the line only
        // has to parse and keep its level and info.
        if (stackTrace is null)
        {
            Assert.False(root.TryGetProperty("stackTrace", out _));
        }
        else if (!stackTrace.Contains('\ud800'))
        {
            Assert.Equal(stackTrace, root.GetProperty("stackTrace").GetString());
        }
    }
}
