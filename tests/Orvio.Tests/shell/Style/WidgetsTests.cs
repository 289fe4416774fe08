/*
 * Builds widgets straight onto the harness canvas, steps a frame so that they are laid out, then
 * taps, types or scrolls as a user would. Expected sizes are derived from Theme and from a 720 by
 * 1280 canvas, with y growing downwards. Objects are found by the names passed to the factories
 * and by child names such as Label, Icon or Chevron, so renaming a child breaks these tests.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell.Style;

public sealed class WidgetsTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    [Theory]
    [InlineData("primary")]
    [InlineData("secondary")]
    [InlineData("reward")]
    [InlineData("small")]
    [InlineData("text")]
    public void Button_Tapped_RunsItsHandlerAndShowsItsLabel(string kind)
    {
        var taps = 0;
        var page = Widgets.Page(_harness.Canvas, "Page");
        Action onClick = () => taps++;
        // The five kinds share one name, label and handler, so a single set of checks fits them
        // all. "text" is taken by the default arm.
        _ = kind switch
        {
            "primary" => Widgets.PrimaryButton(page, "GoButton", "开始行动", onClick),
            "secondary" => Widgets.SecondaryButton(page, "GoButton", "开始行动", onClick),
            "reward" => Widgets.RewardButton(page, "GoButton", "开始行动", onClick),
            "small" => Widgets.PrimaryButton(page, "GoButton", "开始行动", onClick, small: true),
            _ => Widgets.TextButton(page, "GoButton", "开始行动", onClick),
        };
        _harness.Step();

        _harness.Tap("GoButton");

        Assert.Equal(1, taps);
        Assert.Equal("开始行动", _harness.TextOf("Canvas/Page/GoButton/Label"));
    }

    [Fact]
    public void IconButton_Tapped_RunsItsHandler()
    {
        var taps = 0;
        Widgets.IconButton(_harness.Canvas, "SettingsButton", Art.Gear, () => taps++);
        _harness.Step();

        _harness.Tap("SettingsButton");

        Assert.Equal(1, taps);
        Assert.Equal(Art.Gear.Path, _harness.Find("Canvas/SettingsButton/Icon").GetComponent<Image>()!.Sprite!.Path);
    }

    /// <summary>
    /// Leaving out the back action must leave out the button as well: bar.Back is null and nothing
    /// is shown at its path.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TitleBar_BackButton_OnlyWithABackActionAndItRuns(bool withBack)
    {
        var backs = 0;
        var page = Widgets.Page(_harness.Canvas, "MailPage");
        var bar = Widgets.TitleBar(page, "邮件", withBack ? () => backs++ : null);
        _harness.Step();

        Assert.Equal("邮件", _harness.TextOf("Canvas/MailPage/TitleBar/Title"));
        Assert.Equal(withBack, _harness.IsShown("Canvas/MailPage/TitleBar/BackButton"));
        Assert.Equal(withBack, bar.Back is not null);
        if (withBack)
        {
            _harness.Tap("BackButton");
            Assert.Equal(1, backs);
        }
    }

    /// <summary>
    /// The title bar takes the top, the tab bar the bottom, and the list gets exactly the height
    /// left between them, with no gap or overlap. Two tabs share the width evenly, so the second
    /// starts at 720 / 2 = 360.
    /// </summary>
    [Fact]
    public void Page_TitleBarListAndTabBar_ShareTheScreenTopToBottom()
    {
        var page = Widgets.Page(_harness.Canvas, "HomePage");
        var bar = Widgets.TitleBar(page, "首页");
        var content = Widgets.ScrollList(page, "List");
        var tabs = Widgets.TabBar(page, [new TabEntry("HomeTab", "首页", Art.TabHome), new TabEntry("FlowerTab", "花园", Art.TabFlower)]);
        _harness.Step();

        Assert.Equal(new RectF(0, 0, 720, Theme.TitleBarHeight), bar.Root.Rect.WorldRect);
        // ScrollList returns the content that rows are added to; its parent is the viewport, whose
        // rectangle stays fixed while the content moves.
        Assert.Equal(new RectF(0, Theme.TitleBarHeight, 720, 1280 - Theme.TitleBarHeight - Theme.TabBarHeight), content.Parent!.Rect.WorldRect);
        Assert.Equal(new RectF(0, 1280 - Theme.TabBarHeight, 720, Theme.TabBarHeight), tabs.Owner.Rect.WorldRect);
        Assert.Equal(360, tabs.Items[1].Owner.Rect.WorldRect.X);
    }

    [Fact]
    public void ScrollList_MoreRowsThanFit_ScrollsToTheLast()
    {
        var page = Widgets.Page(_harness.Canvas, "Page");
        var content = Widgets.ScrollList(page, "List");
        for (var i = 0; i < 20; i++)
        {
            Widgets.ListRow(content, "Row" + i, "第" + i + "条");
        }

        _harness.Step();
        var viewport = content.Parent!.Rect.WorldRect;
        var last = _harness.Find("Row19");
        Assert.True(last.Rect.WorldRect.Y > viewport.Bottom, "the last row starts below the view");

        // Forty notches are meant to be more than the list needs. The check below then holds at
        // the end of the scroll range, where the last row's bottom must not lie under the view's.
        for (var i = 0; i < 40; i++)
        {
            _harness.Wheel("List", -1);
        }

        Assert.True(last.Rect.WorldRect.Bottom <= viewport.Bottom, "the last row has scrolled into view");
        Assert.Equal(Theme.RowHeight, _harness.Find("Row0").Rect.Height);
        Assert.Equal(Theme.PageMargin, _harness.Find("Row0").Rect.LocalRect.X);
        // The page margin is taken off on both sides.
        Assert.Equal(720 - (2 * Theme.PageMargin), last.Rect.Width);
    }

    /// <summary>
    /// Forty wide characters cannot fit on one line beside the icon and value. The row must grow
    /// for the title yet stay under two and a half normal heights, and the value must not be
    /// squeezed out. The short row proves that the normal height is kept when nothing wraps.
    /// </summary>
    [Fact]
    public void ListRow_LongTitle_WrapsAndKeepsTheValueInside()
    {
        var page = Widgets.Page(_harness.Canvas, "Page");
        var content = Widgets.ScrollList(page, "List");
        var row = Widgets.ListRow(content, "TaskRow", new string('长', 40), "副标题", Art.Coin("TimeDew"), "3 枚");
        var shortRow = Widgets.ListRow(content, "ShortRow", "短", "副标题", Art.Coin("TimeDew"), "3 枚");
        _harness.Step();

        var rowRect = row.Root.Rect.WorldRect;
        var valueRect = row.Value.Owner.Rect.WorldRect;
        Assert.True(valueRect.Width > 0, "the value keeps its width");
        Assert.True(valueRect.Right <= rowRect.Right, "the value stays inside the row");
        Assert.True(row.Title.Owner.Rect.Height > Theme.TextBody * 2, "the title wraps onto more lines");
        Assert.InRange(rowRect.Height, Theme.RowHeight + 1, Theme.RowHeight * 2.5f);
        Assert.Equal(Theme.RowHeight, shortRow.Root.Rect.Height);
    }

    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData("副标题", "3 枚", true, true)]
    public void ListRow_OptionalTexts_ShownOnlyWhenGiven(string? subtitle, string? value, bool subtitleShown, bool valueShown)
    {
        var row = Widgets.ListRow(_harness.Canvas, "Row", "标题", subtitle, value: value);
        _harness.Step();

        Assert.Equal(subtitleShown, row.Subtitle.Owner.ActiveInHierarchy);
        Assert.Equal(valueShown, row.Value.Owner.ActiveInHierarchy);
        // A row without an action gets no button, and with it no chevron that would suggest it can
        // be tapped.
        Assert.Null(row.Button);
        Assert.False(_harness.IsShown("Canvas/Row/Chevron"));
    }

    [Fact]
    public void ListRow_WithAction_TapRunsItOnce()
    {
        var taps = 0;
        Widgets.ListRow(_harness.Canvas, "MailRow", "新邮件", onClick: () => taps++);
        _harness.Step();

        // The tap lands on the title deep inside the row and must still reach the row's own
        // handler, once.
        _harness.Tap("Canvas/MailRow/Texts/Title");

        Assert.Equal(1, taps);
        Assert.True(_harness.IsShown("Canvas/MailRow/Chevron"));
    }

    [Fact]
    public void RedDot_OnAButton_SitsAtItsCornerAndLetsTapsThrough()
    {
        var taps = 0;
        var button = Widgets.IconButton(_harness.Canvas, "MailButton", Art.Bell, () => taps++);
        button.Rect.Place(Vector2.Zero, new Vector2(72, 72), new Vector2(100, 100));
        var dot = Widgets.RedDot(button.Owner);
        _harness.Step();

        // World y grows downwards, so the rectangle's Y is its top edge and this point is the
        // top-right corner.
        var corner = new Vector2(button.Rect.WorldRect.Right, button.Rect.WorldRect.Y);
        Assert.True(Vector2.Distance(dot.Rect.WorldRect.Center, corner) < Theme.RedDotSize, "the dot is at the top-right corner");

        // Aims at the dot itself, which lies over the button; the button's handler has to run all
        // the same.
        _harness.Tap("Canvas/MailButton/RedDot");

        Assert.Equal(1, taps);
    }

    /// <summary>
    /// The pill child is measured, not the badge around it, because its width must follow the text
    /// in either container. A wide character counts as one caption size, so one character gives
    /// TextCaption + Space(3) and three give 3 × TextCaption + Space(3).
    /// </summary>
    [Theory]
    [InlineData("row")]
    [InlineData("column")]
    public void Badge_InARowOrAColumn_IsAsWideAsItsText(string container)
    {
        var parent = container == "row" ? Widgets.Row(_harness.Canvas, "Badges") : Widgets.Column(_harness.Canvas, "Badges");
        Widgets.Badge(parent, "New", "新");
        Widgets.Badge(parent, "Claimed", "已领取");
        _harness.Step();

        var shortPill = _harness.Find("Canvas/Badges/New/Pill").Rect;
        var longPill = _harness.Find("Canvas/Badges/Claimed/Pill").Rect;
        Assert.Equal(Theme.TextCaption + Theme.Space(3), shortPill.Width);
        Assert.Equal((Theme.TextCaption * 3) + Theme.Space(3), longPill.Width);
        Assert.Equal(shortPill.Height, longPill.Height);
    }

    /// <summary>
    /// Pot and flower are both drawn 180 units high, the pot at the tile's bottom and the flower at
    /// its top. The plant stands right when the pot's soil line and the flower's foot fall on the
    /// same y, each being a fraction of the picture height; the comparison allows for rounding at
    /// three decimals.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PottedFlower_Plant_StandsOnThePotsSoil(bool planted)
    {
        // Passing null for the plant gives an empty pot, in which case no flower may be shown.
        var tile = Widgets.PottedFlower(_harness.Canvas, "Pot0", 180, planted ? Art.Flower(4) : null);
        tile.Rect.Place(Vector2.Zero, tile.Rect.SizeDelta, new Vector2(20, 300));
        _harness.Step();

        var pot = _harness.Find("Canvas/Pot0/Pot").Rect.WorldRect;
        Assert.Equal(tile.Rect.WorldRect.Bottom, pot.Bottom);
        Assert.Equal(planted, _harness.IsShown("Canvas/Pot0/Flower"));
        if (planted)
        {
            var flower = tile.Find("Flower")!.Rect.WorldRect;
            Assert.Equal(tile.Rect.WorldRect.Y, flower.Y);
            Assert.Equal(pot.Y + (180 * Art.PotSoil), flower.Y + (180 * Art.FlowerFoot), 3);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dialog_Card_IsCentredAndFitsItsContent(bool withClose)
    {
        var closes = 0;
        var dialog = Widgets.Dialog(_harness.Canvas, "Confirm", "确认", withClose ? () => closes++ : null);
        Widgets.Text(dialog.Body, "Message", "将栗舟分享给我的好友", align: TextAlign.Center);
        Widgets.SecondaryButton(dialog.Buttons, "CancelButton", "取消");
        Widgets.PrimaryButton(dialog.Buttons, "SubmitButton", "去分享");
        _harness.Step();

        var card = dialog.Card.Rect.WorldRect;
        // Half of 720 by 1280. The card's height depends on its content, so the centre is checked
        // and not its top.
        Assert.Equal(new Vector2(360, 640), card.Center);
        Assert.Equal(Theme.DialogWidth, card.Width);
        Assert.True(_harness.Find("SubmitButton").Rect.WorldRect.Bottom < card.Bottom, "the buttons are inside the card");
        Assert.True(_harness.Find("Canvas/Confirm/Card/Title").Rect.WorldRect.Bottom <= _harness.Find("Message").Rect.WorldRect.Y);
        // Buttons stand in the order they were added, left to right, without overlapping.
        Assert.True(_harness.Find("CancelButton").Rect.WorldRect.Right <= _harness.Find("SubmitButton").Rect.WorldRect.X);
        Assert.Equal(Theme.PopupDim, dialog.Root.GetComponent<Image>()!.Color);
        Assert.Equal(withClose, _harness.IsShown("Canvas/Confirm/Card/CloseButton"));
        if (withClose)
        {
            _harness.Tap("CloseButton");
            Assert.Equal(1, closes);
        }
    }

    /// <summary>
    /// The button covers 10 to 90 on both axes and is hit at (50, 50), far from the centred card.
    /// The dialog is created later and so lies above it; without the dim its root must not swallow
    /// the tap.
    /// </summary>
    [Fact]
    public void Dialog_WithoutDim_LetsTapsOutsideTheCardThrough()
    {
        var backgroundTaps = 0;
        Widgets.IconButton(_harness.Canvas, "Background", Art.Close, () => backgroundTaps++, size: 80)
            .Rect.Place(Vector2.Zero, new Vector2(80, 80), new Vector2(10, 10));
        Widgets.Dialog(_harness.Canvas, "Tip", "提示", dim: false);
        _harness.Step();

        _harness.TapAt(new Vector2(50, 50));

        Assert.Equal(1, backgroundTaps);
    }

    /// <summary>
    /// Five characters are typed into a field limited to four, so the last is dropped while the
    /// first four stay.
    /// </summary>
    [Fact]
    public void Input_TypedText_ReplacesThePlaceholder()
    {
        var field = Widgets.Input(_harness.Canvas, "NicknameInput", "请输入昵称", characterLimit: 4);
        _harness.Step();
        Assert.True(_harness.IsShown("Canvas/NicknameInput/Placeholder"));

        // The field needs the focus from this tap before typed text reaches it.
        _harness.Tap("NicknameInput");
        _harness.Type("摸鱼的人们");

        Assert.Equal("摸鱼的人", field.Text);
        Assert.Equal("摸鱼的人", _harness.TextOf("Canvas/NicknameInput/Text"));
        Assert.False(_harness.IsShown("Canvas/NicknameInput/Placeholder"));
    }

    public void Dispose() => _harness.Dispose();
}
