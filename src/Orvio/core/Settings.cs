namespace Orvio.Core;

/// <summary>
/// The build settings (read from the embedded settings file on first use) and the save-file
/// check that runs before anything reads the save file.
/// </summary>
public static class Settings
{
    internal const string UnknownStartMessage = "应用启动未知错误，请您尝试卸载后重新在商店下载应用";
    internal const string FolderInTheWayMessage = "存档文件的位置被一个文件夹占着，无法读取，请您移走它后重启应用";

    /// <summary>The line under a start-up message that names the file, so the user knows where to look.</summary>
    internal const string PathLine = "存档文件：{0}";
    private const string ResourceName = "Orvio.BuildSettings.json";

    private static readonly Lazy<BuildSettings> _build = new(ReadEmbedded);

    /// <summary>All build settings, with the addresses this run was pointed at (<see cref="RunSettings"/>) in place of the built-in ones.</summary>
    public static BuildSettings Build => RunSettings.HasInstance && RunSettings.Instance.Overridden is { } run ? run : _build.Value;

    /// <summary>The build settings as the program carries them.</summary>
    internal static BuildSettings Embedded => _build.Value;

    /// <summary>The API host of this run: the built-in one unless the program was pointed at another.</summary>
    public static string HostDomain => Build.HostDomain;

    public static string AppId => Build.AppId;

    public static string CrashReporterAppId => Build.CrashReporterAppId;

    public static string LogAppId => Build.LogAppId;

    public static string AppScheme => Build.AppScheme;

    /// <summary>"orvio4you.data": the save file's name in the data folder.</summary>
    public static string UserDataFile => Build.UserDataFile;

    /// <summary>The password of the stored login credentials.</summary>
    public static string CredentialPassword => Build.CredentialPassword;

    /// <summary>Where a damaged save file is set aside ("orvio4you.data.damaged"); the ".bac" backup belongs to account switching.</summary>
    public static string DamagedDataFile => UserDataFile + SaveStore.DamagedSuffix;

    /// <summary>
    /// True when the start may go on. A missing file is a first start. A file that the phone
    /// will not let the program read (no space, no permission) queues a message asking the user
    /// to act and restart; a damaged file is set aside and the program starts as if new.
    /// </summary>
    public static bool SaveFileVerify()
    {
        var store = SaveStore.Instance;
        var file = store.File;
        if (file.IsFolder())
        {
            return AnswerFolder(file, store.Engine.Log);
        }

        if (!file.FileExists())
        {
            return true;
        }

        var result = file.TryGetKeys(out _);
        if (result.Succeeded)
        {
            return true;
        }

        return AnswerUnreadable(file, result, store.Engine.Log);
    }

    /// <summary>
    /// A folder where the save file belongs can never be read: it is set aside like a damaged file
    /// and the program starts as new; one that cannot be moved stops the start with a message naming it.
    /// </summary>
    internal static bool AnswerFolder(SaveFile file, EngineLog log) => SetAsideOrStop(
        file,
        log,
        $"The save file {file.FilePath} is a folder, not a file; it was set aside as {DamagedDataFile} and the program starts as new.",
        setAside => $"The save file {file.FilePath} is a folder, not a file, and could not be set aside: {setAside}",
        FolderInTheWayMessage);

    /// <summary>What the check answers for a save file that could not be read, by the kind of failure.</summary>
    internal static bool AnswerUnreadable(SaveFile file, SaveFileResult result, EngineLog log)
    {
        var shell = AppShell.Instance.Shell;
        switch (result.Error)
        {
            case SaveFileError.IoError:
                log.Error($"The save file {file.FilePath} cannot be read: {result}");
                shell.QueueMessage(WithPath(SaveStore.DiskMessage, file));
                return false;
            case SaveFileError.AccessDenied:
                log.Error($"The save file {file.FilePath} may not be read: {result}");
                shell.QueueMessage(WithPath(SaveStore.PermissionMessage, file));
                return false;
            case SaveFileError.Corrupt or SaveFileError.WrongPassword or SaveFileError.InvalidArgument:
                return SetAsideOrStop(
                    file,
                    log,
                    $"The save file is damaged ({result}); it was set aside as {DamagedDataFile} and the program starts as new.",
                    setAside => $"The damaged save file {file.FilePath} ({result}) could not be set aside: {setAside}",
                    UnknownStartMessage);
            default:
                log.Error($"The save file check of {file.FilePath} failed: {result}");
                shell.QueueMessage(WithPath(UnknownStartMessage, file));
                return false;
        }
    }

    // A save file that cannot serve is moved aside so the program starts as new; one that stays in
    // the way stops the start with a message naming it.
    private static bool SetAsideOrStop(SaveFile file, EngineLog log, string setAsideLine, Func<SaveFileResult, string> stuckLine, string stuckMessage)
    {
        var setAside = file.SetAside(DamagedDataFile);
        if (setAside.Succeeded)
        {
            SaveStore.Instance.SetAsideFilePath = Path.Combine(Path.GetDirectoryName(file.FilePath)!, DamagedDataFile);
            log.Error(setAsideLine);
            return true;
        }

        log.Error(stuckLine(setAside));
        AppShell.Instance.Shell.QueueMessage(WithPath(stuckMessage, file));
        return false;
    }

    private static string WithPath(string message, SaveFile file) =>
        message + "\n" + string.Format(System.Globalization.CultureInfo.InvariantCulture, PathLine, RichText.Escape(file.FilePath));

    private static BuildSettings ReadEmbedded()
    {
        using var stream = typeof(Settings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The program carries no build settings ({ResourceName}).");
        return BuildSettings.Read(stream);
    }
}
