using Microsoft.Extensions.Time.Testing;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.State;

public sealed class AdTransactionsTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "orvio-ad-transactions-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero));

    public void Dispose() => File.Delete(_file);

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void TryAccept_NoId_IsRefused(string? id)
    {
        Assert.False(new AdTransactions().TryAccept(id));
    }

    [Fact]
    public void TryAccept_SameIdTwiceOrTooLong_AcceptsOnlyTheFirstOfAFittingId()
    {
        var sut = new AdTransactions();

        Assert.True(sut.TryAccept("desktop-7f3a"));
        Assert.False(sut.TryAccept("desktop-7f3a"));
        Assert.True(sut.TryAccept("DESKTOP-7F3A"));
        Assert.True(sut.TryAccept(new string('a', AdTransactions.MaxIdLength)));
        Assert.False(sut.TryAccept(new string('b', AdTransactions.MaxIdLength + 1)));
    }

    [Fact]
    public void TryAccept_ManyClaimsAtOnce_AcceptsTheIdExactlyOnce()
    {
        var state = new ServerState(_time, null);

        var accepted = 0;
        Parallel.For(0, 64, _ =>
        {
            if (AdTransactions.TryAccept(state, "trans-race"))
            {
                Interlocked.Increment(ref accepted);
            }
        });

        Assert.Equal(1, accepted);
    }

    [Fact]
    public void TryAccept_AfterTheServerRestarts_StillRefusesAnIdTakenBefore()
    {
        var state = new ServerState(_time, null);
        Assert.True(AdTransactions.TryAccept(state, "trans-kept"));
        state.Save(_file);

        var restarted = ServerState.Load(_file, _time, null);

        Assert.False(AdTransactions.TryAccept(restarted, "trans-kept"));
        Assert.True(AdTransactions.TryAccept(restarted, "trans-new"));
    }
}
