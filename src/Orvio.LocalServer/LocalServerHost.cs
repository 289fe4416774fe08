using System.Globalization;
using System.Net;
using Orvio.LocalServer.Endpoints;
using Orvio.LocalServer.Faults;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer;

/// <summary>The stand-in server on 127.0.0.1, started in-process by tests and the desktop program.</summary>
public sealed class LocalServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ILogger _logger;
    private bool _disposed;

    private LocalServerHost(WebApplication app, LocalServerOptions options, ServerState state, FaultInjector faults)
    {
        _app = app;
        _logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger<LocalServerHost>();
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

    /// <summary>Loads the state file (when given), binds 127.0.0.1 and starts serving.</summary>
    /// <exception cref="InvalidDataException">The state file exists but cannot be read.</exception>
    public static async Task<LocalServerHost> StartAsync(LocalServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegative(options.Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(options.Port, IPEndPoint.MaxPort);

        var state = ServerState.Load(options.StateFile, options.TimeProvider, options.InactiveUserLifetime);
        var faults = new FaultInjector();

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, options.Port);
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
        var host = new LocalServerHost(app, options, state, faults);
        app.Use(host.StampDateAndSaveAsync);
        app.UseMiddleware<FaultMiddleware>();

        var api = app.MapGroup(string.Empty).AddEndpointFilter<ApiGuard>();
        // Every endpoint group of the API maps itself (one file per group, see IApiEndpoints).
        foreach (var group in typeof(IApiEndpoints).Assembly.GetTypes()
                     .Where(t => t.IsClass && typeof(IApiEndpoints).IsAssignableFrom(t))
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            group.GetMethod(nameof(IApiEndpoints.Map))!.Invoke(null, [api]);
        }

        TimeEndpoints.Map(app);
        PolicyPages.Map(app);
        AdminEndpoints.Map(app);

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
        if (Options.StateFile is { } path)
        {
            // Last-active times are only written here, so a clean stop keeps expiry right across restarts.
            State.Save(path);
        }

        await _app.DisposeAsync();
    }

    // The date header follows the server's own clock (Kestrel's would ignore a test's clock), and a change
    // to the state is written once the request is done.
    private async Task StampDateAndSaveAsync(HttpContext context, RequestDelegate next)
    {
        context.Response.OnStarting(() =>
        {
            context.Response.Headers.Date = Options.TimeProvider.GetUtcNow().ToString("R", CultureInfo.InvariantCulture);
            return Task.CompletedTask;
        });

        try
        {
            await next(context);
        }
        finally
        {
            if (Options.StateFile is { } path)
            {
                try
                {
                    State.SaveIfChanged(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _logger.LogWarning("Saving the state to {Path} failed: {Message}", path, e.Message);
                }
            }
        }
    }
}
