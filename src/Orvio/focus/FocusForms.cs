using Orvio.Core;
using Orvio.Player;

namespace Orvio.Focus;

/// <summary>What the focus pages' calls share: a body naming the target's flower and the video behind a claim.</summary>
public static class FocusForms
{
    /// <summary>A body that names the target's flower under "flowerId", or leaves the key out when there is none.</summary>
    public static Dictionary<string, string?> ForFlower(string? flowerId)
    {
        var body = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (flowerId is not null)
        {
            body["flowerId"] = flowerId;
        }

        return body;
    }

    /// <summary>Adds what the server is told of the video behind a claim; without one the fields stay empty and "flag" is false.</summary>
    public static void AddVideo(Dictionary<string, string?> body, AdClaim? ad)
    {
        ArgumentNullException.ThrowIfNull(body);
        body["ecpm"] = ad?.Ecpm;
        body["ritId"] = ad?.RitId;
        body["adnName"] = ad?.AdnName;
        body["transId"] = ad?.TransId;
        body["flag"] = ad?.PlayedToEnd == true ? bool.TrueString : bool.FalseString;
    }
}
