using System.Text.Json;
using Orvio.Core;
using Orvio.Player;

namespace Orvio.Focus;

/// <summary>The garden's server calls: the list, planting, watering, removal, the harvest and the gold jar.</summary>
public static class GardenApi
{
    public const string ListPath = "/flower/list";
    public const string AddPath = "/flower/add";
    public const string WaterPath = "/flower/water";
    public const string CleanPath = "/flower/clean";
    public const string HarvestPath = "/flower/harvest";
    public const string JarPath = "/core/user/time/reward/open";

    public static Task<ResponseBody<RecordListReply<FlowerDomain>>> List(bool tips) =>
        OrvioRequest.GetReply<RecordListReply<FlowerDomain>>(ListPath, RequestOptions.Tipped(tips));

    /// <summary>Plants <paramref name="flower"/>: the whole record as JSON, nulls left out; always with tips.</summary>
    public static Task<ResponseBody<FlowerAddReply>> Add(FlowerDomain flower) =>
        OrvioRequest.PostJsonReply<FlowerAddReply>(AddPath, JsonSerializer.Serialize(flower, JsonSettings.Settings));

    public static Task<ResponseBody<FlowerWaterReply>> Water(string? flowerId) =>
        OrvioRequest.PostReply<FlowerWaterReply>(WaterPath, FlowerBody(flowerId), RequestOptions.WithTips);

    public static Task<ResponseBody<NoReply>> Clean(string? flowerId) =>
        OrvioRequest.PostReply<NoReply>(CleanPath, FlowerBody(flowerId), RequestOptions.WithTips);

    public static Task<ResponseBody<RewardWinningRecordDomain>> Harvest(string? flowerId) =>
        WonRewardReply.Post(HarvestPath, FlowerBody(flowerId));

    /// <summary>Opens the gold jar with an empty body.</summary>
    public static Task<ResponseBody<RewardWinningRecordDomain>> OpenJar() =>
        WonRewardReply.Post(JarPath, new Dictionary<string, string?>());

    private static Dictionary<string, string?> FlowerBody(string? flowerId) => new(StringComparer.Ordinal) { ["flowerId"] = flowerId };
}

/// <summary>The planting's answer: the server's id, series, start date and protection date, each optional.</summary>
public sealed record FlowerAddReply(string? Id, string? SeriesCode, DateTime? StartDate, DateTime? LastProtectDateTime) : IReply<FlowerAddReply>
{
    public static FlowerAddReply Read(JsonElement records)
    {
        if (ReplyFields.OfOptional(records, "planting") is not { } f)
        {
            return new FlowerAddReply(null, null, null, null);
        }

        return new FlowerAddReply(f.Text("id"), f.Text("seriesCode"), f.Date("startDate"), f.Date("lastProtectDateTime"));
    }
}

/// <summary>A watering's answer: the flower's kept days (a missing key reads 0) and whether a time coin came with it.</summary>
public sealed record FlowerWaterReply(int KeepDays, bool GettingPrana) : IReply<FlowerWaterReply>
{
    public static FlowerWaterReply Read(JsonElement records)
    {
        if (ReplyFields.OfOptional(records, "watering") is not { } f)
        {
            return new FlowerWaterReply(0, false);
        }

        return new FlowerWaterReply(f.Int("keepDays") ?? 0, f.Bool("gettingPrana") ?? false);
    }
}
