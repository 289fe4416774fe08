namespace Orvio.LocalServer;

/// <summary>
/// Keeps the host away from the process's console signals: the server also runs inside the desktop program
/// and tests, whose Ctrl+C is theirs. The standalone program handles signals itself.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
