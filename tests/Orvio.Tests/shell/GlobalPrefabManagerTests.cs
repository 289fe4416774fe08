/*
 * Checks how the manager opens, closes and looks up pages, how it lays out the scene at start, and
 * how it hands over on a new login. Most tests begin with CreateSut, which gives each catalogue
 * value a bare template; tests about a value without a template take the manager directly. Popups
 * opened with the quick-close flag raise a count in GlobalTempSpace, and closing them must bring
 * it back to zero. Opening and closing are animated, so the tests run the engine for a moment
 * before they look at the result.
 */
using System.Numerics;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class GlobalPrefabManagerTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    /// <summary>
    /// Built from the enum itself, so a new catalogue value gets its own row without a change here.
    /// </summary>
    public static TheoryData<GlobalPrefabEnum> CatalogueValues => new(Enum.GetValues<GlobalPrefabEnum>());

    [Fact]
    public void Catalogue_HasEveryPageOnceNumberedFromZero()
    {
        // GetValues answers in numeric order and repeats a number that two names share, so
        // comparing with 0 to 40 finds both gaps and duplicates.
        var values = Enum.GetValues<GlobalPrefabEnum>().Select(v => (int)v).ToArray();

        Assert.Equal(Enumerable.Range(0, 41), values);
        // The range check alone would pass if two names swapped numbers, so the last three are
        // pinned by name.
        Assert.Equal(38, (int)GlobalPrefabEnum.AdsPlayMessageWhitePrefab);
        Assert.Equal(39, (int)GlobalPrefabEnum.FlowerRecordsPrefab);
        Assert.Equal(40, (int)GlobalPrefabEnum.TimeGongyiPrefab);
    }

    [Theory]
    [MemberData(nameof(CatalogueValues))]
    public void OpenPage_EveryCatalogueValue_OpensUnderTheCanvasAndCloses(GlobalPrefabEnum value)
    {
        var sut = CreateSut();

        var page = sut.OpenPage(value, null, quickClose: true);
        // Long enough for the opening animation, so the scale of a popup is expected to be exactly
        // one below.
        _harness.RunFor(0.3);

        Assert.Same(sut.Canvas, page.Parent);
        Assert.True(page.ActiveInHierarchy);
        Assert.Empty(_harness.Errors);
        // Pages without a Popup component have nothing to close here, so their rows end with the
        // checks above.
        if (page.GetComponent<Popup>() is { } popup)
        {
            Assert.Equal(Vector2.One, page.Rect.LocalScale);
            popup.Close();
            // Closing is animated too, and the page is destroyed only when it has ended.
            _harness.RunFor(0.6);
            Assert.True(page.IsDestroyed);
            Assert.Equal(0, GlobalTempSpace.Instance.QuickCloseCount);
        }
    }

    [Fact]
    public void OpenPage_ValueWithoutATemplate_FailsNamingTheValueAndOpensNothing()
    {
        // Takes the manager without CreateSut, since RegisterAll would give this value a template
        // and nothing would fail.
        var sut = GlobalPrefabManager.Instance;
        var before = sut.Canvas.ChildCount;

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => sut.OpenPage(GlobalPrefabEnum.TimeStorePrefab));

        Assert.Equal("globalPrefab", error.ParamName);
        Assert.Equal(GlobalPrefabEnum.TimeStorePrefab, error.ActualValue);
        // The failure must come before anything is added, so that no half-opened page is left on
        // the canvas.
        Assert.Equal(before, sut.Canvas.ChildCount);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(41)]
    public void GetPrefabFromEnum_ValueOutsideTheCatalogue_FailsNamingTheParameter(int value)
    {
        // The values -1 and 41 are the nearest neighbours of the range 0 to 40. With a template
        // for each catalogue value, a failure can come only from the range.
        var sut = CreateSut();

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => sut.GetPrefabFromEnum((GlobalPrefabEnum)value));

        Assert.Equal("globalPrefab", error.ParamName);
    }

    [Fact]
    public void Register_ValueGivenItsTemplate_OpensThatTemplate()
    {
        // Starts without the bare pages, so the template found below is the one registered in this
        // test.
        var sut = GlobalPrefabManager.Instance;
        var store = new Template("StorePage", root => root.Rect.StretchFull());

        PageCatalogue.Register(GlobalPrefabEnum.TimeStorePrefab, store);

        Assert.True(PageCatalogue.IsRegistered(GlobalPrefabEnum.TimeStorePrefab));
        Assert.Same(store, sut.GetPrefabFromEnum(GlobalPrefabEnum.TimeStorePrefab));
        Assert.Equal("StorePage", sut.OpenPage(GlobalPrefabEnum.TimeStorePrefab).Name);
    }

    [Fact]
    public void OpenPage_ListContentAsParentAndInactiveTemplate_BecomesAnActiveRowAtItsOwnScale()
    {
        var sut = CreateSut();
        var content = new SceneObject("Content", _harness.Canvas);
        // A template saved inactive shows that OpenPage itself switches the new object on.
        var row = new Template("Row", root => root.Rect.SetSize(200, 80), savedInactive: true);

        var page = sut.OpenPage(row, content);

        Assert.Same(content, page.Parent);
        Assert.True(page.ActiveInHierarchy);
        // No frame has run since the opening, so a row in a list has its full scale at once
        // instead of growing like a popup.
        Assert.Equal(Vector2.One, page.Rect.LocalScale);
        Assert.Equal(0, GlobalTempSpace.Instance.QuickCloseCount);
    }

    [Fact]
    public void ClearAllPopups_OneAlreadyClosing_ClosesAllAndCountsEachOnce()
    {
        var sut = CreateSut();
        // The first two popups carry the quick-close flag and make the count 2; the third is
        // opened without it and adds nothing.
        var first = sut.OpenPage(GlobalPrefabEnum.UserInfoPrefab, null, true).GetComponent<Popup>()!;
        var second = sut.OpenPage(GlobalPrefabEnum.ClickMuyuPrefab, null, true).GetComponent<Popup>()!;
        var third = sut.OpenPage(GlobalPrefabEnum.TimeMateDetailPrefab).GetComponent<Popup>()!;
        // The count drops at the call, not when the animation ends: 2 becomes 1 here, and
        // ClearAllPopups takes it to 0. Counting the first popup again would give -1.
        first.Close();

        sut.ClearAllPopups();

        Assert.True(second.IsClosing && third.IsClosing);
        Assert.Equal(0, GlobalTempSpace.Instance.QuickCloseCount);
        _harness.RunFor(0.6);
        // The background belongs to the popups and has to be gone with the last of them.
        Assert.Null(_harness.TryFind(Popup.BackgroundName));
    }

    [Fact]
    public void ClearAllPopups_NoPopupOpen_DoesNothing()
    {
        var sut = CreateSut();

        sut.ClearAllPopups();

        Assert.Empty(_harness.Errors);
    }

    [Fact]
    public void Scene_MadeAtStart_HasBackgroundSafeAreaAndPagesWithTheLoadingPageOnTop()
    {
        var sut = CreateSut();

        // Child order is drawing order, so the background lies lowest and the loading page, last
        // in the safe area, covers the other pages.
        Assert.Same(sut.Background, _harness.Canvas.GetChild(0));
        Assert.Same(sut.SafeArea, _harness.Canvas.GetChild(1));
        Assert.Same(sut.SafeArea, sut.MainPage.Parent);
        Assert.Same(sut.LoadPage, sut.SafeArea.GetChild(sut.SafeArea.ChildCount - 1));
        Assert.False(sut.MainPage.ActiveSelf);
        Assert.Equal(Vector2.One, sut.GetPanelAnchorMax());
    }

    [Fact]
    public void GetPanelAnchorMax_PanelBelowACutOut_AnswersItsUpperAnchor()
    {
        var sut = CreateSut();

        // Only the minimum anchor is moved, and the answer is worked out from it: 1 - 0.04 = 0.96,
        // compared to four decimals because of float rounding.
        sut.SafeArea.Rect.AnchorMin = new Vector2(0, 0.04f);

        Assert.Equal(0.96f, sut.GetPanelAnchorMax().Y, 4);
    }

    [Fact]
    public void MarkCanInit_AfterADailyRoutine_ForgetsItsDate()
    {
        var sut = CreateSut();
        // Set first, so that the null below can only come from MarkCanInit.
        sut.LastDataSmartenTime = TimeTools.GetSystemTime();

        sut.MarkCanInit();

        Assert.Null(sut.LastDataSmartenTime);
    }

    [Fact]
    public void ReLogin_StartUpPageNotThere_LogsAndChangesNothing()
    {
        // SetInitUserAndSettings is left unassigned, so there is nobody to hand the login to: a
        // warning is logged and the pages stay as they are.
        var sut = CreateSut();
        sut.MainPage.SetActive(true);

        sut.ReLogin(null, null, null);

        Assert.True(sut.MainPage.ActiveSelf && sut.Background.ActiveSelf);
        Assert.Contains(_harness.LogLines, l => l.Type == LogType.Warning && l.Message.Contains("Re-login", StringComparison.Ordinal));
    }

    [Fact]
    public void ReLogin_WithTheStartUpPage_HandsOverAndShowsTheLoadingPage()
    {
        var sut = CreateSut();
        // Both pages start in the opposite of their expected state, so the checks below cannot
        // pass unless ReLogin switches them.
        sut.MainPage.SetActive(true);
        sut.LoadPage.SetActive(false);
        (string? Code, string? ToId, GlobalSettings? Settings)? handed = null;
        // Stands in for the start-up page and keeps what it is handed; it stays null if the call
        // never comes.
        sut.SetInitUserAndSettings = (code, toId, settings) => handed = (code, toId, settings);
        var settings = new GlobalSettings();

        sut.ReLogin("c0de", "u123456789", settings);

        Assert.Equal(("c0de", "u123456789", settings), handed);
        Assert.False(sut.Background.ActiveSelf);
        Assert.False(sut.MainPage.ActiveSelf);
        Assert.True(sut.LoadPage.ActiveSelf);
    }

    public void Dispose() => _harness.Dispose();

    // Every value gets a small popup of its own: the manager is under test here, not the pages.
    private static GlobalPrefabManager CreateSut()
    {
        BarePages.RegisterAll();
        return GlobalPrefabManager.Instance;
    }
}
