using Orvio.Core;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.DrawBench;

/// <summary>
/// The real focus page as a user sees it a few seconds into a garden flower's focus, opened the
/// way the focus page's look tests open it. As opened, the view holds the ring counting down, the
/// controls, the running log with some catches and the catch panel; scrolled to the end, the log,
/// the catch panel with its dial counting, the reward panel, the activity log and the options.
/// </summary>
public static class FocusBenchPage
{
    public static void Build(GameEngine engine, bool scrolledToEnd)
    {
        ArgumentNullException.ThrowIfNull(engine);
        FocusPageController? page = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            FocusRewardOpenTemplate.Register();
            PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678", RedCarp = 7, GreenCarp = 3, BonusFragment = 4, KeepDays = 30, Bonus = 9 };
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings { GuideShowStore = true };
            TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 3, Progress = 12 };
            MessageManager.Instance.BaseData = [];
            MessageManager.Instance.AddMessage("在时空秘境沉浸zudo25分钟,心若止水，时光自长", true);
            MessageManager.Instance.AddMessage("在早起读书专注25分钟，钓得红鲤3尾", true);
            var flower = new FlowerDomain { Id = "f202612270001", Title = "早起读书", ContinueMinutes = 25, LifeDay = 7, KeepDays = 3, Status = "Normal", Location = 1 };
            YardManager.Instance.BaseData = [flower];
            page = GlobalPrefabManager.Instance.OpenPage(FocusPageTemplate.Create(), null, true).GetComponent<FocusPageController>()!;
            page.DataInit(LifeLogType.Focus, flower);
        });

        // The opening motion and the start delay run out; then the first catches are logged.
        Settle(engine, 3);
        var opened = page!;
        engine.Run(() =>
        {
            opened.FocusLogShow!.AddMessage("第1分钟：一尾红鲤跃出水面，收入鱼篓").Forget();
            opened.FocusLogShow.AddMessage("第2分钟：钓得红鲤2尾").Forget();
        });
        Settle(engine, 2);
        if (scrolledToEnd)
        {
            engine.Run(() => opened.Owner.FindDeep("Body")!.GetComponent<ScrollView>()!.VerticalNormalized = 0f);
            Settle(engine, 0.5);
        }

        if (opened.FocusStatus != FocusStatusEnum.Focus || !opened.FocusFishing!.Owner.ActiveInHierarchy || !opened.FocusReward!.Owner.ActiveInHierarchy)
        {
            throw new InvalidOperationException("The focus page is not in its focus with both panels shown.");
        }
    }

    private static void Settle(GameEngine engine, double seconds)
    {
        for (var i = 0; i < seconds * 60; i++)
        {
            engine.Tick(1 / 60.0);
        }
    }
}
