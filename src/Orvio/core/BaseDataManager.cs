namespace Orvio.Core;

/// <summary>
/// A store that owns one record, kept in the save file under the store's class name. Changes
/// only set the changed mark; the 1-second tick writes the record while the mark is set.
/// </summary>
public abstract class BaseDataManager<T, TO> : Singleton<T>
    where T : BaseDataManager<T, TO>, new()
    where TO : BaseDomain, new()
{
    private readonly StoreSaveCore _save;
    private TO? _baseData;

    protected BaseDataManager() => _save = new StoreSaveCore(StorageKey, () => IsDataChange, changed => IsDataChange = changed);

    /// <summary>The record; null until loaded or set. Setting it marks the store changed.</summary>
    public TO? BaseData
    {
        get => _baseData;
        set
        {
            _baseData = value;
            IsDataChange = true;
        }
    }

    /// <summary>The changed mark; only a successful save clears it.</summary>
    public bool IsDataChange { get; set; }

    /// <summary>Replaces the record when <paramref name="data"/> is given; marks the store changed either way.</summary>
    public void MarkUpdated(TO? data = null)
    {
        if (data is not null)
        {
            _baseData = data;
        }

        IsDataChange = true;
    }

    /// <summary>
    /// Loads the record (marked changed, so it is written back on the first tick), has
    /// <see cref="InitDomain"/> make it when it has no id, runs <see cref="AfterInit"/> and
    /// registers the save with the tick. Answers whether the record has an id. A stored value
    /// that does not fit is kept aside and the record starts empty; a save file that cannot be
    /// read at all fails the task, and nothing is registered.
    /// </summary>
    public async Task<bool> DataInit(string? initCode = null)
    {
        CancelInvoke();
        _save.Cancel();
        BaseData = Load(out var damaged);
        if (_baseData?.Id is null)
        {
            BaseData = await RecoverRecord(damaged) ?? await InitDomain(initCode);
        }

        try
        {
            await AfterInit();
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
        }

        RepeatingTaskManager.Instance.RegisterAction(DataSave);
        return IsRegisterInServer();
    }

    /// <summary>Writes the record when it is marked changed. A failure is logged and its message shown once per fault.</summary>
    public void DataSave()
    {
        if (_baseData is not null && IsDataChange)
        {
            _save.SaveWhole(_baseData);
        }
    }

    /// <summary>True when the record exists and has an id (an empty id counts).</summary>
    public bool IsRegisterInServer() => _baseData?.Id is not null;

    /// <summary>The save-file key: the store class's name.</summary>
    public virtual string StorageKey() => typeof(T).Name;

    /// <summary>Removes the key from the save file and starts a new empty record; the changed mark stays as it was.</summary>
    public virtual void DataClean()
    {
        _save.Cancel();
        SaveStore.Instance.DeleteKey(StorageKey());
        _baseData = new TO();
    }

    /// <summary>Makes the record when the save file has none with an id.</summary>
    protected abstract Task<TO> InitDomain(string? initCode);

    /// <summary>Runs after loading; a failure is logged and loading completes.</summary>
    protected virtual Task AfterInit() => EngineTask.NextFrame();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DataSave();
    }

    /// <summary>
    /// Why a record read from the file may not be used (it is then kept aside as a damaged value
    /// and the record starts empty); null when it may. Every record may, unless a store says otherwise.
    /// </summary>
    protected virtual string? RejectStored(TO record) => null;

    /// <summary>
    /// Runs when the file gave no usable record, before <see cref="InitDomain"/> makes one:
    /// <paramref name="damaged"/> is the stored text that was kept aside, or null when there was
    /// none. A record it answers is taken instead of a new one.
    /// </summary>
    protected virtual Task<TO?> RecoverRecord(string? damaged) => Task.FromResult<TO?>(null);

    private TO? Load(out string? damaged)
    {
        var record = _save.Load<TO>(out damaged);
        if (record is not null && RejectStored(record) is { } reason)
        {
            damaged = _save.KeepAside(reason);
            return null;
        }

        return record;
    }
}
