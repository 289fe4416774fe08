namespace Orvio.Core;

/// <summary>
/// The activity log: one line per event a feature reports, each opening with the user's age
/// label. The list grows during a run and is cut back to the first line plus the newest ones
/// at the next load.
/// </summary>
public sealed class MessageManager : BaseDatasManager<MessageManager, MessageDomain>
{
    /// <summary>The age label of a user on the registration day, also used while no user is known.</summary>
    public const string NoUserAgeLabel = "时光元年";

    /// <summary>How many lines the message panel shows.</summary>
    public const int ShownCount = 37;

    /// <summary>Lines kept at load: the first one ever written and the 56 newest.</summary>
    public const int KeptCount = 57;

    /// <summary>Supplies the age label and nickname; while unset, lines carry <see cref="NoUserAgeLabel"/> and no name.</summary>
    public IMessageAuthor? Author { get; set; }

    /// <summary>
    /// Appends "【age】&lt;b&gt;nickname &lt;/b&gt;info" (the name only when <paramref name="namePrefix"/>
    /// is set and the nickname is not blank; the bold pair always), marks the store changed and
    /// raises the activity-log refresh.
    /// </summary>
    public void AddMessage(string? info, bool namePrefix)
    {
        Add(new MessageDomain { Info = BuildLine(info, namePrefix) });
        EventHandler.OnMessageInfoRefresh();
    }

    /// <summary>The texts of the newest <see cref="ShownCount"/> lines, oldest first; all of them when there are fewer.</summary>
    public List<string> GetMessageTop37()
    {
        if (BaseData is not { } list)
        {
            return [];
        }

        var start = Math.Max(0, list.Count - ShownCount);
        var texts = new List<string>(list.Count - start);
        for (var i = start; i < list.Count; i++)
        {
            texts.Add(list[i].Info ?? string.Empty);
        }

        return texts;
    }

    /// <summary>Cuts the list back to the first line and the newest ones.</summary>
    protected override void AfterInit()
    {
        if (BaseData is { Count: > KeptCount } list)
        {
            list.RemoveRange(1, list.Count - KeptCount);
        }

        MarkUpdated();
    }

    private string BuildLine(string? info, bool namePrefix)
    {
        var ageLabel = Author?.GetAgeLabel() ?? NoUserAgeLabel;
        var nickname = namePrefix ? Author?.GetNickname() : null;
        // The nickname is the user's own text: it must not open tags inside the line.
        var name = string.IsNullOrWhiteSpace(nickname) ? string.Empty : RichText.Escape(nickname) + " ";
        return "【" + ageLabel + "】<b>" + name + "</b>" + info;
    }
}
