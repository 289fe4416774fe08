namespace Orvio.Desktop;

/// <summary>
/// The application's start, which the host calls once: inside the engine's context, after the
/// window, the fonts and the desktop services exist, before the first frame is drawn.
/// </summary>
public interface IApplicationEntry
{
    /// <param name="launch">The command line; <see cref="LaunchOptions.ApiHost"/> names the server to use (null: the application's default).</param>
    /// <param name="quit">Closes the window, as the user closing it would (the stores save on the way out).</param>
    void Start(GameEngine engine, LaunchOptions launch, Action quit);
}
