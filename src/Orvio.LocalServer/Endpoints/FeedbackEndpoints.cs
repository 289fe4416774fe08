using System.Globalization;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The users' feedback: a send, at most <see cref="DailyLimit"/> a day by the server's clock, and
/// the history, newest first, page by page. The stand-in answers each entry at once with a
/// thank-you, so the history shows replies.
/// </summary>
public sealed class FeedbackEndpoints : IApiEndpoints
{
    public const int DailyLimit = 15;
    public const int MaxContentLength = 500;
    public const int MaxLinkLength = 200;
    public const int MaxPageSize = 50;

    public const string LimitRefusal = "今日反馈次数已用完，请明天再来";
    public const string BlankRefusal = "反馈内容不能为空";
    public const string TooLongRefusal = "反馈内容太长了";
    public const string LinkTooLongRefusal = "联系方式太长了";
    public const string AutoReply = "感谢您的反馈！时光处理器已经记下了您的建议，我们会认真看完并尽快改进。";

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapPost("/core/user/question/push", PushAsync);
        api.MapGet("/core/user/question/page", Page);
    }

    /// <summary>The length of a text in whole characters (a surrogate pair is one).</summary>
    public static int CharacterCount(string text)
    {
        var count = 0;
        foreach (var _ in text.EnumerateRunes())
        {
            count++;
        }

        return count;
    }

    private static Task<EnvelopeResult> PushAsync(HttpContext http, ServerState state, TimeProvider time) => FormReader.WithFormAsync(http, form =>
    {
        var content = form["content"].ToString();
        var link = form["link"].ToString();
        if (string.IsNullOrWhiteSpace(content))
        {
            return Envelope.Failure(ResultCodes.Refused, BlankRefusal);
        }

        if (CharacterCount(content) > MaxContentLength)
        {
            return Envelope.Failure(ResultCodes.Refused, TooLongRefusal);
        }

        if (CharacterCount(link) > MaxLinkLength)
        {
            return Envelope.Failure(ResultCodes.Refused, LinkTooLongRefusal);
        }

        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();
        var day = time.GetLocalNow().ToString("yyyyMMdd", CultureInfo.InvariantCulture);

        // The slot is the day's count so far; two sends that read the same count meet at the
        // unique key, and the later one runs again with the new count.
        return state.WithTables(db =>
        {
            var feedback = db.Set<FeedbackRow>();
            var sentToday = feedback.Count(f => f.UserId == userId && f.Day == day);
            if (sentToday >= DailyLimit)
            {
                return Envelope.Failure(ResultCodes.Refused, LimitRefusal);
            }

            var nowMs = now.ToUnixTimeMilliseconds();
            feedback.Add(new FeedbackRow
            {
                Id = "q" + Guid.NewGuid().ToString("N")[..16],
                UserId = userId,
                Day = day,
                Slot = sentToday,
                Content = content,
                Link = link.Length == 0 ? null : link,
                Reply = AutoReply,
                CreateTimeMs = nowMs,
                UpdateTimeMs = nowMs,
            });
            return Envelope.Success();
        });
    });

    private static EnvelopeResult Page(HttpContext http, ServerState state)
    {
        if (!int.TryParse(http.Request.Query["page"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var page))
        {
            page = 0;
        }

        if (!int.TryParse(http.Request.Query["size"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var size) || size == 0)
        {
            size = 10;
        }

        size = Math.Min(size, MaxPageSize);
        var userId = ApiCaller.Get(http).UserId;
        var rows = state.WithTables(db => db.Set<FeedbackRow>()
            .Where(f => f.UserId == userId)
            .OrderByDescending(f => f.CreateTimeMs)
            .ThenByDescending(f => f.Id)
            .Skip((int)Math.Min((long)page * size, int.MaxValue))
            .Take(size + 1)
            .ToList());
        var data = rows.Take(size).Select(f => new
        {
            id = f.Id,
            createTime = f.CreateTimeMs,
            updateTime = f.UpdateTimeMs,
            content = f.Content,
            reply = f.Reply,
        }).ToArray();
        return Envelope.Success(new { page, size, next = rows.Count > size, data });
    }
}
