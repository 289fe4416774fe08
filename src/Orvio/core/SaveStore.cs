namespace Orvio.Core;

/// <summary>
/// The one save file of the run ("orvio4you.data" in the data folder), shared by every store
/// and the credentials, and the reporting of the stores' load and save faults.
/// </summary>
public sealed class SaveStore : Singleton<SaveStore>
{
    internal const string DiskMessage = "手机硬盘空间不足或权限不够，请您确认后重启应用";
    internal const string PermissionMessage = "应用硬盘权限不足，请您授权后重启应用";
    internal const string DamagedDataMessage = "用户数据损坏，您可尝试卸载后重新安装应用";
    internal const string UnknownSaveMessage = "未知错误，岚客数据存档失败";

    /// <summary>Suffix of the key under which an unreadable store value is kept.</summary>
    public const string DamagedSuffix = ".damaged";

    // Store key -> the fault its last save ran into; cleared by its next successful save.
    private readonly Dictionary<string, SaveFileError> _faults = new(StringComparer.Ordinal);
    private SaveFile? _file;

    /// <summary>The save file; it is read on first use and held in memory afterwards.</summary>
    public SaveFile File => _file ??= new SaveFile(Path.Combine(Engine.DataPath, Settings.UserDataFile));

    /// <summary>
    /// Reads a store's text; null when the key is missing. A save file that cannot be read at
    /// all throws: a store that started empty then would overwrite the user's data as soon as
    /// the file could be read again.
    /// </summary>
    internal string? LoadText(string key)
    {
        var result = File.TryLoad(key, out var text);
        if (!result.Succeeded && result.Error != SaveFileError.NotFound)
        {
            throw new IOException($"{key} could not be read from the save file: {result}", result.Exception);
        }

        return text;
    }

    /// <summary>
    /// A stored text that does not fit its store: kept under "key.damaged" for a later look and
    /// logged; the store then starts empty and the start goes on.
    /// </summary>
    internal void KeepDamaged(string key, string text, Exception exception)
    {
        var damagedKey = key + DamagedSuffix;
        var kept = File.Save(damagedKey, text);
        Engine.Log.Error(kept.Succeeded
            ? $"{key} held a value that does not fit it ({exception.GetType().Name}: {exception.Message}); it starts empty, the value is kept under {damagedKey}."
            : $"{key} held a value that does not fit it ({exception.GetType().Name}: {exception.Message}); it starts empty, keeping the value failed: {kept}");
    }

    /// <summary>Writes a store's value; a failure is logged and reported, its message shown once per fault.</summary>
    internal bool SaveText(string key, string text) => Report(key, File.Save(key, text));

    /// <summary>A value that could not even be turned into JSON: reported like a failed write.</summary>
    internal bool ReportEncodeFailure(string key, Exception exception) => Report(key, SaveFileResult.FromException(exception));

    internal void DeleteKey(string key)
    {
        var result = File.DeleteKey(key);
        if (!result.Succeeded)
        {
            Engine.Log.Error($"{key} could not be removed from the save file: {result}");
        }
    }

    /// <summary>The message the user sees for a failed store write.</summary>
    internal static string SaveMessageFor(SaveFileError error) => error switch
    {
        SaveFileError.IoError => DiskMessage,
        SaveFileError.AccessDenied => PermissionMessage,
        SaveFileError.Corrupt or SaveFileError.InvalidArgument => DamagedDataMessage,
        _ => UnknownSaveMessage,
    };

    private bool Report(string key, SaveFileResult result)
    {
        if (result.Succeeded)
        {
            _faults.Remove(key);
            return true;
        }

        Engine.Log.Error($"{key} could not be saved: {result}");
        if (_faults.TryGetValue(key, out var known) && known == result.Error)
        {
            return false;
        }

        // One fault of the disk fails every store at once: the message goes out once, not per store.
        var alreadyShown = _faults.ContainsValue(result.Error);
        _faults[key] = result.Error;
        if (!alreadyShown)
        {
            AppShell.Instance.Shell.QueueMessage(SaveMessageFor(result.Error));
        }

        return false;
    }

    internal static bool IsBlankOrNull(string? text) =>
        string.IsNullOrWhiteSpace(text) || text.AsSpan().Trim().SequenceEqual("null");
}
