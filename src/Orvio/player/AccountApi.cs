/*
 * Turns each account action into one OrvioRequest call, a POST with named fields or a GET with a
 * query, and returns that call's task as it is. No state is kept between calls, so the caller
 * awaits the task and reads the outcome from the ResponseBody.
 */
using System.Globalization;
using Orvio.Core;

namespace Orvio.Player;

/// <summary>The account's calls: the social-login binding and the feedback with its history.</summary>
public static class AccountApi
{
    public const string BindPath = "/core/user/bind/wx";
    public const string QuestionPagePath = "/core/user/question/page";
    public const string QuestionPushPath = "/core/user/question/push";

    /// <summary>
    /// Posts the code unchecked as the single field "code"; tips are always requested here, whereas
    /// QuestionPage leaves that to its caller.
    /// </summary>
    public static Task<ResponseBody<BindReply>> BindWx(string code) =>
        OrvioRequest.PostReply<BindReply>(BindPath, new Dictionary<string, string?>(StringComparer.Ordinal) { ["code"] = code }, RequestOptions.WithTips);

    /// <summary>
    /// Neither number is range-checked. Both are formatted with the invariant culture so the
    /// machine's regional settings cannot alter the query: page 2 with size 20 is sent as "2" and
    /// "20".
    /// </summary>
    public static Task<ResponseBody<PageReply<UserQuestionDomain>>> QuestionPage(int page, int size, bool tips) =>
        OrvioRequest.GetReply<PageReply<UserQuestionDomain>>(QuestionPagePath, new RequestOptions
        {
            Tips = tips,
            Query = new Dictionary<string, string?>(StringComparer.Ordinal)
            {
                ["page"] = page.ToString(CultureInfo.InvariantCulture),
                ["size"] = size.ToString(CultureInfo.InvariantCulture),
            },
        });

    /// <summary>Sends a feedback text; an empty link is left out of the form.</summary>
    public static Task<ResponseBody<NoReply>> PushQuestion(string content, string? link) =>
        OrvioRequest.PostReply<NoReply>(
            QuestionPushPath,
            new Dictionary<string, string?>(StringComparer.Ordinal) { ["content"] = content, ["link"] = link },
            RequestOptions.WithTips);
}
