using System.Numerics;

namespace Orvio.Shell;

/// <summary>
/// The loading page, built into the scene's loading page node: on warm paper, the date panel at
/// the top, the title in rounded character slots (a row a word pair, the program's name first, in
/// jade), the partner below, the progress line and the retry control of the no-id screen.
/// </summary>
public static class LoadingPageTemplate
{
    public const string TimeObjName = "TimePanel";
    public const string TitleParentName = "TitleSlots";
    public const string ProcessTextName = "ProcessText";
    public const string ResetName = "ResetButton";
    public const string ResetText = "重新连接";

    /// <summary>Characters a row of slots holds.</summary>
    public const int SlotsPerRow = 4;

    public const float SlotSize = 112f;
    public const float SlotGap = 20f;
    public const float RowGap = 28f;

    /// <summary>Top of the slots' block on the canvas.</summary>
    public const float SlotsTop = 330f;

    /// <summary>Where the title's character slots end, from the top of the page.</summary>
    public static float SlotsBottom
    {
        get
        {
            var rows = SlotRows(DataLoader.Title);
            return SlotsTop + (rows * SlotSize) + ((rows - 1) * RowGap);
        }
    }

    /// <summary>
    /// Fills <paramref name="loadPage"/> and puts the start-up on it; the page should be inactive,
    /// since activating it starts the chain. The slots follow the title's characters (spaces left out).
    /// </summary>
    public static DataLoader Build(SceneObject loadPage)
    {
        ArgumentNullException.ThrowIfNull(loadPage);
        loadPage.GetOrAddComponent<Image>().Color = Theme.Paper;

        var moon = new SceneObject("Moon", loadPage);
        var rows = SlotRows(DataLoader.Title);
        var blockHeight = (rows * SlotSize) + ((rows - 1) * RowGap);
        moon.Rect.Place(new Vector2(0.5f, 0), new Vector2(640, 640), new Vector2(0, SlotsTop + (blockHeight / 2) - 320));
        Widgets.Surface(moon, Theme.JadeLight.WithAlpha(0.55f), 320);

        var (timeObj, timeMonth, timeWeek) = BuildDatePanel(loadPage);
        var titleParent = BuildSlots(loadPage, DataLoader.Title);

        var partner = Widgets.Picture(loadPage, "Partner", Art.Partner, 176);
        partner.Rect.Place(new Vector2(0.5f, 0), new Vector2(176, 176), new Vector2(0, SlotsTop + blockHeight + 150));

        var process = Widgets.Text(loadPage, ProcessTextName, string.Empty, Theme.TextBody, Theme.InkSoft, TextAlign.Center);
        process.Wrap = false;
        process.Rect.TopBand(48, top: 1070);

        var reset = Widgets.PrimaryButton(loadPage, ResetName, ResetText);
        reset.Rect.Place(new Vector2(0.5f, 0), new Vector2(320, Theme.ButtonHeight), new Vector2(0, 1138));
        reset.Owner.SetActive(false);

        var loader = loadPage.AddComponent<DataLoader>();
        loader.TimeObj = timeObj;
        loader.TimeMonth = timeMonth;
        loader.TimeWeek = timeWeek;
        loader.TitleParent = titleParent;
        loader.ProcessText = process;
        loader.Reset = reset.Owner;
        reset.OnClick.AddListener(loader.ResetNetwork);
        return loader;
    }

    private static int SlotRows(string title) => Math.Max(1, (title.Count(c => c != ' ') + SlotsPerRow - 1) / SlotsPerRow);

    private static (SceneObject Panel, Label Month, Label Week) BuildDatePanel(SceneObject parent)
    {
        var panel = new SceneObject(TimeObjName, parent);
        panel.Rect.Place(new Vector2(0, 0), new Vector2(420, 112), new Vector2(Theme.PageMargin + 16, 96));

        var accent = new SceneObject("Accent", panel);
        accent.Rect.Place(new Vector2(0, 0), new Vector2(8, 104), new Vector2(0, 4));
        Widgets.Surface(accent, Theme.Jade, 4);

        var month = Widgets.Text(panel, "TimeMonth", string.Empty, Theme.TextTitle, Theme.Ink, bold: true);
        month.Wrap = false;
        month.Rect.TopBand(52, top: 0, left: 28);
        var week = Widgets.Text(panel, "TimeWeek", string.Empty, Theme.TextBody, Theme.InkSoft);
        week.Wrap = false;
        week.Rect.TopBand(40, top: 62, left: 28);
        return (panel, month, week);
    }

    /// <summary>
    /// One slot per non-space character of <paramref name="title"/>, four to a row, rows and slots
    /// in reading order so that the page's order is the title's. The first row (the name) is jade.
    /// </summary>
    private static SceneObject BuildSlots(SceneObject parent, string title)
    {
        var count = title.Count(c => c != ' ');
        var rows = SlotRows(title);
        var rowWidth = (SlotsPerRow * SlotSize) + ((SlotsPerRow - 1) * SlotGap);
        var holder = new SceneObject(TitleParentName, parent);
        holder.Rect.Place(new Vector2(0.5f, 0), new Vector2(rowWidth, (rows * SlotSize) + ((rows - 1) * RowGap)), new Vector2(0, SlotsTop));

        for (var i = 0; i < count; i++)
        {
            var row = i / SlotsPerRow;
            var column = i % SlotsPerRow;
            var name = row == 0;
            var slot = new SceneObject("Slot" + (i + 1), holder);
            slot.Rect.Place(new Vector2(0, 0), new Vector2(SlotSize, SlotSize), new Vector2(column * (SlotSize + SlotGap), row * (SlotSize + RowGap)));
            // The backdrop is a child of its own, so that the shadow lies under it.
            Widgets.Shadow(slot, Theme.Radius + 8, drop: 4f);
            var back = new SceneObject("Backdrop", slot);
            back.Rect.StretchFull();
            var backdrop = Widgets.Surface(back, name ? Theme.Jade : Theme.Card, Theme.Radius + 8);
            backdrop.OutlineColor = name ? Theme.JadeDeep : Theme.Line;
            backdrop.OutlineWidth = Theme.LineWidth;
            var character = Widgets.Text(slot, "Character", string.Empty, 64f, name ? Theme.OnAccent : Theme.Ink, TextAlign.Center, bold: true);
            character.Wrap = false;
        }

        return holder;
    }
}
