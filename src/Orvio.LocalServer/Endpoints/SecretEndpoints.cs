/*
 * Stores short texts users write and hands out other players' public ones. Pushing cleans and
 * checks the text, takes one of the day's throws and then adds a row; pulling picks a row first,
 * charges if the free pulls are used up, and counts the pull last. Both keep their daily counters
 * in MateDayState, reached through the local day, while the texts are rows in TimeSecretRow. Page
 * reads the same rows but filters by owner, so private texts reach their writer only.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The time secrets: a user throws up to three a day, public or not, and picks those other players
/// made public, three a day for free and one time crystal each beyond. A pick never returns the
/// user's own secret, nor anyone's private one. The tree hole lists the user's own secrets.
/// Texts are kept as written and treated as data.
/// </summary>
public sealed partial class SecretEndpoints : IApiEndpoints
{
    public const string PagePath = "/core/time/secret/page1";
    public const string PullPath = "/time/secret/pull";
    public const string PushPath = "/time/secret/push";
    public const int MaxLength = 500;
    public const int MaxPageSize = 50;
    public const string NoPushesLeft = "您今日的扔纸团次数用完了哦！";
    public const string TooLong = "您的小纸团中的内容太长了，都赶上写作文了";
    public const string Blank = "您的小纸团中还没写下内容哦!";
    public const string NoCrystals = "你的时光晶石已不足，抽空多摸摸鱼";

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet(PagePath, Page);
        api.MapGet(PullPath, Pull);
        api.MapPost(PushPath, PushAsync);
    }

    /// <summary>The text as stored: trimmed, runs of blank lines made one; null when it is not well-formed UTF-16.</summary>
    internal static string? Clean(string content)
    {
        // A high surrogate followed by a low one is a valid pair and is stepped over whole, as in
        // an emoji. Any surrogate met outside such a pair, like a high one at the end of the text,
        // makes the text malformed.
        for (var i = 0; i < content.Length; i++)
        {
            if (char.IsHighSurrogate(content[i]) && i + 1 < content.Length && char.IsLowSurrogate(content[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(content[i]))
            {
                return null;
            }
        }

        // Line ends are unified first because the pattern knows only \n. "a\n\n\n\nb" becomes
        // "a\n\nb", while "a\n\nb" has a single blank line and stays.
        return BlankLines().Replace(content.Replace("\r\n", "\n", StringComparison.Ordinal).Trim(), "\n\n");
    }

    private static Task<EnvelopeResult> PushAsync(HttpContext http, ServerState state, TimeProvider time) => FormReader.WithFormAsync(http, form =>
    {
        // The text checks come before the daily counter, so a refused text costs no throw. Length
        // is measured after cleaning, in UTF-16 units, so most emoji count as two or more.
        if (Clean(form["content"].ToString()) is not { } content)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "content is not well-formed text");
        }

        if (content.Length == 0)
        {
            return Envelope.Failure(ResultCodes.Refused, Blank);
        }

        if (content.Length > MaxLength)
        {
            return Envelope.Failure(ResultCodes.Refused, TooLong);
        }

        var userId = ApiCaller.Get(http).UserId;
        var day = DemoDice.Day(time.GetLocalNow());
        var allowed = state.WithFeature<MateDayState, bool>(userId, d =>
        {
            // Check and increment sit in one callback, so the limit is tested against the very
            // count that is raised.
            if (d.On(day).Pushes >= MateDayState.PushesPerDay)
            {
                return false;
            }

            d.Pushes++;
            return true;
        });
        if (!allowed)
        {
            return Envelope.Failure(ResultCodes.Refused, NoPushesLeft);
        }

        // "true" in any casing makes the secret public; a missing field or any other value, "1"
        // included, keeps it private.
        var isPublic = string.Equals(form["isPublic"].ToString(), "True", StringComparison.OrdinalIgnoreCase);
        state.WithTables(db =>
        {
            db.Set<TimeSecretRow>().Add(new TimeSecretRow
            {
                Id = "s" + Guid.NewGuid().ToString("N"),
                UserId = userId,
                Content = content,
                IsPublic = isPublic,
                WrittenMs = time.GetUtcNow().ToUnixTimeMilliseconds(),
            });
            db.SaveChanges();
            return true;
        });
        return Envelope.Success();
    });

    /// <summary>A public secret of another player, chosen by the dice; nothing found costs nothing.</summary>
    private static EnvelopeResult Pull(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var day = DemoDice.Day(time.GetLocalNow());
        // The count of earlier pulls goes into the dice key. It rises only after a successful
        // pull, so a retry after a refusal rolls the same number again.
        var (seed, pulls) = state.WithFeature<MateDayState, (int, int)>(userId, d => (d.Seed, d.On(day).Pulls));
        MatePlayers.SeedOnce(state, time.GetUtcNow());
        var found = state.WithTables(db =>
        {
            var others = db.Set<TimeSecretRow>().Where(s => s.IsPublic && s.UserId != userId);
            var count = others.Count();
            if (count == 0)
            {
                return null;
            }

            // With 7 candidates a roll of 23 skips 2 and takes the third by Id. The sort gives
            // Skip a fixed order to work on, and the zero check above prevents a division by zero.
            var skip = (int)(DemoDice.Roll(seed, $"pull|{userId}|{day}|{pulls}") % (ulong)count);
            return others.OrderBy(s => s.Id).Skip(skip).First();
        });
        if (found is null)
        {
            return Envelope.Success();
        }

        // The count excludes this pull: with three free ones, 0, 1 and 2 cost nothing and 3, the
        // fourth pull, is the first to take a crystal.
        if (pulls >= MateDayState.FreePullsPerDay)
        {
            var paid = state.WithFeature<UserGameState, bool>(userId, g =>
            {
                if (g.TimeDew <= 0)
                {
                    return false;
                }

                g.TimeDew--;
                return true;
            });
            if (!paid)
            {
                return Envelope.Failure(ResultCodes.Refused, NoCrystals);
            }
        }

        state.WithFeature<MateDayState>(userId, d => d.On(day).Pulls++);
        return Envelope.Success(new { key = found.Content, value = found.WrittenMs });
    }

    private static EnvelopeResult Page(HttpContext http, ServerState state)
    {
        var query = http.Request.Query;
        // Pages count from 0. The upper limits also keep page * size within 5,000,000, far from
        // int overflow. A missing value fails to parse and is refused.
        if (!int.TryParse(query["page"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var page) || page is < 0 or > 100_000
            || !int.TryParse(query["size"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var size) || size is < 1 or > MaxPageSize)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "page or size missing or out of range");
        }

        var userId = ApiCaller.Get(http).UserId;
        // One row more than asked for shows whether another page follows, without a count query.
        // Page 2 of size 20 skips 40 and takes 21; a 21st row sets next and is left out of the
        // data. The Id settles ties between equal times, so rows don't shift between pages.
        var rows = state.WithTables(db => db.Set<TimeSecretRow>()
            .Where(s => s.UserId == userId)
            .OrderByDescending(s => s.WrittenMs)
            .ThenBy(s => s.Id)
            .Skip(page * size)
            .Take(size + 1)
            .ToList());
        var data = rows.Take(size).Select(s => new { id = s.Id, key = s.Content, value = s.WrittenMs }).ToArray();
        return Envelope.Success(new { page, size, next = rows.Count > size, data });
    }

    /// <summary>
    /// Matches three or more line feeds with only spaces or tabs between them, that is, two or more
    /// blank lines in a row.
    /// </summary>
    [GeneratedRegex("\n[ \t]*(\n[ \t]*)+\n")]
    private static partial Regex BlankLines();
}
