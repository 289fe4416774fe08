/*
 * Opens the list with one item and works on its single row, checking both the row's controls and
 * the item behind it. Text edits go straight into the item, while the start button first asks
 * through a message box whose cancel button doubles as a way to mark the item done. Submitting
 * that box closes the list and opens the focus page on a flower made from the item.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Shell;

namespace Orvio.Tests.Focus;

/// <summary>One row of today's list: edited in place, started as a 25-minute focus or marked done.</summary>
public sealed class TodayFocusItemControllerTests : IDisposable
{
    private readonly ChooserBed _bed = new();

    [Fact]
    public void DataSave_ItemEditedInPlace_ChangesItAndMarksTheStoreAndEmptyHidesTheControls()
    {
        var item = _bed.Item("写周报", focusedToday: 1);
        var row = OpenRow();
        Assert.True(row.EndObj.ActiveSelf && row.StrikeObj.ActiveSelf && row.StartObj.ActiveSelf);
        TodayFocusManager.Instance.IsDataChange = false;

        // Typing goes on after the stored text, as focusing a row with a real item does not clear
        // it.
        _bed.Harness.Tap(row.InputText.Owner);
        _bed.Harness.Type("和月报");

        Assert.Equal("写周报和月报", item.Info);
        Assert.True(TodayFocusManager.Instance.IsDataChange);

        _bed.Harness.Run(() => row.InputText.Text = string.Empty);

        // Emptying the text keeps the item in the list with an empty Info. Only the controls go,
        // even the done mark of an item focused once today.
        Assert.Same(item, Assert.Single(TodayFocusManager.Instance.BaseData!));
        Assert.Equal(string.Empty, item.Info);
        Assert.Equal((false, false), (row.StartObj.ActiveSelf, row.EndObj.ActiveSelf));
    }

    // today's focus count before, the start dialog's cancel text, the count after choosing cancel
    [Theory]
    [InlineData(0, TodayFocusItemController.CancelMarkDone, 1)]
    [InlineData(2, TodayFocusItemController.CancelWhenDone, 2)]
    public void Switch_Cancelled_MarksAnOpenItemDoneOnceAndLeavesADoneOneAlone(int before, string cancelText, int after)
    {
        var item = _bed.Item("背单词", focusedToday: before);
        var row = OpenRow();

        _bed.Harness.Tap(row.StartObj);
        var box = Assert.Single(_bed.Shell.MessageBoxes);
        Assert.Equal(
            (TodayFocusItemController.StartTitle, TodayFocusItemController.StartMessage, TodayFocusItemController.StartSubmit, cancelText, true, true),
            (box.Title, box.Message, box.SubmitText, box.CancelText, box.ShowCancelButton, box.CloseOnBackgroundTap));
        // Cancel marks an item with no focus today as done, so 0 becomes 1. An item at 2 stays at
        // 2, and its dialog shows the other cancel text.
        _bed.Cancel(box);

        Assert.Equal(after, item.GetFocusTimesToday());
        Assert.True(row.EndObj.ActiveSelf);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), row.EndText.PlainText);
        Assert.Equal(TodayFocusItemController.DoneTextAlpha, row.InputText.TextLabel!.Color.A, 3);
        Assert.Null(_bed.FocusPage);
    }

    [Fact]
    public void Switch_Submitted_OpensA25MinuteFocusOnTheItemNotOnTheSelectedPot()
    {
        ChooserBed.Garden(1, title: "晨读");
        var item = _bed.Item("写周报");
        var row = OpenRow();
        var list = row.FocusController!;
        // A pot with its own flower is selected beforehand, so the test would notice if the focus
        // page took the selected flower instead of the item.
        _bed.Harness.Run(() => GlobalTempSpace.Instance.SelectedFlowerLocation = 1);

        _bed.Harness.Tap(row.StartObj);
        _bed.Submit(_bed.Shell.MessageBoxes[^1]);
        _bed.RunFor(1);

        var flower = _bed.FocusPage!.Flower!;
        Assert.Equal(("写周报", item.Id, 25), (flower.Title, flower.TodayFocusId, flower.ContinueMinutes));
        // The flower exists for this focus only: no id, no kept days and no life span, so it
        // cannot be taken for one of the garden.
        Assert.Equal((null, 0, 0, (string?)null), (flower.Id, flower.KeepDays, flower.LifeDay, flower.ChallengeRoundId));
        Assert.False(GlobalTempSpace.Instance.IsSelectedFlower());
        Assert.True(list.Owner.IsDestroyed || list.Popup!.IsClosing);
        // Starting alone does not count as a focus; the page has run for one second of the 25
        // minutes.
        Assert.Equal(0, item.GetFocusTimesToday());
    }

    /// <summary>
    /// Needs exactly one item with text in the store, as Single throws on none or on several rows.
    /// </summary>
    private TodayFocusItemController OpenRow()
    {
        var list = _bed.OpenToday();
        return list.ItemContent.GetComponentsInChildren<TodayFocusItemController>().Single();
    }

    public void Dispose() => _bed.Dispose();
}
