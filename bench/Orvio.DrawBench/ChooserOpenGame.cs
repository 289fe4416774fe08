using System.Diagnostics;
using Microsoft.Xna.Framework;
using Orvio.Core;
using Orvio.Desktop;
using Orvio.Desktop.Rendering;
using Orvio.Desktop.Text;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Testing;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Orvio.DrawBench;

/// <summary>
/// How long the focus target chooser takes to open with 30 flowers in the garden's records (three
/// growing, the rest harvested or abandoned), a challenge round, a team and three today items: from
/// the opener's call through the first tick (the chooser builds its slots and lays out) to the
/// first frame drawn at full size (the popup's growing motion is skipped for that frame). Each round opens a fresh chooser and throws it away.
/// </summary>
public sealed class ChooserOpenGame : PageBenchGame
{
    private const int WarmUpRounds = 10;
    private const int Flowers = 30;

    private readonly int _rounds;
    private readonly List<double> _openMs = new();
    private int _round;

    public ChooserOpenGame(int rounds)
    {
        _rounds = rounds;
    }

    protected override void SetUp() => Seed();

    protected override void Draw(GameTime gameTime)
    {
        var engine = Engine;
        GraphicsDevice.Clear(XnaColor.Black);
        SceneObject? page = null;
        var start = Stopwatch.GetTimestamp();
        engine.Run(() => page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.FocusPageRouterPrefab, null, true));
        engine.Tick(0.016);

        // The popup grows from nothing; the frame timed is the chooser drawn at its full size.
        engine.Run(() => page!.Rect.LocalScale = System.Numerics.Vector2.One);
        engine.LayoutNow();
        DrawScene();
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (page?.GetComponent<FlowerGroupFocusController>() is not { Slots.Count: 3 })
        {
            throw new InvalidOperationException("The chooser did not open with its three slots.");
        }

        if (_round >= WarmUpRounds)
        {
            _openMs.Add(elapsed);
        }

        engine.Run(() => SceneObject.Destroy(page));
        engine.Tick(0.016);
        if (++_round >= WarmUpRounds + _rounds)
        {
            _openMs.Sort();
            Report = $"focus target chooser with {Flowers} flowers in the records: open to its first frame drawn at full size (build, first tick and layout, draw), {_rounds} rounds after {WarmUpRounds} warm-up: median {Percentile(_openMs, 0.5):F2} ms, p95 {Percentile(_openMs, 0.95):F2} ms, max {_openMs[^1]:F2} ms";
            Exit();
        }

        base.Draw(gameTime);
    }

    private static void Seed()
    {
        ShellBootstrap.Install();
        FlowerGroupFocusTemplate.Register();
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678" };
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
        var flowers = new List<FlowerDomain>();
        for (var i = 0; i < Flowers; i++)
        {
            var growing = i < 3;
            flowers.Add(new FlowerDomain
            {
                Id = "f" + i,
                Title = growing ? "每天读书半小时" : "已收获的目标" + i,
                Status = growing ? nameof(FlowerStatusEnum.Normal) : (i % 2 == 0 ? nameof(FlowerStatusEnum.Harvested) : nameof(FlowerStatusEnum.Abandoned)),
                Location = growing ? i : -1,
                KeepDays = growing ? i + 1 : 7,
                LifeDay = 7,
                ContinueMinutes = 25,
                AppointedTime = "07:30",
            });
        }

        YardManager.Instance.BaseData = flowers;
        ChallengeManager.Instance.BaseData = [new ChallengeDomain { Id = "r1", Title = "二十一天早起", UserStatus = "Progress", FightDays = 21 }];
        DaoRangeManager.Instance.BaseData = [new DaoRangeDomain { Id = "d1", Title = "晨读小队", ContinueMinutes = 30 }];
        TodayFocusManager.Instance.BaseData = [new TodayFocusDomain { Id = "t1", Info = "写完周报" }, new TodayFocusDomain { Id = "t2", Info = "背单词" }, new TodayFocusDomain { Id = "t3", Info = "整理书桌" }];
    }

}
