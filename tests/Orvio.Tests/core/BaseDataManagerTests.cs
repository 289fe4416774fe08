/*
 * Drives a store that holds one record through load, timed save, clean-up and destruction, against
 * a real save file and an engine whose time the harness moves. A test seeds the file first, since
 * the value is read when DataInit runs, then loads through Init and lets a little over a second
 * pass so that the repeating save comes round. What was saved is checked through ReadDisk, which
 * opens a second SaveFile on the same path, so a value that is only in memory does not pass. Break
 * puts a fault in the way of saving and hands back the action that lifts it.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class BaseDataManagerTests : IDisposable
{
    /// <summary>
    /// The store saves under its type name, so the tests seed and read the file under the same
    /// name.
    /// </summary>
    private const string Key = nameof(RecordStore);
    private readonly EngineHarness _harness = new();
    private readonly RecordingShell _shell;

    public BaseDataManagerTests()
    {
        // Field initialisers run before the constructor body, so the harness already exists when
        // the recording shell is installed.
        _shell = RecordingShell.Install();
    }

    /// <summary>
    /// Ways to make a save fail; Break turns each one into a real obstacle.
    /// </summary>
    public enum Fault
    {
        FileInTheWay,
        TempFileRefused,
        ValueNotJson,
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void DataInit_StoredRecord_LoadsMarksChangedAndIsWrittenBackOnNextTick()
    {
        // Upper-case keys and an unknown "extra" show that reading ignores case and skips what the
        // record has no property for. The write-back then uses lower-case names and "extra" is
        // gone from the file.
        Seed(Key, """{"ID":"u-1","NAME":"岚客","extra":[1,2]}""");
        var sut = CreateSut();

        var registered = Init(sut, "code");

        Assert.True(registered);
        Assert.Equal(0, sut.InitDomainCalls);
        Assert.Equal("岚客", sut.BaseData!.Name);
        Assert.True(sut.IsDataChange);

        // Loading leaves the record marked as changed, so the next save rewrites it without any
        // edit by the test.
        _harness.RunFor(1.1);
        Assert.False(sut.IsDataChange);
        var written = JsonDocument.Parse(ReadDisk(Key)!).RootElement;
        Assert.Equal("u-1", written.GetProperty("id").GetString());
        Assert.Equal("岚客", written.GetProperty("name").GetString());
        Assert.False(written.TryGetProperty("extra", out _));
    }

    /// <summary>
    /// A missing value, a JSON null, blanks and a record without an id all lead to InitDomain,
    /// which builds "new-" + "code" = "new-code". An empty id is not null, so that record is kept
    /// as it is and InitDomain is not called.
    /// </summary>
    [Theory]
    [InlineData(null, true, "new-code")]
    [InlineData("null", true, "new-code")]
    [InlineData("  ", true, "new-code")]
    [InlineData("""{"name":"no id"}""", true, "new-code")]
    [InlineData("""{"id":""}""", false, "")]
    public void DataInit_RecordWithoutId_HasInitDomainMakeIt(string? stored, bool madeNew, string expectedId)
    {
        if (stored is not null)
        {
            Seed(Key, stored);
        }

        var sut = CreateSut();
        var registered = Init(sut, "code");

        Assert.True(registered);
        Assert.Equal(madeNew ? 1 : 0, sut.InitDomainCalls);
        Assert.Equal(expectedId, sut.BaseData!.Id);
        Assert.True(sut.IsDataChange);
        Assert.Equal(1, RepeatingTaskManager.Instance.ActionCount);
    }

    [Fact]
    public void DataInit_DamagedValue_StartsEmptyKeepsTextAsideAndGoesOn()
    {
        // The text is valid JSON, but "yesterday" is no DateTime, so the failure comes from
        // converting the value and not from parsing.
        const string damaged = """{"id":"u-1","createTime":"yesterday"}""";
        Seed(Key, damaged);
        var sut = CreateSut();

        var registered = Init(sut, "code");

        Assert.True(registered);
        Assert.Equal(1, sut.InitDomainCalls);
        Assert.Equal(damaged, ReadDisk(Key + ".damaged"));
        Assert.Contains(_harness.Errors, e => e.Contains(Key + ".damaged"));

        // The key itself still has to be rewritten with the new record; only the copy under
        // ".damaged" keeps the old text.
        _harness.RunFor(1.1);
        Assert.Contains("new-code", ReadDisk(Key));
    }

    [Fact]
    public void DataInit_AfterInitThrows_LogsAndStillRegistersTheSave()
    {
        var sut = CreateSut();
        sut.AfterInitFailure = new InvalidOperationException("after-load broke");

        // With a null code InitDomain gives the id "new-", which is enough for a record to exist
        // and be saved.
        var registered = Init(sut, null);

        Assert.True(registered);
        Assert.Contains(_harness.Errors, e => e.Contains("after-load broke"));
        _harness.RunFor(1.1);
        Assert.NotNull(ReadDisk(Key));
    }

    [Theory]
    [InlineData(Fault.FileInTheWay, "手机硬盘空间不足或权限不够，请您确认后重启应用")]
    [InlineData(Fault.TempFileRefused, "应用硬盘权限不足，请您授权后重启应用")]
    [InlineData(Fault.ValueNotJson, "用户数据损坏，您可尝试卸载后重新安装应用")]
    public void DataSave_WhileWriteFails_KeepsMarkLogsEachTryAndQueuesMessageOnce(Fault fault, string message)
    {
        var sut = CreateSut();
        Init(sut, "code");
        // Lets the save after loading go through before anything is broken, so that the mark seen
        // later comes from the test's own change.
        _harness.RunFor(1.1);
        var undo = Break(sut, fault);

        sut.BaseData!.Name = "changed";
        sut.MarkUpdated();
        // Counted after the fault is in place, so only errors from the failing saves are added:
        // three seconds must bring at least three, while the user's message is queued once.
        var errorsBefore = _harness.Errors.Count;
        _harness.RunFor(3);

        Assert.True(sut.IsDataChange);
        Assert.Equal([message], _shell.QueuedMessages);
        Assert.True(_harness.Errors.Count - errorsBefore >= 3);

        undo();
        // Nothing marks the store again here; the mark kept from the failed tries is what makes
        // this save happen.
        _harness.RunFor(1);
        Assert.False(sut.IsDataChange);
        Assert.Contains("changed", ReadDisk(Key));

        // A new fault is a new message.
        Break(sut, fault);
        sut.MarkUpdated();
        _harness.RunFor(1);
        Assert.Equal([message, message], _shell.QueuedMessages);
    }

    [Fact]
    public void MarkUpdated_WithRecord_ReplacesItAndMarks()
    {
        var sut = CreateSut();
        Init(sut, "code");
        _harness.RunFor(1.1);

        // The overload taking a record swaps the whole object, so a reference to the earlier
        // BaseData would no longer be the stored one.
        sut.MarkUpdated(new StoreRecord { Id = "u-2" });

        Assert.True(sut.IsDataChange);
        Assert.Equal("u-2", sut.BaseData!.Id);
    }

    [Fact]
    public void DataClean_DeletesKeyAndStartsEmptyRecordLeavingMark()
    {
        var sut = CreateSut();
        Init(sut, "code");
        _harness.RunFor(1.1);

        sut.DataClean();

        Assert.Null(ReadDisk(Key));
        Assert.Null(sut.BaseData!.Id);
        // The mark was cleared by the save before DataClean, so false here shows that cleaning
        // does not set it. A set mark would write the empty record back under the deleted key.
        Assert.False(sut.IsDataChange);
        Assert.False(sut.IsRegisterInServer());
    }

    [Fact]
    public void OnDestroy_ChangedStore_IsWrittenOnceMore()
    {
        var sut = CreateSut();
        Init(sut, "code");
        _harness.RunFor(1.1);
        sut.BaseData!.Name = "last words";
        sut.MarkUpdated();

        // No engine time passes between the change and the read, so only the write made on
        // destruction can have put the text on disk.
        SceneObject.Destroy(sut.Owner);

        Assert.Contains("last words", ReadDisk(Key));
    }

    [Fact]
    public void DataSave_NeverLoaded_WritesNothing()
    {
        var sut = CreateSut();
        // The mark is set by hand without a load, so the save has a reason to run but no record to
        // write; not even an empty file may appear.
        sut.IsDataChange = true;

        sut.DataSave();

        Assert.False(SaveStore.Instance.File.FileExists());
    }

    /// <summary>
    /// DataInit is asynchronous, so it is started inside the harness and awaited there; the result
    /// is its own bool.
    /// </summary>
    private bool Init(RecordStore sut, string? code) =>
        _harness.Await(_harness.Start(() => sut.DataInit(code)), "the store loaded");

    /// <summary>
    /// Returns the undo action, which the caller runs once the failing saves have been observed.
    /// </summary>
    private Action Break(RecordStore sut, Fault fault)
    {
        var path = SaveStore.Instance.File.FilePath;
        switch (fault)
        {
            case Fault.FileInTheWay:
                // The file has to go first, because a directory cannot be created where a file of
                // that name exists.
                File.Delete(path);
                Directory.CreateDirectory(path);
                return () => Directory.Delete(path);
            case Fault.TempFileRefused:
                Directory.CreateDirectory(path + ".tmp");
                return () => Directory.Delete(path + ".tmp");
            default:
                // JSON has no NaN, and the serialiser throws on it by default, so this fails
                // before the file is touched. The undo puts an ordinary number back.
                sut.BaseData!.Score = double.NaN;
                return () => sut.BaseData!.Score = 1;
        }
    }

    private void Seed(string key, string value) => Assert.True(SaveStore.Instance.File.Save(key, value).Succeeded);

    // What a fresh read of the file finds.
    private string? ReadDisk(string key) => new SaveFile(SaveStore.Instance.File.FilePath).Load(key);

    private static RecordStore CreateSut() => RecordStore.Instance;

    public sealed class StoreRecord : BaseDomain
    {
        public string? Name { get; set; }

        public double Score { get; set; }
    }

    public sealed class RecordStore : BaseDataManager<RecordStore, StoreRecord>
    {
        public int InitDomainCalls { get; private set; }

        /// <summary>
        /// Must be set before Init, because AfterInit reads it while the store loads.
        /// </summary>
        public Exception? AfterInitFailure { get; set; }

        protected override Task<StoreRecord> InitDomain(string? initCode)
        {
            InitDomainCalls++;
            return Task.FromResult(new StoreRecord { Id = "new-" + initCode });
        }

        protected override async Task AfterInit()
        {
            await base.AfterInit();
            if (AfterInitFailure is not null)
            {
                throw AfterInitFailure;
            }
        }
    }
}
