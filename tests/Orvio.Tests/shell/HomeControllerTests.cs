/*
 * Starts the application with a seeded user and works the home page as the user would, by tapping
 * its buttons and dialogs. CreateSut seeds the user, starts the test bed and waits until the home
 * page has settled; Home then finds the controller in the live scene. What a button opens is read
 * from the canvas and compared with the name of the catalogue template. The free focus tests
 * follow a dialog answer through to the flower on the focus page.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Shell;

/// <summary>The home tab of a returning user: its partner line, its mail bell and where each of its buttons leads.</summary>
public sealed class HomeControllerTests : IDisposable
{
    private readonly StartupTestBed _bed = new();

    // button, the catalogue page it opens, with the quick-close flag
    [Theory]
    [InlineData(HomePageTemplate.RouterButtonName, GlobalPrefabEnum.FocusPageRouterPrefab, true)]
    [InlineData(HomePageTemplate.TodayButtonName, GlobalPrefabEnum.TodayFocusPrefab, true)]
    [InlineData(HomePageTemplate.StoreButtonName, GlobalPrefabEnum.TimeStorePrefab, true)]
    [InlineData(HomePageTemplate.MuyuButtonName, GlobalPrefabEnum.ClickMuyuPrefab, true)]
    [InlineData(HomePageTemplate.MateCardName, GlobalPrefabEnum.TimeMateDetailPrefab, false)]
    [InlineData(HomePageTemplate.EmailButtonName, GlobalPrefabEnum.UserEmailPagePrefab, false)]
    [InlineData(HomeFrameTemplate.UserButtonName, GlobalPrefabEnum.UserInfoPrefab, true)]
    public void Buttons_Tapped_OpenTheirCataloguePage(string button, GlobalPrefabEnum page, bool quickClose)
    {
        var harness = CreateSut();
        // The names present before the tap are taken away afterwards, so only what the button
        // opened remains.
        var before = harness.Canvas.Children.Select(c => c.Name).ToList();

        harness.Tap(button);
        harness.Step();

        // A popup brings a background object of its own, which is no page and is left out.
        var opened = harness.Canvas.Children.Select(c => c.Name).Except(before).Where(n => n != Popup.BackgroundName).ToList();
        Assert.Equal([GlobalPrefabManager.Instance.GetPrefabFromEnum(page).Name], opened);
        Assert.Equal(quickClose ? 1 : 0, GlobalTempSpace.Instance.QuickCloseCount);
    }

    // typed minutes, the minutes of the free focus (0: refused and the dialog stays)
    [Theory]
    [InlineData("", 15)]
    [InlineData("20", 20)]
    [InlineData(" 7 ", 7)]
    [InlineData("0", 0)]
    public void OpenFocus_MinutesTyped_StartsAFreeFocusOrRefusesNone(string typed, int minutes)
    {
        var harness = CreateSut();
        // A flower is selected beforehand, so the check below shows that a free focus drops the
        // selection.
        harness.Run(() => GlobalTempSpace.Instance.SelectedFlowerLocation = 1);
        harness.Tap(HomePageTemplate.FocusButtonName);
        // The tap has already opened the dialog; this second call must not put another one on top,
        // which Assert.Single confirms.
        harness.Run(() => Home().OpenFocus());
        harness.RunFor(0.5);
        var dialogs = harness.Canvas.GetComponentsInChildren<UpdateSingleFieldController>().ToList();
        var dialog = Assert.Single(dialogs);
        // Two characters at most, so no more than 99 minutes can be typed.
        Assert.Equal((HomeController.FocusDialogTitle, HomeController.FocusDialogButton, InputContentType.IntegerNumber, 2), (dialog.TitleText.PlainText, dialog.ButtonText.PlainText, dialog.Input.ContentType, dialog.Input.CharacterLimit));

        // An empty answer falls back to the 15 free minutes, spaces around a number are ignored,
        // and 0 is refused.
        harness.Run(() => dialog.Input.Text = typed);
        harness.Tap("UpdateButton");
        harness.RunFor(0.5);

        var page = harness.TryFind(GlobalPrefabManager.Instance.GetPrefabFromEnum(GlobalPrefabEnum.FocusPagePrefab).Name);
        // The typed minutes go into the flower and leave the shared focus duration alone: typing
        // 20 still leaves 15 here.
        Assert.Equal(15, GlobalTempSpace.Instance.FocusDuration);
        Assert.False(GlobalTempSpace.Instance.IsSelectedFlower());
        if (minutes == 0)
        {
            Assert.Null(page);
            // After a refusal the dialog stays open, so the user can correct the number.
            Assert.False(dialog.IsDestroyed);
            // The search covers each root of the engine, so the toast is found even if it is not
            // under the canvas.
            Assert.Contains(harness.Canvas.Engine.Roots.SelectMany(r => r.GetComponentsInChildren<Label>()), l => l.PlainText == HomeController.NoMinutesToast);
            return;
        }

        var flower = page!.GetComponent<FocusPageController>()!.Flower!;
        Assert.Equal((minutes, HomeController.FreeFocusTitle), (flower.ContinueMinutes, flower.Title));
        // A free focus has no stored flower behind it: it carries a new GUID and a null Id.
        Assert.True(Guid.TryParse(flower.AtWillFocusId, out _));
        Assert.Null(flower.Id);
        Assert.False(GlobalTempSpace.Instance.IsGuiding);
    }

    // the free minutes the settings hold: the hint names them and a blank answer uses them
    [Theory]
    [InlineData(15)]
    [InlineData(20)]
    public void OpenFocus_FreeMinutesOfTheSettings_AreTheOnesTheHintNamesAndABlankAnswerUses(int freeMinutes)
    {
        var harness = CreateSut();
        // Changed before the dialog opens, because its hint is written from this setting.
        harness.Run(() => GlobalSettingsManager.Instance.BaseData!.TimingAtWill15 = freeMinutes);
        harness.Run(() => Home().OpenFocus());
        harness.RunFor(0.5);
        var dialog = harness.Canvas.GetComponentsInChildren<UpdateSingleFieldController>().Single();

        Assert.Equal($"摸鱼时长(默认{freeMinutes}分钟)", dialog.TipText.PlainText);
        // The field is left untouched, so the focus must take its minutes from the setting; the
        // row with 20 shows that 15 is not fixed in the code.
        harness.Tap("UpdateButton");
        harness.RunFor(0.5);
        var page = harness.Find(GlobalPrefabManager.Instance.GetPrefabFromEnum(GlobalPrefabEnum.FocusPagePrefab).Name);
        Assert.Equal(freeMinutes, page.GetComponent<FocusPageController>()!.Flower!.ContinueMinutes);
    }

    [Fact]
    public void ToShare_Confirmed_AsksFirstThenShares()
    {
        var harness = CreateSut();
        var shares = 0;
        // Replaces the real sharing with a counter, so the test sees when and how often it is
        // called.
        harness.Run(() => Home().ShareApp = () => shares++);

        harness.Tap(HomePageTemplate.ShareButtonName);
        harness.RunFor(0.5);
        var box = harness.Canvas.GetComponentsInChildren<MessagePopup>().Single(b => b.TitleLabel.PlainText == HomeController.ShareTitle);
        Assert.Equal((HomeController.ShareMessage, HomeController.ShareSubmit, true), (box.MessageLabel.PlainText, box.SubmitButtonText.PlainText, box.CancelButton.ActiveSelf));
        // The tap on the share button alone must not share anything; that waits for the submit
        // button.
        Assert.Equal(0, shares);

        harness.Tap(box.SubmitButton);
        harness.RunFor(0.5);

        Assert.Equal(1, shares);
    }

    [Fact]
    public void OnEnable_ReturningUser_ShowsThePartnerAndRingsTheBellUntilTheMailIsRead()
    {
        var harness = CreateSut();
        var home = Home();

        Assert.Equal("2级 (15/60)", home.TimeMateLevelText.PlainText);
        // The bar shows the share of the level already reached: 15 / 60 = 0.25.
        Assert.Equal(0.25f, home.TimeMateProgress!.FillAmount, 3);
        Assert.True(home.EmailAnimator.IsInState(HomeController.StartTrigger));
        Assert.True(home.EmailMark!.ActiveSelf);
        // A user who has a nickname is not guided, and so sees no nickname popup either.
        Assert.False(GlobalTempSpace.Instance.IsGuiding);
        Assert.Null(harness.TryFind(RegisterTemplate.Name));

        // The mails are marked in place, and CheckHasUnReadEmail is then called to bring the bell
        // and the marks up to date.
        harness.Run(() =>
        {
            UserEmailManager.Instance.BaseData!.ForEach(static m => m.HasRead = true);
            UserEmailManager.Instance.CheckHasUnReadEmail();
        });

        Assert.True(home.EmailAnimator.IsInState(HomeController.IdleTrigger));
        Assert.False(home.EmailMark.ActiveSelf);
        // The mark on the home tab of the menu hangs on the same unread state and must go out
        // together with the bell.
        Assert.False(MenuSwitchGroup.Instance!.GetMenu(PageType.Home)!.MarkObj.ActiveSelf);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Finds the controller only while the home page is active, which holds after CreateSut.
    /// </summary>
    private static HomeController Home() => GlobalPrefabManager.Instance.MainPage.GetComponentInChildren<HomeController>()!;

    private EngineHarness CreateSut()
    {
        // The user has to be in place before the start, as the start decides between a new and a
        // returning user.
        StartupTestBed.SeedReturningUser();
        _bed.Reply(GlobalPrefabManager.UpdatePath, "null");
        _bed.Start();
        _bed.RunUntilHome();
        // Lets whatever the home page starts on showing run its course, so the tests compare a
        // settled scene.
        _bed.Harness.RunFor(1.5);
        return _bed.Harness;
    }
}
