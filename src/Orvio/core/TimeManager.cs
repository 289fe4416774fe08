using System.Globalization;

namespace Orvio.Core;

/// <summary>
/// Gets the server time for the app clock (<see cref="TimeTools"/>) from the "date" header of a
/// HEAD request to two public sites (build settings), the second asked only when the first fails, and falls back
/// to the phone's clock when both fail.
/// </summary>
public sealed class TimeManager : Singleton<TimeManager>
{
    public static readonly TimeSpan HeadTimeout = TimeSpan.FromSeconds(9);

    /// <summary>While the app clock and the phone's clock still differ by what they did at the last sync (within this), no request is sent.</summary>
    private const double AgreeSeconds = 10;

    private double _deltaTime;
    private bool _hasDelta;
    private int _repeatTimes;

    /// <summary>The HEAD request; by default the engine's own, with a 9-second time-out.</summary>
    public HeadRequest Head { get; set; } = DefaultHead;

    /// <summary>App clock minus the phone's clock, in seconds, measured right after the last successful sync.</summary>
    public double DeltaTime => _deltaTime;

    /// <summary>Syncs in a row in which both sites failed.</summary>
    public int RepeatTimes => _repeatTimes;

    /// <summary>One sync; <paramref name="isTip"/> asks for network tips on the first request.</summary>
    public async Task ServerTimeSync(bool isTip)
    {
        if (_hasDelta && Math.Abs(MeasureOffset() - _deltaTime) < AgreeSeconds)
        {
            return;
        }

        var headers = await TryHead(Settings.Build.FirstTimeSiteUrl, isTip);
        if (headers is null)
        {
            headers = await TryHead(Settings.Build.SecondTimeSiteUrl, false);
        }

        if (headers is not null)
        {
            SuccessHandler(headers);
            return;
        }

        ErrorHandler();
        _repeatTimes++;
    }

    /// <summary>Syncs the app clock from a reply's "date" header (an HTTP date in GMT).</summary>
    public void SuccessHandler(IReadOnlyDictionary<string, string>? headers)
    {
        var text = ReplyHeaders.Find(headers, "date");
        if (text is null)
        {
            // Not a time source at all: the failure count stays as it was.
            Engine.Log.Error("响应头中没有日期");
            return;
        }

        if (TryParseHttpDate(text, out var instant))
        {
            TimeTools.Sync(instant.ToUnixTimeSeconds());
            _deltaTime = MeasureOffset();
            _hasDelta = true;
        }
        else
        {
            Engine.Log.Error("响应头中的日期无法解析：" + text);
        }

        _repeatTimes = 0;
    }

    /// <summary>Puts the app clock back on the phone's clock.</summary>
    public void ErrorHandler()
    {
        TimeTools.Sync(Engine.PhoneClock.GetUtcNow().ToUnixTimeSeconds());

        // The clock now agrees with the phone by construction; without this the next sync would
        // take that for agreement with the server and never ask again.
        _hasDelta = false;
    }

    internal static bool TryParseHttpDate(string text, out DateTimeOffset instant) =>
        DateTimeOffset.TryParseExact(
            text.Trim(),
            ["r", "dddd, dd-MMM-yy HH:mm:ss 'GMT'", "ddd MMM d HH:mm:ss yyyy"],
            CultureInfo.InvariantCulture,
            DateTimeStyles.AllowInnerWhite | DateTimeStyles.AssumeUniversal,
            out instant);

    private static async Task<IReadOnlyDictionary<string, string>?> DefaultHead(string url, bool isTip)
    {
        var engine = GameEngine.Current;
        var result = await engine.Web.HeadAsync(url, timeout: HeadTimeout);

        // Redirects are not followed, yet a redirecting site has answered with its own clock.
        if (result.IsSuccess || result.StatusCode is >= 300 and < 400)
        {
            return result.Headers;
        }

        if (result.StatusCode != 0)
        {
            engine.Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} - {1} - {2} - {3}", url, result.StatusCode, result.Kind, result.ErrorText));
        }

        return null;
    }

    private async Task<IReadOnlyDictionary<string, string>?> TryHead(string url, bool isTip)
    {
        try
        {
            return await Head(url, isTip);
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            Engine.Log.Exception(exception);
            return null;
        }
    }

    private double MeasureOffset() =>
        (TimeTools.GetSystemInstant() - Engine.PhoneClock.GetUtcNow().UtcDateTime).TotalSeconds;
}
