/*
 * Buys one item through the store page and follows it to the order history. The tap opens a
 * message box, its confirmation opens the address form, and submitting the form leads to new
 * balances on the page, in the server's state and on the redrawn row. Each stage waits for the
 * page to show the previous result before going on. The setup gives the user 20 Bonus, and the 12
 * that the item costs leave the 8 checked later.
 */
using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.LocalServer.State;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.EndToEnd.Tests.Player;

/// <summary>The store on a test engine against the real stand-in: goods exchanged through the form, charged by the server, and the order found in the history.</summary>
[Collection(EngineCollection.Name)]
public sealed class StoreLoopbackTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;
    private Orvio.Testing.RecordingShell _shell = null!;

    public async Task InitializeAsync()
    {
        // The user record and the game state below each hold KeepDays and Bonus, so both are given
        // the same values.
        _client = await LoopbackClient.StartSignedInAsync(u =>
        {
            u.KeepDays = 2;
            u.Bonus = 20;
        });
        _client.Host.State.WithFeature<UserGameState>(_client.UserId!, g =>
        {
            g.KeepDays = 2;
            g.Bonus = 20;
            g.BonusFree = 0;
        });
        _client.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            WidgetPages.Register();
            TimeStoreTemplate.Register();
        });

        // After the shell's own install, so message boxes and toasts are recorded.
        _shell = Orvio.Testing.RecordingShell.Install();
        _client.Step();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void Exchange_GoodsThroughTheForm_ServerChargesAndTheOrderIsInTheHistoryMasked()
    {
        TimeStoreController store = null!;
        _client.Harness.Run(() => store = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TimeStorePrefab, null, true).GetComponent<TimeStoreController>()!);
        _client.RunUntil(() => store.IsShown, "the store's rows");
        var row = store.GoodsContent.GetComponentsInChildren<TimeStoreItemController>().First(r => r.GoodsObj?.Id == "g01");
        Assert.Equal("12 玉符", row.ButtonText.Text);

        _client.Harness.Tap(row.ExchangeButton!.Owner);
        // The recording shell only stores the box, so the test has to call its OnSubmit itself to
        // confirm.
        var box = Assert.Single(_shell.MessageBoxes);
        Assert.Equal("您确定立即兑换“时光手账本”？", box.Message);
        _client.Harness.Run(() => box.OnSubmit!());
        // Gives the engine a step to bring up the form before it is looked for.
        _client.Step();
        var form = _client.Harness.Engine.FindObjectOfType<TimeStoreMailPageController>()!;
        _client.Harness.Run(() =>
        {
            form.Addressee.Text = "林小舟";
            form.Phone.Text = "13800001234";
            form.Address.Text = "浙江省杭州市西湖区栗舟路1号";
            form.Submit();
        });
        // 20 - 12 = 8. The page text changes only after the exchange has gone through, so the
        // toast and the server balance can be asserted right after this wait.
        _client.RunUntil(() => store.BonusText.Text == "8 枚", "the server's balances on the page");

        Assert.Contains(_shell.Toasts, t => t.Message == TimeStoreItemController.SuccessToast);
        Assert.Equal(8, _client.Host.State.WithFeature<UserGameState, int>(_client.UserId!, g => g.Bonus));
        // The row found at the start may have been destroyed by the redraw, so it is looked up
        // afresh on each poll. The lookup can be null in between, which just counts as not yet.
        _client.RunUntil(() => StoreRowAgain(store)?.ConvertText.Text == "兑(1)", "the row counting the new order");

        MyExchangeController history = null!;
        _client.Harness.Run(() => history = GlobalPrefabManager.Instance.OpenPage(MyExchangeTemplate.Create(), null, true).GetComponent<MyExchangeController>()!);
        _client.RunUntil(() => history.IsShown, "the order history");
        var order = Assert.Single(history.ItemParent.GetComponentsInChildren<MyExchangeItemController>());
        Assert.Equal(("商店兑换", "时光手账本", "已下单"), (order.CategoryText.Text, order.NameText.Text, order.StatusText.Text));
        // The name keeps its first character and the phone its first three and last four digits,
        // so 13800001234 becomes 138****1234.
        Assert.Equal("收件人 林**  138****1234", order.RecipientText!.Text);
        Assert.StartsWith("OV", order.DescText.Text, StringComparison.Ordinal);
        // The full phone number must not reach the client's log either.
        Assert.DoesNotContain(_client.Harness.LogLines, l => l.Message.Contains("13800001234", StringComparison.Ordinal));
    }

    // The page redraws its rows after an exchange: the row of that goods as it stands now, if drawn.
    private static TimeStoreItemController? StoreRowAgain(TimeStoreController store) =>
        store.GoodsContent.GetComponentsInChildren<TimeStoreItemController>().FirstOrDefault(r => !r.IsDestroyed && r.GoodsObj?.Id == "g01");
}
