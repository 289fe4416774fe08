/*
 * Exercises the store of today's items through its singleton, inside an engine made anew for each
 * test. Items live in the store's list, but their focus counts for today live in TodayLimitManager
 * under the item's id, so a test sets the two separately. Order and the change of day depend on
 * the phone clock, which the tests move by hand. Changes only set IsDataChange; the writing comes
 * on a later tick or when the manager is destroyed.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Testing;

namespace Orvio.Tests.Focus;

public sealed class TodayFocusManagerTests : IDisposable
{
    private const string Key = nameof(TodayFocusManager);

    private readonly EngineHarness _harness = new();

    public TodayFocusManagerTests()
    {
        RecordingShell.Install();
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void AddItem_Text_AppendsItemWithFreshGuidAndMarksTheStore()
    {
        var sut = CreateSut();
        sut.DataInit();
        var first = sut.AddItem("读完第三章");
        sut.IsDataChange = false;

        var second = sut.AddItem("整理笔记");

        Assert.Equal([first, second], sut.BaseData!);
        // The id is a GUID in lower case with hyphens, 8-4-4-4-12 digits.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", second.Id);
        Assert.NotEqual(first.Id, second.Id);
        // DateTime.MinValue stands for an item that has not been run yet.
        Assert.Equal(("整理笔记", TimeTools.GetSystemTime(), DateTime.MinValue), (second.Info, second.CreateTime, second.LastRunTime));
        Assert.True(sut.IsDataChange);
    }

    // The top bar shows the number of items with a text; it is redrawn on the user-info refresh.
    [Fact]
    public void Changes_OfTheCountOfItemsWithText_RaiseTheUserInfoRefresh()
    {
        var sut = CreateSut();
        sut.DataInit();
        var refreshes = 0;
        void Count() => refreshes++;
        Orvio.Core.EventHandler.UserInfoRefresh += Count;
        try
        {
            // The count of items with text runs 0, 1, 1, 2, 1, 0, 0 through the steps below, and a
            // refresh is due just where it changes: four times. Whitespace counts as no text.
            var blank = sut.AddItem(null);
            Assert.Equal(0, refreshes);
            sut.ChangeInfo(blank, "写周报");
            Assert.Equal(1, refreshes);
            sut.ChangeInfo(blank, "写月报");
            Assert.Equal(1, refreshes);
            var typed = sut.AddItem("背单词");
            Assert.Equal(2, refreshes);
            sut.ChangeInfo(typed, " ");
            Assert.Equal(3, refreshes);
            sut.RemoveItem(blank);
            Assert.Equal(4, refreshes);
            // This item was blanked above and had already left the count, so removing it raises
            // nothing.
            sut.RemoveItem(typed);
            Assert.Equal(4, refreshes);
        }
        finally
        {
            // The event is static and would go on holding the handler, so it is taken off even
            // when an assert fails.
            Orvio.Core.EventHandler.UserInfoRefresh -= Count;
        }
    }

    [Fact]
    public void Queries_ItemsFocusedAndBlank_ListByTodaysCountAndSkipBlankItems()
    {
        var sut = CreateSut();
        var twice = sut.AddItem("背单词");
        sut.AddItem("   ");
        // A minute between additions gives each item its own creation time; without it the order
        // among equal counts would not be settled.
        _harness.PhoneClock.Advance(TimeSpan.FromMinutes(1));
        var never = sut.AddItem("写周报");
        _harness.PhoneClock.Advance(TimeSpan.FromMinutes(1));
        var once = sut.AddItem("练琴");
        _harness.PhoneClock.Advance(TimeSpan.FromMinutes(1));
        var newest = sut.AddItem("跑步");
        Focus(twice, 2);
        Focus(once, 1);

        Assert.Equal(4, sut.CountMessageTodayNormal());
        // Fewest focuses first, and among equals the oldest: never and newest both have 0, and
        // never is older. The open items on the next line run the other way, newest first.
        Assert.Equal([never, newest, once, twice], sut.GetMessageToday());
        Assert.Equal([newest, never], sut.GetMessageTodayUnDo());
    }

    [Fact]
    public void Queries_AfterTheAppClocksMidnight_EveryItemIsOpenAgainNewestFirst()
    {
        var sut = CreateSut();
        var older = sut.AddItem("背单词");
        _harness.PhoneClock.Advance(TimeSpan.FromMinutes(1));
        var newer = sut.AddItem("写周报");
        Focus(older, 1);
        Focus(newer, 3);
        Assert.Empty(sut.GetMessageTodayUnDo());

        // The clock stands at 09:01, so 15 hours lead to 00:01 the next day, where the counts of 1
        // and 3 no longer apply.
        _harness.PhoneClock.Advance(TimeSpan.FromHours(15));

        Assert.Equal([newer, older], sut.GetMessageTodayUnDo());
        Assert.Equal([older, newer], sut.GetMessageToday());
    }

    [Fact]
    public void MarkLastRunTime_KnownId_StampsTheAppClockAndMarksTheStore()
    {
        var sut = CreateSut();
        var item = sut.AddItem("背单词");
        sut.IsDataChange = false;
        _harness.PhoneClock.Advance(TimeSpan.FromMinutes(25));

        sut.MarkLastRunTime(item.Id);

        Assert.Equal(TimeTools.GetSystemTime(), item.LastRunTime);
        Assert.True(sut.IsDataChange);
    }

    [Theory]
    [InlineData("deleted-during-the-focus")]
    [InlineData(null)]
    public void MarkLastRunTime_IdNotInTheList_ChangesNothing(string? id)
    {
        var sut = CreateSut();
        var item = sut.AddItem("背单词");
        sut.IsDataChange = false;

        // An item can be deleted while its focus is running, so an unknown or null id is passed
        // over without an error and without marking the store.
        sut.MarkLastRunTime(id);

        Assert.Equal(DateTime.MinValue, item.LastRunTime);
        Assert.False(sut.IsDataChange);
    }

    [Fact]
    public void OnDestroy_BlankItems_AreDroppedAndTheListSavedAtOnce()
    {
        var sut = CreateSut();
        sut.DataInit();
        sut.AddItem("背单词");
        sut.AddItem("");
        sut.AddItem(" ");
        // Lets a save tick pass before the manager is destroyed, so the stored list without blanks
        // must come from the destruction.
        _harness.RunFor(1.1);
        var path = SaveStore.Instance.File.FilePath;

        SceneObject.Destroy(sut.Owner);
        _harness.Step();

        // Reads through a new SaveFile on the same path, so the result is what was written, not
        // what the live store holds.
        var stored = JsonSerializer.Deserialize<List<TodayFocusDomain>>(new SaveFile(path).Load(Key)!, JsonSettings.IgnoreJsonSettings)!;
        Assert.Equal(["背单词"], stored.Select(i => i.Info));
    }

    /// <summary>
    /// The count is set under the item's id; the item itself is not changed.
    /// </summary>
    private static void Focus(TodayFocusDomain item, int times) =>
        TodayLimitManager.Instance.ChangeTodaySubjectValue(item.Id!, SubjectSpaceKeyEnum.FocusTimesToday, times);

    private static TodayFocusManager CreateSut() => TodayFocusManager.Instance;
}
