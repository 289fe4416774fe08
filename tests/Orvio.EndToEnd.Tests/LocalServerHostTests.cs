using System.Text.RegularExpressions;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer;

namespace Orvio.EndToEnd.Tests;

public sealed partial class LocalServerHostTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orvio-server-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task StartAsync_PortZero_ServesOnALoopbackPort()
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions());

        Assert.Matches(LoopbackAddress(), host.BaseAddress);
        using var client = new TestApiClient(host.BaseAddress);
        Assert.Equal(6000, (await client.RegisterAsync()).Code);
    }

    [Fact]
    public async Task DisposeAsync_WithStateFile_KeepsUsersButNoCredentials()
    {
        var path = Path.Combine(_folder, "state.json");
        string userId;
        string token;
        await using (var first = await LocalServerHost.StartAsync(new LocalServerOptions { StateFile = path }))
        {
            using var client = new TestApiClient(first.BaseAddress);
            await client.RegisterAsync();
            (userId, token) = (client.UserId!, client.Token!);
        }

        var saved = await File.ReadAllTextAsync(path);
        Assert.Contains(userId, saved);
        Assert.DoesNotContain(token, saved);

        await using var second = await LocalServerHost.StartAsync(new LocalServerOptions { StateFile = path });
        using var again = new TestApiClient(second.BaseAddress) { UserId = userId, Token = token };
        Assert.Equal(9001, (await again.GetAsync("/core/user/attribute", tweaks: new RequestTweaks { Unsigned = true })).Code);
        Assert.Equal(6000, (await again.ConfirmAsync()).Code);
        Assert.Equal(6000, (await again.GetAsync("/core/user/attribute")).Code);
    }

    [Fact]
    public async Task StartAsync_WithStateFile_SavesEachChangeBeforeShutdown()
    {
        var path = Path.Combine(_folder, "nested", "state.json");
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { StateFile = path });
        using var client = new TestApiClient(host.BaseAddress);

        await client.RegisterAsync();

        Assert.Contains(client.UserId!, await File.ReadAllTextAsync(path));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"users":[{"id":"12345"}]}""")]
    [InlineData("""{"users":[{"id":"1234567890123456"},{"id":"1234567890123456"}]}""")]
    public async Task StartAsync_UnreadableStateFile_RefusesToStartAndLeavesTheFile(string content)
    {
        var path = Path.Combine(_folder, "state.json");
        await File.WriteAllTextAsync(path, content);

        await Assert.ThrowsAsync<InvalidDataException>(() => LocalServerHost.StartAsync(new LocalServerOptions { StateFile = path }));
        Assert.Equal(content, await File.ReadAllTextAsync(path));
    }

    [GeneratedRegex(@"^http://127\.0\.0\.1:[1-9][0-9]*$")]
    private static partial Regex LoopbackAddress();
}
