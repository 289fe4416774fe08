/*
 * Draws message boxes, loading masks, toasts and the offline notice over the same plain home page.
 * Each test gets a new engine from CreateSut, opens its part through the shell's singletons,
 * settles, saves a picture and then compares pixels with world rectangles. Expected colours come
 * from Theme and the templates' own constants, so a restyle made there carries over to these
 * checks. Save is more than a wrapper here, as it also turns away a blank picture.
 */
using System.Numerics;
using Orvio.Core;
using Orvio.Desktop.Tests.Support;
using Orvio.Shell;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>
/// The shell's own pages drawn with the real fonts on the virtual screen: each is checked for
/// its main parts in their places and saved under /tmp/orvio-shell-pages for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ShellPagesLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-shell-pages");

    private readonly RenderHost _host;

    public ShellPagesLookTests(RenderHost host)
    {
        _host = host;
    }

    /// <summary>
    /// The name does more than label the picture: one ending in countdown switches the test to the
    /// network texts, a cancel label and a timer.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> MessageBoxes => new()
    {
        // name, white, buttons, title
        { "message-dark", false, true, true },
        { "message-white", true, true, true },
        { "message-queued", false, false, false },
        { "message-white-countdown", true, true, true },
    };

    [Theory]
    [MemberData(nameof(MessageBoxes))]
    public void MessageBox_Drawn_ShowsItsCardTextsAndButtons(string name, bool white, bool buttons, bool title)
    {
        using var engine = CreateSut();
        var page = GlobalPrefabManager.Instance.OpenPage(white ? GlobalPrefabEnum.MessagePopupWhitePrefab : GlobalPrefabEnum.MessagePopupPrefab);
        var box = page.GetComponent<MessagePopup>()!;
        var countdown = name.EndsWith("countdown", StringComparison.Ordinal);
        // The arguments go by position, so keep their order. An empty string leaves a part without
        // text: the queued case has no title and no button labels, and the ordinary button cases
        // leave the cancel label empty. The doubled backslash puts a backslash and the letter n
        // into the message, not a line break.
        box.SetInfo(
            title ? (countdown ? "网络提醒" : "确认") : string.Empty,
            countdown ? "网络未连接，无法连通服务器" : buttons ? "当前处于摸鱼状态，确定要离开？\\n离开后本轮行动不会被记录。" : "存储空间不足，行动记录暂时无法保存，请清理后再试。",
            buttons ? (countdown ? "重新尝试" : "离开") : string.Empty,
            null,
            buttons ? (countdown ? "暂不联网" : string.Empty) : string.Empty,
            null,
            countdown ? 7 : 0,
            !buttons,
            buttons,
            false,
            null,
            true,
            null);
        Settle(engine);

        var picture = Save(engine, name);

        // The path is built from the opened page's name because the white and dark boxes come from
        // different prefabs.
        var card = engine.Find("Canvas/" + page.Name + "/Dialog/Card")!.Rect.WorldRect;
        var cardColour = white ? Theme.Card : MessagePopupTemplate.DarkCard;
        Assert.True(Near(picture.At(card.X + 40, card.Bottom - 12), cardColour), picture.Describe((int)card.X + 40, (int)card.Bottom - 12));
        // The dimmed background covers the page outside the card.
        Assert.True(Near(picture.At(20f, 20f), Blend(Theme.Paper, Theme.PopupDimBase, Theme.PopupDimAlpha), 6), picture.Describe(20, 20));
        AssertInk(picture, box.MessageLabel.Owner.Rect.WorldRect, "message", white ? Theme.InkSoft : MessagePopupTemplate.DarkMessage);
        if (title)
        {
            AssertInk(picture, box.TitleLabel.Owner.Rect.WorldRect, "title", white ? Theme.Ink : Theme.OnAccent);
        }

        if (buttons)
        {
            var submit = box.SubmitButton.Rect.WorldRect;
            Assert.True(Near(picture.At(submit.X + 12, submit.Center.Y), Theme.Jade), picture.Describe((int)submit.X + 12, (int)submit.Center.Y));
            AssertInside(card, submit, "submit button");
            AssertInside(submit, box.SubmitButtonText.Owner.Rect.WorldRect, "submit label");
            // Compares the width of the laid-out text with the button. The check of the label's
            // box above would not notice text running out of that box.
            Assert.True(box.SubmitButtonText.Layout.Width <= submit.Width, "the submit label fits its button");
        }
        else
        {
            // A box without buttons is checked for its close mark instead, which must lie on the
            // card.
            AssertInside(card, box.CloseButton.Rect.WorldRect, "close mark");
        }
    }

    [Fact]
    public void MessageBox_LongLabelAndPicture_WidensTheButtonInsideTheCard()
    {
        using var engine = CreateSut();
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.MessagePopupWhitePrefab);
        var box = page.GetComponent<MessagePopup>()!;
        // The cancel label is left empty, yet the cancel button is measured below as the narrower
        // neighbour of the long submit button.
        box.SetInfo("开启保护", "开启后台保护，专注时不会被系统打断。", "现在去设置保护", null, string.Empty, null, 0, true, true, true, Art.Partner, false, null);
        Settle(engine);

        var picture = Save(engine, "message-white-long-button");

        var card = engine.Find("Canvas/" + page.Name + "/Dialog/Card")!.Rect.WorldRect;
        var submit = box.SubmitButton.Rect.WorldRect;
        var cancel = box.CancelButton.Rect.WorldRect;
        AssertInside(card, submit, "submit button");
        AssertInside(card, cancel, "cancel button");
        Assert.True(submit.Width > cancel.Width, "the long label widens its button");
        Assert.True(box.SubmitButtonText.Layout.Width <= submit.Width, "the submit label fits its button");
        var image = box.Image.Owner.Rect.WorldRect;
        // Counts pixels unlike the card's colour inside the picture's box. A box that is in place
        // but empty would show the card through and fail.
        Assert.True(picture.Count((int)image.X, (int)image.Y, (int)image.Width, (int)image.Height, c => !Near(c, Theme.Card, 8)) > 500, "the picture shows");
    }

    [Theory]
    [InlineData(GlobalPrefabEnum.MaskLayerPrefab, "mask")]
    [InlineData(GlobalPrefabEnum.MaskLayerNoProgressPrefab, "mask-no-progress")]
    public void LoadingMask_Drawn_VeilsThePageAndShowsItsSpinner(GlobalPrefabEnum value, string name)
    {
        using var engine = CreateSut();
        var mask = GlobalPrefabManager.Instance.OpenPage(value);
        Settle(engine);

        var picture = Save(engine, name);

        // The veil's colour carries its own alpha. It is split into an opaque colour and a
        // separate amount, so a veil with alpha 0.5 is blended over the paper once at 0.5.
        var veiled = value == GlobalPrefabEnum.MaskLayerPrefab ? LoadingMaskTemplate.Veil : LoadingMaskTemplate.FaintVeil;
        Assert.True(Near(picture.At(20f, 20f), Blend(Theme.Paper, veiled with { A = 1 }, veiled.A), 6), picture.Describe(20, 20));
        // May be null: the mask without progress has no card, and the last branch checks just
        // that.
        var card = mask.FindChild("Card");
        if (value == GlobalPrefabEnum.MaskLayerPrefab)
        {
            var spinner = card!.FindChild("Spinner")!.Rect.WorldRect;
            Assert.True(picture.Count((int)spinner.X, (int)spinner.Y, (int)spinner.Width, (int)spinner.Height, c => Near(c, Theme.Jade, 10)) > 200, "the spinner's ring shows");
            AssertInk(picture, card.FindChild("Label")!.Rect.WorldRect, "loading text", Theme.InkSoft);
        }
        else
        {
            Assert.Null(card);
        }
    }

    [Fact]
    public void Toasts_EachLevel_ShowsItsBadgeColourAndText()
    {
        using var engine = CreateSut();
        var launcher = OrvioNotificationLauncher.Instance;
        // Taken from the enum, so a newly added level is drawn and checked without a change here.
        // It then needs a prefab and, unless it is Message, a badge.
        var levels = Enum.GetValues<NotificationLevel>();
        var toasts = new List<(NotificationLevel Level, OrvioNotification Toast)>();
        foreach (var level in levels)
        {
            // The prefabs are placed straight on the launcher's canvas instead of going through
            // LaunchNotification, so that toasts of every level can stand in one picture.
            var toast = launcher.GetPrefabByLevel(level).Instantiate(launcher.Canvas).GetComponent<OrvioNotification>()!;
            var text = level == NotificationLevel.Message ? "成长+1" : "岚客，" + level + " 级别的提示文字";
            toast.Launch(OrvioNotificationType.Fade, OrvioNotificationPositionType.MiddleCenter, 30, level == NotificationLevel.Help ? "小提示" : null, text, Color.Clear);
            toasts.Add((level, toast));
        }

        Settle(engine);
        // The toasts were launched at the same centre position and would cover one another. They
        // are spread 150 apart from -480, so the first sits at -480, the second at -330 and the
        // fifth at 120. This comes after the first Settle, so that the launch has run before the
        // positions are overwritten.
        for (var i = 0; i < toasts.Count; i++)
        {
            toasts[i].Toast.Rect.AnchoredPosition = new Vector2(0, -480 + (i * 150));
        }

        // A short second settle lets the new positions reach the layout before the picture is
        // taken.
        Settle(engine, frames: 2);
        var picture = Save(engine, "toasts-all-levels");

        foreach (var (level, toast) in toasts)
        {
            var rect = toast.Rect.WorldRect;
            // The Message level is the exception: its text has the on-accent colour and it is not
            // checked for a badge.
            AssertInk(picture, toast.MessageLabel.Owner.Rect.WorldRect, level + " message", level == NotificationLevel.Message ? Theme.OnAccent : Theme.Ink);
            if (level != NotificationLevel.Message)
            {
                var badge = toast.Owner.FindChild("Badge")!.Rect.WorldRect;
                AssertInside(rect, badge, level + " badge");
                Assert.True(picture.Count((int)badge.X, (int)badge.Y, (int)badge.Width, (int)badge.Height, c => Near(c, Theme.LevelColor(level), 8)) > 300, level + " badge colour");
            }
        }
    }

    [Theory]
    [InlineData(NotificationLevel.Warning, "toast-warning-top")]
    [InlineData(NotificationLevel.Success, "toast-success-bottom")]
    public void Toast_Launched_SitsAtItsLevelsPlaceOverThePage(NotificationLevel level, string name)
    {
        using var engine = CreateSut();
        OrvioNotificationLauncher.Instance.LaunchNotification(level, level == NotificationLevel.Success ? "授权成功" : "岚客，您的网络不太通畅", null, 3f, null);
        Settle(engine);

        var picture = Save(engine, name);

        // Launched toasts are reached through the queue. Current must still hold this one after
        // Settle, or the next line fails on null.
        var toast = OrvioNotificationQueue.Instance.Current!;
        var rect = toast.Rect.WorldRect;
        // Y grows downwards, so the whole toast has to lie in its half: a success toast starts
        // below 640, and another level ends above 640.
        Assert.True(level == NotificationLevel.Success ? rect.Y > Height / 2f : rect.Bottom < Height / 2f, $"{level} toast at {rect}");
        AssertInk(picture, toast.MessageLabel.Owner.Rect.WorldRect, "toast text");
    }

    [Fact]
    public void OfflineNotice_Drawn_SitsOnTheMainPageUnderItsTop()
    {
        using var engine = CreateSut();
        var notice = AppShell.Instance.Shell.OpenOfflineNotice();
        Settle(engine);

        var picture = Save(engine, "offline-notice");

        // The shell returns the notice under a type that needs a cast to ShellPage to get at the
        // scene object.
        var rect = ((ShellPage)notice).Page.Rect.WorldRect;
        // The notice must start no higher than the title bar's lower edge and end above a third of
        // the screen, about 426 pixels down.
        Assert.True(rect.Y >= Theme.TitleBarHeight && rect.Bottom < Height / 3f, $"notice at {rect}");
        Assert.True(Near(picture.At(rect.Center.X, rect.Bottom - 6), Theme.CarpRedLight), picture.Describe((int)rect.Center.X, (int)rect.Bottom - 6));
        AssertInk(picture, ((ShellPage)notice).Page.FindDeep("Title")!.Rect.WorldRect, "notice title");
        AssertInk(picture, ((ShellPage)notice).Page.FindDeep("Hint")!.Rect.WorldRect, "notice hint", Theme.InkSoft);
    }

    // Saved for a look; a blank picture fails here, before any part of it is checked.
    private Picture Save(GameEngine engine, string name)
    {
        var picture = _host.Save(engine, Width, Height, _folder, name);
        var distinct = new HashSet<int>();
        // Every seventh pixel in both directions is enough to tell a blank picture: 103 columns by
        // 183 rows, 18,849 samples instead of 921,600.
        for (var y = 0; y < Height; y += 7)
        {
            for (var x = 0; x < Width; x += 7)
            {
                var (r, g, b) = picture.At(x, y);
                // Packs the three channels into one number, so that equal colours fall together in
                // the set. Red 1, green 2 and blue 3 give 65536 + 512 + 3 = 66051.
                distinct.Add((r << 16) | (g << 8) | b);
            }
        }

        // At least five different colours are needed, so a bare background with one or two flat
        // areas does not pass.
        Assert.True(distinct.Count > 4, $"{name} is not blank");
        return picture;
    }

    // A main page with a title bar and a few cards under whatever the test opens.
    private GameEngine CreateSut()
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            var list = LookScene.ListPage("HomePage", "时光专列");
            LookScene.AddCards(list, "认真摸鱼，认真生活。", "今日行动", "时光花园", "道友圈");
        });
        return engine;
    }
}
