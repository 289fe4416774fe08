namespace Orvio.Player;

/// <summary>
/// The file steps of switching accounts on this machine: the current save file, its backup (the
/// account a switch came from) and the parked save files of other accounts, all in the save
/// file's folder. Each operation first writes a journal beside the save file; a run that was cut
/// off between two steps leaves it behind, and <see cref="RecoverInterrupted"/> at the next start
/// puts an account back in place, so no step order loses an account.
/// </summary>
/// <remarks>
/// Every step is one rename or one atomic copy, so a kill leaves whole files only. Nothing here
/// touches the program's singletons: a test runs the steps in a child process and kills it.
/// </remarks>
public sealed class AccountSaveFiles
{
    public const string JournalSuffix = ".switch";
    public const string SwitchOperation = "switch";
    public const string ReturnOperation = "return";

    /// <summary>Ids are parked under what follows their first this many characters.</summary>
    public const int ParkedIdSkip = 9;

    private readonly SaveFile _file;
    private readonly Action<string> _log;

    public AccountSaveFiles(SaveFile file, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        _file = file;
        _log = log ?? (static _ => { });
        Folder = Path.GetDirectoryName(file.FilePath)!;
        FileName = Path.GetFileName(file.FilePath);
    }

    public string Folder { get; }

    /// <summary>The save file's own name ("orvio4you.data").</summary>
    public string FileName { get; }

    public string JournalPath => _file.FilePath + JournalSuffix;

    /// <summary>Called after each file step with its name; a test stops there.</summary>
    public Action<string>? AfterStep { get; set; }

    /// <summary>
    /// The parked file name of an account: its id without the first 9 characters, then "-" and the
    /// save file's name. Null unless the id is more than 9 letters and digits, so that no id can
    /// name a path or collide with the save file's own names.
    /// </summary>
    public string? ParkedName(string? userId)
    {
        if (userId is null || userId.Length <= ParkedIdSkip || !userId.All(char.IsAsciiLetterOrDigit))
        {
            return null;
        }

        return userId[ParkedIdSkip..] + "-" + FileName;
    }

    public bool ParkedExists(string userId) => ParkedName(userId) is { } name && File.Exists(Path.Combine(Folder, name));

    /// <summary>
    /// Leaves the current account for <paramref name="targetId"/>: the current file becomes the
    /// backup (or, when a backup is already there, is parked under its own name), and the target's
    /// parked file, when there is one, becomes the save file. True when it did: the target then
    /// starts from its own file; otherwise the start logs in for it. Refused (false, nothing
    /// touched) when either id cannot be parked.
    /// </summary>
    public SwitchOutcome SwitchTo(string? currentId, string targetId)
    {
        var currentParked = ParkedName(currentId);
        var targetParked = ParkedName(targetId);
        if (targetParked is null || (currentParked is null && _file.FileExists()))
        {
            return SwitchOutcome.Refused;
        }

        WriteJournal(SwitchOperation);

        // The current file goes only once it is safe elsewhere: a failed copy or move keeps it in
        // place and the switch stops, so nothing is ever moved over it.
        if (_file.FileExists())
        {
            var kept = _file.BackupExists()

                // The backup belongs to an account further back; this one is kept under its own name.
                ? Check(_file.MoveFile(FileName, currentParked!), "park")
                : Check(_file.CreateBackup(), "backup") && Check(_file.DeleteFile(), "delete");
            if (!kept)
            {
                DeleteJournal();
                return SwitchOutcome.Failed;
            }
        }

        var moved = File.Exists(Path.Combine(Folder, targetParked)) && Check(_file.MoveFile(targetParked, FileName), "unpark");
        if (moved)
        {
            DeleteJournal();
        }

        return moved ? SwitchOutcome.FromParked : SwitchOutcome.ToLogin;
    }

    /// <summary>
    /// Parks the current account and puts the backup, when there was one, in its place; without a
    /// backup the start finds no save file and registers a new anonymous user. False when the
    /// current id cannot be parked (nothing touched) or its file could not be moved (it stays).
    /// </summary>
    public bool ReturnToAnonymous(string? currentId, bool restoreBackup)
    {
        var parked = ParkedName(currentId);
        if (parked is null && _file.FileExists())
        {
            return false;
        }

        WriteJournal(ReturnOperation);
        if (parked is not null && _file.FileExists() && !Check(_file.MoveFile(FileName, parked), "park"))
        {
            // Still in place: the backup must not be moved over it.
            DeleteJournal();
            return false;
        }

        if (restoreBackup && _file.BackupExists())
        {
            Check(_file.RestoreBackup(), "restore");
        }

        DeleteJournal();
        return true;
    }

    /// <summary>Deletes the current save file; the backup and parked files stay.</summary>
    public void DeleteCurrent()
    {
        // A journal left by an earlier cut-off switch must not bring the backup back after this.
        DeleteJournal();
        Check(_file.DeleteFile(), "delete");
    }

    /// <summary>
    /// At a start, after a run was cut off inside a switch or a return: with no save file in place,
    /// the backup takes its place (the account the switch came from, or the one the return was
    /// going back to). True when it restored one.
    /// </summary>
    public bool RecoverInterrupted()
    {
        if (!File.Exists(JournalPath))
        {
            return false;
        }

        var restored = false;
        if (!_file.FileExists() && _file.BackupExists())
        {
            restored = Check(_file.RestoreBackup(), "recover");
            _log(restored
                ? "An account switch was cut off; the save file was restored from its backup."
                : "An account switch was cut off and the backup could not be restored.");
        }

        DeleteJournal();
        return restored;
    }

    private void WriteJournal(string operation)
    {
        var temp = JournalPath + ".tmp";
        File.WriteAllText(temp, operation);
        File.Move(temp, JournalPath, overwrite: true);
        AfterStep?.Invoke("journal");
    }

    private void DeleteJournal()
    {
        try
        {
            File.Delete(JournalPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log("The account switch journal could not be removed: " + exception.Message);
        }
    }

    // A failed step is logged and the operation goes on: the restart follows either way.
    private bool Check(SaveFileResult result, string step)
    {
        if (!result.Succeeded && result.Error != SaveFileError.NotFound)
        {
            _log($"Account switch step \"{step}\" failed: {result}");
        }

        AfterStep?.Invoke(step);
        return result.Succeeded;
    }
}

/// <summary>How a switch ended.</summary>
public enum SwitchOutcome
{
    /// <summary>An id could not be parked; no file was touched.</summary>
    Refused = 0,

    /// <summary>The target's parked file is the save file now.</summary>
    FromParked = 1,

    /// <summary>No file of the target here: the start logs in for it.</summary>
    ToLogin = 2,

    /// <summary>The current file could not be set aside; it stays the save file.</summary>
    Failed = 3,
}
