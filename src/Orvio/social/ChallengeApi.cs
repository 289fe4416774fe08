using System.Text.Json;
using Orvio.Core;
using Orvio.Player;

namespace Orvio.Social;

/// <summary>
/// The challenge calls: the own rounds, the public pages, a lookup by share code, creating and
/// editing, joining, quitting, dissolving, both claims, a challenge's round history and its
/// members board. Join, dissolve, history and edit name the challenge; quit and the claims the round.
/// </summary>
public static class ChallengeApi
{
    public const string MyPath = "/core/challenge/my";
    public const string CodePath = "/core/challenge/code";
    public const string PublicPagePath = "/core/challenge/public/page";
    public const string CreatePath = "/core/challenge/create";
    public const string UpdatePath = "/core/challenge/update";
    public const string JoinPath = "/core/challenge/join";
    public const string QuitPath = "/core/challenge/quit";
    public const string DestroyPath = "/core/challenge/destroy";
    public const string RewardPath = "/core/challenge/reward";
    public const string Reward1Path = "/core/challenge/reward1";
    public const string HistoryPath = "/core/challenge/history";
    public const string MemberRankPath = "/core/dao/range/member/rank50";
    public const string IdKey = "id";

    public static Task<ResponseBody<DataListReply<ChallengeDomain>>> My(bool tips) =>
        OrvioRequest.GetReply<DataListReply<ChallengeDomain>>(MyPath, RequestOptions.Tipped(tips));

    /// <summary>One page of the public rounds; always with tips.</summary>
    public static Task<ResponseBody<PageReply<ChallengeDomain>>> PublicPage(int page, int size) =>
        OrvioRequest.GetReply<PageReply<ChallengeDomain>>(PublicPagePath, new RequestOptions
        {
            Tips = true,
            Query = TeamApi.PageQuery(page, size),
        });

    /// <summary>The round with this share code; with tips.</summary>
    public static Task<ResponseBody<CodeLookupReply<ChallengeDomain>>> ByCode(string code) => TeamApi.CodeLookup<ChallengeDomain>(CodePath, code);

    /// <summary>Sends a new challenge (the record's JSON form); always with tips.</summary>
    public static Task<ResponseBody<NoReply>> Create(ChallengeDomain challenge) => PostRecord(CreatePath, challenge);

    /// <summary>Sends an edit; the record's id is the challenge's.</summary>
    public static Task<ResponseBody<NoReply>> Update(ChallengeDomain challenge) => PostRecord(UpdatePath, challenge);

    public static Task<ResponseBody<NoReply>> Join(string? challengeId) => PostId(JoinPath, challengeId);

    public static Task<ResponseBody<NoReply>> Quit(string? roundId) => PostId(QuitPath, roundId);

    public static Task<ResponseBody<NoReply>> Destroy(string? challengeId) => PostId(DestroyPath, challengeId);

    /// <summary>Claims a finished round's reward (<paramref name="principal"/> false) or its principal; the reply is the won-reward record.</summary>
    public static async Task<ResponseBody<RewardWinningRecordDomain>> Claim(string? roundId, bool principal)
    {
        var reply = await OrvioRequest.PostReply<RecordReply<RewardWinningRecordDomain>>(principal ? Reward1Path : RewardPath, IdForm(roundId), RequestOptions.WithTips);
        return reply.Select(r => r.Record);
    }

    /// <summary>The challenge's rounds, newest first; with tips, dropped once <paramref name="owner"/>'s page is gone.</summary>
    public static Task<ResponseBody<RecordListReply<ChallengeHistoryItemDomain>>> History(string? challengeId, Component owner) =>
        OrvioRequest.GetReply<RecordListReply<ChallengeHistoryItemDomain>>(HistoryPath, new RequestOptions
        {
            Tips = true,
            Query = IdForm(challengeId),
            Owner = owner,
        });

    /// <summary>The JSON body of a create or edit: null texts left out, dates never set as the empty date.</summary>
    public static string Body(ChallengeDomain challenge) => JsonSerializer.Serialize(challenge, JsonSettings.Settings);

    private static Task<ResponseBody<NoReply>> PostRecord(string path, ChallengeDomain challenge) =>
        OrvioRequest.PostJson<NoReply>(path, Body(challenge), RequestOptions.WithTips);

    private static Task<ResponseBody<NoReply>> PostId(string path, string? id) =>
        OrvioRequest.PostReply<NoReply>(path, IdForm(id), RequestOptions.WithTips);

    private static Dictionary<string, string?> IdForm(string? id) => new(StringComparer.Ordinal) { [IdKey] = id };
}
