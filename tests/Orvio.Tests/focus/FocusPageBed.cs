using Orvio.Core;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Focus;

/// <summary>
/// The real focus page opened from its template on the stub-routed test engine, with a partner loaded.
/// </summary>
internal sealed class FocusPageBed : StubApiBed
{
    public const string UserId = "2026122766667777";

    public FocusPageBed(DateTimeOffset? phoneTime = null, TimeSpan? frame = null)
        : base(UserId, () => new GlobalSettings { GuideShowStore = true }, phoneTime ?? new DateTimeOffset(2026, 12, 27, 9, 0, 0, TimeSpan.Zero), static () => Orvio.Tests.Shell.BarePages.Register(GlobalPrefabEnum.TimeStorePrefab), frame)
    {
        TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 2, Progress = 10 };
    }

    public FocusPageController Page { get; private set; } = null!;

    public string[] LogLines => Page.FocusLogShow!.Message.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Opens the page as an opener does and hands it <paramref name="flower"/>; the focus phase is due 813 ms later.</summary>
    public FocusPageController Open(FlowerDomain? flower)
    {
        Harness.Run(() =>
        {
            GlobalTempSpace.Instance.UnSelectedFlower();
            var root = GlobalPrefabManager.Instance.OpenPage(FocusPageTemplate.Create(), null, true);
            Page = root.GetComponent<FocusPageController>()!;
            Page.DataInit(LifeLogType.Focus, flower);
        });
        Harness.Step();
        return Page;
    }

    /// <summary>Opens the page and lets its focus phase start.</summary>
    public FocusPageController OpenStarted(FlowerDomain? flower)
    {
        Open(flower);
        RunFor(1);
        return Page;
    }

    /// <summary>The last message box's submit, as a tap on it does.</summary>
    public void Submit(MessageBoxRequest box) => Harness.Run(() => box.OnSubmit!());

    public void Step()
    {
        Api.Flush();
        Harness.Step();
    }
}
