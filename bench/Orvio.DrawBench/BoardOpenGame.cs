using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Orvio.Core;
using Orvio.Desktop;
using Orvio.Desktop.Rendering;
using Orvio.Desktop.Text;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Testing;
using Vector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Orvio.DrawBench;

/// <summary>
/// The leaderboard popup with 1,000 rows (the top ten with reward cells), fed straight through a
/// rank loader. First it is opened afresh each round: the frame in which the rows arrive (the
/// tick that builds them and lays out) and that frame's draw are timed. Then one popup stays open
/// and is scrolled 160 pixels a frame (a quick fling; the default 600 frames cover the whole
/// board once), turning at either end, each frame's tick (rows
/// coming into view bound) and draw timed. Draw is <c>SceneRenderer.Draw</c>, as in the other cases.
/// </summary>
public sealed class BoardOpenGame : PageBenchGame
{
    private const int WarmUp = 10;
    private const int Rows = 1000;
    private const float ScrollStep = 160f;

    private readonly int _openRounds;
    private readonly int _scrollFrames;
    private readonly List<double> _openTickMs = new();
    private readonly List<double> _openDrawMs = new();
    private readonly List<double> _scrollTickMs = new();
    private readonly List<double> _scrollDrawMs = new();
    private List<CommonRankDomain> _board = [];
    private CommonRankController? _kept;
    private float _direction = 1f;
    private int _round;
    private int _mostBuilt;

    public BoardOpenGame(int frames)
    {
        _openRounds = Math.Min(frames, 200);
        _scrollFrames = frames;
    }

    protected override void SetUp()
    {
        Seed();
        _board = BuildBoard();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XnaColor.Black);
        var opening = _round < WarmUp + _openRounds;
        if (opening)
        {
            OpenOnce(_round >= WarmUp);
        }
        else
        {
            ScrollOnce(_round >= (2 * WarmUp) + _openRounds);
        }

        if (++_round >= (2 * WarmUp) + _openRounds + _scrollFrames)
        {
            Report = string.Create(CultureInfo.InvariantCulture, $"leaderboard popup with {Rows} rows (the top ten with reward cells), at most {_mostBuilt} rows built at once; opened afresh, {_openRounds} rounds after {WarmUp} warm-up: the frame the rows arrive in: tick (rows built, layout) mean {Mean(_openTickMs):F2} ms, p95 {P95(_openTickMs):F2} ms, max {_openTickMs.Max():F2} ms; draw mean {Mean(_openDrawMs):F2} ms, p95 {P95(_openDrawMs):F2} ms, max {_openDrawMs.Max():F2} ms; scrolled {ScrollStep} px a frame, {_scrollFrames} frames: tick mean {Mean(_scrollTickMs):F2} ms, p95 {P95(_scrollTickMs):F2} ms, max {_scrollTickMs.Max():F2} ms; draw mean {Mean(_scrollDrawMs):F2} ms, p95 {P95(_scrollDrawMs):F2} ms, max {_scrollDrawMs.Max():F2} ms");
            Exit();
        }

        base.Draw(gameTime);
    }

    private static List<CommonRankDomain> BuildBoard() =>
        [.. Enumerable.Range(1, Rows).Select(i => new CommonRankDomain
        {
            Rank = i,
            Name = "岚客" + i.ToString(CultureInfo.InvariantCulture),
            Score = (60_000 - (i * 37)).ToString(CultureInfo.InvariantCulture),
            RewardContent = i <= 10 ? "TimeDew,50;Bonus,2;" : null,
        })];

    private static void Seed()
    {
        ShellBootstrap.Install();
        WidgetPages.Register();
        InnerLoadingTemplate.Register();
        CommonRankTemplate.Register();
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678" };
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
    }

    private static double Mean(List<double> values) => values.Count == 0 ? 0 : values.Average();

    private static double P95(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : Percentile(sorted, 0.95);
    }

    // Opens a popup whose loader has already answered, waits out the spinner's minimum, then times
    // the frame that puts the rows in and its draw.
    private void OpenOnce(bool timed)
    {
        var engine = Engine;
        CommonRankController? board = null;
        engine.Run(() =>
        {
            board = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.CommonRankPagePrefab).GetComponent<CommonRankController>();
            board!.DataInit(done => done(_board, "12", 999), "本月专注榜", null, null, null, 0, "专注分钟");
        });
        engine.Tick(0.016);

        // The popup grows from nothing; the frames timed show it at full size.
        engine.Run(() => board!.Owner.Rect.LocalScale = Vector2.One);
        engine.Tick(CommonRankController.MinSpinnerSeconds - 0.1);

        // The rows come in the first frame past the spinner's minimum; that frame is the one timed.
        var tickMs = 0.0;
        var built = 0;
        for (var frame = 0; frame < 30 && built == 0; frame++)
        {
            var tickStart = Stopwatch.GetTimestamp();
            engine.Tick(0.016);
            tickMs = Stopwatch.GetElapsedTime(tickStart).TotalMilliseconds;
            built = board!.RankParent.GetComponentsInChildren<TimeSeedRankItemController>().Count;
        }

        var drawMs = DrawFrame();
        if (built == 0 || board!.RankList.Count != Rows)
        {
            throw new InvalidOperationException("The board did not open with its rows.");
        }

        _mostBuilt = Math.Max(_mostBuilt, built);
        if (timed)
        {
            _openTickMs.Add(tickMs);
            _openDrawMs.Add(drawMs);
        }

        if (_round == WarmUp + _openRounds - 1)
        {
            _kept = board;
            return;
        }

        engine.Run(() => SceneObject.Destroy(board.Owner));
        engine.Tick(0.016);
    }

    // Moves the kept popup's list one step down (or up, after reaching an end) and times it.
    private void ScrollOnce(bool timed)
    {
        var engine = Engine;
        var board = _kept ?? throw new InvalidOperationException("No board was kept open.");
        var scroll = board.RankParent.Parent!.GetComponent<ScrollView>()!;
        var tickStart = Stopwatch.GetTimestamp();
        engine.Run(() =>
        {
            var next = scroll.ContentOffset.Y + (_direction * ScrollStep);
            if (next >= scroll.MaxOffset.Y || next <= 0)
            {
                _direction = -_direction;
            }

            scroll.SetContentOffset(new Vector2(0, next));
        });
        engine.Tick(0.016);
        var tickMs = Stopwatch.GetElapsedTime(tickStart).TotalMilliseconds;
        var drawMs = DrawFrame();
        _mostBuilt = Math.Max(_mostBuilt, board.RankParent.GetComponentsInChildren<TimeSeedRankItemController>().Count);
        if (timed)
        {
            _scrollTickMs.Add(tickMs);
            _scrollDrawMs.Add(drawMs);
        }
    }

    private double DrawFrame()
    {
        var start = Stopwatch.GetTimestamp();
        DrawScene();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
