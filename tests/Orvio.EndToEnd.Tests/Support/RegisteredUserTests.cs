using Microsoft.Extensions.Time.Testing;
using Orvio.LocalServer;

namespace Orvio.EndToEnd.Tests.Support;

/// <summary>
/// A fixture of endpoint tests: every test has its own stand-in on a fake clock and a client
/// registered as a new user on it.
/// </summary>
public abstract class RegisteredUserTests : IAsyncLifetime
{
    protected RegisteredUserTests(DateTimeOffset start)
    {
        Time = new FakeTimeProvider(start);
    }

    private protected FakeTimeProvider Time { get; }

    private protected LocalServerHost Host { get; private set; } = null!;

    private protected TestApiClient Client { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = Time });
        Client = new TestApiClient(Host.BaseAddress, Time);
        await Client.RegisterAsync();
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
    }
}
