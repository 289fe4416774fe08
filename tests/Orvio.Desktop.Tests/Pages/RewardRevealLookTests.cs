/*
 * Steps the reward popup through time by ticking the engine in sixtieths of a second and takes a
 * picture at chosen moments. ReplyAfter stands in for the server: it waits, then gives a success
 * with a reward string or a refusal, and RewardClaimHandler passes that on to the popup. The waits
 * in a test add up, so the pictures of the successful claim are taken at about 0.4, 2.0 and 5.0
 * seconds. Changing one wait shifts the later ones too.
 */
using Orvio.Core;
using Orvio.Desktop.Tests.Support;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>
/// The reward-reveal popup drawn with the real fonts over a page: while loading, in the middle
/// of a reveal, after its end and after a failed claim; saved under /tmp/orvio-reward-reveal for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class RewardRevealLookTests : IDisposable
{
    private const int Width = 720;
    private const int Height = 1280;
    private const double Frame = 1 / 60.0;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-reward-reveal");

    private readonly RenderHost _host;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own folder. The
    /// engine's using ends with the test method, before Dispose runs on this folder.
    /// </summary>
    private readonly TempFolder _data = new();

    public RewardRevealLookTests(RenderHost host)
    {
        _host = host;
    }

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Reveal_Drawn_ShowsTheTitleCellsOneByOneAndWakesTheCloseButtonAtTheEnd()
    {
        using var engine = CreateSut();
        RewardGainTimeController popup = null!;
        engine.Run(() =>
        {
            // The string holds three entries of a name and a number. The counts of two and three
            // cells expected below come from it, and the closing semicolon must not add a cell.
            var handler = new RewardClaimHandler("/core/user/time/reward/open", ReplyAfter(300, "TimeDew,12;Bonus,1;TimeSeed,3;"));
            popup = RewardGainTimeController.Open("开启时光金罐", handler.Reveal, null);
        });

        // The reply waits 300 ms, yet the spinner is still expected at 0.4 seconds, so a change to
        // that wait or to the popup's own pace can upset this picture.
        Run(engine, 0.4);
        var loading = Save(engine, "loading");
        var card = popup.Owner.FindChild("Card")!.Rect.WorldRect;
        Assert.True(Near(loading.At(card.X + 30, card.Bottom - 30), Theme.Card), loading.Describe((int)card.X + 30, (int)card.Bottom - 30));
        AssertInk(loading, popup.TitleText.Owner.Rect.WorldRect, "title");
        AssertInk(loading, popup.Loading.Rect.WorldRect, "spinner", Theme.Gold);
        Assert.True(Near(loading.At(16f, 16f), Blend(Theme.Paper, RewardRevealTemplate.Veil, RewardRevealTemplate.VeilAlpha), 8), loading.Describe(16, 16));

        Run(engine, 1.6);
        var middle = Save(engine, "mid-reveal");
        // About 2.0 seconds in, two of the three rewards have been revealed; a faster or slower
        // reveal fails here.
        Assert.Equal(2, popup.RewardParent.ChildCount);
        // Read again at each stage, so the checks do not depend on the card keeping the place and
        // size it had while loading.
        card = popup.Owner.FindChild("Card")!.Rect.WorldRect;
        foreach (var cell in popup.RewardParent.Children)
        {
            AssertInside(card, cell.Rect.WorldRect, "reward cell");
        }

        var button = popup.CloseButton.Rect.WorldRect;
        // The same spot is sampled again after the end, where it must be gold; the pair of checks
        // shows the button changing.
        Assert.False(Near(middle.At(button.X + 16, button.Center.Y), Theme.Gold, 12), "the close button stays asleep until the end");

        Run(engine, 3.0);
        var ended = Save(engine, "ended");
        Assert.Equal(3, popup.RewardParent.ChildCount);
        Assert.True(popup.IsCanClose);
        card = popup.Owner.FindChild("Card")!.Rect.WorldRect;
        button = popup.CloseButton.Rect.WorldRect;
        AssertInside(card, button, "close button");
        Assert.True(Near(ended.At(button.X + 16, button.Center.Y), Theme.Gold, 6), ended.Describe((int)button.X + 16, (int)button.Center.Y));
        foreach (var cell in popup.RewardParent.GetComponentsInChildren<TimeRewardItemController>())
        {
            AssertInk(ended, cell.ItemName!.Owner.Rect.WorldRect, "cell name");
            Assert.True(cell.ItemName.Layout.Width <= cell.ItemName.Owner.Rect.WorldRect.Width + 0.5f, "the name fits its cell");
        }
    }

    [Fact]
    public void FailedClaim_Drawn_ShowsTheTipInsideTheCard()
    {
        using var engine = CreateSut();
        RewardGainTimeController popup = null!;
        engine.Run(() =>
        {
            // Null rewards make the reply a refusal.
            var handler = new RewardClaimHandler("/core/user/time/reward/open", ReplyAfter(300, null));
            popup = RewardGainTimeController.Open("开启时光金罐", handler.Reveal, null);
        });

        Run(engine, 2.0);
        var picture = Save(engine, "failed");

        var card = popup.Owner.FindChild("Card")!.Rect.WorldRect;
        var tip = popup.TipsText.Owner.Rect.WorldRect;
        AssertInside(card, tip, "tip");
        AssertInk(picture, tip, "tip", Theme.InkSoft);
        Assert.True(popup.TipsText.Layout.Height <= tip.Height + 0.5f, "the tip fits its line");
        // A refusal must leave no cell behind and must not start the winning effect.
        Assert.Equal(0, popup.RewardParent.ChildCount);
        Assert.False(popup.WinParticle.ActiveSelf);
    }

    // A reply with these rewards, or a refusal when none are given, after a short wait.
    private static Func<Task<ResponseBody<RewardWinningRecordDomain>>> ReplyAfter(double ms, string? rewards) =>
        async () =>
        {
            await EngineTask.Delay(ms);
            // Null alone selects the refusal; any string goes out as a success with that content.
            return rewards is null
                ? ResponseBody<RewardWinningRecordDomain>.ResultFailure(ResponseErrorEnum.ServerError, 7000, "金币不足，再专注一会儿吧")
                : ResponseBody<RewardWinningRecordDomain>.ResultSuccess(new RewardWinningRecordDomain { RewardContent = rewards });
        };

    private static void Run(GameEngine engine, double seconds)
    {
        // Zero seconds gives no tick. 0.4 seconds gives 24 ticks, or 25 if rounding leaves the sum
        // just under 0.4, so checks should not hang on an exact frame.
        for (var t = 0.0; t < seconds; t += Frame)
        {
            engine.Tick(Frame);
        }
    }

    private Picture Save(GameEngine engine, string name) => _host.Save(engine, Width, Height, _folder, name);

    // The garden page under the popup, a user to credit, and the popup registered.
    private GameEngine CreateSut()
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts, DataPath = _data.Path });
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            // Registered before a test calls Open, which takes no template itself.
            RewardRevealTemplate.Register();
            PlayerManager.Instance.BaseData = new PlayerDomain { Id = "1234567890" };
            var list = LookScene.ListPage("GardenPage", "时光花园");
            LookScene.AddCards(list, "已坚持 3 天，今日尚未浇水。", "早起读书", "每日跑步", "练习书法");
        });
        return engine;
    }
}
