/*
 * Drives the popup through taps and typing on a bed made anew for each test, then checks what the
 * user sees against what the stores hold. A test first puts items or settings into the stores,
 * then opens the list, because the rows and toggles are filled from them on opening. Tests about
 * saving clear IsDataChange after that setup, so that a later true can only come from the action
 * under test. Rows are read through one helper that passes over destroyed ones.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Shell;

namespace Orvio.Tests.Focus;

/// <summary>Today's focus list as a popup: its rows in order, the suggestion of an empty list, adding, the tip and the start-up toggle.</summary>
public sealed class TodayFocusControllerTests : IDisposable
{
    private readonly ChooserBed _bed = new();

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Open_Items_RowsFewestFocusesFirstWithTheTipAndToggleAsSet(bool showTip, bool onStart)
    {
        _bed.Harness.Run(() => (_bed.Settings.ShowTodayFocusTip, _bed.Settings.ShowTodayFocusOnStart) = (showTip, onStart));
        // Added before the open item on purpose: in order of adding it would come first, so the
        // expected order open, twice shows that the rows are sorted by today's focus count, 0
        // before 2. The item of two spaces gets no row.
        var twice = _bed.Item("背单词", focusedToday: 2);
        var open = _bed.Item("写周报");
        _bed.Item("  ");

        var list = _bed.OpenToday();

        var rows = Rows(list);
        Assert.Equal([open, twice], rows.Select(r => r.CurrentDomain));
        Assert.Equal(["写周报", "背单词"], rows.Select(r => r.InputText.Text));
        Assert.Equal([false, true], rows.Select(r => r.EndObj.ActiveSelf));
        Assert.Equal("2", rows[1].EndText.PlainText);
        Assert.Equal(showTip, list.TipObj.ActiveSelf);
        Assert.Equal(onStart, list.ShowOnStart.IsOn);
        Assert.True(list.ShowOnStart.Owner.ActiveSelf);
    }

    [Fact]
    public void Open_EmptyList_TheSuggestionIsStoredOnlyOnceTheUserEditsIt()
    {
        var list = _bed.OpenToday();
        var row = Assert.Single(Rows(list));
        Assert.Equal(TodayFocusController.SuggestionText, row.InputText.Text);
        Assert.Null(row.CurrentDomain);
        // The suggestion lives in the row only; with no domain behind it, opening and closing the
        // list stores nothing.
        Assert.Empty(TodayFocusManager.Instance.BaseData!);

        // Focusing the row makes room for typing; leaving it untouched brings the suggestion back.
        _bed.Harness.Tap(row.InputText.Owner);
        Assert.Equal(string.Empty, row.InputText.Text);
        _bed.Harness.Tap(list.TipObj);
        Assert.Equal(TodayFocusController.SuggestionText, row.InputText.Text);
        Assert.Empty(TodayFocusManager.Instance.BaseData!);

        // The suggestion is back by now, so the row must be focused again to clear it; otherwise
        // the typed text would be added to the suggestion.
        _bed.Harness.Tap(row.InputText.Owner);
        _bed.Harness.Type("晨跑");

        var item = Assert.Single(TodayFocusManager.Instance.BaseData!);
        Assert.Equal(("晨跑", item), (item.Info, row.CurrentDomain));
        Assert.True(row.StartObj.ActiveSelf);
    }

    [Fact]
    public void Insert_ThenTyped_OneNewItemFollowsEveryEditAndTheStoreIsMarkedEachTime()
    {
        _bed.Item("已有一条");
        var list = _bed.OpenToday();
        // Adding the first item marks the store, so the flag is cleared before the insert is
        // tried.
        TodayFocusManager.Instance.IsDataChange = false;

        _bed.Harness.Tap(TodayFocusTemplate.InsertButtonName);
        var row = Rows(list)[^1];
        // Inserting makes a row, not an item: the item is made by the first typed character, and
        // until then there is nothing to start.
        Assert.Null(row.CurrentDomain);
        Assert.False(row.StartObj.ActiveSelf);
        Assert.True(row.InputText.IsFocused);

        _bed.Harness.Type("练");
        var item = row.CurrentDomain!;
        Assert.True(TodayFocusManager.Instance.IsDataChange);
        TodayFocusManager.Instance.IsDataChange = false;
        _bed.Harness.Type("琴");

        Assert.Equal(2, TodayFocusManager.Instance.BaseData!.Count);
        // The second character must edit the item made by the first. Were each edit to add one,
        // the count would be 3 instead of 2.
        Assert.Same(item, TodayFocusManager.Instance.BaseData[^1]);
        Assert.Equal("练琴", item.Info);
        Assert.True(TodayFocusManager.Instance.IsDataChange);
        Assert.True(row.StartObj.ActiveSelf);
    }

    [Fact]
    public void CloseTip_Confirmed_HidesTheTipForGood()
    {
        var list = _bed.OpenToday();
        GlobalSettingsManager.Instance.IsDataChange = false;

        _bed.Harness.Tap(TodayFocusTemplate.TipCloseName);
        var box = Assert.Single(_bed.Shell.MessageBoxes);
        Assert.Equal((TodayFocusController.CloseTipTitle, TodayFocusController.CloseTipMessage, TodayFocusController.CloseTipSubmit, true, true), (box.Title, box.Message, box.SubmitText, box.ShowCancelButton, box.CloseOnBackgroundTap));
        // The tap on the close mark only asks; the tip goes once the box is submitted.
        Assert.True(list.TipObj.ActiveSelf);

        _bed.Submit(box);

        Assert.False(list.TipObj.ActiveSelf);
        Assert.False(_bed.Settings.ShowTodayFocusTip);
        Assert.True(GlobalSettingsManager.Instance.IsDataChange);
    }

    [Fact]
    public void ShowOnStart_Toggled_IsSavedInTheSettings()
    {
        var list = _bed.OpenToday();
        GlobalSettingsManager.Instance.IsDataChange = false;

        _bed.Harness.Tap(TodayFocusTemplate.ShowOnStartName);

        Assert.True(list.ShowOnStart.IsOn);
        Assert.True(_bed.Settings.ShowTodayFocusOnStart);
        Assert.True(GlobalSettingsManager.Instance.IsDataChange);
    }

    [Fact]
    public void Back_OpenedAsTheStartUpOpensIt_ClosesLikeTheCloseMark()
    {
        TodayFocusController? list = null;
        _bed.Harness.Run(() => list = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TodayFocusPrefab, null, false).GetComponent<TodayFocusController>());
        _bed.Harness.Step();
        // The popup is not counted among the quick closes here, yet the back key must still reach
        // it.
        Assert.Equal(0, GlobalTempSpace.Instance.QuickCloseCount);

        _bed.Harness.Back();

        // Either state counts as closed, since the popup may still be playing its closing or be
        // gone already.
        Assert.True(list!.Popup!.IsClosing || list.Owner.IsDestroyed);
    }

    /// <summary>
    /// Leaves out destroyed rows, so that Single and the last index speak of live rows.
    /// </summary>
    private static List<TodayFocusItemController> Rows(TodayFocusController list) =>
        [.. list.ItemContent.GetComponentsInChildren<TodayFocusItemController>().Where(r => !r.Owner.IsDestroyed)];

    public void Dispose() => _bed.Dispose();
}
