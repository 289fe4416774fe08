namespace Orvio.Engine;

/// <summary>The kinds of engine log message; their names are what the file log writes.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
