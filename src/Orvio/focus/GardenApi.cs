using Orvio.Core;

namespace Orvio.Focus;

/// <summary>The garden calls the stores make: the flower list.</summary>
public static class GardenApi
{
    public const string ListPath = "/flower/list";

    public static Task<ResponseBody<RecordListReply<FlowerDomain>>> List(bool tips) =>
        OrvioRequest.GetReply<RecordListReply<FlowerDomain>>(ListPath, RequestOptions.Tipped(tips));
}
