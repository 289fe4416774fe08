/*
 * Exercises a store that holds a list of records: loading, edits by id and position, timed and
 * immediate saves, and large lists whose JSON is taken over several frames. Small lists follow the
 * path of seed, DataInit, time passing and ReadDisk. For 60,000 items DataSave only starts a
 * snapshot, and the tests then change, clean, destroy or quit while it is under way. Blocking the
 * temporary file's path with a directory makes writes fail, so retries and user messages can be
 * counted. ReadDisk opens a fresh SaveFile, so what it returns really came from disk.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class BaseDatasManagerTests : IDisposable
{
    private const string Key = nameof(ListStore);
    private readonly EngineHarness _harness = new();
    private readonly RecordingShell _shell;

    public BaseDatasManagerTests()
    {
        _shell = RecordingShell.Install();
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// A missing, blank, null or empty value gives an empty list, not a null one. In the last two
    /// cases "Id" is matched regardless of case, an unknown key is skipped and a null entry is
    /// dropped, so [null, a] loads as just a.
    /// </summary>
    [Theory]
    [InlineData(null, new string[0])]
    [InlineData("", new string[0])]
    [InlineData("   ", new string[0])]
    [InlineData("null", new string[0])]
    [InlineData("[]", new string[0])]
    [InlineData("""[{"id":"a"},{"Id":"b","unknown":true}]""", new[] { "a", "b" })]
    [InlineData("""[null,{"id":"a"}]""", new[] { "a" })]
    public void DataInit_StoredValue_LoadsListMarkedChangedAndRegistersSave(string? stored, string[] ids)
    {
        if (stored is not null)
        {
            Seed(stored);
        }

        var sut = CreateSut();
        sut.DataInit();

        Assert.Equal(ids, sut.BaseData!.Select(d => d.Id));
        Assert.True(sut.IsDataChange);
        Assert.Equal(1, sut.AfterInitCalls);

        _harness.RunFor(1.1);
        Assert.False(sut.IsDataChange);
        // Even an empty list is written, so the key exists after the first save.
        Assert.NotNull(ReadDisk(Key));
    }

    [Fact]
    public void DataInit_DamagedValue_StartsEmptyKeepsTextAsideAndGoesOn()
    {
        // Cut off after the comma, so the list never closes and parsing fails, although a complete
        // item comes first.
        const string damaged = """[{"id":"a"},""";
        Seed(damaged);
        var sut = CreateSut();

        sut.DataInit();

        Assert.Empty(sut.BaseData!);
        Assert.Equal(damaged, ReadDisk(Key + ".damaged"));
        Assert.Contains(_harness.Errors, e => e.Contains(Key));
        Assert.Equal(1, RepeatingTaskManager.Instance.ActionCount);
    }

    [Fact]
    public void DataInit_SaveFileUnreadable_ThrowsAndLeavesFileAndTickAlone()
    {
        var path = SaveStore.Instance.File.FilePath;
        // Here the save file as a whole is cut off, not one key's value, so nothing can be told
        // about any store's data. It is written past SaveStore because a normal save would produce
        // a well-formed file.
        File.WriteAllText(path, "{\"ListStore\":");
        var sut = CreateSut();

        Assert.Throws<IOException>(sut.DataInit);

        // With no save registered and nothing written on destruction, the unreadable file stays
        // byte for byte as it was. Starting empty instead would overwrite the data of other stores
        // too.
        Assert.Equal(0, RepeatingTaskManager.Instance.ActionCount);
        SceneObject.Destroy(sut.Owner);
        Assert.Equal("{\"ListStore\":", File.ReadAllText(path));
    }

    [Fact]
    public void ListOperations_ByIdAndPosition_ChangeListAndMarkStore()
    {
        var sut = CreateSut();
        sut.DataInit();
        _harness.RunFor(1.1);

        sut.Add(Item("a", "first a"));
        sut.Add(Item("b", "b"));
        sut.Add(Item("a", "second a"));
        // Add appends and Insert puts in front, so a, b, a followed by c in front reads c, a, b,
        // a. Equal ids are allowed.
        sut.Insert(Item("c", "front"));
        Assert.True(sut.IsDataChange);
        Assert.Equal(["c", "a", "b", "a"], sut.BaseData!.Select(d => d.Id));
        // The search runs from the front and stops at the first match, so of two items "a" the
        // earlier one is returned.
        Assert.Equal("first a", sut.FindById("a")!.Name);
        Assert.Null(sut.FindById("zz"));

        sut.Insert(Item("a", "newest a"));
        Assert.Equal("newest a", sut.FindById("a")!.Name);

        // Only the id counts: the argument is a different object with another name. The list a, c,
        // a, b, a loses all three "a" and leaves c, b.
        sut.Delete(Item("a", "whatever"));
        Assert.Equal(["c", "b"], sut.BaseData!.Select(d => d.Id));
    }

    [Fact]
    public void NeverLoaded_HasNoListAndIsWrittenOnlyWhenDestroyed()
    {
        var sut = CreateSut();
        Assert.False(sut.HasLocalData());
        Assert.Null(sut.FindById("a"));

        // The list is assigned without DataInit, so no repeating save is registered and two
        // seconds write nothing. Destruction writes whatever list there is, loaded or not.
        sut.BaseData = [Item("a", "kept")];
        _harness.RunFor(2);
        Assert.Null(ReadDisk(Key));
        Assert.Equal(0, RepeatingTaskManager.Instance.ActionCount);

        SceneObject.Destroy(sut.Owner);
        Assert.Contains("kept", ReadDisk(Key));
    }

    [Fact]
    public void ForceUpdated_WritesAtOnce()
    {
        var sut = CreateSut();
        sut.DataInit();
        // Added to the list directly, past the store's own Add, and then written by ForceUpdated
        // without a frame having to run.
        sut.BaseData!.Add(Item("a", "now"));

        sut.ForceUpdated();

        Assert.False(sut.IsDataChange);
        Assert.Contains("now", ReadDisk(Key));
    }

    [Fact]
    public void DataSave_InBackgroundWriteFails_QueuesMessageOnceAndRetriesUntilItIsWritten()
    {
        var file = SaveStore.Instance.File;
        // The file is now written away from the calling thread, so a failure becomes known only
        // after DataSave has returned.
        file.WriteInBackground = true;
        var sut = CreateSut();
        sut.DataInit();
        sut.Add(Item("a", "留下"));
        Directory.CreateDirectory(file.FilePath + ".tmp");

        // Each round gives the save a second to come up and then flushes, so that the attempt is
        // over before the next round starts.
        for (var second = 0; second < 3; second++)
        {
            _harness.RunFor(1);
            file.Flush();
        }

        // One more frame lets the outcome of the last flush be taken up before messages and errors
        // are checked.
        _harness.Step();
        Assert.Equal(["应用硬盘权限不足，请您授权后重启应用"], _shell.QueuedMessages);
        // Background writing leaves the pending state with the file, so the test asks the file and
        // not the store's IsDataChange.
        Assert.True(file.HasUnwrittenChanges);
        Assert.Contains(_harness.Errors, e => e.Contains("could not be saved", StringComparison.Ordinal));

        Directory.Delete(file.FilePath + ".tmp");
        _harness.RunFor(1.1);
        file.Flush();

        Assert.False(file.HasUnwrittenChanges);
        Assert.Contains("留下", ReadDisk(Key), StringComparison.Ordinal);
        Assert.Single(_shell.QueuedMessages);
    }

    [Fact]
    public void DataSave_WriteFails_KeepsMarkAndQueuesMessageOnce()
    {
        var sut = CreateSut();
        sut.DataInit();
        var temp = SaveStore.Instance.File.FilePath + ".tmp";
        Directory.CreateDirectory(temp);

        // Long enough for three saves; each fails on the directory that occupies the temporary
        // file's path, yet the message is queued once.
        _harness.RunFor(3.1);
        Assert.True(sut.IsDataChange);
        Assert.Equal(["应用硬盘权限不足，请您授权后重启应用"], _shell.QueuedMessages);

        Directory.Delete(temp);
        _harness.RunFor(1);
        Assert.False(sut.IsDataChange);
    }

    [Fact]
    public void DataSave_SameFaultInTwoStores_QueuesOneMessage()
    {
        // Both stores share one save file, so one obstacle stops both. Each keeps its own mark,
        // but the user gets a single message.
        var first = CreateSut();
        var second = OtherListStore.Instance;
        first.DataInit();
        second.DataInit();
        Directory.CreateDirectory(SaveStore.Instance.File.FilePath + ".tmp");

        _harness.RunFor(2.1);

        Assert.True(first.IsDataChange && second.IsDataChange);
        Assert.Single(_shell.QueuedMessages);
    }

    [Fact]
    public void DataClean_DeletesKeyAndStartsEmptyListLeavingMark()
    {
        Seed("""[{"id":"a"}]""");
        var sut = CreateSut();
        sut.DataInit();
        // Clears the mark left by loading, so that the false below shows that DataClean does not
        // set it.
        _harness.RunFor(1.1);

        sut.DataClean();

        Assert.Empty(sut.BaseData!);
        Assert.False(sut.IsDataChange);
        Assert.Null(ReadDisk(Key));
    }

    // Far more items than one frame's share of time serialises, on any machine.
    private const int LargeCount = 60_000;

    [Fact]
    public void DataSave_LargeList_IsTakenOverSeveralFramesAndStoredAsJson()
    {
        var sut = CreateSut();
        sut.DataInit();
        sut.BaseData = Items(LargeCount, "原");

        // Called directly, with no frames in between, so the state right after the snapshot starts
        // can be checked: nothing is in the file yet, but the mark is already cleared because the
        // snapshot has taken over the change.
        sut.DataSave();
        Assert.Equal(1, SaveStore.Instance.SnapshotsUnderWay);
        Assert.Null(SaveStore.Instance.File.Load(Key));
        Assert.False(sut.IsDataChange);

        var frames = 0;
        // The condition counts its own evaluations, and more than one means the work did not end
        // at the first look.
        _harness.RunUntil(() => { frames++; return SaveStore.Instance.SnapshotsUnderWay == 0; }, "the snapshot handed over");

        Assert.True(frames > 1);
        var stored = System.Text.Json.JsonSerializer.Deserialize<List<ListItem>>(ReadDisk(Key)!, JsonSettings.IgnoreJsonSettings)!;
        Assert.Equal(LargeCount, stored.Count);
        // Ids and names count from 0, so the last of 60,000 items carries 59999.
        Assert.Equal("原 59999", stored[^1].Name);
        // Reads the raw file to tell a nested JSON array from a string that merely contains JSON;
        // Load would not show the difference.
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(SaveStore.Instance.File.FilePath));
        Assert.Equal(System.Text.Json.JsonValueKind.Array, document.RootElement.GetProperty(Key).ValueKind);
    }

    [Fact]
    public void DataSave_ListChangedWhileTaken_StartsAgainAndStoresTheNewState()
    {
        var sut = CreateSut();
        sut.DataInit();
        sut.BaseData = Items(LargeCount, "原");
        sut.DataSave();

        // Setting the name changes the item behind the store's back, while Delete goes through the
        // store. The result must hold both changes, so a snapshot mixing old and new items would
        // fail the count or the name.
        sut.BaseData![0].Name = "改";
        sut.Delete(sut.BaseData[1]);
        _harness.RunUntil(() => SaveStore.Instance.SnapshotsUnderWay == 0, "the snapshot handed over");

        var stored = System.Text.Json.JsonSerializer.Deserialize<List<ListItem>>(ReadDisk(Key)!, JsonSettings.IgnoreJsonSettings)!;
        Assert.Equal(LargeCount - 1, stored.Count);
        Assert.Equal("改", stored[0].Name);
    }

    [Fact]
    public void DataClean_WhileASnapshotIsTaken_DropsItSoNothingComesBack()
    {
        var sut = CreateSut();
        sut.DataInit();
        sut.BaseData = Items(LargeCount, "原");
        sut.DataSave();

        sut.DataClean();
        // Thirty frames give a snapshot that was not dropped the chance to write the list back
        // under the deleted key.
        _harness.Step(30);

        Assert.Equal(0, SaveStore.Instance.SnapshotsUnderWay);
        Assert.Null(ReadDisk(Key));
    }

    [Fact]
    public void Destroy_WhileASnapshotIsTaken_WritesTheWholeList()
    {
        var sut = CreateSut();
        sut.DataInit();
        sut.BaseData = Items(LargeCount, "原");
        sut.DataSave();

        // No frame runs after this, so destruction itself has to finish the list and write it
        // before returning.
        SceneObject.Destroy(sut.Owner);

        Assert.Equal(LargeCount, System.Text.Json.JsonSerializer.Deserialize<List<ListItem>>(ReadDisk(Key)!, JsonSettings.IgnoreJsonSettings)!.Count);
    }

    [Fact]
    public void Quit_WhileASnapshotIsTakenInTheBackground_TheFileOnDiskHoldsTheWholeList()
    {
        SaveStore.Instance.File.WriteInBackground = true;
        // Taken before quitting, because ReadDisk would go through SaveStore.Instance again
        // afterwards; the check opens the path directly instead.
        var path = SaveStore.Instance.File.FilePath;
        var sut = CreateSut();
        sut.DataInit();
        sut.BaseData = Items(LargeCount, "原");
        sut.DataSave();

        _harness.Engine.Quit();

        var stored = System.Text.Json.JsonSerializer.Deserialize<List<ListItem>>(new SaveFile(path).Load(Key)!, JsonSettings.IgnoreJsonSettings)!;
        Assert.Equal(LargeCount, stored.Count);
    }

    /// <summary>
    /// Ids are distinct, so deleting one item by id shortens the list by exactly one.
    /// </summary>
    private static List<ListItem> Items(int count, string name) =>
        Enumerable.Range(0, count).Select(i => new ListItem { Id = "i" + i, Name = name + " " + i }).ToList();

    private static ListItem Item(string id, string name) => new() { Id = id, Name = name };

    /// <summary>
    /// Goes through the live save file and asserts success, so a failed seed stops the test here
    /// and not in a misleading later check.
    /// </summary>
    private static void Seed(string value) => Assert.True(SaveStore.Instance.File.Save(Key, value).Succeeded);

    private static string? ReadDisk(string key) => new SaveFile(SaveStore.Instance.File.FilePath).Load(key);

    private static ListStore CreateSut() => ListStore.Instance;

    public sealed class ListItem : BaseDomain
    {
        public string? Name { get; set; }
    }

    public sealed class ListStore : BaseDatasManager<ListStore, ListItem>
    {
        public int AfterInitCalls { get; private set; }

        protected override void AfterInit() => AfterInitCalls++;
    }

    /// <summary>
    /// A second store type with the same item type; being its own type, it has its own instance.
    /// </summary>
    public sealed class OtherListStore : BaseDatasManager<OtherListStore, ListItem>
    {
    }
}
