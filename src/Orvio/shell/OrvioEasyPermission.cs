namespace Orvio.Shell;

/// <summary>
/// The bridge to the phone's permission helper: start-up set-up, a request with a rationale and
/// the battery-optimisation exemption. The platform services stand for the helper, so a desktop
/// answers as the helper would off the phone: every permission granted, already exempt.
/// </summary>
public static class OrvioEasyPermission
{
    /// <summary>Sets the helper up; once per run at start-up. The debug flag has no effect on the platform services.</summary>
    public static void Init(bool debug) => GameEngine.Current.Services.Permissions.Initialize();

    /// <summary>
    /// Asks for <paramref name="perms"/>, explaining why with <paramref name="alertInfo"/> and
    /// <paramref name="alertMessage"/>. The answer is raised on <paramref name="requestCallbacks"/>
    /// on the main thread, never inside this call; a request that cannot be made counts as denied.
    /// </summary>
    public static void RequestPermission(string perms, string? alertInfo, string? alertMessage, PermissionCallbacks requestCallbacks)
    {
        ArgumentNullException.ThrowIfNull(perms);
        ArgumentNullException.ThrowIfNull(requestCallbacks);
        var engine = GameEngine.Current;
        Task<PermissionAnswer> answer;
        try
        {
            answer = engine.Services.Permissions.RequestAsync(perms, alertInfo ?? string.Empty, alertMessage ?? string.Empty);
        }
        catch (Exception exception)
        {
            answer = Task.FromException<PermissionAnswer>(exception);
        }

        // The helper may answer on any thread; the answer is handled on the main thread only.
        var context = engine.Context;
        var log = engine.Log;
        answer.ContinueWith(
            done => context.Post(_ => Deliver(perms, done, requestCallbacks, log), null),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Whether the program is exempt from battery optimisation (true where there is none).</summary>
    public static bool IsIgnoringBatteryOptimizations() => GameEngine.Current.Services.VendorSettings.IsIgnoringBatteryOptimizations;

    /// <summary>Asks the system to exempt the program from battery optimisation.</summary>
    public static void IgnoreBatteryOptimization() => GameEngine.Current.Services.VendorSettings.RequestIgnoreBatteryOptimization();

    private static void Deliver(string permission, Task<PermissionAnswer> done, PermissionCallbacks callbacks, EngineLog log)
    {
        var answer = PermissionAnswer.Denied;
        if (done.IsCompletedSuccessfully)
        {
            answer = done.Result;
        }
        else if (done.Exception is { } failure)
        {
            // A request that broke is not a grant: the caller hears a refusal instead of nothing.
            log.Exception(failure.GetBaseException());
        }

        callbacks.Raise(permission, answer);
    }
}
