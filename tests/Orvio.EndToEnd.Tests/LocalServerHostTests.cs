/*
 * Starts real LocalServerHost instances and talks to them over HTTP, covering the bound address,
 * what survives a restart, the import of an old JSON state file and the optional fault control.
 * Tests that need persistence take a database from TestDatabases and pass the same one to two
 * hosts in turn. The first host has to be disposed before the second starts, so that the second
 * can only know what was stored.
 */
using System.Text.RegularExpressions;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests;

public sealed partial class LocalServerHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share this folder or
    /// the state.json inside it.
    /// </summary>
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
    public async Task StartAsync_AfterARestart_KeepsUsersAndTheirSessions()
    {
        // Declared before both hosts, so it is disposed after them and the database outlives each
        // server that uses it.
        using var kept = TestDatabases.Keep(_folder);
        string userId;
        string token;
        string signing;
        await using (var first = await LocalServerHost.StartAsync(new LocalServerOptions { Database = kept.Database }))
        {
            using var client = new TestApiClient(first.BaseAddress);
            await client.RegisterAsync();
            (userId, token, signing) = (client.UserId!, client.Token!, client.SigningValue!);
        }

        await using var second = await LocalServerHost.StartAsync(new LocalServerOptions { Database = kept.Database });
        // This client never registers. It carries over the three values of the first one, so the
        // 6000 replies depend on the user and session the second host reads back.
        using var again = new TestApiClient(second.BaseAddress) { UserId = userId, Token = token, SigningValue = signing };

        Assert.Equal(6000, (await again.GetAsync("/core/user/attribute")).Code);
        Assert.Equal(6000, (await again.ConfirmAsync()).Code);
    }

    [Fact]
    public async Task StartAsync_WithAnOldStateFile_ImportsItOnceAndSetsItAside()
    {
        var old = Path.Combine(_folder, "state.json");
        await File.WriteAllTextAsync(old, OldStateFile);
        using var kept = TestDatabases.Keep(_folder);

        await using (var host = await LocalServerHost.StartAsync(new LocalServerOptions { Database = kept.Database, ImportStateFile = old }))
        {
            Assert.Equal("老玩家", host.State.Read(OldUserId, u => u.Nickname));
            Assert.Equal(23, host.State.WithFeature<UserGameState, int>(OldUserId, g => g.TimeDew));
            // False means the id was already accepted: "old-video" stands in the old file's shared
            // section, so the import has to cover that section as well as the users.
            Assert.False(AdTransactions.TryAccept(host.State, OldUserId, "old-video", DateTimeOffset.UtcNow));
            // The old file holds no token, so the client starts from the user id alone and must
            // still be able to confirm.
            using var client = new TestApiClient(host.BaseAddress) { UserId = OldUserId };
            Assert.Equal(6000, (await client.ConfirmAsync()).Code);
        }

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(old + ".imported"));
        if (!OperatingSystem.IsWindows())
        {
            // Only the owner may read or write the file set aside. The check is skipped on
            // Windows, where GetUnixFileMode is not supported.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(old + ".imported"));
        }

        // A second start finds nothing to import and keeps what the first brought in.
        await using var restarted = await LocalServerHost.StartAsync(new LocalServerOptions { Database = kept.Database, ImportStateFile = old });
        Assert.Equal(1, restarted.State.UserCount);
    }

    /// <summary>
    /// The cases are broken JSON, an id of five digits where the valid sample has sixteen, and two
    /// users with one id. The last two parse as JSON, so the refusal must come from checking the
    /// content.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"users":[{"id":"12345"}]}""")]
    [InlineData("""{"users":[{"id":"1234567890123456"},{"id":"1234567890123456"}]}""")]
    public async Task StartAsync_UnreadableOldStateFile_RefusesToStartAndLeavesTheFile(string content)
    {
        var path = Path.Combine(_folder, "state.json");
        await File.WriteAllTextAsync(path, content);

        await Assert.ThrowsAsync<InvalidDataException>(() => LocalServerHost.StartAsync(new LocalServerOptions { ImportStateFile = path }));
        Assert.Equal(content, await File.ReadAllTextAsync(path));
    }

    [Fact]
    public async Task StartAsync_TestFaultsNotAsked_DoesNotMapTheFaultControl()
    {
        // The two hosts differ only in TestFaults, so the 404 comes from the option and not from a
        // mistyped path.
        await using var plain = await LocalServerHost.StartAsync(new LocalServerOptions());
        await using var asked = await LocalServerHost.StartAsync(new LocalServerOptions { TestFaults = true });
        using var http = new HttpClient();

        var refused = await http.DeleteAsync(plain.BaseAddress + "/__faults");
        var served = await http.DeleteAsync(asked.BaseAddress + "/__faults");

        Assert.Equal(System.Net.HttpStatusCode.NotFound, refused.StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.NoContent, served.StatusCode);
    }

    /// <summary>
    /// Repeated as a literal in the JSON below; the two must stay equal or the lookups after the
    /// import find no user.
    /// </summary>
    private const string OldUserId = "5012345678901234";

    private const string OldStateFile = """
        {
          "version": 1,
          "users": [
            {
              "id": "5012345678901234",
              "code": "OLDCODE2",
              "nickname": "老玩家",
              "createTime": "2026-11-01T08:00:00+00:00",
              "updateTime": "2026-12-01T08:00:00+00:00",
              "lastActiveTime": "2099-12-01T08:00:00+00:00",
              "features": {
                "UserGameState": { "timeDew": 23, "bonusFree": 1 },
                "CatchState": { "seed": 20261227, "runs": [ { "id": "run-old", "continueDuration": 25, "lastMinute": 25 } ] },
                "FocusRecordState": { "recordedRuns": [ "run-old" ] }
              }
            }
          ],
          "shared": { "AdTransactions": { "accepted": [ "old-video" ] } }
        }
        """;

    /// <summary>
    /// The first digit may not be 0, so an address that still shows the requested port zero fails.
    /// Nothing may follow the port either, which lets callers append paths that begin with a slash.
    /// </summary>
    [GeneratedRegex(@"^http://127\.0\.0\.1:[1-9][0-9]*$")]
    private static partial Regex LoopbackAddress();
}
