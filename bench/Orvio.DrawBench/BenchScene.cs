namespace Orvio.DrawBench;

/// <summary>
/// What a draw run puts on the screen: a builder that fills a fresh engine, and whether the
/// engine keeps ticking with the real time between the timed frames, as in the program.
/// </summary>
public sealed class BenchScene
{
    public BenchScene(string name, Action<GameEngine> build, bool ticks)
    {
        Name = name;
        Build = build;
        Ticks = ticks;
    }

    /// <summary>The synthetic page of cards, built once and never changed.</summary>
    public static BenchScene Cards { get; } = new("bench page", engine => BenchPage.Build(engine.Canvas), ticks: false);

    /// <summary>The real focus page as opened, in a running focus: the countdown changes every second.</summary>
    public static BenchScene Focus { get; } = new("focus page as opened", engine => FocusBenchPage.Build(engine, scrolledToEnd: false), ticks: true);

    /// <summary>The focus page as opened, not ticked while drawn: the same frame again and again.</summary>
    public static BenchScene FocusStill { get; } = new("focus page as opened, standing still", engine => FocusBenchPage.Build(engine, scrolledToEnd: false), ticks: false);

    /// <summary>The same page scrolled to its end: the reward panel and the activity log in view.</summary>
    public static BenchScene FocusEnd { get; } = new("focus page scrolled to the end", engine => FocusBenchPage.Build(engine, scrolledToEnd: true), ticks: true);

    public string Name { get; }

    public Action<GameEngine> Build { get; }

    public bool Ticks { get; }
}
