/*
 * Fills a row's three labels from one feedback entry and keeps that entry, so that a later tap can
 * hand it to the detail page it opens.
 */
using System.Globalization;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>One row of the feedback history: when it was written, what it says, whether it has a reply; a tap opens its detail.</summary>
public sealed class UserQuestionItemController : Behaviour
{
    public const string RepliedText = "有回复";

    public Label Title { get; set; } = null!;

    public Label Subtitle { get; set; } = null!;

    public Label StatusText { get; set; } = null!;

    public UserQuestionDomain? Entry { get; private set; }

    public void DataInit(UserQuestionDomain? entry)
    {
        // Null changes nothing: a row filled before keeps its earlier labels and entry.
        if (entry is null)
        {
            return;
        }

        Entry = entry;
        Title.Text = string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd HH:mm:ss}", entry.CreateTime);
        // Escaping comes last so that it covers the cleaned text; a null result is shown as empty.
        Subtitle.Text = RichText.Escape(OrvioUtils.PreClearString(entry.Content) ?? string.Empty);
        StatusText.Text = entry.HasReply ? RepliedText : string.Empty;
        StatusText.Owner.SetActive(entry.HasReply);
    }

    public void ShowDetail()
    {
        // Until DataInit has stored an entry, a tap opens nothing.
        if (Entry is not { } entry)
        {
            return;
        }

        var page = GlobalPrefabManager.Instance.OpenPage(UserQuestionDetailTemplate.Create(), null, false);
        page.GetComponent<UserQuestionDetailController>()?.DataInit(entry);
    }
}
