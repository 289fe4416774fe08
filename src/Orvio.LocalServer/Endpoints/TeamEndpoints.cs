/*
 * Turns the team requests into calls on TeamBook and its outcomes into envelopes. Each handler but
 * the month boards starts with Seeded, which has the seeded teams set up before the tables are
 * read and returns the caller's id. Malformed input gives BadRequest, while a request TeamBook
 * turns down gives Refused with its text. Join, quit and dissolve share WithTeamIdAsync and differ
 * only in the action passed in; the two month boards share Board and differ only in the month.
 */
using System.Globalization;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// Teams: the user's own, the camp page by page, lookups by code, the search and a random team,
/// create and edit, join, quit and dissolve, and the month boards (the members board, shared
/// with the challenge rounds, is <see cref="BoardEndpoints"/>'). Membership and the manager's
/// rights are checked here on every call; refusals come back as readable 7000 replies.
/// </summary>
public sealed class TeamEndpoints : IApiEndpoints
{
    public const string MyPath = "/core/dao/range";
    public const string PublicPagePath = "/core/dao/range/public/page";
    public const string CreatePath = "/core/dao/range/create";
    public const string UpdatePath = "/core/dao/range/update";
    public const string CodePath = "/core/dao/range/code";
    public const string JoinPath = "/core/dao/range/join";
    public const string QuitPath = "/core/dao/range/quit";
    public const string DestroyPath = "/core/dao/range/destroy";
    public const string MonthBoardPath = "/core/dao/range/month/rank50";
    public const string LastMonthBoardPath = "/core/dao/range/month/rank50/last";
    public const string RandomPath = "/core/dao/range/random";
    public const string SearchPath = "/core/dao/range/search";

    /// <summary>Longer bodies are no team form.</summary>
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>Pages beyond this are never asked for by a real list; they would only make the query skip far.</summary>
    public const int MaxPage = 10_000;

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet(MyPath, My);
        api.MapGet(PublicPagePath, PublicPage);
        api.MapPost(CreatePath, CreateAsync);
        api.MapPost(UpdatePath, UpdateAsync);
        api.MapGet(CodePath, ByCode);
        api.MapPost(JoinPath, JoinAsync);
        api.MapPost(QuitPath, QuitAsync);
        api.MapPost(DestroyPath, DestroyAsync);
        api.MapGet(MonthBoardPath, (HttpContext http, ServerState state, TimeProvider time) => MonthBoard(http, state, time.GetLocalNow()));
        // AddMonths clamps the day, so the 31st becomes the last day of a shorter month and the
        // result still lies in the previous month.
        api.MapGet(LastMonthBoardPath, (HttpContext http, ServerState state, TimeProvider time) => MonthBoard(http, state, time.GetLocalNow().AddMonths(-1)));
        api.MapGet(RandomPath, RandomTeam);
        api.MapGet(SearchPath, Search);
    }

    private static EnvelopeResult My(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = Seeded(http, state, time);
        // The records are built and listed inside the callback, while the context is at hand.
        var teams = state.WithTables(db => TeamBook.Mine(db, userId).Select(TeamBook.ToRecord).ToList());
        return Envelope.Success(new { data = teams });
    }

    private static EnvelopeResult PublicPage(HttpContext http, ServerState state, TimeProvider time)
    {
        Seeded(http, state, time);
        // Pages count from 0. A missing or non-numeric value fails TryInt and is refused the same
        // way as one out of range.
        if (!TryInt(http, "page", out var page) || !TryInt(http, "size", out var size) || page is < 0 or > MaxPage || size < 1)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "page or size missing or out of range");
        }

        // Too large a size is cut down, not refused. The reply carries the reduced value, so the
        // client can see which page size was really used.
        size = Math.Min(size, TeamBook.MaxPageSize);
        var (teams, next) = state.WithTables(db => TeamBook.PublicPage(db, page, size));
        return Envelope.Success(new { page, size, next, data = teams.Select(TeamBook.ToRecord).ToList() });
    }

    /// <summary>Any team, public or not: invitations carry the codes of private teams too.</summary>
    private static EnvelopeResult ByCode(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = Seeded(http, state, time);
        var code = http.Request.Query["code"].ToString();
        if (code.Length == 0)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "code missing");
        }

        // Team and membership are read in one callback. An unknown code is a Refused reply with
        // text for the user; only an absent code counts as a bad request.
        return state.WithTables(db =>
        {
            if (db.Set<TeamRow>().FirstOrDefault(t => t.Code == code) is not { } team)
            {
                return Envelope.Failure(ResultCodes.Refused, TeamBook.NoSuchTeam);
            }

            return Envelope.Success(new { hasJoin = TeamBook.IsMember(db, team.Id, userId), data = TeamBook.ToRecord(team) });
        });
    }

    private static async Task<EnvelopeResult> CreateAsync(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = Seeded(http, state, time);
        // Null means the body could not be read as a team. Missing fields do not lead here: title
        // and brief become empty and continueMinutes becomes -1, and the entry goes on to
        // TeamBook.Create.
        if (await ReadEntryAsync(http) is not { } entry)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "unreadable team");
        }

        // An id sent in the body is dropped, so a create call cannot name an existing team.
        var outcome = TeamBook.Create(state, userId, entry with { Id = null }, time.GetUtcNow());
        // The outcome holds either a Value or a Refusal; the null-forgiving mark relies on Refusal
        // being set whenever Value is null.
        return outcome.Value is { } team ? Envelope.Success(TeamBook.ToRecord(team)) : Envelope.Failure(ResultCodes.Refused, outcome.Refusal!);
    }

    private static async Task<EnvelopeResult> UpdateAsync(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = Seeded(http, state, time);
        // The pattern demands both a readable entry and a non-empty id, since an update has to say
        // which team it means.
        if (await ReadEntryAsync(http) is not { Id: { Length: > 0 } } entry)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "unreadable team or id missing");
        }

        var outcome = TeamBook.Update(state, userId, entry, time.GetUtcNow());
        return outcome.Value is { } team ? Envelope.Success(TeamBook.ToRecord(team)) : Envelope.Failure(ResultCodes.Refused, outcome.Refusal!);
    }

    /// <summary>
    /// Only the refusal text is passed on; null means the user has joined, and the reply then
    /// carries no data.
    /// </summary>
    private static Task<EnvelopeResult> JoinAsync(HttpContext http, ServerState state, TimeProvider time) =>
        WithTeamIdAsync(http, state, time, (userId, id) => TeamBook.Join(state, userId, id, time.GetUtcNow()).Refusal);

    private static Task<EnvelopeResult> QuitAsync(HttpContext http, ServerState state, TimeProvider time) =>
        WithTeamIdAsync(http, state, time, (userId, id) => TeamBook.Quit(state, userId, id, time.GetUtcNow()).Refusal);

    private static Task<EnvelopeResult> DestroyAsync(HttpContext http, ServerState state, TimeProvider time) =>
        WithTeamIdAsync(http, state, time, (userId, id) =>
        {
            // The limit is read from the shared config on each call, so a changed value applies
            // from the next dissolve.
            var limit = state.WithShared<GlobalConfigState, int>(c => c.DaoRangeDestroyLimit);
            return TeamBook.Destroy(state, userId, id, limit).Refusal;
        });

    /// <summary>
    /// Fixes the month in a reader that Board calls only after its own checks have passed.
    /// </summary>
    private static EnvelopeResult MonthBoard(HttpContext http, ServerState state, DateTimeOffset month) =>
        Board(http, state, (db, id, userId) => TeamBook.MonthBoard(db, id, userId, month));

    // Boards are for members; an id that is no team gets an empty board.
    private static EnvelopeResult Board(HttpContext http, ServerState state, Func<OrvioDbContext, string, string, TeamBook.Board> read)
    {
        var id = http.Request.Query["id"].ToString();
        if (id.Length == 0)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "id missing");
        }

        var userId = ApiCaller.Get(http).UserId;
        // The order of checks decides the reply: an unknown id gives an empty board, an existing
        // team the caller is not in gives a refusal, and only then is the board read.
        return state.WithTables(db =>
        {
            if (TeamBook.Find(db, id) is null)
            {
                // Carries the same three keys as the full reply below, so a client can read both
                // alike.
                return Envelope.Success(new { data = Array.Empty<object>(), myScore = "0", myRank = 0 });
            }

            if (!TeamBook.IsMember(db, id, userId))
            {
                return Envelope.Failure(ResultCodes.Refused, TeamBook.NotMember);
            }

            var board = read(db, id, userId);
            return Envelope.Success(new
            {
                data = board.Rows.Select(r => new { id = r.Id, name = r.Name, rank = r.Rank, score = r.Score, extendAttr1 = r.ExtendAttr1 }).ToList(),
                myScore = board.MyScore,
                myRank = board.MyRank,
            });
        });
    }

    private static EnvelopeResult RandomTeam(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = Seeded(http, state, time);
        // Null when there is no team to offer; the reply is then still a success, but an object
        // without daoCode.
        var code = state.WithTables(db => TeamBook.RandomCode(db, userId, Random.Shared));
        return code is null ? Envelope.Success(new { }) : Envelope.Success(new { daoCode = code });
    }

    /// <summary>The search text is free user text: compared as data, never built into a query.</summary>
    private static EnvelopeResult Search(HttpContext http, ServerState state, TimeProvider time)
    {
        Seeded(http, state, time);
        var byTitle = http.Request.Query["byTitle"].ToString();
        var text = http.Request.Query["searchText"].ToString().Trim();
        // The comparison is exact and case-sensitive: "True" and "False" pass, "true" or an absent
        // value is a bad request. Text of blanks only is empty after the trim and refused too.
        if (text.Length == 0 || (byTitle != "True" && byTitle != "False"))
        {
            return Envelope.Failure(ResultCodes.BadRequest, "byTitle or searchText missing");
        }

        // Overlong text gets an empty result without a query; it is a search that finds nothing,
        // not an error.
        if (text.Length > TeamBook.MaxTitleLength * 2)
        {
            return Envelope.Success(Array.Empty<object>());
        }

        return Envelope.Success(state.WithTables(db => TeamBook.Search(db, byTitle == "True", text).Select(TeamBook.ToRecord).ToList()));
    }

    /// <summary>
    /// The act delegate gets the user id and team id and returns null on success or the refusal
    /// text, which becomes the reply. It is not called when the id is missing.
    /// </summary>
    private static async Task<EnvelopeResult> WithTeamIdAsync(HttpContext http, ServerState state, TimeProvider time, Func<string, string, string?> act)
    {
        var userId = Seeded(http, state, time);
        // The id comes from the posted form here, while the boards take it from the query string.
        if (await FormReader.ReadAsync(http) is not { } form || form["id"].ToString() is not { Length: > 0 } id)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "id missing");
        }

        return act(userId, id) is { } refusal ? Envelope.Failure(ResultCodes.Refused, refusal) : Envelope.Success();
    }

    /// <summary>
    /// SeedOnce is called on each request that passes here, so it must stay harmless to repeat.
    /// Handlers that need no user id call this for the seeding alone and ignore the result.
    /// </summary>
    private static string Seeded(HttpContext http, ServerState state, TimeProvider time)
    {
        TeamBook.SeedOnce(state, time.GetLocalNow());
        return ApiCaller.Get(http).UserId;
    }

    /// <summary>
    /// An absent key reads as an empty string and fails to parse. A leading sign is accepted, so
    /// "-1" parses and it is the caller's range check that turns it down.
    /// </summary>
    private static bool TryInt(HttpContext http, string key, out int value) =>
        int.TryParse(http.Request.Query[key].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    // The team JSON of the forms; only the keys the user sets are taken, the rest is the server's.
    private static Task<TeamBook.TeamEntry?> ReadEntryAsync(HttpContext http) => JsonBody.ReadObjectAsync(http, MaxBodyBytes, static root => new TeamBook.TeamEntry(
        JsonBody.Text(root, "id"),
        JsonBody.Text(root, "title") ?? string.Empty,
        JsonBody.Text(root, "brief") ?? string.Empty,
        JsonBody.Int(root, "continueMinutes") ?? -1,
        JsonBody.IsTrue(root, "allowOpen")));
}
