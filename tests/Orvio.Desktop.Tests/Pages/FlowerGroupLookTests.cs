/*
 * Draws the garden tab inside the main frame, together with the sow-seed form and the harvest page
 * that open from it. CreateSut takes a lock mask and a list of flowers, fills the managers, builds
 * the frame and jumps to the garden. Flower makes a plant whose dates are counted back from now,
 * so the same arguments give the same stage on whatever day the tests run. Each test then brings
 * up its state, settles the engine and checks both the controllers and the saved picture.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Desktop.Tests.Support;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>
/// The garden tab drawn with the real fonts inside the main frame: pots in their stages (empty,
/// thirsty, ripe; protected, selected with its tools, locked), the sow-seed form and the harvest
/// page mid-reveal; saved under /tmp/orvio-garden for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FlowerGroupLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-garden");

    private readonly RenderHost _host;

    public FlowerGroupLookTests(RenderHost host)
    {
        _host = host;
    }

    [Fact]
    public void Garden_EmptyThirstyAndRipePots_DrawEachPotInsideTheBedWithItsMarks()
    {
        // No flower has location 0, so the first pot is empty. The second was last kept yesterday
        // and is thirsty; the third has kept 7 days of a LifeDay of 7 and is ripe.
        using var engine = CreateSut("111", out var garden, () =>
        [
            Flower("f2", "每天读书半小时", 1, keepDays: 3, keptDaysAgo: 1, loseDays: 1),
            Flower("f3", "学会一首新歌", 2, keepDays: 7, keptDaysAgo: 0),
        ]);
        Settle(engine, 90);

        var picture = _host.Save(engine, Width, Height, _folder, "empty-thirsty-ripe");

        var bed = garden.Owner.FindDeep(FlowerGroupTemplate.BedName)!.Rect.WorldRect;
        var pots = garden.FlowerItemControllers;
        foreach (var pot in pots)
        {
            AssertInside(bed, pot.Owner.Rect.WorldRect, pot.Owner.Name);
        }

        // Only the thirsty pot may ask for water: neither the empty pot nor the ripe one, which
        // was kept today, shows the mark.
        Assert.Equal((false, true, false), (pots[0].WaterMark.ActiveSelf, pots[1].WaterMark.ActiveSelf, pots[2].WaterMark.ActiveSelf));
        Assert.True(pots[2].WaitHarvestParticle.ActiveSelf);
        AssertInk(picture, pots[1].TitleText.Owner.Rect.WorldRect, "thirsty pot's title");
        Assert.True(pots[1].TitleText.Layout.Width <= pots[1].TitleText.Rect.Width + 0.5f, "the title fits its pot");
        AssertInk(picture, pots[1].WaterMark.Rect.WorldRect, "water mark");
        Assert.Equal(FlowerItemController.EmptyStatus, pots[0].StatusText!.PlainText);
    }

    [Fact]
    public void Garden_ProtectedPotSelected_ShowsItsToolsAndTheLockedPot()
    {
        // The mask's last character is 0, which locks the third pot. The first flower was
        // protected today, so it carries the shield.
        using var engine = CreateSut("110", out var garden, () =>
        [
            Flower("f1", "早起不赖床", 0, keepDays: 4, keptDaysAgo: 0, protectedDaysAgo: 0),
            Flower("f2", "每天读书半小时", 1, keepDays: 2, keptDaysAgo: 1),
        ]);
        // Tapping the pot selects it, which brings up both the tools bar and the bubble that are
        // checked below.
        engine.Run(() => garden.FlowerItemControllers[0].OnTap());
        Settle(engine, 90);

        var picture = _host.Save(engine, Width, Height, _folder, "protected-selected-locked");

        var pots = garden.FlowerItemControllers;
        Assert.True(pots[0].ShieldMark.ActiveSelf);
        Assert.True(pots[2].IsLocked);
        Assert.True(garden.ToolsBar.ActiveInHierarchy);
        // The bar also holds tools that are switched off, so only active children are compared, in
        // their order in the bar.
        var tools = garden.ToolsBar.Children.Where(t => t.ActiveSelf).Select(t => t.Name).ToList();
        Assert.Equal([FlowerGroupController.FocusTool, FlowerGroupController.CleanTool], tools);
        foreach (var tool in garden.ToolsBar.Children.Where(t => t.ActiveSelf))
        {
            // The clean tool is drawn in jade on its button and the other in the accent's ink, so
            // the expected colour depends on the name.
            AssertInk(picture, tool.Rect.WorldRect, tool.Name, tool.Name == FlowerGroupController.CleanTool ? Theme.Jade : Theme.OnAccent);
        }

        AssertInk(picture, pots[0].DialogObj.Rect.WorldRect, "the selected pot's bubble", Color.FromHex("#185558"));
    }

    [Fact]
    public void SowSeedForm_Opened_DrawsEveryFieldInsideItsCard()
    {
        using var engine = CreateSut("010", out _, () => []);
        FlowerSowSeedController form = null!;
        // Location 1 is the one pot that the mask 010 leaves unlocked. The form opens in a Run of
        // its own, before the next ones fill in its fields.
        engine.Run(() => form = FlowerGroupController.OpenSowForm(1)!);
        engine.Run(() => form.Title.SetTextWithoutNotify("每天背二十个单词"));
        engine.Run(() => form.EveryDay.IsOn = true);
        Settle(engine, 60);

        var picture = _host.Save(engine, Width, Height, _folder, "sow-seed-form");

        var card = form.Owner.FindDeep("Card")!.Rect.WorldRect;
        foreach (var name in new[] { FlowerSowSeedTemplate.TitleFieldName, FlowerSowSeedTemplate.MinutesFieldName, FlowerSowSeedTemplate.HourFieldName, FlowerSowSeedTemplate.SubmitButtonName })
        {
            var box = form.Owner.FindDeep(name)!.Rect.WorldRect;
            AssertInside(card, box, name);
            // Only the submit button is held to a particular ink colour; null leaves the fields
            // without one.
            AssertInk(picture, box, name, name == FlowerSowSeedTemplate.SubmitButtonName ? Theme.OnAccent : null);
        }

        // The fields were only measured against the card, so the card itself still has to be shown
        // to lie on the screen.
        AssertInside(new RectF(0, 0, Width, Height), card, "form card");
    }

    [Fact]
    public void HarvestPage_RipeFlower_TypesTheSummaryAndShowsTheNextButton()
    {
        using var engine = CreateSut("111", out var garden, () => [Flower("f3", "学会一首新歌", 2, keepDays: 7, keptDaysAgo: 0, loseDays: 2)]);
        FlowerHarvestController page = null!;
        engine.Run(() =>
        {
            // Set before the page opens, so that it harvests the flower at location 2, the only
            // one planted.
            garden.LocationSelected = 2;
            page = GlobalPrefabManager.Instance.OpenPage(garden.HarvestTemplate, null, false).GetComponent<FlowerHarvestController>()!;
        });
        // The page types its summary bit by bit. This long settle lets it finish, and the next
        // button, checked below, must be active by then.
        Settle(engine, 600);

        var picture = _host.Save(engine, Width, Height, _folder, "harvest-page");

        Assert.True(page.NextButton.ActiveInHierarchy);
        Assert.Equal(FlowerHarvestController.Comment(2), page.CommentText.PlainText);
        var card = page.Owner.FindDeep("Card")!.Rect.WorldRect;
        AssertInside(new RectF(0, 0, Width, Height), card, "harvest card");
        AssertInk(picture, page.TopText.Owner.Rect.WorldRect, "summary");
        AssertInk(picture, page.NextButton.Rect.WorldRect, "next button", Theme.OnAccent);

        // The end of a harvest as the page leaves it: three rewards in their row and the ways out.
        engine.Run(() =>
        {
            // Puts the page into its final state by hand instead of playing the harvest through:
            // next button off, three rewards filled in, both ways out on.
            page.NextButton.SetActive(false);
            foreach (var (code, amount) in new[] { ("TimeDew", 6), ("BonusFragment", 2), ("Bonus", 1) })
            {
                // Each reward is a copy of the template placed in the row. The code must be one
                // that RewardItemManager knows, as the result of FindByCode is used without a null
                // check.
                page.RewardTemplate.Instantiate(page.RewardParent).GetComponent<TimeRewardItemController>()!.DataInit(RewardItemManager.Instance.FindByCode(code)!, amount, true, true);
            }

            page.NewButton.SetActive(true);
            page.CancelButton.SetActive(true);
        });
        Settle(engine, 120);
        var end = _host.Save(engine, Width, Height, _folder, "harvest-page-rewards");

        var row = page.RewardParent.Rect.WorldRect;
        // Checking the row as well as the card catches a cell that leaves its row yet still lies
        // on the card.
        foreach (var cell in page.RewardParent.Children)
        {
            AssertInside(card, cell.Rect.WorldRect, "reward cell");
            AssertInside(row, cell.Rect.WorldRect, "reward cell in its row");
        }

        // Reads the second picture; in the first one this button had not been switched on yet.
        AssertInk(end, page.NewButton.Rect.WorldRect, "plant again", Theme.OnAccent);
        AssertInside(card, page.CancelButton.Rect.WorldRect, "leave button");
    }

    /// <summary>
    /// LifeDay is fixed at 7, so keepDays: 7 makes a ripe flower. With keepDays: 3, keptDaysAgo: 1
    /// and loseDays: 1 the flower started four days ago and was last kept yesterday. Leaving out
    /// protectedDaysAgo puts the last protection three days back, while 0 means today.
    /// </summary>
    private static FlowerDomain Flower(string id, string title, int location, int keepDays, int keptDaysAgo, int loseDays = 0, int? protectedDaysAgo = null)
    {
        // Read once, so the dates of a flower keep their exact distances from each other.
        var now = TimeTools.GetSystemTime();
        return new FlowerDomain
        {
            Id = id,
            Title = title,
            Location = location,
            Status = nameof(FlowerStatusEnum.Normal),
            FlowerType = nameof(FlowerTypeEnum.Habit),
            LifeDay = 7,
            KeepDays = keepDays,
            LoseDays = loseDays,
            ContinueMinutes = 25,
            AppointedTime = "07:30",
            StartDate = now.AddDays(-keepDays - loseDays),
            LastKeepDateTime = now.AddDays(-keptDaysAgo),
            LastProtectDateTime = protectedDaysAgo is { } p ? now.AddDays(-p) : now.AddDays(-3),
        };
    }

    /// <summary>
    /// The flowers come as a function because their dates need the system time: it is called inside
    /// Run, after the shell is installed, and not while the test is still building its arguments.
    /// </summary>
    private GameEngine CreateSut(string potMask, out FlowerGroupController garden, Func<FlowerDomain[]> flowers)
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        FlowerGroupController? made = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678", Nickname = "青禾", TimeDews = 12, TimePrana = 8, Bonus = 2 };
            // One character per pot, in order: 1 is open and 0 is locked, so 110 locks only the
            // third.
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings { FlowerPotLockMask = potMask.ToCharArray() };
            TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 3, Progress = 12 };
            YardManager.Instance.BaseData = [.. flowers()];
            TodayFocusManager.Instance.BaseData = [];
            UserEmailManager.Instance.BaseData = [];
            UserTaskManager.Instance.BaseData = [];
            FlowerSowSeedTemplate.Register();
            var manager = GlobalPrefabManager.Instance;
            // The frame is built into the main page first; the jump needs the group it returns,
            // and the garden is looked up in the main page only after that jump.
            var group = HomeFrameTemplate.Build(manager.MainPage);
            manager.LoadPage.SetActive(false);
            manager.MainPage.SetActive(true);
            group.JumpToPage(PageType.Flower);
            made = manager.MainPage.GetComponentInChildren<FlowerGroupController>()!;
        });
        garden = made!;
        return engine;
    }
}
