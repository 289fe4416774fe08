using System.Globalization;
using System.Net;
using Orvio.LocalServer.Endpoints;
using Orvio.LocalServer.Faults;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer;

/// <summary>The application server, on loopback unless told otherwise; started in-process by tests and the desktop program, or by its own program.</summary>
public sealed class LocalServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly DatabaseLease _lease;
    private bool _disposed;

    private LocalServerHost(WebApplication app, DatabaseLease lease, LocalServerOptions options, ServerState state, FaultInjector faults)
    {
        _app = app;
        _lease = lease;
        Options = options;
        State = state;
        Faults = faults;
    }

    /// <summary>Scheme, host and port with no trailing slash, e.g. "http://127.0.0.1:54321": the client's API host.</summary>
    public string BaseAddress { get; private set; } = string.Empty;

    /// <summary>Absolute address of the first time site's stand-in.</summary>
    public string FirstTimeSite => BaseAddress + TimeEndpoints.FirstSite;

    /// <summary>Absolute address of the second time site's stand-in.</summary>
    public string SecondTimeSite => BaseAddress + TimeEndpoints.SecondSite;

    public LocalServerOptions Options { get; }

    public ServerState State { get; }

    public FaultInjector Faults { get; }

    /// <summary>The database of a host started without one; tests may point it at another provider.</summary>
    internal static Func<ServerDatabase> TemporaryDatabase { get; set; } = ServerDatabase.TemporarySqlite;

    /// <summary>Opens and upgrades the database (importing an old state file once), binds the address and starts serving.</summary>
    /// <exception cref="DatabaseStartException">The database cannot be used; it was left as it is.</exception>
    /// <exception cref="InvalidDataException">The old state file exists but cannot be read; it was left as it is.</exception>
    public static async Task<LocalServerHost> StartAsync(LocalServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegative(options.Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(options.Port, IPEndPoint.MaxPort);

        var database = options.Database ?? TemporaryDatabase();
        var lease = await Task.Run(() => DatabaseLease.Open(database, options.ImportStateFile, options.TimeProvider), cancellationToken);
        try
        {
            return await StartOnAsync(options, database, lease, cancellationToken);
        }
        catch
        {
            lease.Dispose();
            throw;
        }
    }

    private static async Task<LocalServerHost> StartOnAsync(LocalServerOptions options, ServerDatabase database, DatabaseLease lease, CancellationToken cancellationToken)
    {
        var state = new ServerState(database, options.TimeProvider, options.InactiveUserLifetime);
        await Task.Run(state.Warm, cancellationToken);
        var faults = new FaultInjector();

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(options.ListenAddress, options.Port);
        });
        builder.Services.AddRouting();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(options.TimeProvider);
        builder.Services.AddSingleton(state);
        builder.Services.AddSingleton(faults);
        builder.Logging.ClearProviders();
        if (options.ConsoleLogging)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);

            // A failed start is rethrown to the caller, who reports it in one line.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
            builder.Logging.AddFilter("Orvio", LogLevel.Information);
        }

        var app = builder.Build();
        var host = new LocalServerHost(app, lease, options, state, faults);
        app.Use(host.StampDateAsync);
        app.UseMiddleware<ErrorEnvelopeMiddleware>();
        app.UseMiddleware<FaultMiddleware>();

        // The guard is the outer filter: its session lookup and signature check run before the
        // transaction, so on SQLite they do not hold the one writer's turn.
        var api = app.MapGroup(string.Empty).AddEndpointFilter<ApiGuard>().AddEndpointFilter<RequestTransaction>();
        // Every endpoint group of the API maps itself (one file per group, see IApiEndpoints).
        foreach (var group in typeof(IApiEndpoints).Assembly.GetTypes()
                     .Where(t => t.IsClass && typeof(IApiEndpoints).IsAssignableFrom(t))
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            group.GetMethod(nameof(IApiEndpoints.Map))!.Invoke(null, [api]);
        }

        TimeEndpoints.Map(app);
        PolicyPages.Map(app);
        GoodsPictures.Map(app);
        if (options.TestFaults)
        {
            AdminEndpoints.Map(app);
        }

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            // A port already taken, for instance: nothing may stay bound or running.
            await app.DisposeAsync();
            throw;
        }

        var address = app.Urls.First();
        host.BaseAddress = address.TrimEnd('/');
        await host.WarmAsync(cancellationToken);
        return host;
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        await _app.StopAsync();
        await _app.DisposeAsync();
        _lease.Dispose();
    }

    // Two refused requests through the whole pipeline (a registration without its application id, a
    // request without a session), so the first player's requests do not wait for it to be compiled.
    // Neither changes anything.
    private async Task WarmAsync(CancellationToken cancellationToken)
    {
        var loopback = Options.ListenAddress.Equals(IPAddress.Any) ? "http://127.0.0.1:" + new Uri(BaseAddress).Port
            : Options.ListenAddress.Equals(IPAddress.IPv6Any) ? "http://[::1]:" + new Uri(BaseAddress).Port
            : BaseAddress;
        using var http = new HttpClient { BaseAddress = new Uri(loopback), Timeout = TimeSpan.FromSeconds(10) };
        foreach (var (method, path) in ((HttpMethod, string)[])[(HttpMethod.Post, "/login"), (HttpMethod.Get, "/core/user/game/data")])
        {
            using var request = new HttpRequestMessage(method, path + "?v=0");
            request.Headers.TryAddWithoutValidation("hv", "0");
            request.Headers.TryAddWithoutValidation("aid", Options.AppId ?? "WARMUP000000");
            request.Headers.TryAddWithoutValidation("hp", "warm-up");
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer warm-up");
            if (method == HttpMethod.Post)
            {
                request.Content = new FormUrlEncodedContent([new("appid", string.Empty)]);
            }

            try
            {
                using var response = await http.SendAsync(request, cancellationToken);
            }
            catch (HttpRequestException)
            {
                // A warm-up that fails costs the first player a little time, nothing else.
            }
        }
    }

    // The date header follows the server's own clock (Kestrel's would ignore a test's clock).
    private async Task StampDateAsync(HttpContext context, RequestDelegate next)
    {
        context.Response.OnStarting(() =>
        {
            context.Response.Headers.Date = Options.TimeProvider.GetUtcNow().ToString("R", CultureInfo.InvariantCulture);
            return Task.CompletedTask;
        });

        await next(context);
    }
}
