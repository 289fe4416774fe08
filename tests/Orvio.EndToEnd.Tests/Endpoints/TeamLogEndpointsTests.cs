/*
 * Checks the activity log of a team, a list of text lines stamped with a local clock time and
 * marked 昨天 when they belong to the day before. Most tests poll the endpoint through Client while
 * moving the shared test clock; one calls TeamLogEndpoints.LinesFor directly with a time of its
 * own. Lines unpacks a reply and StampOf turns a stamp into a sortable value, which the ordering
 * checks rely on.
 */
using System.Globalization;
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.Endpoints;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.Endpoints;

public sealed class TeamLogEndpointsTests : RegisteredUserTests
{
    private const string SeededTeamId = "d202400000000001";
    private const string Path = "/core/dao/range/log";

    /// <summary>
    /// A custom zone with a fixed offset and no daylight saving keeps the stamps independent of the
    /// machine's own zone and time zone data.
    /// </summary>
    private static readonly TimeZoneInfo _zone = TimeZoneInfo.CreateCustomTimeZone("Server+8", TimeSpan.FromHours(8), "Server+8", "Server+8");

    public TeamLogEndpointsTests()
        : base(new DateTimeOffset(2030, 3, 1, 2, 0, 0, TimeSpan.Zero))
    {
        // Must be set before a log is requested, since stamps show local time: the start of 02:00
        // UTC becomes 10:00 here.
        Time.SetLocalTimeZone(_zone);
    }

    [Fact]
    public async Task Log_SeededTeam_AnswersStampedLinesNewestFirstAndTheSameOnTheNextPoll()
    {
        var first = await Client.GetAsync(Path, new Dictionary<string, string> { ["id"] = SeededTeamId });
        var second = await Client.GetAsync(Path, new Dictionary<string, string> { ["id"] = SeededTeamId });

        Assert.Equal(6000, first.Code);
        var lines = Lines(first);
        Assert.InRange(lines.Count, 5, TeamLogEndpoints.MaxLines);
        Assert.All(lines, l => Assert.Matches("^【(昨天 )?\\d\\d:\\d\\d】\\S+ (开始了|完成了|中途离开)", l));
        Assert.Contains(lines, l => l.Contains("晨光 ", StringComparison.Ordinal));
        var times = lines.Select(StampOf).ToList();
        Assert.Equal(times.OrderByDescending(t => t), times);
        // The clock has not moved between the two polls, so the lines must match exactly, in text
        // and order.
        Assert.Equal(lines, Lines(second));
    }

    [Fact]
    public async Task Log_LaterInTheDay_HasGrownAtItsNewestEnd()
    {
        var morning = Lines(await Client.GetAsync(Path, new Dictionary<string, string> { ["id"] = SeededTeamId }));

        // Moves local time from 10:00 to 14:00. The log must gain a later first line and still
        // hold the morning's newest line word for word, so lines already shown are not rewritten.
        Time.Advance(TimeSpan.FromHours(4));
        var evening = Lines(await Client.GetAsync(Path, new Dictionary<string, string> { ["id"] = SeededTeamId }));

        Assert.True(StampOf(evening[0]) > StampOf(morning[0]), evening[0] + " after " + morning[0]);
        Assert.Contains(morning[0], evening);
    }

    /// <summary>
    /// An unknown id is answered as a team with an empty log, whereas a request without any id is
    /// refused. The empty string in the second row makes the test leave the parameter out.
    /// </summary>
    [Theory]
    [InlineData("d209999999999999", 6000)]
    [InlineData("", 7003)]
    public async Task Log_UnknownOrMissingTeam_AnswersAnEmptyLogOrRefuses(string id, int code)
    {
        var reply = await Client.GetAsync(Path, id.Length == 0 ? null : new Dictionary<string, string> { ["id"] = id });

        Assert.Equal(code, reply.Code);
        if (code == 6000)
        {
            Assert.Empty(Lines(reply));
        }
    }

    [Fact]
    public void LinesFor_EarlyMorning_TellsYesterdaysSessions()
    {
        // At 05:00 local time each line must belong to the previous day. The 45 passed in has to
        // surface as 45分钟 in the text.
        var lines = TeamLogEndpoints.LinesFor("d1", 45, 9, ["小满", "阿木"], [], new DateTimeOffset(2030, 3, 2, 5, 0, 0, TimeSpan.FromHours(8)));

        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.StartsWith("【昨天 ", l, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("45分钟", StringComparison.Ordinal));
    }

    private static List<string> Lines(ApiReply reply) =>
        [.. reply.Records.EnumerateArray().Select(e => e.GetString()!)];

    // Yesterday's stamps sort before today's.
    private static TimeSpan StampOf(string line)
    {
        var yesterday = line.StartsWith("【昨天 ", StringComparison.Ordinal);
        // The clock starts after "【昨天 ", four characters, or after "【" alone. "【昨天 23:10】" gives
        // 23:10 minus a day, or -00:50, which sorts before 00:05 of today.
        var clock = line.Substring(yesterday ? 4 : 1, 5);
        return TimeSpan.ParseExact(clock, "hh\\:mm", CultureInfo.InvariantCulture) - (yesterday ? TimeSpan.FromDays(1) : TimeSpan.Zero);
    }
}
