using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Player;

/// <summary>
/// The whole program started for a returning user, on the home page, with a recording shell for
/// toasts and message boxes; the mail and task replies are the test's. Finds what the pages show.
/// </summary>
internal sealed class InboxBed : IDisposable
{
    public InboxBed(string mailJson, string tasksJson = "[]")
    {
        Startup.Reply("/core/user/email", mailJson);
        Startup.Reply("/core/user/task", tasksJson);
        Startup.Reply(GlobalPrefabManager.UpdatePath, "null");
    }

    public StartupTestBed Startup { get; } = new();

    public EngineHarness Harness => Startup.Harness;

    public RecordingShell Shell { get; private set; } = null!;

    public IEnumerable<ApiCall> CallsTo(string path) => Startup.Api.Calls.Where(c => c.Path == path);

    public TopController Top => GlobalPrefabManager.Instance.MainPage.GetComponentInChildren<TopController>(includeInactive: true)!;

    public HomeController Home => GlobalPrefabManager.Instance.MainPage.GetComponentInChildren<HomeController>(includeInactive: true)!;

    /// <summary>Starts the program and waits on the home page until the start-up syncs are in.</summary>
    public InboxBed ToHome()
    {
        StartupTestBed.SeedReturningUser();
        Startup.Start();
        Startup.RunUntilHome();
        RunUntil(() => Startup.Count("/core/user/task") > 0 && Startup.Count("/core/user/email") > 0, "the start-up's task and mail syncs");
        Harness.RunFor(1.5);
        Shell = RecordingShell.Install();
        return this;
    }

    /// <summary>The open page or popup with this behaviour, the newest first; null when none.</summary>
    public T? Open<T>()
        where T : Component =>
        Harness.Canvas.GetComponentsInChildren<T>().LastOrDefault(c => !c.Owner.IsDestroyed);

    public RewardGainTimeController? Reveal => Open<RewardGainTimeController>();

    /// <summary>The first active object of that name under <paramref name="root"/>.</summary>
    public static SceneObject Under(SceneObject root, string name) =>
        Walk(root).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)
        ?? throw new InvalidOperationException("nothing shown is called " + name + " under " + root.Name);

    public static bool Shows(SceneObject root, string name) => Walk(root).Any(o => o.Name == name && o.ActiveInHierarchy);

    public void Tap(SceneObject target)
    {
        Harness.Tap(target);
        Harness.Step();
    }

    public void RunFor(double seconds) => Harness.RunFor(seconds);

    public void RunUntil(Func<bool> condition, string what, double maxSeconds = 10) =>
        Harness.RunUntil(condition, what, TimeSpan.FromSeconds(maxSeconds));

    public void Dispose() => Startup.Dispose();

    private static IEnumerable<SceneObject> Walk(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Children)
        {
            foreach (var below in Walk(child))
            {
                yield return below;
            }
        }
    }
}
