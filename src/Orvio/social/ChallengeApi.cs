using System.Globalization;
using Orvio.Core;

namespace Orvio.Social;

/// <summary>The challenge calls the stores make: the own rounds and a lookup by share code.</summary>
public static class ChallengeApi
{
    public const string MyPath = "/core/challenge/my";
    public const string CodePath = "/core/challenge/code";
    public const string PublicPagePath = "/core/challenge/public/page";

    public static Task<ResponseBody<DataListReply<ChallengeDomain>>> My(bool tips) =>
        OrvioRequest.GetReply<DataListReply<ChallengeDomain>>(MyPath, RequestOptions.Tipped(tips));

    /// <summary>One page of the public rounds; always with tips.</summary>
    public static Task<ResponseBody<PageReply<ChallengeDomain>>> PublicPage(int page, int size) =>
        OrvioRequest.GetReply<PageReply<ChallengeDomain>>(PublicPagePath, new RequestOptions
        {
            Tips = true,
            Query = new Dictionary<string, string?>(StringComparer.Ordinal)
            {
                ["page"] = page.ToString(CultureInfo.InvariantCulture),
                ["size"] = size.ToString(CultureInfo.InvariantCulture),
            },
        });

    /// <summary>The round with this share code; with tips.</summary>
    public static Task<ResponseBody<CodeLookupReply<ChallengeDomain>>> ByCode(string code) => TeamApi.CodeLookup<ChallengeDomain>(CodePath, code);
}
