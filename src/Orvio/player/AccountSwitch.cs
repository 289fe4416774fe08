using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The account changes that restart the program for another user: switching to the account a
/// social login already belongs to, returning to the anonymous account, and deleting the local
/// account. Each lets the daily routine run again, closes the popups, stops the 1-second tick
/// and lets the writer finish before any file is touched, then reloads the credentials and
/// restarts the start-up chain; a failed file step still ends in the restart.
/// </summary>
public static class AccountSwitch
{
    public const string SwitchRefusedToast = "当前账户无法切换，请稍后重试";

    private static AccountSaveFiles Files() => new(SaveStore.Instance.File, static line => SaveStore.Instance.Engine.Log.Error(line));

    /// <summary>At the start of a run: puts an account back in place after a switch that was cut off.</summary>
    public static void RecoverInterrupted()
    {
        try
        {
            Files().RecoverInterrupted();
        }
        catch (Exception exception)
        {
            SaveStore.Instance.Engine.Log.Exception(exception);
        }
    }

    /// <summary>Whether both ids can name parked files; a switch is refused before anything is touched otherwise.</summary>
    public static bool CanSwitch(string? currentId, string? toId)
    {
        var files = Files();
        return toId is not null && files.ParkedName(toId) is not null && files.ParkedName(currentId) is not null;
    }

    /// <summary>
    /// To the account <paramref name="toId"/> of the social login <paramref name="code"/>: from its
    /// parked file when this machine has one, else by logging in with the code, carrying the
    /// settings over with the version marks cleared.
    /// </summary>
    public static async Task ChangeToWxAccount(string code, string toId)
    {
        var currentId = PlayerManager.Instance.BaseData?.Id;
        if (!CanSwitch(currentId, toId))
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Warning, SwitchRefusedToast, durationSeconds: 3f);
            SaveStore.Instance.Engine.Log.Error("The account switch was refused: an id cannot name a parked save file.");
            return;
        }

        var settings = GlobalSettingsManager.Instance.BaseData;
        if (settings is not null)
        {
            settings.TipsVersion = null;
            settings.EmailVersion = null;
            settings.ConfigVersion = null;
            GlobalSettingsManager.Instance.MarkUpdated();
        }

        await StopForFiles();
        var outcome = SwitchOutcome.Failed;
        try
        {
            outcome = Files().SwitchTo(currentId, toId);
        }
        catch (Exception exception)
        {
            SaveStore.Instance.Engine.Log.Exception(exception);
        }

        if (outcome == SwitchOutcome.ToLogin)
        {
            Restart(code, toId, settings);
        }
        else
        {
            Restart(null, null, null);
        }
    }

    /// <summary>Parks the current account and goes back to the backup's account, or to a new anonymous one without a backup.</summary>
    public static async Task RestoreToAnonymous(PlayerDomain? noted, bool backupExisted)
    {
        await StopForFiles();
        try
        {
            if (!Files().ReturnToAnonymous(noted?.Id, backupExisted))
            {
                SaveStore.Instance.Engine.Log.Error("The return to the anonymous account could not park the current save file; it stays.");
            }
        }
        catch (Exception exception)
        {
            SaveStore.Instance.Engine.Log.Exception(exception);
        }

        Restart(null, null, null);
    }

    /// <summary>Wipes the local data of the account and its save file; the restart registers a new anonymous user.</summary>
    public static async Task DeleteLocalAccount()
    {
        await StopForFiles();
        try
        {
            PlayerManager.Instance.DataClean();
            SaveStore.Instance.FinishAll();
            Files().DeleteCurrent();
        }
        catch (Exception exception)
        {
            SaveStore.Instance.Engine.Log.Exception(exception);
        }

        Restart(null, null, null);
    }

    private static async Task StopForFiles()
    {
        GlobalPrefabManager.Instance.MarkCanInit();
        GlobalPrefabManager.Instance.ClearAllPopups();
        await RepeatingTaskManager.Instance.ClearRegisterAction();

        // Snapshots under way and the background writer finish into the file they belong to.
        SaveStore.Instance.FinishAll();
    }

    private static void Restart(string? code, string? toId, GlobalSettings? settings)
    {
        // The stores start-up does not reload still hold the previous account's entries.
        foreach (var row in StoreTable.Loaded(StoreLoadEnum.NotAtStart))
        {
            try
            {
                row.Forget?.Invoke();
            }
            catch (Exception exception)
            {
                SaveStore.Instance.Engine.Log.Exception(exception);
            }
        }

        SkTools.Instance.ReloadKey();
        GlobalPrefabManager.Instance.ReLogin(code, toId, settings);
    }
}
