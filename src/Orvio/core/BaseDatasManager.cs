namespace Orvio.Core;

/// <summary>
/// A store that owns a list of records, kept in the save file under the store's class name.
/// Changes only set the changed mark; the 1-second tick writes the list while the mark is set.
/// A store that is never loaded has no list until one is set, and is written only when its
/// object is destroyed.
/// </summary>
public abstract class BaseDatasManager<T, TO> : Singleton<T>
    where T : BaseDatasManager<T, TO>, new()
    where TO : BaseDomain
{
    private readonly StoreSaveCore _save;
    private List<TO>? _baseData;

    protected BaseDatasManager() => _save = new StoreSaveCore(StorageKey, () => IsDataChange, changed => IsDataChange = changed);

    /// <summary>The list; null until loaded or set. Setting it marks the store changed.</summary>
    public List<TO>? BaseData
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

    /// <summary>True when the list exists and holds a record.</summary>
    public bool HasLocalData() => _baseData is { Count: > 0 };

    /// <summary>Puts <paramref name="domain"/> at the front.</summary>
    public virtual void Insert(TO domain)
    {
        (_baseData ??= []).Insert(0, domain);
        MarkUpdated();
    }

    /// <summary>Puts <paramref name="domain"/> at the end.</summary>
    public virtual void Add(TO domain)
    {
        (_baseData ??= []).Add(domain);
        MarkUpdated();
    }

    /// <summary>Removes every record with the id of <paramref name="domain"/>.</summary>
    public virtual void Delete(TO domain)
    {
        _baseData?.RemoveAll(d => string.Equals(d.Id, domain.Id, StringComparison.Ordinal));
        MarkUpdated();
    }

    /// <summary>The first record, front to back, with that id; null when none has it.</summary>
    public TO? FindById(string? id)
    {
        if (_baseData is null)
        {
            return null;
        }

        foreach (var domain in _baseData)
        {
            if (string.Equals(domain.Id, id, StringComparison.Ordinal))
            {
                return domain;
            }
        }

        return null;
    }

    /// <summary>
    /// Takes a list the server sent: its records replace the list and the answer is true; a reply
    /// without records keeps the list and answers true too; a failed reply keeps it and answers false.
    /// </summary>
    protected bool TakeRecords(ResponseBody<RecordListReply<TO>> reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (!reply.Success)
        {
            return false;
        }

        if (reply.Result!.Records is { } records)
        {
            BaseData = records;
        }

        return true;
    }

    /// <summary>Marks the store changed; the next tick writes it.</summary>
    public virtual void MarkUpdated() => IsDataChange = true;

    /// <summary>Marks the store changed and writes it at once.</summary>
    public void ForceUpdated()
    {
        IsDataChange = true;
        SaveNow();
    }

    public virtual SaveTypeEnum SaveType() => SaveTypeEnum.Json;

    /// <summary>The save-file key: the store class's name.</summary>
    public virtual string StorageKey() => typeof(T).Name;

    /// <summary>
    /// Loads the list (a missing, blank or "null" value gives an empty one; a value that does not
    /// fit is kept aside and gives an empty one), marks it changed so the first tick writes it
    /// back, runs <see cref="AfterInit"/> and registers the save with the tick. A save file that
    /// cannot be read at all throws, and nothing is registered.
    /// </summary>
    public void DataInit()
    {
        CancelInvoke();
        _save.Cancel();
        BaseData = Load();
        try
        {
            AfterInit();
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
        }

        RepeatingTaskManager.Instance.RegisterAction(DataSave);
    }

    /// <summary>
    /// Saves the list when it is marked changed: its snapshot is taken within the frame's share of
    /// time, a large list over the next frames, and handed to the file. A failure is logged and its
    /// message shown once per fault, and the mark is set again.
    /// </summary>
    public void DataSave()
    {
        if (_baseData is not null && IsDataChange)
        {
            _save.SaveList(_baseData);
        }
    }

    /// <summary>Saves the list whole in this call when it is marked changed (or a snapshot of it is under way).</summary>
    public void SaveNow()
    {
        if (_baseData is not null && (IsDataChange || _save.IsSaving))
        {
            IsDataChange = true;
            _save.SaveListNow(_baseData);
        }
    }

    /// <summary>Removes the key from the save file and starts a new empty list; the changed mark stays as it was.</summary>
    public virtual void DataClean()
    {
        _save.Cancel();
        SaveStore.Instance.DeleteKey(StorageKey());
        _baseData = [];
    }

    /// <summary>Runs after loading; empty here. A failure is logged and loading completes.</summary>
    protected virtual void AfterInit()
    {
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SaveNow();
    }

    private List<TO> Load()
    {
        var list = _save.Load<List<TO>>() ?? [];

        // A null entry would break every lookup by id.
        list.RemoveAll(static d => d is null);
        return list;
    }
}
