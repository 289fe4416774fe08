/*
 * Sets up known player data and opens the two pages the tests drive. The constructor gives the
 * base a user, settings, a fixed clock and the page templates, then resets the manager singletons.
 * The seeding helpers write straight into those managers, so tests call them before OpenChooser or
 * OpenToday. Message boxes are answered by running their handlers through the harness.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Focus;

/// <summary>
/// The focus target chooser and today's list on the stub-routed test engine, with the focus page
/// and the single-input dialog in the catalogue, and a garden, rounds, teams and items to seed.
/// </summary>
internal sealed class ChooserBed : StubApiBed
{
    public const string UserId = "2026122788889999";

    /// <summary>
    /// The base constructor finishes before this body runs, so the managers are filled once the
    /// engine is there. Without a settings factory a plain GlobalSettings is used.
    /// </summary>
    public ChooserBed(Func<GlobalSettings>? settings = null)
        : base(UserId, settings ?? (static () => new GlobalSettings()), new DateTimeOffset(2026, 12, 27, 9, 0, 0, TimeSpan.Zero), static () =>
        {
            WidgetPages.Register();
            FocusPageTemplate.Register();
            TodayFocusTemplate.Register();
            FlowerGroupFocusTemplate.Register();
        })
    {
        TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 2, Progress = 10 };
        // The managers are singletons, so these fresh lists drop what an earlier test added and
        // give the seeding helpers a list that is not null.
        YardManager.Instance.BaseData = [];
        ChallengeManager.Instance.BaseData = [];
        DaoRangeManager.Instance.BaseData = [];
        TodayFocusManager.Instance.BaseData = [];
    }

    /// <summary>A growing garden flower in <paramref name="pot"/>, waiting for today's keep unless <paramref name="keptToday"/>.</summary>
    public static FlowerDomain Garden(int pot, bool keptToday = false, string? title = null)
    {
        // Kept 3 days of 7, so the flower is not ripe, and a null LastKeepDateTime leaves it
        // waiting for today's keep.
        var flower = new FlowerDomain
        {
            Id = "flower-" + pot,
            Title = title ?? "花" + pot,
            Status = nameof(FlowerStatusEnum.Normal),
            Location = pot,
            KeepDays = 3,
            LifeDay = 7,
            ContinueMinutes = 30,
            LastKeepDateTime = keptToday ? TimeTools.GetSystemTime() : null,
        };
        YardManager.Instance.BaseData!.Add(flower);
        return flower;
    }

    public static ChallengeDomain Round(string id, string userStatus = nameof(ChallengeUserStatusEnum.Progress))
    {
        var round = new ChallengeDomain { Id = id, Title = "挑战" + id, UserStatus = userStatus, Progress = 5, FightDays = 21, ContinueMinutes = 25 };
        ChallengeManager.Instance.BaseData!.Add(round);
        return round;
    }

    public static DaoRangeDomain Team(string id)
    {
        var team = new DaoRangeDomain { Id = id, Title = "小队" + id, ContinueMinutes = 40 };
        DaoRangeManager.Instance.BaseData!.Add(team);
        return team;
    }

    /// <summary>
    /// The clock moves on one second before each add, so no two items are added at the same
    /// instant; one test expects the newer item ahead of the older.
    /// </summary>
    public TodayFocusDomain Item(string info, int focusedToday = 0)
    {
        Harness.PhoneClock.Advance(TimeSpan.FromSeconds(1));
        var item = TodayFocusManager.Instance.AddItem(info);
        Focused(item.Id!, focusedToday);
        return item;
    }

    /// <summary>
    /// Counts focuses under the id of a round, team or item. Zero writes nothing, so an unfocused
    /// item leaves no entry in today's record.
    /// </summary>
    public static void Focused(string id, int times)
    {
        if (times > 0)
        {
            TodayLimitManager.Instance.ChangeTodaySubjectValue(id, SubjectSpaceKeyEnum.FocusTimesToday, times);
        }
    }

    /// <summary>
    /// One frame runs after opening. A lone target is selected one frame later still, so a test
    /// that checks this must step once more.
    /// </summary>
    public FlowerGroupFocusController OpenChooser()
    {
        FlowerGroupFocusController? chooser = null;
        Harness.Run(() => chooser = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.FocusPageRouterPrefab, null, true).GetComponent<FlowerGroupFocusController>());
        Harness.Step();
        return chooser!;
    }

    public TodayFocusController OpenToday()
    {
        TodayFocusController? list = null;
        Harness.Run(() => list = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TodayFocusPrefab, null, true).GetComponent<TodayFocusController>());
        Harness.Step();
        return list!;
    }

    /// <summary>The focus page that is open, or none.</summary>
    public FocusPageController? FocusPage => Harness.Canvas.GetComponentsInChildren<FocusPageController>().SingleOrDefault();

    /// <summary>
    /// Runs the handler directly instead of tapping a button, so the box must have been raised with
    /// one.
    /// </summary>
    public void Submit(MessageBoxRequest box) => Harness.Run(() => box.OnSubmit!());

    public void Cancel(MessageBoxRequest box) => Harness.Run(() => box.OnCancel!());
}
