namespace Orvio.Desktop;

/// <summary>What the program was started with, as the command line said it; read by the application's start.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// The application server: scheme, host and port with no trailing slash ("http://127.0.0.1:5000").
    /// Null: the application's own default. With <see cref="LocalServer"/> the host fills it in once the
    /// stand-in server listens.
    /// </summary>
    public string? ApiHost { get; init; }

    /// <summary>The persistent data folder (absolute).</summary>
    public required string DataPath { get; init; }

    /// <summary>A deep link to open, as launcher shortcuts pass it; null when none.</summary>
    public string? Link { get; init; }

    /// <summary>Start the stand-in server in this process and use it as <see cref="ApiHost"/>.</summary>
    public bool LocalServer { get; init; }

    /// <summary>Write the frame to this PNG file after <see cref="ScreenshotAfterSeconds"/>, then quit.</summary>
    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfterSeconds { get; init; }

    /// <summary>A TrueType file that replaces the system's text face (regular and bold).</summary>
    public string? FontPath { get; init; }

    public bool ShowHelp { get; init; }
}
