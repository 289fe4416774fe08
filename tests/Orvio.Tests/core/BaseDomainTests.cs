/*
 * Checks where a new record gets its creation time from: the app clock, a time lent for a decoding
 * call, or the JSON itself. The phone clock is fixed at 27 December 2026, 09:00 in UTC+8, so
 * expected times can be written out. Syncing or running the harness moves the clock, which tells
 * apart times that would otherwise be equal.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class BaseDomainTests : IDisposable
{
    private readonly EngineHarness _harness = new(phoneTime: new DateTimeOffset(2026, 12, 27, 9, 0, 0, TimeSpan.FromHours(8)));

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Constructor_AppClockSynced_TakesAppClockNotPhoneClock()
    {
        Assert.Equal(new DateTime(2026, 12, 27, 9, 0, 0), new BaseDomain().CreateTime);

        // 2027-01-01T00:00:00Z, 08:00 in the phone's zone.
        TimeTools.Sync(1798761600);

        Assert.Equal(new DateTime(2027, 1, 1, 8, 0, 0), new BaseDomain().CreateTime);
    }

    // A reply decoded on a pool thread must not read the app clock there: its records take the
    // time the call was made, and only on the decoding thread.
    [Fact]
    public async Task MadeAt_RecordsReadOnAnotherThread_TakeTheLentTimeWithoutTheClock()
    {
        var lent = new DateTime(2026, 12, 1, 8, 30, 0);

        // The two records cover both cases: the first has no createTime and takes the lent time,
        // the second keeps the one in its JSON.
        var read = await Task.Run(() => BaseDomain.MadeAt(lent, () =>
            JsonSerializer.Deserialize<List<BaseDomain>>("""[{"id":"a"},{"id":"b","createTime":"2026-11-30T07:00:00"}]""", JsonSettings.Settings)!));

        Assert.Equal([lent, new DateTime(2026, 11, 30, 7, 0, 0)], read.Select(r => r.CreateTime));
        // The lent time ends with the call; a record made here reads the clock again.
        Assert.Equal(new DateTime(2026, 12, 27, 9, 0, 0), new BaseDomain().CreateTime);
    }

    [Fact]
    public void Read_JsonWithoutCreateTime_KeepsTimeOfReading()
    {
        // Moves the clock off its starting value, so a time fixed at start-up would not pass.
        _harness.RunFor(2);

        var read = JsonSerializer.Deserialize<BaseDomain>("""{"id":"a"}""", JsonSettings.IgnoreJsonSettings)!;

        Assert.Equal(TimeTools.GetSystemTime(), read.CreateTime);
        Assert.Equal(DateTime.MinValue, read.UpdateTime);
    }

    [Fact]
    public void ToString_NamesIdAndCreateTime()
    {
        var domain = new BaseDomain { Id = "a1", CreateTime = new DateTime(2026, 1, 2, 3, 4, 5) };

        // Month first with slashes, whatever the culture of the machine.
        Assert.Equal("Id: a1, CreateTime: 01/02/2026 03:04:05", domain.ToString());
    }
}
