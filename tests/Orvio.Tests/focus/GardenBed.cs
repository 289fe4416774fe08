/*
 * Prepares the shared managers and page templates that garden tests rely on, then opens the garden
 * and hands out its pots, pages and message boxes. The constructor fills the manager singletons
 * once the base bed exists, Flower adds plants to the yard list, and OpenGarden builds the frame
 * and stores the Garden controller. Pot and Tap go through Garden, so they need OpenGarden first.
 * FocusPage, SowForm and LastBox search again on each read and so follow pages that open and
 * close.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Focus;

/// <summary>
/// The garden tab inside the main frame on the stub-routed test engine, with the focus page, the
/// sow-seed form and the shared popups in the catalogue, and a garden to seed by pot.
/// </summary>
internal sealed class GardenBed : StubApiBed
{
    public const string UserId = "2026122777776666";

    public GardenBed(string potMask = "111", int crystals = 10, int coins = 0)
        : base(UserId, () => new GlobalSettings { FlowerPotLockMask = potMask.ToCharArray() }, new DateTimeOffset(2026, 12, 27, 9, 0, 0, TimeSpan.Zero), static () =>
        {
            WidgetPages.Register();
            FocusPageTemplate.Register();
            FlowerSowSeedTemplate.Register();
            RewardRevealTemplate.Register();
        })
    {
        // The base constructor has already run here, and the player's BaseData must exist by now
        // because it is changed in place and not replaced.
        PlayerManager.Instance.BaseData!.TimeDews = crystals;
        PlayerManager.Instance.BaseData.TimePrana = coins;
        PlayerManager.Instance.BaseData.Nickname = "青禾";
        TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 2, Progress = 10 };
        // Fresh empty lists replace whatever the singletons held before; Flower needs the yard
        // list to be non-null.
        YardManager.Instance.BaseData = [];
        TodayFocusManager.Instance.BaseData = [];
        Orvio.Player.UserEmailManager.Instance.BaseData = [];
        ChallengeManager.Instance.BaseData = [];
        DaoRangeManager.Instance.BaseData = [];
    }

    public FlowerGroupController Garden { get; private set; } = null!;

    public FlowerItemController Pot(int i) => Garden.FlowerItemControllers[i];

    /// <summary>A growing flower in <paramref name="pot"/>: kept <paramref name="keptDaysAgo"/> days ago (null: never), created <paramref name="ageMinutes"/> ago.</summary>
    public static FlowerDomain Flower(int pot, int keepDays = 3, int? keptDaysAgo = 1, double ageMinutes = 3000, string? id = null, int minutes = 25)
    {
        // One clock reading serves all the dates. With the defaults the flower was created 3000
        // minutes (50 hours) ago and last kept one day ago; StartDate stays five days back
        // whatever the arguments.
        var now = TimeTools.GetSystemTime();
        var flower = new FlowerDomain
        {
            Id = id ?? "flower-" + pot,
            Title = "花" + pot,
            Status = nameof(FlowerStatusEnum.Normal),
            Location = pot,
            KeepDays = keepDays,
            LifeDay = 7,
            ContinueMinutes = minutes,
            StartDate = now.AddDays(-5),
            CreateTime = now.AddMinutes(-ageMinutes),
            LastKeepDateTime = keptDaysAgo is { } d ? now.AddDays(-d) : null,
        };
        // This changes the data alone; nothing here redraws pots that are already shown.
        YardManager.Instance.BaseData!.Add(flower);
        return flower;
    }

    /// <summary>Builds the main frame and shows the garden tab.</summary>
    public FlowerGroupController OpenGarden()
    {
        Harness.Run(() =>
        {
            var manager = GlobalPrefabManager.Instance;
            var group = HomeFrameTemplate.Build(manager.MainPage);
            manager.LoadPage.SetActive(false);
            manager.MainPage.SetActive(true);
            group.JumpToPage(PageType.Flower);
            Garden = manager.MainPage.GetComponentInChildren<FlowerGroupController>()!;
        });
        Harness.Step();
        return Garden;
    }

    public void Tap(int pot) => Harness.Run(() => Pot(pot).OnTap());

    /// <summary>
    /// Null when no focus page is open; two open at once make SingleOrDefault throw, which fails
    /// the test.
    /// </summary>
    public FocusPageController? FocusPage => Harness.Canvas.GetComponentsInChildren<FocusPageController>().SingleOrDefault();

    public FlowerSowSeedController? SowForm => Harness.Canvas.GetComponentsInChildren<FlowerSowSeedController>().SingleOrDefault();

    /// <summary>
    /// Throws when no box has been shown yet.
    /// </summary>
    public MessageBoxRequest LastBox => Shell.MessageBoxes[^1];

    public void Submit(MessageBoxRequest box) => Harness.Run(() => box.OnSubmit!());
}
