using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The run that a catch or a focus record names: "fishingId", the planned "continueDuration" and
/// the client's "clientLastMinute", each within the run limits of <see cref="CatchState"/>.
/// </summary>
internal readonly record struct RunForm(string RunId, int Duration, int ClientLastMinute)
{
    /// <summary>The run of the form, or null when a field is missing or out of range.</summary>
    public static RunForm? Read(IFormCollection form)
    {
        var runId = form["fishingId"].ToString();
        if (runId.Length is 0 or > CatchState.MaxRunIdLength
            || FormReader.ReadInt(form, "continueDuration") is not { } duration
            || FormReader.ReadInt(form, "clientLastMinute") is not { } clientLastMinute
            || duration is < 1 or > CatchState.MaxContinueDuration
            || clientLastMinute < 0)
        {
            return null;
        }

        return new RunForm(runId, duration, clientLastMinute);
    }
}
