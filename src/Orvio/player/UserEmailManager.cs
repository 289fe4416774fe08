namespace Orvio.Player;

/// <summary>
/// The inbox: the server's mails, fetched by a version stamp the server hands out, and the
/// notices the program writes itself. Old mail that needs nothing more is pruned when loaded.
/// </summary>
public sealed class UserEmailManager : BaseDatasManager<UserEmailManager, UserEmailDomain>
{
    public const string Path = PlayerApi.MailPath;

    /// <summary>The newest mails kept at every load, however old.</summary>
    public const int AlwaysKept = 9;

    private static readonly TimeSpan _pruneAge = TimeSpan.FromDays(3);

    /// <summary>Every mail, newest first; equal times keep their stored order. The stored list is not reordered.</summary>
    public List<UserEmailDomain> FindOrder() => BaseData is null ? [] : [.. BaseData.OrderByDescending(static m => m.CreateTime)];

    /// <summary>Appends an unread notice made now by the app clock. The red dot and the bell follow only at the next <see cref="CheckHasUnReadEmail"/>.</summary>
    public void AddNotice(string? title, string? content) =>
        Add(new UserEmailDomain { Title = title, Content = content, EmailType = nameof(EmailTypeEnum.Notice) });

    /// <summary>True while some mail is unread, or read with rewards not yet received.</summary>
    public bool HasUnDealEmail() => BaseData?.Exists(static m => !m.HasRead || !m.IsGet()) ?? false;

    /// <summary>Sets the home tab's red dot by <see cref="HasUnDealEmail"/>, then lets the home page's bell follow.</summary>
    public void CheckHasUnReadEmail()
    {
        PlayerContext.Instance.MarkHomeMenu(HasUnDealEmail());
        EventHandler.OnRefreshEmailAnimator();
    }

    /// <summary>
    /// Asks for the mails after the stored stamp (all of them while there is none). A success
    /// stores the reply's "ts" when it has the key (null clears it) and adds the mails of "data"
    /// that are not held yet; it answers true. A failed or unreadable reply changes nothing and
    /// answers false. Never throws.
    /// </summary>
    public async Task<bool> SyncRemoteData(bool isTips)
    {
        try
        {
            var stamp = GlobalSettingsManager.Instance.BaseData?.EmailVersion;
            var reply = await PlayerApi.Mail(isTips, stamp);
            if (!reply.Success)
            {
                return false;
            }

            // The reply was read whole before this: a stamp is never stored without its mails,
            // which would tell the server they had arrived.
            var result = reply.Result!;
            if (result.HasStamp)
            {
                GlobalSettingsManager.Instance.UpdateData(settings => settings.EmailVersion = result.Stamp);
            }

            Merge(result.Mails);
            return true;
        }
        catch (Exception exception)
        {
            Engine.Log.Error("邮件同步失败：" + exception.Message);
            return false;
        }
    }

    /// <summary>Drops, beyond the newest <see cref="AlwaysKept"/>, the read and settled mails older than 3 days.</summary>
    protected override void AfterInit()
    {
        var list = BaseData!;
        var now = TimeTools.GetSystemTime();
        var pruned = list
            .OrderByDescending(static m => m.CreateTime)
            .Skip(AlwaysKept)
            .Where(m => now - m.CreateTime > _pruneAge && m.HasRead && m.IsGet())
            .ToHashSet(ReferenceEqualityComparer.Instance);
        list.RemoveAll(pruned.Contains);
        MarkUpdated();
    }

    private void Merge(List<UserEmailDomain>? incoming)
    {
        if (incoming is not { Count: > 0 })
        {
            return;
        }

        if (BaseData is not { Count: > 0 } local)
        {
            BaseData = incoming!;
            return;
        }

        var held = local.Select(static m => m.Id).ToHashSet(StringComparer.Ordinal);
        local.AddRange(incoming.Where(m => !held.Contains(m.Id)));
        MarkUpdated();
    }
}
