/*
 * Builds shared widgets one at a time on a plain page, lets the engine settle, saves a picture and
 * compares chosen pixels and rectangles with the theme. CreateSut supplies the page and hands back
 * the card body that most tests fill; the dialog test ignores it, since its page opens through
 * GlobalPrefabManager. Widgets are created inside engine.Run, and their rectangles are read only
 * after Settle, when layout has run. Sample points are small offsets from a widget's own
 * rectangle, so they survive a move of the widget but not a change of its padding or corner
 * radius. World y grows downwards, so Bottom is the larger value.
 */
using System.Numerics;
using Orvio.Core;
using Orvio.Desktop.Tests.Support;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>
/// The shared widgets drawn with the real fonts on the virtual screen: reward cells, a tooltip,
/// the single-input dialog, the tip marquee, the paging strip and the log panels. Each is checked
/// for its main parts and saved under /tmp/orvio-widgets for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WidgetsLookTests
{
    private const int Width = 720;
    private const int Height = 1280;

    /// <summary>The width inside the test page's card.</summary>
    private const float Inner = 608;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-widgets");

    private readonly RenderHost _host;

    public WidgetsLookTests(RenderHost host)
    {
        _host = host;
    }

    [Fact]
    public void RewardCells_Drawn_ShowTheirGradientsPicturesAmountsAndShine()
    {
        using var engine = CreateSut(out var body);
        var catalogue = RewardItemManager.Instance;
        var cells = new List<TimeRewardItemController>();
        engine.Run(() =>
        {
            var row = Widgets.Row(body, "Rewards", spacing: Theme.Space(2));
            row.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Top;
            Widgets.Sized(row, Inner, 330);
            // Each entry is code, amount and whether the name shows. Power is the odd one: it gets
            // a rate and no name, which the assertions on cells[2] rely on. The order fixes the
            // indexes used below.
            var entries = new[] { ("TimeDew", 12, true), ("Bonus", 1, true), ("Power", 30, false), ("AttackUpper", 2, true) };
            foreach (var (code, amount, showName) in entries)
            {
                // The rate is chosen when the template is created, the name only in DataInit, so a
                // cell with a rate needs its own template.
                var cell = TimeRewardItemTemplate.Create(showRate: code == "Power").Instantiate(row).GetComponent<TimeRewardItemController>()!;
                cell.DataInit(catalogue.FindByCode(code)!, amount, true, showName);
                cells.Add(cell);
            }
        });
        Settle(engine);

        var picture = Save(engine, "reward-cells");

        var dew = catalogue.FindByCode("TimeDew")!;
        var tile = cells[0].Gradient!.Owner.Rect.WorldRect;
        // Eight pixels in from the left and 24 from the top or bottom lies near the ends of the
        // gradient, yet clear of the rounded corners. The colour there has already moved a little
        // towards the other end, hence the wide tolerance of 30.
        Assert.True(Near(picture.At(tile.X + 8, tile.Y + 24), dew.FromColor, 30), picture.Describe((int)tile.X + 8, (int)tile.Y + 24));
        Assert.True(Near(picture.At(tile.X + 8, tile.Bottom - 24), dew.ToColor, 30), picture.Describe((int)tile.X + 8, (int)tile.Bottom - 24));
        // Rounded corners: the page shows through at the very corner.
        Assert.True(Near(picture.At(tile.X + 1, tile.Y + 1), Theme.Card, 12), picture.Describe((int)tile.X + 1, (int)tile.Y + 1));
        // The AttackUpper cell is expected to have a flat tile. Halfway down, a gradient would
        // show its mixed colour, so the tight tolerance of 6 tells the two apart.
        var plain = cells[3].Gradient!.Owner.Rect.WorldRect;
        Assert.True(Near(picture.At(plain.X + 8, plain.Center.Y), Theme.PaperDeep, 6), picture.Describe((int)plain.X + 8, (int)plain.Center.Y));
        foreach (var cell in cells)
        {
            AssertInk(picture, cell.ItemAmount!.Owner.Rect.WorldRect, "amount", Theme.OnAccent, minimum: 12);
            var icon = cell.IconImage!.Rect.WorldRect;
            // Looks for the picture's dark outline: more than 40 pixels with a luma below 90
            // inside the icon's rectangle. An icon that failed to draw leaves only the tile's
            // colour there.
            Assert.True(picture.Count((int)icon.X, (int)icon.Y, (int)icon.Width, (int)icon.Height, c => Picture.Luma(c) < 90) > 40, "icon outline of " + cell.ItemName!.Text);
        }

        AssertInk(picture, cells[0].ItemName!.Owner.Rect.WorldRect, "name");
        Assert.False(cells[2].ItemName!.Owner.ActiveSelf);
        AssertInk(picture, cells[2].RateText!.Owner.Rect.WorldRect, "rate", Theme.JadeDeep);
        Assert.True(cells[1].RadialShineAnimator!.Owner.ActiveSelf);
        var shine = cells[1].RadialShineAnimator!.Owner.Rect.WorldRect;
        var bonusTile = cells[1].Gradient!.Owner.Rect.WorldRect;
        // Counts only the strip between the top of the shine and the top of the tile, where the
        // glow is not covered. With shine.Y at 100 and the tile at 140 that strip is 40 pixels
        // high. A pixel is warm when red exceeds blue by more than 25: red 240 with blue 200
        // counts, red 240 with blue 220 does not.
        Assert.True(picture.Count((int)shine.X, (int)shine.Y, (int)shine.Width, (int)(bonusTile.Y - shine.Y), c => c.B + 25 < c.R) > 200, "the shine glows above the valuable cell");
    }

    [Fact]
    public void Tooltip_Opened_ShowsTheDescriptionOverTheCell()
    {
        using var engine = CreateSut(out var body);
        TimeRewardItemController? cell = null;
        engine.Run(() =>
        {
            // Pushes the cell down by 220 so that there is room for the bubble, which must lie
            // wholly above it.
            Widgets.Spacer(body, 220);
            var holder = Widgets.Row(body, "Holder");
            holder.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
            Widgets.Sized(holder, Inner, 200);
            cell = TimeRewardItemTemplate.Create().Instantiate(holder).GetComponent<TimeRewardItemController>()!;
            cell.DataInit(RewardItemManager.Instance.FindByCode("TimeSeed")!, 5, false, true);
        });
        Settle(engine);
        // Opened in a second Run, after the cell has been laid out, and through the controller
        // rather than by a pointer press.
        engine.Run(() => cell!.Owner.GetComponent<OrvioToolTipController>()!.Open());
        Settle(engine, 20);

        var picture = Save(engine, "reward-tooltip");

        var bubble = cell!.Owner.FindChild("Tooltip")!.Rect.WorldRect;
        // With y growing downwards, a bubble above the cell has its bottom edge at or before the
        // cell's top.
        Assert.True(bubble.Bottom <= cell.Owner.Rect.WorldRect.Y, $"the bubble {bubble} sits above the cell");
        // Six pixels inside the left edge is bubble background beside the text, expected to be
        // dark.
        Assert.True(Picture.Luma(picture.At(bubble.X + 6, bubble.Center.Y)) < 80, picture.Describe((int)bubble.X + 6, (int)bubble.Center.Y));
        AssertInk(picture, cell.Content!.Text!.Owner.Rect.WorldRect, "tooltip text", Theme.OnAccent);
        AssertInk(picture, cell.Content.SubText!.Owner.Rect.WorldRect, "tooltip second line", Theme.InkFaint);
    }

    [Theory]
    [InlineData(true, "single-input-white")]
    [InlineData(false, "single-input-dark")]
    public void SingleInputDialog_Drawn_ShowsTitleFieldHintAndButton(bool white, string name)
    {
        using var engine = CreateSut(out _);
        UpdateSingleFieldController? dialog = null;
        engine.Run(() =>
        {
            var page = GlobalPrefabManager.Instance.OpenPage(white ? GlobalPrefabEnum.UpdateSingleFieldWhitePrefab : GlobalPrefabEnum.UpdateSingleFieldPrefab, null, true);
            dialog = page.GetComponent<UpdateSingleFieldController>()!;
            // The white variant starts with no value, so the field shows its hint; the dark one
            // starts with a name, so the field shows that text. The branch on white further down
            // checks the matching label.
            dialog.DataInit(white ? null : "认真摸鱼的阿远", "摸鱼，我们是认真的", "我们可是正经的摸鱼人", null, "开始行动", "摸鱼时长(默认15分钟)");
        });
        Settle(engine);

        var picture = Save(engine, name);

        var card = dialog!.TitleText.Owner.Parent!.Rect.WorldRect;
        // A point near the bottom left of the card, clear of the texts and the button, so it shows
        // the plain card colour.
        Assert.True(Near(picture.At(card.X + 30, card.Bottom - 14), white ? Theme.Card : MessagePopupTemplate.DarkCard), picture.Describe((int)card.X + 30, (int)card.Bottom - 14));
        AssertInk(picture, dialog.TitleText.Owner.Rect.WorldRect, "title", white ? Theme.Ink : Theme.OnAccent);
        AssertInk(picture, dialog.SubTitleText.Owner.Rect.WorldRect, "subtitle", white ? Theme.InkSoft : MessagePopupTemplate.DarkMessage);
        var field = dialog.Input.Owner.Rect.WorldRect;
        if (white)
        {
            AssertInk(picture, dialog.TipText.Owner.Rect.WorldRect, "hint", Theme.InkFaint);
        }
        else
        {
            AssertInk(picture, dialog.Input.TextLabel!.Owner.Rect.WorldRect, "current value");
        }

        var button = dialog.ButtonText.Owner.Parent!.Rect.WorldRect;
        // Fourteen pixels in from the left edge is button fill, before the centred caption begins.
        Assert.True(Near(picture.At(button.X + 14, button.Center.Y), Theme.Jade), picture.Describe((int)button.X + 14, (int)button.Center.Y));
        AssertInk(picture, dialog.ButtonText.Owner.Rect.WorldRect, "button text", Theme.OnAccent);
        AssertInside(card, field, "field");
        AssertInside(card, button, "button");
        AssertInside(card, dialog.Popup!.Owner.FindDeep("CloseButton")!.Rect.WorldRect, "close mark");
    }

    [Fact]
    public void Marquee_AtTheEdge_ShowsTheTipInsideItsPill()
    {
        using var engine = CreateSut(out var body);
        ScrollTextController? marquee = null;
        engine.Run(() =>
        {
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
            // Settings and tips are put in place before the marquee is created for TopTipHomeTips,
            // the location this tip carries.
            UserTipsManager.Instance.BaseData = [new UserTipsDomain { Id = "m1", Location = "TopTipHomeTips", Content = "每专注25分钟，记得起身喝口水，看看远方", ShowLimit = 0 }];
            marquee = ScrollTextTemplate.Create(body, "Marquee", UserTipsEnum.TopTipHomeTips);
        });
        // 60 × 8.5 = 510 frames, the moment when the tip has reached the left edge of its lane.
        // Changing the marquee's speed or pauses moves that moment, and this number must change
        // with it.
        Settle(engine, (int)(60 * 8.5));

        var picture = Save(engine, "marquee");

        Assert.True(marquee!.MaskRect.ActiveSelf);
        var band = marquee.MaskRect.Rect.WorldRect;
        // Ten pixels in from the right end lies on the pill's own fill, outside the lane that
        // clips the text.
        Assert.True(Near(picture.At(band.Right - 10, band.Center.Y), Theme.GoldLight), picture.Describe((int)band.Right - 10, (int)band.Center.Y));
        var lane = marquee.TextRect.Parent!.Rect.WorldRect;
        AssertInk(picture, lane, "tip text", Theme.GoldDeep);
        var text = marquee.TextRect.Rect.WorldRect;
        // Allows 4 pixels either way, so a tip still scrolling in, or already scrolling out,
        // fails.
        Assert.InRange(text.X - lane.X, -4f, 4f);
    }

    [Fact]
    public void PageView_SnappedToTheMiddlePage_ShowsItWhole()
    {
        using var engine = CreateSut(out var body);
        PageView? pages = null;
        engine.Run(() =>
        {
            pages = PageViewTemplate.Create(body, "Pages", Inner, 360);
            // Three pages, so that the middle one has a neighbour on both sides and snapping could
            // go wrong either way.
            foreach (var (title, text) in new[] { ("晨间", "一日之计在于晨"), ("午后", "专注一小时，休息五分钟"), ("夜晚", "早睡早起，身体好") })
            {
                var page = PageViewTemplate.AddPage(pages, title);
                var card = page.FindChild("Card")!;
                var column = card.AddComponent<VerticalLayoutGroup>();
                column.Padding = Padding.All(Theme.CardPadding);
                column.Spacing = Theme.Gap;
                column.ChildForceExpandWidth = true;
                Widgets.Text(card, "Title", title, Theme.TextTitle, Theme.Ink, bold: true);
                Widgets.Text(card, "Text", text, Theme.TextBody, Theme.InkSoft);
            }
        });
        Settle(engine);
        engine.Run(() =>
        {
            // Three evenly spaced pages rest at 0, 0.5 and 1, so 0.42 is nearest to the middle one
            // (0.08 away, against 0.42 from the first). Calling OnEndDrag directly starts the snap
            // without a real drag. The Settle before this gives the content its size, which a
            // normalised position needs.
            pages!.Scroll.HorizontalNormalized = 0.42f;
            pages.OnEndDrag(new PointerEventData());
        });
        Settle(engine);

        var picture = Save(engine, "page-view");

        Assert.Equal(1, pages!.CurrentPage);
        var middle = pages.Scroll.Content!.GetChild(1).FindChild("Card")!;
        var view = pages.Scroll.Viewport.Rect.WorldRect;
        // Proves that the snap finished, not just that the index changed: with pages as wide as
        // the 608 view, a scroll left at 0.42 would put the middle page about 97 pixels off.
        AssertInside(view, middle.Rect.WorldRect, "the middle page");
        AssertInk(picture, middle.FindChild("Title")!.Rect.WorldRect, "page title");
        AssertInk(picture, pages.CurPage!.Owner.Rect.WorldRect, "page caption", Theme.InkFaint);
    }

    [Fact]
    public void LogPanels_Drawn_ShowSoftLinesNewestAtTheBottomOfTheirCards()
    {
        using var engine = CreateSut(out var body);
        MessageController? panel = null;
        FocusLogShow2Controller? log = null;
        engine.Run(() =>
        {
            var messages = MessageManager.Instance;
            // The author is set before the first message is added, so it is in place for all five
            // lines.
            messages.Author = new Author();
            // The second line carries a yellow colour tag on purpose; the check near the end
            // expects the panel to have removed it from its text.
            foreach (var line in new[] { "种下了一朵时光花", "<color=yellow>开始专注</color> 25 分钟", "完成专注，获得时光晶石 ×3", "浇灌了花盆", "收获了一朵玫瑰" })
            {
                messages.AddMessage(line, true);
            }

            Widgets.Text(body, "PanelTitle", "行动日志", Theme.TextLarge, Theme.Ink, bold: true);
            // The five messages already exist when the panel is built, so it has to fetch them
            // itself. The focus log below is the opposite case and gets its lines after it was
            // created.
            panel = LogPanelTemplate.CreateMessagePanel(body, 300, showDefaultMsg: true);
            Widgets.Text(body, "LogTitle", "专注记录", Theme.TextLarge, Theme.Ink, bold: true);
            log = LogPanelTemplate.CreateFocusLog(body, 220);
            for (var i = 1; i <= 12; i++)
            {
                log.AddMessage("第 " + i + " 分钟：钓到一条" + (i % 3 == 0 ? "<b>红鲤鱼</b>" : "小鱼") + "，时光晶石 +1").Forget();
            }
        });
        Settle(engine);

        var picture = Save(engine, "log-panels");

        foreach (var (root, label, what) in new[] { (panel!.Owner, panel.InfoText, "activity panel"), (log!.Owner, log.Message, "focus log") })
        {
            var card = root.Rect.WorldRect;
            Assert.True(Near(picture.At(card.X + 6, card.Center.Y), Theme.Card), what + " card " + picture.Describe((int)card.X + 6, (int)card.Center.Y));
            // A strip 60 pixels high that starts 70 above the card's bottom and so stops 10 short
            // of it, keeping the card's edge out of the ink count.
            var bottom = new RectF(card.X, card.Bottom - 70, card.Width, 60);
            AssertInk(picture, bottom, what + " newest line", Theme.InkSoft);
            // Takes the second line from the end as the newest message, so the layout must hold at
            // least two lines.
            var lastLine = label.Layout.Lines[^2];
            // A line's Y is relative to its label, so the label's world Y is added: a label at 500
            // with a line at 180 and 30 high ends at 710. A card bottom at 722 would then leave a
            // gap of 12.
            var lineBottom = label.Owner.Rect.WorldRect.Y + lastLine.Y + lastLine.Height;
            Assert.InRange(card.Bottom - lineBottom, Theme.Space(1), Theme.Space(4));
        }

        // Zero is the bottom end of the scroll range, so the log must have followed its newest
        // line without being scrolled by hand.
        Assert.Equal(0f, log.Message.Owner.Parent!.GetComponent<ScrollView>()!.VerticalNormalized);

        Assert.DoesNotContain("color=yellow", panel.InfoText.Text, StringComparison.Ordinal);
        // Makes sure that the text is taller than the log; if it all fitted, the position check
        // above would say little.
        Assert.True(log.Message.Layout.Height > log.Owner.Rect.Height, "the focus log scrolls");
    }

    private Picture Save(GameEngine engine, string name) => _host.Save(engine, Width, Height, _folder, name);

    // A main page with a title bar and a card holding whatever the test puts in body.
    private GameEngine CreateSut(out SceneObject body)
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        SceneObject? made = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            WidgetPages.Register();
            made = Widgets.Card(LookScene.ListPage("HomePage", "时光专列"), "Body");
        });
        // Nothing is settled here, because the body is still empty; each test adds its widgets and
        // settles the engine itself.
        body = made!;
        return engine;
    }

    /// <summary>
    /// Fixed answers for the message manager, so the activity panel does not depend on player data
    /// that this setup never fills.
    /// </summary>
    private sealed class Author : IMessageAuthor
    {
        public string GetAgeLabel() => "第12天";

        public string? GetNickname() => "阿远";
    }
}
