/*
 * Checks that the tab bar keeps one tab selected and only that tab's page visible, whether the
 * change comes from a tap, a jump or a focus page opening. CreateSut installs the shell, builds
 * the bar into the main page and hands it over with no tab selected. The tests then read the bar's
 * items, its active page and the events raised through the static EventHandler.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;
using EventHandler = Orvio.Core.EventHandler;

namespace Orvio.Tests.Shell;

/// <summary>The main page's tab bar: one page per tab, selected by a tap or a jump, with red dots.</summary>
public sealed class MenuSwitchGroupTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    [Theory]
    [InlineData(PageType.Home)]
    [InlineData(PageType.Flower)]
    [InlineData(PageType.Challenge)]
    public void JumpToPage_TabWithAPage_ShowsOnlyItsPageAndHighlightsIt(PageType type)
    {
        var sut = CreateSut();
        // Selects another tab first, so the jump under test also has a page to leave.
        sut.JumpToPage(PageType.Dao);

        sut.JumpToPage(type);

        Assert.True(sut.IsPage(type));
        // Tabs without a page drop out here, because a null page gives null, which is not equal to
        // true. Comparing whole lists also proves that no second page is showing.
        Assert.Equal([HomeFrameTemplate.PageName(type)], sut.MenuSwitchItems.Where(i => i.CurrentPage?.ActiveSelf == true).Select(i => i.CurrentPage!.Name));
        Assert.Equal([type], sut.MenuSwitchItems.Where(i => i.IsSelected && i.Gradient.ActiveSelf).Select(i => i.PageType));
        Assert.Same(sut.GetMenu(type)!.CurrentPage, sut.ActivePage);
    }

    [Fact]
    public void MenuSelected_TapOnATab_SelectsItAndRefreshesTheMailMarksOnlyOnce()
    {
        var sut = CreateSut();
        var refreshes = 0;
        // The event is static and would keep this handler after the test, so the finally block
        // removes it even when a tap fails.
        EventHandler.RefreshEmailAnimator += Count;
        try
        {
            _harness.Tap(HomeFrameTemplate.TabName(PageType.Challenge));
            _harness.Tap(HomeFrameTemplate.TabName(PageType.Challenge));
            sut.JumpToPage(PageType.Challenge);
        }
        finally
        {
            EventHandler.RefreshEmailAnimator -= Count;
        }

        Assert.True(sut.IsPage(PageType.Challenge));
        // Two taps and a jump all go to the same tab. Only the first changes the selection, so
        // only it may refresh.
        Assert.Equal(1, refreshes);

        void Count() => refreshes++;
    }

    [Theory]
    [InlineData(PageType.Book)]
    [InlineData(PageType.Share)]
    public void MenuSelectedHasReturn_ModuleNotOpenYet_ToastsAndKeepsTheSelectedPage(PageType type)
    {
        var sut = CreateSut();
        // Gives the bar a selection to lose: a tab that is not open yet must leave this one
        // selected and its page visible.
        sut.JumpToPage(PageType.Flower);
        var flower = sut.GetMenu(PageType.Flower)!.CurrentPage!;

        // Tries both ways in, the tap and the direct call. The direct call must answer null, as
        // there is no page to show.
        _harness.Tap(HomeFrameTemplate.TabName(type));
        var page = sut.GetMenu(type)!.MenuSelectedHasReturn();
        _harness.Step();

        Assert.Null(page);
        Assert.True(sut.IsPage(PageType.Flower));
        Assert.True(flower.ActiveSelf);
        Assert.True(sut.GetMenu(PageType.Flower)!.IsSelected && !sut.GetMenu(type)!.IsSelected);
        // Looks through the labels under every root, so the check does not depend on where the
        // toast is placed.
        Assert.NotNull(_harness.Engine.Roots.FirstOrDefault(r => r.GetComponentsInChildren<Label>().Any(l => l.PlainText == MenuSwitchGroup.NotOpenToast)));
    }

    [Fact]
    public void MarkMenu_Tab_ShowsAndHidesItsDot()
    {
        var sut = CreateSut();

        sut.MarkMenu(PageType.Share, true);
        Assert.True(sut.GetMenu(PageType.Share)!.MarkObj.ActiveSelf);
        Assert.False(sut.GetMenu(PageType.Home)!.MarkObj.ActiveSelf);

        sut.MarkMenu(PageType.Share, false);
        Assert.False(sut.GetMenu(PageType.Share)!.MarkObj.ActiveSelf);
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void MainFocusPageOnOff_FocusPageOpensAndCloses_HidesAndShowsTheActiveTabPageOnly()
    {
        var sut = CreateSut();
        var flower = sut.GetMenu(PageType.Flower)!.CurrentPage!;

        var first = sut.MenuSwitchItems[0].CurrentPage!;
        var shown = first.ActiveSelf;
        // No tab has been selected yet, so the event works on the first item's page. Each call
        // flips it, and two calls bring it back to where it was.
        EventHandler.OnMainFocusPageOnOff();
        Assert.NotEqual(shown, first.ActiveSelf);
        EventHandler.OnMainFocusPageOnOff();
        Assert.Equal(shown, first.ActiveSelf);

        sut.JumpToPage(PageType.Flower);
        EventHandler.OnMainFocusPageOnOff();
        Assert.False(flower.ActiveSelf);
        Assert.DoesNotContain(sut.MenuSwitchItems, i => i.CurrentPage?.ActiveSelf == true);

        EventHandler.OnMainFocusPageOnOff();
        // Exactly one page may come back. If the event still worked on the first item after the
        // jump, that page would show up in this list.
        Assert.Equal([flower], sut.MenuSwitchItems.Where(i => i.CurrentPage?.ActiveSelf == true).Select(i => i.CurrentPage));
    }

    private MenuSwitchGroup CreateSut()
    {
        ShellBootstrap.Install();
        var mainPage = GlobalPrefabManager.Instance.MainPage;
        var group = HomeFrameTemplate.Build(mainPage);
        mainPage.SetActive(true);
        GlobalPrefabManager.Instance.LoadPage.SetActive(false);
        Assert.Same(group, MenuSwitchGroup.Instance);
        // Tests rely on this empty start: the first tap counts as a change, and the focus event
        // falls back to the first page.
        Assert.Null(group.ActiveMenu);
        return group;
    }
}
