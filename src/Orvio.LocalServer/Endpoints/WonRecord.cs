namespace Orvio.LocalServer.Endpoints;

/// <summary>The won-reward record a draw replies with: what was won, already claimed.</summary>
internal static class WonRecord
{
    public static object Create(DateTimeOffset now, string bizCode, string rewards) => new
    {
        id = "w" + Guid.NewGuid().ToString("N")[..16],
        createTime = now.ToUnixTimeMilliseconds(),
        updateTime = now.ToUnixTimeMilliseconds(),
        bizCode,
        winTime = now.ToUnixTimeMilliseconds(),
        rewardContent = rewards,
        status = "Claim",
    };
}
