/*
 * Checks how MessageManager builds, trims, stores and shows its message lines. The constructor
 * installs a recording shell and counts refresh events. Tests that need stored lines call Seed
 * first and DataInit after it, because DataInit is what reads the save file. Line(i) gives
 * numbered texts, so the expected lines can be worked out from their positions.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;
using EventHandler = Orvio.Core.EventHandler;

namespace Orvio.Tests.Core;

public sealed class MessageManagerTests : IDisposable
{
    /// <summary>
    /// Seed has to save under the key the manager loads from, which is its class name.
    /// </summary>
    private const string Key = nameof(MessageManager);
    private readonly EngineHarness _harness = new();
    private int _refreshes;

    public MessageManagerTests()
    {
        RecordingShell.Install();
        EventHandler.MessageInfoRefresh += CountRefresh;
    }

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData("时光元年", "N", true, "【时光元年】<b>N </b>T")]
    [InlineData("时光元年", null, true, "【时光元年】<b></b>T")]
    [InlineData("第2天", " ", true, "【第2天】<b></b>T")]
    [InlineData("1000天", "N", false, "【1000天】<b></b>T")]
    public void AddMessage_Author_WritesLineMarksStoreAndRaisesRefresh(string ageLabel, string? nickname, bool namePrefix, string line)
    {
        var sut = CreateSut();
        sut.DataInit();
        // Lets any write caused by DataInit finish, so that the change flag checked below can only
        // come from AddMessage.
        _harness.RunFor(1.1);
        sut.Author = new FixedAuthor(ageLabel, nickname);

        sut.AddMessage("T", namePrefix);

        var added = Assert.Single(sut.BaseData!);
        Assert.Equal(line, added.Info);
        Assert.Equal(TimeTools.GetSystemTime(), added.CreateTime);
        Assert.True(sut.IsDataChange);
        // DataInit ran as well, so a count of 1 also shows that loading raised no refresh here.
        Assert.Equal(1, _refreshes);
    }

    [Fact]
    public void AddMessage_NoUserYet_UsesFirstDayLabelWithoutName()
    {
        // Neither DataInit nor an author has been set up, and the line must still be added and
        // shown.
        var sut = CreateSut();

        sut.AddMessage("开始专注", namePrefix: true);

        Assert.Equal(["【时光元年】<b></b>开始专注"], sut.GetMessageTop37());
        Assert.Equal(1, _refreshes);
    }

    /// <summary>
    /// At most 57 lines survive: the very first and the newest 56. Of 60 lines, 0 stays, 1 to 3 are
    /// dropped and 4 to 59 stay.
    /// </summary>
    [Theory]
    [InlineData(60, new[] { 0, 4, 59 })]
    [InlineData(58, new[] { 0, 2, 57 })]
    [InlineData(57, new[] { 0, 1, 56 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    public void DataInit_StoredLines_KeepsFirstAndNewest56AndWritesBack(int stored, int[] firstSecondLast)
    {
        Seed(stored);
        var sut = CreateSut();

        sut.DataInit();

        var lines = sut.BaseData!.Select(d => d.Info).ToList();
        Assert.Equal(Math.Min(stored, 57), lines.Count);
        Assert.Equal(firstSecondLast.Select(Line), [lines[0], lines[1], lines[^1]]);
        // Checks the lines between the sampled ones too: for 60 stored the range starts at 60 - 57
        // + 1 = 4 and has 56 entries.
        Assert.Equal(lines.Skip(1), Enumerable.Range(stored - lines.Count + 1, lines.Count - 1).Select(Line));
        _harness.RunFor(1.1);
        Assert.False(sut.IsDataChange);
        // Reads through a new SaveFile on the same path, so the trimmed list must have reached the
        // file and not just memory.
        var saved = JsonSerializer.Deserialize<List<MessageDomain>>(new SaveFile(SaveStore.Instance.File.FilePath).Load(Key)!, JsonSettings.IgnoreJsonSettings)!;
        Assert.Equal(lines, saved.Select(d => d.Info));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(37, 0)]
    [InlineData(40, 3)]
    public void GetMessageTop37_Lines_NewestUpTo37OldestFirst(int stored, int firstShown)
    {
        Seed(stored);
        var sut = CreateSut();
        sut.DataInit();

        var shown = sut.GetMessageTop37();

        // With 40 stored lines the first 3 are cut and 3 to 39 are shown; up to 37, nothing is
        // cut.
        Assert.Equal(Enumerable.Range(firstShown, stored - firstShown).Select(Line), shown);
    }

    private static string Line(int index) => "line " + index;

    private static void Seed(int count)
    {
        var json = "[" + string.Join(",", Enumerable.Range(0, count).Select(i => $$"""{"info":"{{Line(i)}}"}""")) + "]";
        Assert.True(SaveStore.Instance.File.Save(Key, json).Succeeded);
    }

    private void CountRefresh() => _refreshes++;

    private static MessageManager CreateSut() => MessageManager.Instance;

    /// <summary>
    /// Stands in for the user, so that a row can set the age label and a missing or blank nickname
    /// directly.
    /// </summary>
    private sealed class FixedAuthor(string ageLabel, string? nickname) : IMessageAuthor
    {
        public string GetAgeLabel() => ageLabel;

        public string? GetNickname() => nickname;
    }
}
