using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Orvio.Core;

/// <summary>One entry of the file log.</summary>
public sealed class LogData
{
    // Quotes, backslashes and control characters are escaped, so a message can never end its
    // entry early or start a line of its own; Chinese stays readable.
    private static readonly JavaScriptEncoder _encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    public LogData(DateTime time, string level, string info, string? stackTrace = null)
    {
        Time = time;
        Level = level;
        Info = info;
        StackTrace = stackTrace;
    }

    /// <summary>When the message arrived, the phone's local time.</summary>
    public DateTime Time { get; }

    /// <summary>The engine's log-type name ("Error", "Assert", "Warning", "Log", "Exception"), or "Start" for a run's first entry.</summary>
    public string Level { get; }

    public string Info { get; }

    /// <summary>The stack trace; null for plain messages.</summary>
    public string? StackTrace { get; }

    /// <summary>
    /// The entry as one line of JSON: {"time": "...", "level": "...", "info": "..."} with
    /// ", "stackTrace": "..."" before the closing brace when there is a stack trace.
    /// </summary>
    public override string ToString()
    {
        var line = new StringBuilder(64 + Info.Length + (StackTrace?.Length ?? 0));
        line.Append("{\"time\": \"")
            .Append(Time.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture))
            .Append("\", \"level\": \"");
        Append(line, Level);
        line.Append("\", \"info\": \"");
        Append(line, Info);
        line.Append('"');
        if (StackTrace is not null)
        {
            line.Append(", \"stackTrace\": \"");
            Append(line, StackTrace);
            line.Append('"');
        }

        return line.Append('}').ToString();
    }

    private static void Append(StringBuilder line, string value)
    {
        if (value.Length > 0)
        {
            line.Append(_encoder.Encode(value));
        }
    }
}
