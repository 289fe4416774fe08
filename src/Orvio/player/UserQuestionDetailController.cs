using System.Globalization;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>The detail of one feedback entry: the text, its reply beneath a rule, and the date it was written.</summary>
public sealed class UserQuestionDetailController : PopupBehaviour
{
    public const string ReplyHead = "\n----------\n<color=#67FFF5><b>时光回音：</b>\n";
    public const string DateFormat = "{0}年{1}月{2}日 {3}";

    public Label Content { get; set; } = null!;

    public Label RightBottom { get; set; } = null!;

    public void DataInit(UserQuestionDomain? entry)
    {
        if (entry is null)
        {
            Content.Text = string.Empty;
            return;
        }

        // The user's and the server's words are neutralised; only the rule and its heading are markup.
        var text = RichText.Escape(OrvioUtils.PreClearString(entry.Content) ?? string.Empty);
        if (entry.HasReply)
        {
            text += ReplyHead + RichText.Escape(OrvioUtils.PreClearString(entry.Reply) ?? string.Empty);
        }

        Content.Text = text;
        var written = entry.CreateTime;
        RightBottom.Text = string.Format(CultureInfo.InvariantCulture, DateFormat, written.Year, written.Month, written.Day, TimeTools.GetTimeDesc(written));
    }

    protected override void Start() => Popup?.RegisterClickBgAction();
}
