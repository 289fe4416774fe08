/*
 * Times the garden page over one fixed set of records, one round per Draw call. The base class
 * runs SetUp on the engine before the first Draw, which fills the stores and builds the main frame
 * that holds the page. The counter _round then picks the phase: warm-up, opening a fresh page, or
 * showing a kept one again. The two timed phases collect their samples in separate lists, and the
 * last round sorts both, writes Report and ends the game.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Orvio.Core;
using Orvio.Desktop;
using Orvio.Desktop.Rendering;
using Orvio.Desktop.Text;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Testing;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Orvio.DrawBench;

/// <summary>
/// How long the garden page takes to open with 30 flowers in the garden's records (three growing
/// in the pots, the rest harvested or abandoned): a fresh page built in the main frame's page area,
/// shown (its pots and list rows filled from the store), the first tick (layout) and the first
/// frame drawn. Each round builds a new page and throws it away. Then, as a user comes back to
/// the tab, the same rounds show one page built once again (pots and rows filled anew), tick and draw.
/// </summary>
public sealed class GardenOpenGame : PageBenchGame
{
    private const int WarmUpRounds = 10;
    private const int Flowers = 30;

    private readonly int _rounds;
    private readonly List<double> _openMs = new();
    private readonly List<double> _showMs = new();
    private FlowerGroupController? _kept;
    private SceneObject? _pages;
    /// <summary>
    /// With 200 rounds, 0 to 9 warm up, 10 to 209 open fresh pages and 210 to 409 show the kept one
    /// again.
    /// </summary>
    private int _round;

    /// <summary>
    /// The count applies to each timed phase, not to both together, and must be at least 1 because
    /// the report reads the last entry of each list.
    /// </summary>
    public GardenOpenGame(int rounds)
    {
        _rounds = rounds;
    }

    protected override void SetUp()
    {
        Seed();
        var manager = GlobalPrefabManager.Instance;
        HomeFrameTemplate.Build(manager.MainPage);
        manager.LoadPage.SetActive(false);
        manager.MainPage.SetActive(true);
        _pages = manager.MainPage.FindChild(HomeFrameTemplate.PagesName);
    }

    protected override void Draw(GameTime gameTime)
    {
        var engine = Engine;
        GraphicsDevice.Clear(XnaColor.Black);
        var showing = _round >= WarmUpRounds + _rounds;
        FlowerGroupController? garden = null;
        if (showing)
        {
            engine.Run(() =>
            {
                // Building, hiding and the tick after them stay off the clock. Hiding first makes
                // the timed SetActive(true) a real change from hidden to shown.
                _kept ??= FlowerGroupTemplate.Build(_pages!, "BenchFlowerPage");
                _kept.Owner.SetActive(false);
            });
            engine.Tick(0.016);
        }

        var start = Stopwatch.GetTimestamp();
        engine.Run(() =>
        {
            garden = showing ? _kept! : FlowerGroupTemplate.Build(_pages!, "BenchFlowerPage");
            garden.Owner.SetActive(true);
        });
        engine.Tick(0.016);
        DrawScene();
        // The game presents the frame only after Draw returns, so presenting is not in the figure.
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Checked after the clock is read, so the count adds nothing to the sample. A page that
        // filled fewer pots would give a figure for less work.
        if (garden is null || garden.FlowerItemControllers.Count(p => p.CurrentFlower is not null) != 3)
        {
            throw new InvalidOperationException("The garden did not open with its three flowers.");
        }

        if (showing)
        {
            _showMs.Add(elapsed);
        }
        else if (_round >= WarmUpRounds)
        {
            _openMs.Add(elapsed);
        }

        // The fresh page is removed off the clock, so pages do not pile up under _pages and weigh
        // on later rounds.
        if (!showing)
        {
            engine.Run(() => SceneObject.Destroy(garden.Owner));
            engine.Tick(0.016);
        }

        if (++_round >= WarmUpRounds + (2 * _rounds))
        {
            // Percentile indexes into sorted samples: of 200, the median is index 100 and the
            // maximum is index 199.
            _openMs.Sort();
            _showMs.Sort();
            Report = $"garden page with {Flowers} flowers in the records, {_rounds} rounds after {WarmUpRounds} warm-up: built, shown, first tick and first frame drawn: median {Percentile(_openMs, 0.5):F2} ms, p95 {Percentile(_openMs, 0.95):F2} ms, max {_openMs[^1]:F2} ms; shown again (the tab chosen): median {Percentile(_showMs, 0.5):F2} ms, p95 {Percentile(_showMs, 0.95):F2} ms, max {_showMs[^1]:F2} ms";
            Exit();
        }

        base.Draw(gameTime);
    }

    private static void Seed()
    {
        ShellBootstrap.Install();
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678", Nickname = "青禾", TimeDews = 12, TimePrana = 8 };
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings { FlowerPotLockMask = "111".ToCharArray() };
        TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 3, Progress = 12 };
        TodayFocusManager.Instance.BaseData = [];
        UserEmailManager.Instance.BaseData = [];
        UserTaskManager.Instance.BaseData = [];
        var now = TimeTools.GetSystemTime();
        var flowers = new List<FlowerDomain>();
        for (var i = 0; i < Flowers; i++)
        {
            // Flowers 0 to 2 take locations 0 to 2 with 1, 4 and 7 kept days. Of the other 27, the
            // 13 even ones are harvested and the 14 odd ones abandoned.
            var growing = i < 3;
            flowers.Add(new FlowerDomain
            {
                Id = "f" + i,
                Title = growing ? "每天读书半小时" + i : "已收获的目标" + i,
                Status = growing ? nameof(FlowerStatusEnum.Normal) : (i % 2 == 0 ? nameof(FlowerStatusEnum.Harvested) : nameof(FlowerStatusEnum.Abandoned)),
                Location = growing ? i : -1,
                KeepDays = growing ? (i * 3) + 1 : 7,
                LifeDay = 7,
                ContinueMinutes = 25,
                AppointedTime = "07:30",
                StartDate = now.AddDays(-8),
                LastKeepDateTime = now.AddDays(-i),
                LastProtectDateTime = now.AddDays(-1),
            });
        }

        YardManager.Instance.BaseData = flowers;
    }

}
