using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer;
using Orvio.LocalServer.Endpoints;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.Endpoints;

public sealed class TeamLogEndpointsTests : IAsyncLifetime
{
    private const string SeededTeamId = "d202400000000001";
    private const string Path = "/core/dao/range/log";

    private static readonly TimeZoneInfo _zone = TimeZoneInfo.CreateCustomTimeZone("Server+8", TimeSpan.FromHours(8), "Server+8", "Server+8");

    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2030, 3, 1, 2, 0, 0, TimeSpan.Zero));
    private LocalServerHost _host = null!;
    private TestApiClient _client = null!;

    public async Task InitializeAsync()
    {
        _clock.SetLocalTimeZone(_zone);
        _host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = _clock });
        _client = new TestApiClient(_host.BaseAddress, _clock);
        await _client.RegisterAsync();
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _host.DisposeAsync();
    }

    [Fact]
    public async Task Log_SeededTeam_AnswersStampedLinesNewestFirstAndTheSameOnTheNextPoll()
    {
        var first = await _client.GetAsync(Path, new Dictionary<string, string> { ["id"] = SeededTeamId });
        var second = await _client.GetAsync(Path, new Dictionary<string, string> { ["id"] = SeededTeamId });

        Assert.Equal(6000, first.Code);
        var lines = Lines(first);
        Assert.InRange(lines.Count, 5, TeamLogEndpoints.MaxLines);
        Assert.All(lines, l => Assert.Matches("^【(昨天 )?\\d\\d:\\d\\d】\\S+ (开始了|完成了|中途离开)", l));
        Assert.Contains(lines, l => l.Contains("晨光 ", StringComparison.Ordinal));
        var times = lines.Select(Time).ToList();
        Assert.Equal(times.OrderByDescending(t => t), times);
        Assert.Equal(lines, Lines(second));
    }

    [Fact]
    public async Task Log_LaterInTheDay_HasGrownAtItsNewestEnd()
    {
        var morning = Lines(await _client.GetAsync(Path, new Dictionary<string, string> { ["id"] = SeededTeamId }));

        _clock.Advance(TimeSpan.FromHours(4));
        var evening = Lines(await _client.GetAsync(Path, new Dictionary<string, string> { ["id"] = SeededTeamId }));

        Assert.True(Time(evening[0]) > Time(morning[0]), evening[0] + " after " + morning[0]);
        Assert.Contains(morning[0], evening);
    }

    [Theory]
    [InlineData("d209999999999999", 6000)]
    [InlineData("", 7003)]
    public async Task Log_UnknownOrMissingTeam_AnswersAnEmptyLogOrRefuses(string id, int code)
    {
        var reply = await _client.GetAsync(Path, id.Length == 0 ? null : new Dictionary<string, string> { ["id"] = id });

        Assert.Equal(code, reply.Code);
        if (code == 6000)
        {
            Assert.Empty(Lines(reply));
        }
    }

    [Fact]
    public void LinesFor_EarlyMorning_TellsYesterdaysSessions()
    {
        var team = new SocialCatalogue.Team { Id = "d1", Manager = "小满", ContinueMinutes = 45, ParticipantCount = 9 };

        var lines = TeamLogEndpoints.LinesFor(team, new DateTimeOffset(2030, 3, 2, 5, 0, 0, TimeSpan.FromHours(8)));

        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.StartsWith("【昨天 ", l, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("45分钟", StringComparison.Ordinal));
    }

    private static List<string> Lines(ApiReply reply) =>
        [.. reply.Records.EnumerateArray().Select(e => e.GetString()!)];

    // Yesterday's stamps sort before today's.
    private static TimeSpan Time(string line)
    {
        var yesterday = line.StartsWith("【昨天 ", StringComparison.Ordinal);
        var clock = line.Substring(yesterday ? 4 : 1, 5);
        return TimeSpan.ParseExact(clock, "hh\\:mm", CultureInfo.InvariantCulture) - (yesterday ? TimeSpan.FromDays(1) : TimeSpan.Zero);
    }
}
