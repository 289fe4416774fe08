namespace Orvio.Core;

/// <summary>
/// The program's own log. Informational lines write nothing; warnings, errors and exceptions
/// go to the engine's log unchanged and from there to the file log.
/// </summary>
public static class Debug
{
    public static void Log(object? message)
    {
    }

    public static void Log(object? message, object? context)
    {
    }

    public static void LogFormat(string format, params object?[] args)
    {
    }

    public static void LogWarning(object? message) => GameEngine.CurrentOrNull?.Log.Warning(message?.ToString() ?? "Null");

    public static void LogError(object? message) => GameEngine.CurrentOrNull?.Log.Error(message?.ToString() ?? "Null");

    public static void LogException(Exception exception) => GameEngine.CurrentOrNull?.Log.Exception(exception);
}
