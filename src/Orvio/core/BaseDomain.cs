using System.Globalization;

namespace Orvio.Core;

/// <summary>
/// Base of every record kept in the save file or exchanged with the server: its identity, when
/// it was made (app clock) and when the server last updated it.
/// </summary>
public class BaseDomain
{
    // Replies are decoded off the main thread, where the app clock (kept by a main-thread store)
    // must not be read: the decoding thread is lent the time its call was made instead.
    [ThreadStatic]
    private static DateTime? _madeAt;

    public BaseDomain()
    {
        CreateTime = Now();
    }

    /// <summary>The server's id, or a locally made one; null until assigned.</summary>
    public string? Id { get; set; }

    /// <summary>When the record was made; a record read from JSON takes the stored value when there is one.</summary>
    public DateTime CreateTime { get; set; }

    /// <summary>The last update as the server reports it; never set by the program itself.</summary>
    public DateTime UpdateTime { get; set; }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}", "Id", Id, "CreateTime", CreateTime);

    /// <summary>Runs <paramref name="read"/> with <paramref name="madeAt"/> as the making time of every record it makes on this thread.</summary>
    internal static T MadeAt<T>(DateTime madeAt, Func<T> read)
    {
        var before = _madeAt;
        _madeAt = madeAt;
        try
        {
            return read();
        }
        finally
        {
            _madeAt = before;
        }
    }

    private static DateTime Now() => _madeAt ?? TimeTools.GetSystemTime();
}
