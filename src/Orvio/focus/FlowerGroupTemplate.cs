/*
 * Builds the garden page as one scrolling column and wires it to its controller. Build adds the
 * controller, then calls Header, Bed, Tools, Shortcuts and Yard in the order they appear down the
 * page; the first four bind buttons to that controller or store nodes in it, while Yard sets up a
 * controller of its own. Pots are built at once, whereas list rows come from a template. What is
 * left hidden or empty here is for the controllers to show and fill. SelectedMark and
 * TitleAndProgress also serve the focus chooser, so changing either alters both screens.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The garden page's look: a header with the way to the flower records and the gold jar, a bed
/// of three pots on a soft green card, the tool bar of the selected pot, shortcuts to the store,
/// the secret realm and the time secrets, and the list of growing goals. It scrolls as one column.
/// </summary>
public static class FlowerGroupTemplate
{
    public const string Heading = "时光花园";
    public const string Hint = "每日照料一次，七日即可收获";
    public const string ToolsHintText = "点一点有小花的花盆，就能照料它";
    public const string PlantText = "种下目标";
    public const string HarvestText = "收获小花";
    public const string CleanText = "移除";
    public const string FocusText = "再次行动";
    public const string WaterText = "浇水";
    public const string RecordsText = "花历";
    public const string StoreText = "时光商店";
    public const string RealmText = "秘境探索";
    public const string SecretText = "时光秘密";
    public const string ListHeading = "花园里的约定";
    public const string ListEmpty = "还没有种下小花，点一点空花盆，定个七日小目标吧";
    public const string EmptyPotText = "点击播种";
    public const string LockedPotText = "尚未解锁";

    public const string BedName = "Bed";
    public const string PotNamePrefix = "Pot";
    public const string ToolsBarName = "ToolsBar";
    public const string JarButtonName = "JarButton";
    public const string RecordsButtonName = "RecordsButton";
    public const string StoreButtonName = "StoreButton";
    public const string RealmButtonName = "RealmButton";
    public const string SecretButtonName = "SecretButton";
    public const string YardName = "Yard";

    /// <summary>
    /// The stage takes 264 of the pot's 416, leaving 152 for the text under it: 68 for the title,
    /// 34 for the progress line and 50 for the status, the hurt line and the gaps. Raising one of
    /// these means raising PotHeight or shrinking another.
    /// </summary>
    public const float PotWidth = 192f;
    public const float PotHeight = 416f;
    public const float StageHeight = 264f;
    public const float PlantWidth = 150f;

    /// <summary>Builds the page under <paramref name="parent"/>, hidden until its tab is selected.</summary>
    public static FlowerGroupController Build(SceneObject parent, string name)
    {
        // The controller sits on the page object and is added before the sections, because their
        // buttons bind to its methods and their nodes go into its fields.
        var page = Widgets.TabPage(parent, name).Owner;
        var garden = page.AddComponent<FlowerGroupController>();
        // Both lists hold six values and should stay the same length. They fall together, from -34
        // to -80 and from 96 to 22, so a later entry sets both the protection disc and the speech
        // bubble higher on the pot.
        garden.FlowerProtectStages = [-34f, -34f, -44f, -60f, -74f, -80f];
        garden.FlowerDialogHeightStages = [96f, 92f, 72f, 40f, 26f, 22f];

        // The anchor hangs from the page and not from the scrolling body, so it stays put while
        // the column moves. It opts out of layout and has no height, which makes it a position and
        // nothing to see.
        var tipAnchor = new SceneObject("TipAnchor", page);
        tipAnchor.AddComponent<LayoutElement>().IgnoreLayout = true;
        tipAnchor.Rect.TopBand(0);
        garden.TipAnchor = tipAnchor;

        var body = Widgets.ScrollList(page, "Body", Theme.Space(2.5f));
        // The call order is the order down the page, since each section appends itself to the same
        // column. Swapping two calls swaps the sections on screen.
        Header(body, garden);
        Bed(body, garden);
        Tools(body, garden);
        Shortcuts(body, garden);
        Yard(body);

        garden.HarvestTemplate = FlowerHarvestTemplate.Create();
        return garden;
    }

    /// <summary>Makes one pot of the bed; the page collects it.</summary>
    public static FlowerItemController BuildPot(SceneObject parent, string name)
    {
        var root = new SceneObject(name, parent);
        Widgets.Sized(root, PotWidth, PotHeight);
        // Added before the children because the tap and the water mark bind to its methods. Its
        // node fields are filled at the end, when the whole pot stands.
        var pot = root.AddComponent<FlowerItemController>();

        // With a spread of 6 the ring measures 204 x 428 around a pot of 192 x 416. It hangs from
        // the root, which has no layout group, so it needs no opt-out.
        var ring = SelectedMark(root, 6, 0.45f);

        var body = new SceneObject("Body", root);
        body.Rect.StretchFull();
        // The clear image draws nothing and goes with the button, which spans the whole pot, texts
        // included.
        body.AddComponent<Image>().Color = Color.Clear;
        var tap = body.AddComponent<Button>();
        tap.PressedScale = 0.97f;
        tap.OnClick.AddListener(pot.OnTap);
        var stack = body.AddComponent<VerticalLayoutGroup>();
        stack.ChildForceExpandWidth = true;
        stack.Spacing = Theme.Space(0.5f);
        stack.ChildAlignment = TextAlign.Top;

        var stage = new SceneObject("Stage", body);
        stage.AddComponent<LayoutElement>().PreferredHeight = StageHeight;
        var protect = new SceneObject("Protect", stage);
        // The offset of -60 equals the fourth entry of FlowerProtectStages and is a starting
        // place. The radius of 86 is half of 172, which makes the surface a circle.
        protect.Rect.Place(new Vector2(0.5f, 1), new Vector2(172, 172), new Vector2(0, -60));
        var protectImage = Widgets.Surface(protect, Theme.JadeLight, 86);

        var plant = Widgets.PottedFlower(stage, "Plant", PlantWidth, Art.Flower(1));
        plant.Rect.Place(new Vector2(0.5f, 1), plant.Rect.SizeDelta, new Vector2(0, -4));
        // With the pivot on the edge where the pot stands, scaling the plant keeps its foot in
        // place. It is set after Place so that Place can't overrule it.
        plant.Rect.Pivot = new Vector2(0.5f, 1);
        var flower = plant.FindChild("Flower")!.GetComponent<Image>()!;

        // Covers the full stage with a locked pot of the same size and position as the normal one,
        // so switching between them causes no jump.
        var locked = new SceneObject("Locked", stage);
        locked.Rect.StretchFull();
        var lockedPot = Widgets.Picture(locked, "Pot", Art.LockedPot, PlantWidth);
        lockedPot.Rect.Place(new Vector2(0.5f, 1), new Vector2(PlantWidth, PlantWidth), new Vector2(0, -4));
        locked.SetActive(false);

        var sparkles = new SceneObject("Sparkles", stage);
        sparkles.Rect.StretchFull();
        // Each entry is a sideways offset from the centre, a distance from the stage's top and a
        // size. The first, (-62, 40, 34), gives a 34 x 34 sparkle left of the centre. One parent
        // holds the four, so a single switch shows or hides them.
        foreach (var (x, y, size) in new[] { (-62f, 40f, 34f), (58f, 70f, 28f), (-40f, 128f, 22f), (64f, 138f, 30f) })
        {
            var sparkle = Widgets.Picture(sparkles, "Sparkle", Art.Sparkle, size);
            sparkle.Rect.Place(new Vector2(0.5f, 0), new Vector2(size, size), new Vector2(x, y));
        }

        sparkles.SetActive(false);

        var water = new SceneObject("WaterMark", stage);
        water.Rect.Place(new Vector2(1, 0), new Vector2(60, 60), new Vector2(-8, 96));
        var waterDisc = water.AddComponent<Image>();
        waterDisc.Color = Theme.Card;
        waterDisc.CornerRadius = 30;
        waterDisc.OutlineColor = Color.FromHex("#4aa6e8");
        waterDisc.OutlineWidth = 3;
        // The mark has a button of its own inside the pot's larger one: it calls WaterToFocus,
        // while the rest of the pot calls OnTap.
        water.AddComponent<Button>().OnClick.AddListener(pot.WaterToFocus);
        var drop = Widgets.Picture(water, "Drop", Art.Coin("TimeDew"), 44);
        drop.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(44, 44));
        water.SetActive(false);

        var shield = Widgets.RoundBadge(stage, "ShieldMark", 52, Theme.JadeLight);
        shield.OutlineColor = Theme.Jade;
        shield.OutlineWidth = 3;
        shield.Rect.Place(new Vector2(0, 0), new Vector2(52, 52), new Vector2(8, 100));
        Widgets.CentredPicture(shield.Owner, "Glyph", Art.Shield, 34, Theme.JadeDeep);
        shield.Owner.SetActive(false);

        // The can, the coin and the growth label lie on the stage at fixed offsets and start
        // inactive. The stage has no layout group, so showing them doesn't push the texts below.
        var can = Widgets.Picture(stage, "WaterCan", Art.WateringCan, 120);
        can.Rect.Place(new Vector2(1, 0), new Vector2(120, 120), new Vector2(10, 20));
        can.Owner.SetActive(false);

        var coin = Widgets.Picture(stage, "Prana", Art.TimeCoin, 56);
        coin.Rect.Place(new Vector2(0.5f, 0), new Vector2(56, 56), new Vector2(0, 40));
        coin.Owner.SetActive(false);

        var growth = Widgets.Text(stage, "Growth", FlowerItemController.GrowthText, Theme.TextLarge, Theme.JadeDeep, TextAlign.Center, bold: true);
        growth.Wrap = false;
        growth.Rect.Place(new Vector2(0.5f, 0), new Vector2(PotWidth, 48), new Vector2(0, 60));
        growth.Owner.SetActive(false);

        var (title, progress) = TitleAndProgress(body, 34, Theme.TextBody);

        var status = Widgets.Text(body, "Status", string.Empty, Theme.TextCaption, Theme.InkFaint, TextAlign.Center);
        status.Wrap = false;
        var hurt = Widgets.Text(body, "Hurt", string.Empty, Theme.TextCaption, Theme.CarpRed, TextAlign.Center);
        hurt.Wrap = false;
        // An inactive child takes no room in the column, so the hurt line costs height just while
        // it is shown.
        hurt.Owner.SetActive(false);

        var (bubble, group, bubbleText) = Widgets.SpeechBubble(root, "Dialog");
        bubble.Rect.Place(new Vector2(0.5f, 0), new Vector2(PotWidth + 28, 0), Vector2.Zero);
        // The bubble is anchored to the pot's top edge with its pivot at its own foot, so it grows
        // upwards as text fills it and doesn't cover the plant. Its height starts at 0.
        bubble.Rect.Pivot = new Vector2(0.5f, 1);

        // Some fields go by names unlike their nodes: EnvelopMask gets the locked overlay,
        // PranaTransform the coin picture and WaitHarvestParticle the group of sparkles. A field
        // left out here stays unset on the pot, and the compiler won't necessarily tell.
        pot.Protect = protect;
        pot.ProtectImage = protectImage;
        pot.DialogObj = bubble;
        pot.DialogCanvasGroup = group;
        pot.DialogText = bubbleText;
        pot.FlowerBody = plant;
        pot.BodyImage = flower;
        pot.ProgressText = progress;
        pot.TitleText = title;
        pot.EnvelopMask = locked;
        pot.PranaTransform = coin.Owner;
        pot.HurtObj = hurt.Owner;
        pot.HurtText = hurt;
        pot.StatusText = status;
        pot.WaitHarvestParticle = sparkles;
        pot.WaterCan = can.Owner;
        pot.WaterMark = water;
        pot.ShieldMark = shield.Owner;
        pot.SelectedMark = ring;
        pot.GrowthLabel = growth;
        return pot;
    }

    /// <summary>Makes one row of the garden's list.</summary>
    public static Template CreateRow() => new("FlowerItem", BuildRow);

    // The title and hint on the left; the records and the gold jar with the coins on the right.
    private static void Header(SceneObject parent, FlowerGroupController garden)
    {
        var header = Widgets.Row(parent, "Header", Theme.Space(1.5f));
        header.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        header.AddComponent<LayoutElement>().PreferredHeight = 112f;
        var texts = Widgets.Column(header, "Texts", Theme.Space(0.5f));
        // The text column takes the spare width, which pushes the records button and the jar to
        // the right end of the header.
        Widgets.Grow(texts);
        var title = Widgets.Text(texts, "Title", Heading, Theme.TextHeadline, Theme.Ink, bold: true);
        title.Wrap = false;
        var hint = Widgets.Text(texts, "Hint", Hint, Theme.TextSmall, Theme.InkSoft);
        hint.Wrap = false;

        var records = new SceneObject(RecordsButtonName, header);
        Widgets.Sized(records, 96, 104);
        records.AddComponent<Image>().Color = Color.Clear;
        records.AddComponent<Button>().OnClick.AddListener(garden.OpenRecords);
        var recordsDisc = Widgets.RoundBadge(records, "Disc", 64, Theme.JadeLight);
        // The disc hangs 4 from the top and is 64 high, so it ends at 68. The label fills the last
        // 30 of the 104, from 74 on, which leaves a gap of 6 between them.
        recordsDisc.Rect.Place(new Vector2(0.5f, 0), new Vector2(64, 64), new Vector2(0, 4));
        Widgets.CentredPicture(recordsDisc.Owner, "Glyph", Art.TabBook, 38, Theme.JadeDeep);
        var recordsLabel = Widgets.Text(records, "Label", RecordsText, Theme.TextCaption, Theme.JadeDeep, TextAlign.Center, bold: true);
        recordsLabel.Wrap = false;
        recordsLabel.Rect.Place(new Vector2(0.5f, 1), new Vector2(96, 30));

        var jar = new SceneObject(JarButtonName, header);
        Widgets.Sized(jar, 176, 104);
        var jarBack = jar.AddComponent<Image>();
        jarBack.Color = Theme.GoldLight;
        // Half of the height of 104, which gives the jar's plate fully round ends.
        jarBack.CornerRadius = 52;
        jar.AddComponent<Button>().PressedScale = 0.96f;
        var glow = Widgets.Picture(jar, "Glow", Art.Shine, 150);
        glow.Rect.Place(new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(-30, 0));
        // The glow starts hidden and goes to the controller as BodhiAnimator, which is a plain
        // scene object here, to be shown by switching it on.
        glow.Owner.SetActive(false);
        var jarPicture = Widgets.Picture(jar, "Jar", Art.GoldJar, 96);
        jarPicture.Rect.Place(new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(4, -2));
        var coins = new SceneObject("Coins", jar);
        coins.Rect.Place(new Vector2(1, 0.5f), new Vector2(76, 60), new Vector2(-8, 0));
        var coinRow = coins.AddComponent<HorizontalLayoutGroup>();
        coinRow.Spacing = Theme.Space(0.5f);
        coinRow.ChildAlignment = TextAlign.Center;
        Widgets.Picture(coins, "Coin", Art.TimeCoin, 30);
        var amount = Widgets.Text(coins, "Amount", "0", Theme.TextLarge, Theme.GoldDeep, TextAlign.Left, bold: true);
        amount.Wrap = false;

        // BodhiTransform is the whole jar button, and BodhiText is the amount beside the coin,
        // which reads "0" until the controller writes to it.
        garden.BodhiTransform = jar;
        garden.BodhiText = amount;
        garden.BodhiAnimator = glow.Owner;
    }

    // Three pots side by side on a soft green bed.
    private static void Bed(SceneObject parent, FlowerGroupController garden)
    {
        var bed = new SceneObject(BedName, parent);
        // Space(9) covers the row's padding, Space(6) above the pots and Space(3) below. Change
        // the padding and this sum together, or the pots no longer fit the bed.
        bed.AddComponent<LayoutElement>().PreferredHeight = PotHeight + Theme.Space(9);
        var back = bed.AddComponent<Image>();
        Widgets.Outlined(back, Theme.JadeLight.WithAlpha(0.55f), Theme.RadiusLarge);
        var row = bed.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(Theme.Space(2), Theme.Space(6), Theme.Space(2), Theme.Space(3));
        row.Spacing = Theme.Space(1);
        row.ChildAlignment = TextAlign.Bottom;
        row.ChildForceExpandWidth = true;

        var ground = new SceneObject("Ground", bed);
        // The strip lies behind the row of pots and must opt out of the layout, or it would be
        // given a column of its own like a pot.
        ground.AddComponent<LayoutElement>().IgnoreLayout = true;
        // Puts the strip at the stages' foot: Space(3) for the lower padding, then 150, close to
        // the 416 - 264 = 152 of text under a stage. The lines after it must follow Place, as they
        // stretch the anchors across the bed and replace the size with a height of 10, inset by
        // Space(4) in width.
        ground.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, 88), new Vector2(0, -Theme.Space(3) - 150));
        ground.Rect.AnchorMin = new Vector2(0, 1);
        ground.Rect.AnchorMax = new Vector2(1, 1);
        ground.Rect.SizeDelta = new Vector2(-Theme.Space(4), 10);
        Widgets.Surface(ground, Theme.Jade.WithAlpha(0.18f), 5);

        // Pots enter the controller's list from left to right, so the list index equals the number
        // in the name: a count of 3 gives Pot0, Pot1 and Pot2. The invariant culture keeps those
        // names the same on every system.
        for (var i = 0; i < GlobalSettings.FlowerPotCount; i++)
        {
            garden.FlowerItemControllers.Add(BuildPot(bed, PotNamePrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    // The selected pot's tools, or a hint while none is selected.
    private static void Tools(SceneObject parent, FlowerGroupController garden)
    {
        var band = new SceneObject("Tools", parent);
        // Hint and tool bar share this band, and its fixed height keeps the sections below from
        // moving when one replaces the other.
        band.AddComponent<LayoutElement>().PreferredHeight = Theme.ButtonHeight;
        var hint = Widgets.Text(band, "Hint", ToolsHintText, Theme.TextSmall, Theme.InkFaint, TextAlign.Center);
        hint.Wrap = false;
        hint.Rect.StretchFull();

        var bar = Widgets.Row(band, ToolsBarName, Theme.Space(2));
        var barRow = bar.GetComponent<HorizontalLayoutGroup>()!;
        barRow.ChildForceExpandWidth = true;
        barRow.ChildForceExpandHeight = true;
        // The tools are named by constants of FlowerGroupController, so builder and controller
        // agree on the names without repeating the strings.
        Tool(Widgets.PrimaryButton(bar, FlowerGroupController.PlantTool, PlantText, garden.ToPlant));
        Tool(Widgets.RewardButton(bar, FlowerGroupController.HarvestTool, HarvestText, garden.HarvestHandler));
        Tool(Widgets.PrimaryButton(bar, FlowerGroupController.FocusTool, FocusText, garden.ToFocus));
        var water = Widgets.PrimaryButton(bar, FlowerGroupController.WaterTool, WaterText, garden.Water);
        Tool(water);
        // Climbs from the badge's label to the badge itself, then takes it out of the button's
        // layout and pins it over the corner. The "-1" is fixed text, so a change in the price of
        // watering has to be made here as well.
        var cost = Widgets.Badge(water.Owner, "Cost", "-1", Color.FromHex("#4aa6e8")).Owner.Parent!.Parent!;
        cost.GetOrAddComponent<LayoutElement>().IgnoreLayout = true;
        cost.Rect.Place(new Vector2(1, 0), cost.Rect.SizeDelta, new Vector2(6, -14));
        Tool(Widgets.SecondaryButton(bar, FlowerGroupController.CleanTool, CleanText, garden.Clean));

        garden.ToolsBar = bar;
        garden.ToolsHint = hint.Owner;
    }

    /// <summary>
    /// Gives each tool an equal share of the bar's spare width. It relies on the button widgets
    /// having added a LayoutElement; without one this fails with a null reference.
    /// </summary>
    private static void Tool(Button button) => button.Owner.GetComponent<LayoutElement>()!.FlexibleWidth = 1;

    private static void Shortcuts(SceneObject parent, FlowerGroupController garden)
    {
        var tiles = Widgets.Row(parent, "Shortcuts", Theme.Gap);
        var row = tiles.GetComponent<HorizontalLayoutGroup>()!;
        row.ChildForceExpandWidth = true;
        row.ChildForceExpandHeight = true;
        tiles.AddComponent<LayoutElement>().PreferredHeight = 112f;
        Shortcut(tiles, StoreButtonName, Art.Coin("Bonus"), StoreText, garden.OpenStore);
        Shortcut(tiles, RealmButtonName, Art.Partner, RealmText, garden.OpenTimeMateBattle);
        Shortcut(tiles, SecretButtonName, Art.GreenChest(), SecretText, garden.OpenTimeSecret);
    }

    private static void Shortcut(SceneObject parent, string name, Sprite sprite, string title, Action onClick)
    {
        var card = new SceneObject(name, parent);
        Widgets.Outlined(card.AddComponent<Image>(), Theme.Card, Theme.Radius);
        var element = card.AddComponent<LayoutElement>();
        // A tiny equal preferred width with equal flexibility makes the cards the same width.
        // Without it the row would start from each card's content, and a longer title would get a
        // wider card.
        element.PreferredWidth = 1;
        element.MinWidth = 1;
        element.FlexibleWidth = 1;
        var row = card.AddComponent<HorizontalLayoutGroup>();
        row.Padding = Padding.Symmetric(Theme.Space(1.5f), 0);
        row.Spacing = Theme.Space(1);
        row.ChildAlignment = TextAlign.Center;
        var button = card.AddComponent<Button>();
        button.PressedScale = 0.97f;
        button.OnClick.AddListener(onClick);
        Widgets.Picture(card, "Picture", sprite, 64);
        var label = Widgets.Text(card, "Title", title, Theme.TextSmall, Theme.Ink, TextAlign.Left, bold: true);
        label.Wrap = false;
    }

    /// <summary>
    /// The list of goals has its own YardController and gets no link to the garden's. The fitters
    /// on the frame and on the rows let both grow with the number of rows, and the empty hint
    /// stands below the rows, so with none it moves up under the heading.
    /// </summary>
    private static void Yard(SceneObject parent)
    {
        var frame = Widgets.Column(parent, YardName, Theme.Space(1.5f));
        frame.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var heading = Widgets.Text(frame, "Heading", ListHeading, Theme.TextBody, Theme.Ink, bold: true);
        heading.Wrap = false;
        var rows = Widgets.Column(frame, "Rows", Theme.Space(1.5f));
        rows.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var empty = Widgets.Text(frame, "Empty", ListEmpty, Theme.TextSmall, Theme.InkFaint, TextAlign.Center);
        var yard = frame.AddComponent<YardController>();
        yard.RowTemplate = CreateRow();
        yard.FlowerObjectParent = rows;
        yard.EmptyHint = empty.Owner;
    }

    private static void BuildRow(SceneObject root)
    {
        Widgets.Band(root, 112);
        Widgets.Outlined(root.AddComponent<Image>(), Theme.Card, Theme.Radius);
        var group = root.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new Padding(Theme.Space(1.5f), 0, Theme.Space(2), 0);
        group.Spacing = Theme.Space(1.5f);
        group.ChildAlignment = TextAlign.Center;
        // Added before the buttons, which bind to its ConfirmWater and ConfirmHarvest. The long
        // press component beside it is handed over at the end as LongPress.
        var row = root.AddComponent<FlowerItem>();
        var press = root.AddComponent<LongPressButtonExtension>();

        // A fixed box keeps the star and the shield badge pinned to the picture's corners, apart
        // from the row's own layout.
        var pictureBox = new SceneObject("PictureBox", root);
        Widgets.Sized(pictureBox, 80, 80);
        var picture = Widgets.Picture(pictureBox, "Picture", Art.Flower(1), 80);
        var star = Widgets.Picture(pictureBox, "StarShine", Art.Sparkle, 30);
        star.Rect.Place(new Vector2(1, 0), new Vector2(30, 30), new Vector2(4, -2));
        var nurse = Widgets.RoundBadge(pictureBox, "Nurse", 32, Theme.JadeLight);
        nurse.Rect.Place(new Vector2(0, 0), new Vector2(32, 32), new Vector2(-4, -2));
        Widgets.CentredPicture(nurse.Owner, "Glyph", Art.Shield, 22, Theme.JadeDeep);

        var texts = Widgets.Column(root, "Texts", 4);
        Widgets.Grow(texts);
        texts.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAlign.Left;
        var title = Widgets.Text(texts, "Title", string.Empty, Theme.TextSmall, Theme.Ink, TextAlign.Left, bold: true);
        title.Wrap = false;
        var status = Widgets.Text(texts, "Status", string.Empty, Theme.TextCaption, Theme.InkSoft, TextAlign.Left);
        status.Wrap = false;
        // One sentence is split into five labels so that the two figures can have their own colour
        // and change alone. With 5 and 1 it reads "坚守 5 天 · 退化 1 次". The row component gets just
        // the two figures.
        var days = Widgets.Row(texts, "Days", Theme.Space(0.5f));
        days.AddComponent<LayoutElement>().PreferredHeight = 28;
        Caption(days, "KeepCaption", "坚守", Theme.InkFaint);
        var keep = Caption(days, "KeepDays", "0", Theme.JadeDeep, bold: true);
        Caption(days, "KeepUnit", "天 · 退化", Theme.InkFaint);
        var back = Caption(days, "BackDays", "0", Theme.CarpRed, bold: true);
        Caption(days, "BackUnit", "次", Theme.InkFaint);

        // The caption speaks of focusing, but the button calls ConfirmWater and its object is
        // stored as WaterButton.
        var water = Widgets.SecondaryButton(root, "WaterButton", "去专注", row.ConfirmWater, small: true);
        Widgets.Sized(water.Owner, 132, Theme.ButtonHeightSmall);
        var harvest = Widgets.RewardButton(root, "HarvestButton", FlowerItemTemplateTexts.Harvest, row.ConfirmHarvest, small: true);
        Widgets.Sized(harvest.Owner, 112, Theme.ButtonHeightSmall);

        row.TitleText = title;
        row.StatusText = status;
        // The status label itself starts empty; this text is handed to the row as its default and
        // isn't shown by the builder.
        row.DefaultStatus = "今日约定已完成，明日继续";
        row.KeepDays = keep;
        row.BackDays = back;
        row.Picture = picture;
        row.WaterButton = water.Owner;
        row.HarvestButton = harvest.Owner;
        // Unlike the flower lookups above, this one tolerates a missing "Label" child and leaves
        // HarvestLabel null, so code using it has to allow for that.
        row.HarvestLabel = harvest.Owner.FindChild("Label")?.GetComponent<Label>();
        row.StarShine = star.Owner;
        row.Nurse = nurse.Owner;
        row.LongPress = press;
    }

    /// <summary>
    /// Makes a one-line label as wide as its text. The fitter lets a figure going from 9 to 10 push
    /// the words after it aside instead of being cut or overlapping.
    /// </summary>
    private static Label Caption(SceneObject parent, string name, string text, Color color, bool bold = false)
    {
        var label = Widgets.Text(parent, name, text, Theme.TextCaption, color, TextAlign.Left, bold);
        label.Wrap = false;
        var fitter = label.Owner.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        return label;
    }

    /// <summary>
    /// The hidden jade ring around a selected pot, reaching <paramref name="spread"/> past its
    /// edges, with a pale fill of <paramref name="alpha"/>; taps go through it.
    /// </summary>
    internal static SceneObject SelectedMark(SceneObject parent, float spread, float alpha)
    {
        var ring = new SceneObject("SelectedMark", parent);
        // Negative insets push the ring outwards on each side. A caller whose parent has a layout
        // group must also set IgnoreLayout on the result, as the focus slot does.
        ring.Rect.StretchFull(-spread, -spread, -spread, -spread);
        // Adding the spread to the corner radius keeps the ring's curve parallel to a card of
        // radius Theme.Radius.
        var image = Widgets.Surface(ring, Theme.JadeLight.WithAlpha(alpha), Theme.Radius + spread);
        image.OutlineColor = Theme.Jade;
        image.OutlineWidth = 4;
        ring.SetActive(false);
        return ring;
    }

    /// <summary>A pot's bold name and under it its progress line with the "/" between the two figures.</summary>
    internal static (Label Title, Label Progress) TitleAndProgress(SceneObject body, float progressHeight, float textSize)
    {
        // The title keeps Theme.TextBody whatever textSize is passed; that parameter sizes the
        // progress line and its slash.
        var title = Widgets.Text(body, "Title", string.Empty, Theme.TextBody, Theme.Ink, TextAlign.Center, bold: true);
        // A fixed height keeps the progress lines of neighbouring pots level, however much of it
        // each title fills.
        title.Owner.GetOrAddComponent<LayoutElement>().PreferredHeight = 68;

        var progressBox = new SceneObject("Progress", body);
        progressBox.AddComponent<LayoutElement>().PreferredHeight = progressHeight;
        var progress = Widgets.Text(progressBox, "Label", string.Empty, textSize, Theme.JadeDeep, TextAlign.Center, bold: true);
        progress.Wrap = false;
        progress.Rect.StretchFull();
        // The slash is a label of its own because it is fainter than the figures. It lies centred
        // over the progress text, so that text has to leave its middle free. As a child of the
        // progress label it is hidden along with it.
        var slash = Widgets.Text(progress.Owner, "Slash", "/", textSize, Theme.InkFaint, TextAlign.Center);
        slash.Wrap = false;
        slash.Rect.StretchFull();
        return (title, progress);
    }
}
