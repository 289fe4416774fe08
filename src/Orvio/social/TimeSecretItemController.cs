/*
 * Binds one listed secret to a row's two labels and keeps the record, so a tap can pass the same
 * text and date to the reading popup.
 */
using System.Globalization;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>One secret of the tree hole: when it was written and its text; a tap reads it whole.</summary>
public sealed class TimeSecretItemController : Behaviour
{
    public Label Title { get; set; } = null!;

    public Label Subtitle { get; set; } = null!;

    public TimeSecretDomain? Secret { get; private set; }

    public void DataInit(TimeSecretDomain? secret)
    {
        if (secret is null)
        {
            return;
        }

        Secret = secret;
        Title.Text = string.Format(CultureInfo.InvariantCulture, "写于 {0:yyyy'年'MM'月'dd'日'} {1}", secret.Value, TimeTools.GetTimeDesc(secret.Value));
        Subtitle.Text = RichText.Escape(OrvioUtils.PreClearString(secret.Key) ?? string.Empty);
    }

    public void ShowDetail()
    {
        if (Secret is null)
        {
            return;
        }

        // The raw Key goes over, because the popup's DataInit tidies and escapes it itself;
        // passing the Subtitle's text would escape it twice.
        GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TimeSecretDetailPrefab).GetComponent<TimeSecretPullController>()?.DataInit(Secret.Key, Secret.Value);
    }
}
