/*
 * Exercises AccountSaveFiles on real files in a temporary folder that belongs to one test
 * instance. The kill test writes the starting accounts, lets RunChild run a switch or return in
 * another process up to a named step, then recovers with new objects and reads the folder back.
 * The remaining tests call the class in this process, for parked names, refused or failed
 * switches, and a start without a journal. WriteAccount and AccountIn form a pair: both use the
 * same two keys, so the reader can tell a whole account from a partial one.
 */
using System.Diagnostics;
using Orvio.Engine;
using Orvio.Player;

namespace Orvio.Tests.Player;

/// <summary>
/// The file steps of switching accounts, run in a child process that is killed after each step in
/// turn; the next start's recovery must leave every account on the disk and the expected one in place.
/// </summary>
public sealed class AccountSaveFilesTests : IDisposable
{
    /// <summary>
    /// ParkedName drops the first nine characters of an id, so the three ids must differ in their
    /// tails: A parks under "1111111-" and B under "2222222-" before the save file's name.
    /// </summary>
    private const string A = "aaaaaaaaa1111111";
    private const string B = "bbbbbbbbb2222222";
    private const string C = "ccccccccc3333333";
    private const string FileName = "orvio4you.data";

    /// <summary>
    /// xUnit builds a new instance for each test case, so cases never see each other's files, and
    /// the GUID keeps parallel runs apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-switch-" + Guid.NewGuid().ToString("N"));

    public AccountSaveFilesTests() => Directory.CreateDirectory(_folder);

    private string SavePath => Path.Combine(_folder, FileName);

    /// <summary>
    /// Deleting needs the child process to have ended, which RunChild waits for even when its
    /// assertion fails.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // operation, whether an older account C is in the backup, whether B's file is parked here,
    // the step the run is killed after ("none": it ran to its end), the account in place after
    // the next start's recovery (null: none, a new anonymous one is registered).
    [Theory]
    [InlineData("switch", false, true, "journal", A)]
    [InlineData("switch", false, true, "backup", A)]
    [InlineData("switch", false, true, "delete", A)]
    [InlineData("switch", false, true, "unpark", B)]
    [InlineData("switch", false, true, "none", B)]
    [InlineData("switch", false, false, "journal", A)]
    [InlineData("switch", false, false, "backup", A)]
    [InlineData("switch", false, false, "delete", A)]
    [InlineData("switch", false, false, "none", A)]
    [InlineData("switch", true, true, "journal", A)]
    [InlineData("switch", true, true, "park", C)]
    [InlineData("switch", true, true, "unpark", B)]
    [InlineData("switch", true, true, "none", B)]
    [InlineData("return", true, false, "journal", A)]
    [InlineData("return", true, false, "park", C)]
    [InlineData("return", true, false, "restore", C)]
    [InlineData("return", true, false, "none", C)]
    [InlineData("return", false, false, "journal", A)]
    [InlineData("return", false, false, "park", null)]
    [InlineData("return", false, false, "none", null)]
    public async Task KilledAfterEachStep_NextStartRecovers_EveryAccountStaysOnDiskAndTheExpectedOneIsInPlace(
        string operation, bool olderBackup, bool targetParked, string killAfter, string? inPlace)
    {
        WriteAccount(SavePath, A);
        var files = new AccountSaveFiles(new SaveFile(SavePath));
        if (olderBackup)
        {
            WriteAccount(SavePath + ".bac", C);
        }

        if (targetParked)
        {
            WriteAccount(Path.Combine(_folder, files.ParkedName(B)!), B);
        }

        // The accounts that must survive, taken from the same flags that wrote them: with an older
        // backup and no parked target this is A and C.
        string[] before = [A, .. olderBackup ? [C] : Array.Empty<string>(), .. targetParked ? [B] : Array.Empty<string>()];

        // A switch names the account being left and the target, "A,B"; a return names just the one
        // being left, and what comes back depends on the backup.
        await RunChild(operation, operation == "switch" ? A + "," + B : A, killAfter);

        // New objects carry nothing over from the setup, so the recovery has to work from the disk
        // alone, as a newly started program does.
        var recovering = new AccountSaveFiles(new SaveFile(SavePath));
        recovering.RecoverInterrupted();

        Assert.Equal(inPlace, AccountIn(SavePath));
        Assert.False(File.Exists(recovering.JournalPath), "the journal is gone after the recovery");
        // A kill can leave a half-written .tmp copy, which must not count as a surviving account.
        // Files that do not load give null and are dropped by OfType. A set is used because one
        // account may sit in both the save file and the backup.
        var onDisk = Directory.GetFiles(_folder).Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal)).Select(AccountIn).OfType<string>().ToHashSet();
        // The expected subset comes first: an account from before may not be missing, while its
        // place in the folder is left open.
        Assert.Superset(before.ToHashSet(), onDisk);
    }

    // id, parked name (null: refused)
    [Theory]
    [InlineData("123456789abc", "abc-" + FileName)]
    [InlineData("aaaaaaaaa1111111", "1111111-" + FileName)]
    [InlineData("123456789", null)]
    [InlineData("12345678../x", null)]
    [InlineData("123456789ab/c", null)]
    [InlineData("123456789ab.c", null)]
    [InlineData(null, null)]
    public void ParkedName_OnlyIdsOfMoreThanNineLettersAndDigits_NameAFileBesideTheSaveFile(string? id, string? parked) =>
        Assert.Equal(parked, new AccountSaveFiles(new SaveFile(SavePath)).ParkedName(id));

    /// <summary>
    /// "short" has five characters, so ParkedName gives null for it. The save file being alone in
    /// the folder afterwards shows that the refusal came before a journal or backup was written.
    /// </summary>
    [Fact]
    public void SwitchTo_TargetIdThatCannotBeParked_IsRefusedBeforeAnyFileIsTouched()
    {
        WriteAccount(SavePath, A);
        var files = new AccountSaveFiles(new SaveFile(SavePath));

        Assert.Equal(SwitchOutcome.Refused, files.SwitchTo(A, "short"));

        Assert.Equal([SavePath], Directory.GetFiles(_folder));
        Assert.Equal(A, AccountIn(SavePath));
    }

    [Fact]
    public void SwitchTo_BackupCannotBeWritten_KeepsTheCurrentFileInPlaceAndMovesNothingOverIt()
    {
        WriteAccount(SavePath, A);
        var file = new SaveFile(SavePath);
        var files = new AccountSaveFiles(file);
        WriteAccount(Path.Combine(_folder, files.ParkedName(B)!), B);

        // A folder where the backup belongs: the copy fails.
        file.BackupPath = Path.Combine(_folder, "blocked");
        Directory.CreateDirectory(file.BackupPath);
        // The .tmp name is blocked too, so the copy also fails if it is first written under that
        // name.
        Directory.CreateDirectory(file.BackupPath + ".tmp");

        // Failed, not Refused: both ids are acceptable and the switch stops at a file step.
        // Afterwards both accounts are where they were and no journal is left for a later start to
        // act on.
        Assert.Equal(SwitchOutcome.Failed, files.SwitchTo(A, B));

        Assert.Equal(A, AccountIn(SavePath));
        Assert.Equal(B, AccountIn(Path.Combine(_folder, files.ParkedName(B)!)));
        Assert.False(File.Exists(files.JournalPath));
    }

    /// <summary>
    /// Without a journal a missing save file is no sign of an interrupted switch, so the backup
    /// must not be put in its place. A return with no older account legitimately ends in this
    /// state.
    /// </summary>
    [Fact]
    public void RecoverInterrupted_WithoutAJournal_LeavesAMissingSaveFileMissing()
    {
        WriteAccount(SavePath + ".bac", C);

        Assert.False(new AccountSaveFiles(new SaveFile(SavePath)).RecoverInterrupted());

        Assert.False(File.Exists(SavePath));
        Assert.Equal(C, AccountIn(SavePath + ".bac"));
    }

    /// <summary>
    /// Writes two entries, so a file holding just the first can be recognised. The id goes into the
    /// JSON unescaped and must therefore contain no quotes or backslashes.
    /// </summary>
    private static void WriteAccount(string path, string id)
    {
        var file = new SaveFile(path);
        Assert.True(file.Save("PlayerManager", "{\"id\":\"" + id + "\"}").Succeeded);
        Assert.True(file.Save("TodayFocusManager", "[{\"title\":\"" + id + " 的专注\"}]").Succeeded);
    }

    // The account a file holds, read as the program would; null for no file or one that does not load.
    private static string? AccountIn(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var file = new SaveFile(path);
        if (!file.Open().Succeeded || file.Load("PlayerManager") is not { } user)
        {
            return null;
        }

        // A file that has the user but lacks the second entry fails the test here instead of
        // passing as "no account".
        Assert.Contains(" 的专注", file.Load("TodayFocusManager"), StringComparison.Ordinal);
        // Splitting {"id":"X"} at the quotes gives {, id, :, X and }, so index 3 is the id. This
        // relies on id being the first property, as WriteAccount writes it.
        return user.Split('"')[3];
    }

    private async Task RunChild(string operation, string ids, string killAfter)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Orvio.SaveWriterChild.dll"));
        // The leading "switch" is the same for both operations; the operation itself is the third
        // argument.
        foreach (var argument in new[] { "switch", SavePath, operation, ids, killAfter })
        {
            info.ArgumentList.Add(argument);
        }

        using var child = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        try
        {
            // A real process, so the kill is a real kill -9 between two file steps.
            string? line;
            // The child reports its progress on standard output: "at park" after the park step,
            // "done" at the end. Lines before the expected one are skipped, and null means the
            // output closed early, which the assertion below then reports.
            var expected = killAfter == "none" ? "done" : "at " + killAfter;
            do
            {
                line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            }
            while (line is not null && line != expected);

            Assert.Equal(expected, line);
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }

            // Kill returns before the process is gone. Waiting here keeps the recovery and the
            // folder's deletion from running while the child still holds files.
            await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        }
    }
}
