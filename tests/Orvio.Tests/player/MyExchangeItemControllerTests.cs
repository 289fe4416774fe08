/*
 * Opens the order history page on the test engine with order JSON stubbed on the store's orders
 * path, and checks the rows' texts, the copy buttons and the empty hint. Open is the shared way
 * in: it opens the page, runs frames until the page reports itself shown and returns its live rows
 * in display order, so a test that wants orders must set its reply before calling it. The two
 * masking functions are static and are called directly, without a page.
 */
using Orvio.Player;

namespace Orvio.Tests.Player;

/// <summary>The order history against the stub server: the rows as drawn, unknown kinds and statuses, masking, copying, and the empty list.</summary>
public sealed class MyExchangeItemControllerTests : IDisposable
{
    private readonly StoreBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void DataInit_OrdersOfTheServer_NewestFirstWithTheirTextsAndTheParcelOnlyOnceSent()
    {
        // The orders come as 20, 27 and 24 December and are expected as b, c, a, so the order of
        // the rows has to come from createTime and not from the reply. Order c carries an unknown
        // bizCode, an unknown status and a name with markup in it.
        _bed.Reply(StoreApi.OrdersPath, """
            [{"id":"a","createTime":"2026-12-20T10:00:00","bizCode":"Store","goodsName":"降噪耳塞","orderCode":"OV1","status":"Success","expressCom":"顺丰速运","expressCode":"SF123","addressee":"林小舟","phone":"13800001234"},
             {"id":"b","createTime":"2026-12-27T10:00:00","bizCode":"TimeWish","goodsName":"时光沙漏","orderCode":"OV2","status":"Ordered"},
             {"id":"c","createTime":"2026-12-24T10:00:00","bizCode":"Gift","goodsName":"<b>礼</b>","orderCode":"OV3","status":"1"}]
            """);

        var rows = Open();

        // A zero-width space after each "<" breaks the tag, so a name holding markup is drawn as
        // plain characters.
        Assert.Equal(["时光沙漏", "<\u200bb>礼<\u200b/b>", "降噪耳塞"], rows.Select(r => r.NameText.Text));
        Assert.Equal(["时光奖励", "类型未知", "商店兑换"], rows.Select(r => r.CategoryText.Text));
        Assert.Equal(["已下单", "状态未知", "已签收"], rows.Select(r => r.StatusText.Text));
        Assert.Equal(["2026.12.27", "2026.12.24", "2026.12.20"], rows.Select(r => r.TimeText.Text));
        Assert.Equal((false, true), (rows[0].MailDescText.Owner.ActiveSelf, rows[2].MailDescText.Owner.ActiveSelf));
        Assert.Equal("顺丰速运\nSF123", rows[2].MailDescText.Text);
        Assert.Equal("收件人 林**  138****1234", rows[2].RecipientText!.Text);

        // Row 0 has no parcel code, so copying it raises no toast; row 2 is order a, which has
        // one.
        _bed.Harness.Run(rows[0].CopyMail);
        Assert.Empty(_bed.Shell.Toasts);
        _bed.Harness.Run(rows[2].CopyMail);
        Assert.Equal("SF123", _bed.Harness.Services.FakeClipboard.GetText());
        _bed.Harness.Run(rows[2].Copy);
        Assert.Equal("OV1", _bed.Harness.Services.FakeClipboard.GetText());
        Assert.Equal([MyExchangeItemController.ExpressCopiedToast, MyExchangeItemController.OrderCopiedToast], _bed.Shell.Toasts.Select(t => t.Message));
    }

    [Fact]
    public void Open_NoOrders_SaysSoOnItsBand()
    {
        Assert.Empty(Open());

        Assert.Equal(MyExchangeController.EmptyText, _bed.Harness.Engine.FindObjectOfType<Orvio.Shell.DefaultTextController>()?.Text?.Text);
    }

    /// <summary>
    /// One star stands for each hidden character, so a masked name passes through unchanged and a
    /// single character stays readable.
    /// </summary>
    [Theory]
    [InlineData("林小舟", "林**")]
    [InlineData("欧阳", "欧*")]
    [InlineData("林", "林")]
    [InlineData("林**", "林**")]
    public void MaskName_Names_FirstCharacterKept(string name, string masked) =>
        Assert.Equal(masked, MyExchangeItemController.MaskName(name));

    /// <summary>
    /// Eleven digits keep the first three and the last four. With seven, those two ends would cover
    /// the whole number, so it is starred completely.
    /// </summary>
    [Theory]
    [InlineData("13800001234", "138****1234")]
    [InlineData("138****1234", "138****1234")]
    [InlineData("1234567", "*******")]
    public void MaskPhone_Phones_ThreeAndFourKept(string phone, string masked) =>
        Assert.Equal(masked, MyExchangeItemController.MaskPhone(phone));

    private List<MyExchangeItemController> Open()
    {
        MyExchangeController page = null!;
        _bed.Harness.Run(() => page = Orvio.Shell.GlobalPrefabManager.Instance.OpenPage(MyExchangeTemplate.Create(), null, true).GetComponent<MyExchangeController>()!);
        _bed.RunUntil(() => page.IsShown, "the order rows");
        // Destroyed children can still be listed under the parent and are skipped; OfType then
        // drops children that have no row controller.
        return [.. page.ItemParent.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<MyExchangeItemController>()).OfType<MyExchangeItemController>()];
    }
}
