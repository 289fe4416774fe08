using System.Globalization;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The look of the focus page's reward panel: a card headed by the secret realm's name with the
/// way to the store; under it, by the panel's state, the tip line, the two lucky bags (the plain
/// one and the big one that a video fills, with its state under it) or the rewards of the last
/// draw; at the foot the jade-tally fragments with their compound button.
/// </summary>
public static class FocusRewardPanelTemplate
{
    public const string Name = "RewardPanel";
    public const string Title = "时空秘境";
    public const string NormalButtonName = "NormalBagButton";
    public const string RareButtonName = "RareBagButton";
    public const string NormalButtonText = "开启福袋";
    public const string RareButtonText = "大福袋";
    public const string CompoundButtonName = FragmentCompoundTemplate.CompoundButtonName;
    public const string StoreButtonName = FragmentCompoundTemplate.StoreButtonName;
    public const string WonTitle = "本次收获";
    public const string WonItemName = "WonItem";

    public const float Height = 326f;
    public const float BodyHeight = 138f;

    public static Template Create() => new(Name, Build);

    /// <summary>The panel under <paramref name="parent"/>, as the focus page's template places it.</summary>
    public static FocusRewardContainerController Instantiate(SceneObject parent) =>
        Create().Instantiate(parent).GetComponent<FocusRewardContainerController>()!;

    /// <summary>One revealed reward among the last draw's: its picture and amount.</summary>
    public static Label WonItem(SceneObject parent, RewardItemDomain item, int amount)
    {
        var chip = new SceneObject(WonItemName + parent.Children.Count.ToString(CultureInfo.InvariantCulture), parent);
        var row = chip.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAlign.Center;
        row.Spacing = Theme.Space(0.5f);
        row.Padding = Padding.Symmetric(Theme.Space(1.5f), Theme.Space(0.5f));
        var fitter = chip.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        Widgets.Surface(chip, Theme.GoldLight, Theme.RadiusSmall);
        Widgets.Picture(chip, "Icon", item.ImageSprite ?? Art.Coin(item.Code.ToString()), 40);
        var text = Widgets.Text(chip, "Amount", RichText.Escape(item.Title) + "×" + amount.ToString(CultureInfo.InvariantCulture), Theme.TextSmall, Theme.GoldDeep, TextAlign.Left, bold: true);
        text.Wrap = false;
        return text;
    }

    private static void Build(SceneObject root)
    {
        Widgets.PanelCard(root, Height);
        var panel = root.AddComponent<FocusRewardContainerController>();

        Header(root, panel);
        var body = new SceneObject("Body", root);
        body.AddComponent<LayoutElement>().PreferredHeight = BodyHeight;
        panel.Tips = IdleTips(body);
        panel.OpenRewardButton = Bags(body, panel);
        panel.RewardParent = Won(body, panel);
        Widgets.Divider(root);
        panel.FragmentCompound = Footer(root);
    }

    private static void Header(SceneObject root, FocusRewardContainerController panel)
    {
        var header = Widgets.Row(root, "Header", spacing: Theme.Space(1));
        header.AddComponent<LayoutElement>().PreferredHeight = 44f;
        Widgets.Picture(header, "Icon", Art.Sparkle, 36);
        var title = Widgets.Text(header, "Title", Title, Theme.TextLarge, Theme.Ink, TextAlign.Left, bold: true);
        title.Wrap = false;
        panel.StoreAnimator = FragmentCompoundTemplate.StoreLink(header, panel.OpenTimeStore);
    }

    private static Label IdleTips(SceneObject body)
    {
        var tips = Widgets.Text(body, "Tips", FocusRewardContainerController.IdleTip, Theme.TextBody, Theme.InkSoft, TextAlign.Center);
        tips.Rect.StretchFull();
        return tips;
    }

    // The two bags side by side: the plain one, and the big one whose video state shows under it.
    private static SceneObject Bags(SceneObject body, FocusRewardContainerController panel)
    {
        var bags = Widgets.Row(body, "OpenReward", spacing: Theme.Space(2));
        bags.Rect.StretchFull();
        var row = bags.GetComponent<HorizontalLayoutGroup>()!;
        row.ChildAlignment = TextAlign.Center;
        row.ChildForceExpandWidth = true;

        var normalColumn = Widgets.Column(bags, "Normal", spacing: Theme.Space(0.5f));
        normalColumn.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var normal = Widgets.RewardButton(normalColumn, NormalButtonName, NormalButtonText, panel.DrawLotteryNormal);
        FragmentCompoundTemplate.Pulse(normal.Owner, 0.04f);
        Caption(normalColumn, "NormalCaption", "一轮专注，一只福袋");

        var rareColumn = Widgets.Column(bags, "Rare", spacing: Theme.Space(0.5f));
        rareColumn.AddComponent<LayoutElement>().FlexibleWidth = 1;
        Widgets.SecondaryButton(rareColumn, RareButtonName, RareButtonText, panel.DrawLotteryAdvanced);
        panel.VideoStateText = Caption(rareColumn, "RareCaption", FocusRewardContainerController.VideoLoadingCaption);
        bags.SetActive(false);
        return bags;
    }

    private static Label Caption(SceneObject parent, string name, string text)
    {
        var caption = Widgets.Text(parent, name, text, Theme.TextCaption, Theme.InkFaint, TextAlign.Center);
        caption.Wrap = false;
        caption.Owner.AddComponent<LayoutElement>().PreferredHeight = 30f;
        return caption;
    }

    // The caption over the rewards of the last draw, each a small chip; the chips go into the row under it.
    private static SceneObject Won(SceneObject body, FocusRewardContainerController panel)
    {
        var won = Widgets.Column(body, "RewardParent", spacing: Theme.Space(1));
        won.Rect.StretchFull();
        var column = won.GetComponent<VerticalLayoutGroup>()!;
        column.ChildAlignment = TextAlign.Center;
        column.ChildForceExpandWidth = false;
        var caption = Widgets.Text(won, "WonTitle", WonTitle, Theme.TextSmall, Theme.InkSoft, TextAlign.Center);
        caption.Wrap = false;
        caption.Owner.AddComponent<LayoutElement>().PreferredHeight = 34f;
        var items = Widgets.Row(won, "WonItems", spacing: Theme.Space(1));
        items.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        var fitter = items.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        panel.WonItems = items;
        won.SetActive(false);
        return won;
    }

    // The fragments on the left, their compound button on the right; the button glows while a compound is possible.
    private static FragmentCompoundController Footer(SceneObject root)
    {
        var footer = Widgets.Row(root, "Footer", spacing: Theme.Space(1.5f));
        footer.AddComponent<LayoutElement>().PreferredHeight = 64f;
        var compound = footer.AddComponent<FragmentCompoundController>();

        // Here a failed compound shows the server's own message, and the balances are refreshed without a log line.
        compound.FailureText = null;
        compound.SummaryTitle = null;

        FragmentCompoundTemplate.Fragments(footer, compound);

        Widgets.Spacer(footer);
        FragmentCompoundTemplate.CompoundButton(footer, compound);
        return compound;
    }
}
