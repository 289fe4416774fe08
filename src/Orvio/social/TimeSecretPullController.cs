using System.Globalization;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>The reading popup: a picked or listed secret, and the date it was written when known.</summary>
public sealed class TimeSecretPullController : PopupBehaviour
{
    public const string Indent = "<line-indent=7.7%>";

    public Label Content { get; set; } = null!;

    public Label RightBottom { get; set; } = null!;

    public void DataInit(string? contentText, DateTime? dateTime = null)
    {
        Content.Text = Indent + RichText.Escape(OrvioUtils.PreClearString(contentText) ?? string.Empty);
        RightBottom.Owner.SetActive(dateTime is not null);
        if (dateTime is { } date)
        {
            RightBottom.Text = WrittenLine(date);
        }
    }

    /// <summary>"写于 …年…月…日 …", month and day unpadded.</summary>
    public static string WrittenLine(DateTime date) =>
        string.Format(CultureInfo.InvariantCulture, "写于 {0}年{1}月{2}日 {3}", date.Year, date.Month, date.Day, TimeTools.GetTimeDesc(date));

    protected override void Start() => Popup?.RegisterClickBgAction();
}
