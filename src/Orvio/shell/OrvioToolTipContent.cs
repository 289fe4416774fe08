namespace Orvio.Shell;

/// <summary>The two lines of a tooltip bubble: the main text and a fainter second line.</summary>
public sealed class OrvioToolTipContent : Component
{
    public Label? Text { get; set; }

    public Label? SubText { get; set; }

    /// <summary>Sets both lines and has the bubble sized to them on the next layout.</summary>
    public void DataInit(string? t1, string? t2)
    {
        if (Text is not null)
        {
            Text.Text = t1 ?? string.Empty;
            Text.Owner.Rect.MarkLayoutDirty();
        }

        if (SubText is not null)
        {
            SubText.Text = t2 ?? string.Empty;
            SubText.Owner.Rect.MarkLayoutDirty();
        }

        (Text?.Owner.Parent ?? SubText?.Owner.Parent)?.Rect.MarkLayoutDirty();
    }
}
