using Orvio.Core;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Tests.Focus;

namespace Orvio.Tests.Player;

/// <summary>
/// The store's pages on the stub-routed test engine: the store and its mailing form in the
/// catalogue, a user with the balances a test gives, and the goods and orders the stub answers.
/// </summary>
internal sealed class StoreBed : StubApiBed
{
    public const string UserId = "2026122755554444";

    public const string GoodsJson = """
        [
          {"id":"g2","sequence":2,"goodsName":"番茄专注计时器","goodsUrl":"https://shop.example/g2","keepDaysLimit":3,"bonusLimit":30,"timeWishLimit":3,"salesAmount":101,"totalLimit":300},
          {"id":"g1","sequence":1,"goodsName":"时光手账本","goodsUrl":"","keepDaysLimit":1,"bonusLimit":12,"timeWishLimit":1,"salesAmount":100,"totalLimit":0},
          {"id":"g3","sequence":3,"goodsName":"黄铜书签礼盒","keepDaysLimit":14,"bonusLimit":120,"timeWishLimit":12,"salesAmount":30,"totalLimit":30}
        ]
        """;

    public StoreBed()
        : base(UserId, static () => new GlobalSettings(), new DateTimeOffset(2026, 12, 28, 2, 0, 0, TimeSpan.Zero), register: static () =>
        {
            WidgetPages.Register();
            TimeStoreTemplate.Register();
        })
    {
        Reply(StoreApi.GoodsPath, GoodsJson);
        Reply(StoreApi.GoodsRankPath, "[]");
        Reply(StoreApi.OrdersPath, "[]");
        Reply(StoreApi.ExchangePath, "null");
        Reply(StoreApi.WishTakePath, "null");
    }

    public PlayerDomain User => PlayerManager.Instance.BaseData!;

    public void SetUser(int keepDays = 0, int bonus = 0, int bonusFree = 0, int timeWish = 0) => Harness.Run(() =>
    {
        var user = User;
        user.KeepDays = keepDays;
        user.Bonus = bonus;
        user.BonusFree = bonusFree;
        user.TimeWish = timeWish;
    });

    /// <summary>Opens the store as the home page does and waits for its rows.</summary>
    public TimeStoreController OpenStore()
    {
        TimeStoreController page = null!;
        Harness.Run(() => page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TimeStorePrefab, null, true).GetComponent<TimeStoreController>()!);
        RunUntil(() => page.IsShown, "the store's rows");
        return page;
    }

    public static List<TimeStoreItemController> Rows(TimeStoreController page) =>
        [.. page.GoodsContent.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<TimeStoreItemController>()).OfType<TimeStoreItemController>()];

    /// <summary>The mailing form the last submit opened.</summary>
    public TimeStoreMailPageController? MailForm() => Harness.Engine.FindObjectOfType<TimeStoreMailPageController>() is { IsDestroyed: false } form ? form : null;

    /// <summary>Fills the open form and submits it.</summary>
    public void FillAndSubmit(string addressee, string phone, string address)
    {
        var form = MailForm()!;
        Harness.Run(() =>
        {
            form.Addressee.Text = addressee;
            form.Phone.Text = phone;
            form.Address.Text = address;
            form.Submit();
        });
        Harness.Step();
    }

    public void Submit(MessageBoxRequest box) => Harness.Run(() => box.OnSubmit!());
}
