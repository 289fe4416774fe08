/*
 * Builds the harvest page's node tree and wires it to FlowerHarvestController. The popup and the
 * controller are added first, because the buttons take their methods as handlers. Buttons that
 * depend on progress start hidden, and the controller shows them as the harvest moves on. The
 * finished nodes are then assigned to the controller, which uses most of them without a null
 * check.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The harvest page's look: a dialog with the ripe flower in its pot, the season's summary typed
/// line by line, the button that sends the harvest, the rewards as they come, and at the end the
/// ways out (leave, or plant the goal again).
/// </summary>
public static class FlowerHarvestTemplate
{
    public const string Name = "FlowerHarvest";
    public const string Heading = "收获时节";
    public const string NextText = "收下礼物";
    public const string CancelText = "离开";
    public const string NewText = "再种一轮";

    public const string NextButtonName = "NextButton";
    public const string CancelButtonName = "CancelButton";
    public const string NewButtonName = "NewButton";
    public const string RewardsName = "Rewards";

    /// <summary>Characters a second of the summary's typing.</summary>
    public const byte TypingSpeed = 40;

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);
        var page = root.AddComponent<FlowerHarvestController>();
        var dialog = Widgets.Dialog(root, "Dialog", Heading, onClose: popup.Close, dim: false, width: 660);
        var close = dialog.Close!.Owner;
        // Hidden at first; the same node becomes TopRightButton below, which the controller shows
        // after a refused harvest.
        close.SetActive(false);

        // Stages count from zero, so Count - 1 is the last one, the ripe flower.
        var flower = Widgets.PottedFlower(dialog.Body, "Flower", 150, Art.Flower(FlowerStage.Count - 1));
        flower.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        dialog.Body.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAlign.Top;
        // The flower is built in the dialog's body and then moved into this row, which centres it.
        // The row takes the flower's own height as its preferred height.
        var holder = Widgets.Row(dialog.Body, "FlowerRow", 0);
        holder.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        holder.AddComponent<LayoutElement>().PreferredHeight = flower.Rect.SizeDelta.Y;
        flower.SetParent(holder);

        var texts = Widgets.Column(dialog.Body, "Summary", Theme.Space(1.5f));
        // Lets the column's height follow its text, which grows while the lines are typed.
        texts.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The labels stand in the order in which the controller types them.
        page.TopText = Typed(texts, "Top", Theme.TextSmall, Theme.Ink);
        page.FirstLinkText = Typed(texts, "FirstLink", Theme.TextSmall, Theme.JadeDeep);
        page.CommentText = Typed(texts, "Comment", Theme.TextSmall, Theme.InkSoft);
        page.SecondLinkText = Typed(texts, "SecondLink", Theme.TextSmall, Theme.JadeDeep);

        var rewards = Widgets.Row(dialog.Body, RewardsName, Theme.Space(2));
        rewards.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        // Reserves a tile and its name in height, so the row has its room before the first reward
        // arrives.
        rewards.AddComponent<LayoutElement>().PreferredHeight = TimeRewardItemTemplate.TileSize + TimeRewardItemTemplate.NameHeight;
        var tips = Widgets.Text(dialog.Body, "Tips", string.Empty, Theme.TextSmall, Theme.CarpRed, TextAlign.Center);

        var next = Widgets.RewardButton(dialog.Body, NextButtonName, NextText, page.Next);
        next.Owner.SetActive(false);
        var cancel = Widgets.SecondaryButton(dialog.Buttons, CancelButtonName, CancelText, popup.Close);
        cancel.Owner.SetActive(false);
        var again = Widgets.PrimaryButton(dialog.Buttons, NewButtonName, NewText, page.ContinueFlower);
        again.Owner.SetActive(false);

        // Stays hidden here; the controller passes it to the loading mask when the harvest is
        // sent.
        var loading = Widgets.Picture(root, "Loading", Art.Flower(FlowerStage.Count - 1), 120);
        loading.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 120));
        loading.Owner.SetActive(false);

        page.NextButton = next.Owner;
        page.RewardParent = rewards;
        page.RewardTemplate = TimeRewardItemTemplate.Create();
        page.TipsText = tips;
        page.CancelButton = cancel.Owner;
        page.NewButton = again.Owner;
        page.TopRightButton = close;
        page.LoadingImage = loading.Owner;
    }

    private static Label Typed(SceneObject parent, string name, float size, Color color)
    {
        var label = Widgets.Text(parent, name, string.Empty, size, color);
        // The controller types through this component and also finds by it the labels to blank in
        // Awake. At 40 characters a second, a line of 80 takes about 2 s.
        label.Owner.AddComponent<TypeWriter>().OutputSpeed = TypingSpeed;
        return label;
    }
}
