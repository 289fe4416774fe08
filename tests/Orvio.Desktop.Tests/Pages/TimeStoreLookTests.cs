/*
 * Feeds the store page a canned server answer and checks its rows before and after scrolling.
 * CreateSut wires StoreReply in as the engine's web handler, opens the page and ticks until the
 * rows are shown; the test then saves one picture, turns the wheel and saves another. The
 * expectations rest on the goods in StoreReply together with the player's figures in CreateSut, so
 * change the two together.
 */
using System.Net;
using System.Text;
using Orvio.Core;
using Orvio.Desktop.Tests.Support;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>
/// The store drawn with the real fonts from the goods a server answers: the wallet over the
/// list, rows that can be bought, muted and sold out, and rows scrolled under the wallet cut at
/// the list's edge; saved under /tmp/orvio-store for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TimeStoreLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-store");

    private readonly RenderHost _host;

    public TimeStoreLookTests(RenderHost host)
    {
        _host = host;
    }

    [Fact]
    public void Store_GoodsOfEveryState_WalletAboveTheListAndScrolledRowsCutAtItsEdge()
    {
        using var engine = CreateSut(out var store);
        var rows = store.GoodsContent.GetComponentsInChildren<TimeStoreItemController>().ToList();
        // One row for each entry in Goods. The checks below also rely on the order, with g1 first
        // and the sold-out g5 last.
        Assert.Equal(5, rows.Count);
        var picture = _host.Save(engine, Width, Height, _folder, "store");

        var wallet = store.Owner.FindDeep("Wallet")!.Rect.WorldRect;
        // The content moves when scrolled, so the list's fixed edge is taken from its parent.
        var list = store.GoodsContent.Parent!.Rect.WorldRect;
        Assert.True(list.Y >= wallet.Bottom - 0.5f, $"the list {list} starts under the wallet {wallet}");
        AssertInk(picture, store.BonusText.Owner.Rect.WorldRect, "tallies");
        AssertInk(picture, rows[0].TitleText.Owner.Rect.WorldRect, "first goods' name");
        AssertInk(picture, rows[0].ButtonText.Owner.Rect.WorldRect, "price on gold", Theme.OnAccent, minimum: 10);
        AssertInk(picture, rows[^1].ButtonText.Owner.Rect.WorldRect, "sold out, dimmed", Theme.InkFaint, minimum: 10);

        // Scrolled down: what passes under the wallet is not drawn over it.
        for (var i = 0; i < 6; i++)
        {
            // The wheel is turned over the middle of the list, with a few frames after each turn
            // so that the scroll can move on.
            engine.Input.Wheel(list.Center, -120);
            Settle(engine, 4);
        }

        Settle(engine, 30);
        var scrolled = _host.Save(engine, Width, Height, _folder, "store-scrolled");
        // Proves that a row has really moved above the list's edge. Without it the pixel check
        // below would pass on a list that never scrolled.
        Assert.Contains(rows, r => r.Owner.Rect.WorldRect.Y < list.Y);
        // A strip inside the wallet, 20 pixels in from both sides. With the wallet's bottom at 300
        // it covers 284 to 294, where a row sliding under the wallet would show first.
        var band = new RectF(wallet.X + 20, wallet.Bottom - 16, wallet.Width - 40, 10);
        AssertInk(scrolled, store.BonusText.Owner.Rect.WorldRect, "tallies after scrolling");
        // A row drawn over the wallet would leave card-coloured pixels in the strip, so not one is
        // allowed.
        Assert.Equal(0, scrolled.Count((int)band.X, (int)band.Y, (int)band.Width, (int)band.Height, c => Near(c, Theme.Card, 3)));
    }

    private GameEngine CreateSut(out TimeStoreController store)
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts, WebHandler = new StoreReply() });
        TimeStoreController? made = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            WidgetPages.Register();
            TimeStoreTemplate.Register();
            // Set before the page opens, so that the store finds the network available from the
            // start.
            NetworkManager.Instance.Probe = new OnlineProbe();
            // Measured against the goods' limits, these figures cover g1 in full (1, 12 and 1). g2
            // already asks for 3 wishes where the player has 1.
            PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678", KeepDays = 4, Bonus = 45, TimeWish = 1 };
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
            made = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TimeStorePrefab, null, true).GetComponent<TimeStoreController>();
        });
        store = made!;
        // Ticks for at most 600 frames, ten seconds of engine time, and stops as soon as the rows
        // are up.
        for (var i = 0; i < 60 * 10 && !store.IsShown; i++)
        {
            engine.Tick(1 / 60.0);
        }

        // A store that never loads fails here with a clear message, not later on missing rows.
        Assert.True(store.IsShown, "the store's rows");
        Settle(engine, 60);
        return engine;
    }

    private sealed class OnlineProbe : INetworkProbe
    {
        public bool IsNetworkAvailable() => true;
    }

    // The goods of every state; pictures are not served, so their frames show.
    private sealed class StoreReply : HttpMessageHandler
    {
        /// <summary>
        /// g5 has sold 30 of 30 and is the sold-out row; the other four have sold less than their
        /// limit.
        /// </summary>
        private const string Goods = """
            [{"id":"g1","sequence":1,"goodsName":"时光手账本","keepDaysLimit":1,"bonusLimit":12,"timeWishLimit":1,"salesAmount":356,"totalLimit":500},
             {"id":"g2","sequence":2,"goodsName":"番茄专注计时器","keepDaysLimit":3,"bonusLimit":30,"timeWishLimit":3,"salesAmount":128,"totalLimit":300},
             {"id":"g3","sequence":3,"goodsName":"青瓷茶杯","keepDaysLimit":5,"bonusLimit":50,"timeWishLimit":5,"salesAmount":64,"totalLimit":100},
             {"id":"g4","sequence":4,"goodsName":"桌面小绿植","keepDaysLimit":7,"bonusLimit":80,"timeWishLimit":8,"salesAmount":23,"totalLimit":80},
             {"id":"g5","sequence":5,"goodsName":"黄铜书签礼盒","keepDaysLimit":14,"bonusLimit":120,"timeWishLimit":12,"salesAmount":30,"totalLimit":30}]
            """;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var path = request.RequestUri!.AbsolutePath;
            // Goods go to the goods path alone. Other calls under /core or /open succeed with an
            // empty list, and the rest get a 404, picture requests among them.
            var records = path == StoreApi.GoodsPath ? Goods : "[]";
            if (!path.StartsWith("/core", StringComparison.Ordinal) && !path.StartsWith("/open", StringComparison.Ordinal))
            {
                return Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound));
            }

            // With two dollar signs the doubled braces insert the value, and the single ones stay
            // as JSON.
            var body = $$"""{"code":6000,"msg":"ok","records":{{records}}}""";
            var response = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
            // ByteArrayContent sets no content type of its own, so the JSON type is added by hand.
            response.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json; charset=utf-8");
            return Task.FromResult(response);
        }
    }
}
