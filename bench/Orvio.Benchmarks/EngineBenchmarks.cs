/*
 * Measures frame and layout cost on one fixed tree that Setup builds and the benchmarks share. The
 * tree is a scroll view whose content stacks 200 rows, each placing labels and images side by
 * side. IdleTick runs whole frames without editing the tree, while DirtyLayout and CleanLayout
 * call the layout alone, so the gap between those two is the cost of the dirty marks.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Benchmarks;

/// <summary>The frame loop over a page-sized tree: idle frames and full layouts.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private GameEngine _engine = null!;
    private SceneObject _content = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = new FixedTextMeasurer() });
        var list = new SceneObject("List", _engine.Canvas);
        list.Rect.StretchFull();
        var scroll = list.AddComponent<ScrollView>();
        scroll.Viewport = list;
        _content = new SceneObject("Content", list);
        scroll.Content = _content;
        var group = _content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 8;
        group.ChildForceExpandWidth = true;
        _content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        // 200 rows of 10 nodes: 2,000 nodes, one ticking behaviour per row.
        for (var i = 0; i < 200; i++)
        {
            var row = new SceneObject("Row" + i, _content);
            row.AddComponent<Image>().CornerRadius = 12;
            var rowGroup = row.AddComponent<HorizontalLayoutGroup>();
            rowGroup.Padding = Padding.All(8);
            rowGroup.Spacing = 6;
            row.AddComponent<Ticker>();
            for (var j = 0; j < 9; j++)
            {
                var cell = new SceneObject("Cell" + j, row);
                // Cells 0, 3 and 6 are labels and the other six are images, so the tree holds 600
                // labels among its 1,800 cells.
                if (j % 3 == 0)
                {
                    var label = cell.AddComponent<Label>();
                    label.FontSize = 22;
                    label.Text = "专注第" + i + "轮";
                }
                else
                {
                    cell.Rect.SetSize(40, 40);
                    cell.AddComponent<Image>();
                }
            }
        }

        // Two frames run here so that the first work on a new tree stays out of the measurements.
        _engine.Tick(1 / 60.0);
        _engine.Tick(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "Tick, 2,000 nodes and 200 behaviours, nothing changes")]
    public void IdleTick() => _engine.Tick(1 / 60.0);

    [Benchmark(Description = "Layout of 2,000 nodes marked dirty")]
    public void DirtyLayout()
    {
        // Marked again on each call, because the layout below leaves the nodes clean for the next
        // one.
        _content.Rect.MarkLayoutDirty(forceSubtree: true);
        _engine.LayoutNow();
    }

    [Benchmark(Description = "Layout of 2,000 clean nodes")]
    public void CleanLayout() => _engine.LayoutNow();

    /// <summary>
    /// Gives each row an Update that changes only its own field, so an idle frame pays for the call
    /// without dirtying a node.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        private float _elapsed;

        protected override void Update() => _elapsed += Engine.DeltaTime;
    }
}
