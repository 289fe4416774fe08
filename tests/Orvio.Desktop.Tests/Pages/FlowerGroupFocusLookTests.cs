/*
 * Draws the focus target chooser in its two states, with three targets and with none. CreateSut's
 * flag decides whether the managers hold targets before the page is opened, and the chooser builds
 * its slots from them. The tests check the slots, the buttons that belong to each state and the
 * matching picture.
 */
using Orvio.Core;
using Orvio.Desktop.Tests.Support;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>
/// The focus target chooser drawn with the real fonts: three targets (a garden flower, a challenge
/// round and a today item) with the middle one selected, and the empty chooser; saved under
/// /tmp/orvio-chooser for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FlowerGroupFocusLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-chooser");

    private readonly RenderHost _host;

    public FlowerGroupFocusLookTests(RenderHost host)
    {
        _host = host;
    }

    [Fact]
    public void Chooser_ThreeTargets_DrawsTheSlotsInsideTheCardWithTheMiddleOneRaised()
    {
        using var engine = CreateSut(withTargets: true, out var chooser);
        // Selecting starts a change that the next settle has to carry through before the raised
        // slot can be measured.
        engine.Run(() => chooser.Slots[1].Select());
        Settle(engine, 30);

        var picture = _host.Save(engine, Width, Height, _folder, "three-targets");

        Assert.Equal(3, chooser.Slots.Count);
        var card = chooser.Owner.FindDeep("Card")!.Rect.WorldRect;
        foreach (var slot in chooser.Slots)
        {
            var box = slot.Owner.Rect.WorldRect;
            AssertInside(card, box, "slot");
            AssertInk(picture, slot.TitleText.Owner.Rect.WorldRect, "slot title");
            AssertInside(box, slot.TodayText.Owner.Rect.WorldRect, "today's rounds");
            // The laid-out text is compared with its own box, because a long title can be wider
            // than the slot that holds it.
            Assert.True(slot.TitleText.Layout.Width <= slot.TitleText.Rect.Width + 0.5f, "the title fits its slot");
        }

        // Y grows downwards, so the smaller value is the higher one. The body wrapper is compared
        // because that is the part that moves, while the slot's own box was checked against the
        // card above.
        Assert.True(chooser.Slots[1].BodyWrapperTransform.Rect.WorldRect.Y < chooser.Slots[0].BodyWrapperTransform.Rect.WorldRect.Y, "the middle slot is raised");
        AssertInk(picture, chooser.OpenFlower.Rect.WorldRect, "start button", Theme.OnAccent);
        // The start button and the way to the garden exclude each other; the empty chooser's test
        // checks the reverse.
        Assert.False(chooser.ToPlantFlower.ActiveInHierarchy);
    }

    [Fact]
    public void Chooser_NothingToOffer_DrawsTheEmptyPotAndTheWayToTheGarden()
    {
        using var engine = CreateSut(withTargets: false, out var chooser);

        var picture = _host.Save(engine, Width, Height, _folder, "empty");

        AssertInk(picture, chooser.Owner.FindDeep(FlowerGroupFocusTemplate.PlaceholderName)!.Rect.WorldRect, "placeholder");
        AssertInk(picture, chooser.ToPlantFlower.Rect.WorldRect, "plant button", Theme.OnAccent);
        Assert.False(chooser.OpenFlower.ActiveInHierarchy);
        // Compared with the controller's constant, so rewording the tip does not break the test.
        Assert.Equal(FlowerGroupFocusController.NoTargetTip, chooser.TipText.PlainText);
    }

    private GameEngine CreateSut(bool withTargets, out FlowerGroupFocusController chooser)
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        // Needed because the lambda below cannot capture the out parameter.
        FlowerGroupFocusController? made = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678" };
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
            TodayFocusTemplate.Register();
            // The flower, the challenge round and the today item each yield one slot, which makes
            // the three that the first test counts. Without targets the lists are set to empty
            // ones and not left unset.
            YardManager.Instance.BaseData = withTargets
                ? [new FlowerDomain { Id = "f1", Title = "每天读书半小时", Status = "Normal", Location = 0, KeepDays = 3, LifeDay = 7, ContinueMinutes = 30, AppointedTime = "07:30" }]
                : [];
            ChallengeManager.Instance.BaseData = withTargets
                ? [new ChallengeDomain { Id = "r1", Title = "二十一天早起", UserStatus = "Progress", Progress = 5, FightDays = 21, ContinueMinutes = 25 }]
                : [];
            // Stays empty in both cases, so it adds no slot to the three.
            DaoRangeManager.Instance.BaseData = [];
            TodayFocusManager.Instance.BaseData = withTargets ? [new TodayFocusDomain { Id = "t1", Info = "写完周报" }] : [];
            // The chooser is opened last, after each manager has its data.
            made = GlobalPrefabManager.Instance.OpenPage(FlowerGroupFocusTemplate.Create(), null, true).GetComponent<FlowerGroupFocusController>()!;
        });
        chooser = made!;
        Settle(engine, 60);
        return engine;
    }
}
