/*
 * Changes a small scene and compares the rectangles that `Damage.Collect` puts into the shared
 * `_damage` list. The order matters: make the change, step the harness, then collect. The setup
 * already steps and collects once, so the damage from building the scene does not reach the
 * comparison.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Scene;

/// <summary>Which canvas rectangles the scene reports as changed after a frame.</summary>
public sealed class DamageTrackerTests : IDisposable
{
    /// <summary>
    /// The child sits 10,10 inside this box, so its canvas bounds are 110,110,10,10.
    /// </summary>
    private static readonly RectF _box = new(100, 100, 50, 50);

    private readonly EngineHarness _harness = new();
    /// <summary>
    /// Reused by each collection. The expected texts hold only the last one, so `Collect` must
    /// replace the contents and not append.
    /// </summary>
    private readonly List<RectF> _damage = new();

    public void Dispose() => _harness.Dispose();

    // Each change reports the old and the new bounds of what changed, and nothing else.
    [Theory]
    [InlineData("move", "100,100,50,50 120,100,50,50")]
    [InlineData("hide", "100,100,50,50")]
    [InlineData("resize", "100,100,50,50 100,100,80,60")]
    [InlineData("colour", "100,100,50,50")]
    [InlineData("fill", "100,100,50,50")]
    [InlineData("destroy", "100,100,50,50")]
    [InlineData("show-child", "110,110,10,10")]
    [InlineData("fade-parent", "100,100,50,50 110,110,10,10")]
    [InlineData("same-colour", "")]
    [InlineData("nothing", "")]
    public void Collect_AfterAChange_AnswersTheOldAndNewBoundsOfWhatChanged(string change, string expected)
    {
        var (box, child) = CreateSut();
        var image = box.GetComponent<Image>()!;

        switch (change)
        {
            case "move":
                // Both places are damaged: the old one at x 100 must be redrawn without the box,
                // the new one at 120 with it.
                box.Rect.AnchoredPosition += new Vector2(20, 0);
                break;
            case "hide":
                box.SetActive(false);
                break;
            case "resize":
                box.Rect.SetSize(80, 60);
                break;
            case "colour":
                image.Color = Color.FromHex("#3F9A7A");
                break;
            case "fill":
                image.Fill = ImageFill.Horizontal;
                // The full bounds are expected although only half stays filled, because the other
                // half has to be cleared.
                image.FillAmount = 0.5f;
                break;
            case "destroy":
                SceneObject.Destroy(box);
                break;
            case "show-child":
                child.SetActive(true);
                break;
            case "fade-parent":
                child.SetActive(true);
                // Takes a collection before the fade. The child's own properties stay as they are
                // afterwards, yet its bounds are expected too, because the group's alpha reaches
                // its children.
                Collect();
                box.AddComponent<CanvasGroup>().Alpha = 0.5f;
                break;
            case "same-colour":
                // Setting an equal value must not count as a change.
                image.Color = image.Color;
                break;
        }

        _harness.Step();
        var any = Collect();

        Assert.Equal(expected, Describe(_damage));
        // The returned flag has to agree with whether the list holds anything.
        Assert.Equal(expected.Length > 0, any);
        Assert.False(Collect(), "a second collection with nothing changed finds nothing");
    }

    [Fact]
    public void Collect_ListScrolled_DamagesOnlyInsideTheViewport()
    {
        var view = new SceneObject("View", _harness.Canvas);
        view.Rect.Place(Vector2.Zero, new Vector2(300, 400), new Vector2(50, 200));
        view.AddComponent<Image>().Color = Color.FromHex("#FFFAF2");
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();
        var content = new SceneObject("Content", view);
        content.Rect.Place(Vector2.Zero, new Vector2(300, 2000));
        scroll.Content = content;
        // Rows are 90 high and start every 100, so row i begins at canvas y 200 + 100 * i before
        // scrolling.
        for (var i = 0; i < 20; i++)
        {
            var row = new SceneObject("Row" + i, content);
            row.Rect.Place(Vector2.Zero, new Vector2(300, 90), new Vector2(0, i * 100));
            row.AddComponent<Image>().Color = Color.FromHex("#3F9A7A");
        }

        _harness.Step();
        // Takes away the damage from building the list, so only the scroll is left to report.
        Collect();

        scroll.SetContentOffset(new Vector2(0, 150));
        _harness.Step();
        Collect();

        var viewport = view.Rect.WorldRect;
        Assert.NotEmpty(_damage);
        // Intersecting with the viewport gives the same rectangle only when it lies wholly inside.
        Assert.All(_damage, d => Assert.True(viewport.Intersect(d) == d, $"{d} inside the viewport {viewport}"));

        // The rows that scrolled into view and out of it are there, cut to the viewport.
        Assert.Contains(new RectF(50, 200, 300, 40), _damage);
        // Row 5 moves from y 700 to 550 and would end at 640, but the viewport ends at 600, so 50
        // remain. Row 1 moves from 300 to 150 and ends at 240, which leaves 40 below the top edge
        // at 200.
        Assert.Contains(new RectF(50, 550, 300, 50), _damage);
    }

    private bool Collect() => _harness.Engine.Damage.Collect(_damage);

    /// <summary>
    /// Sorted, because the order of the rectangles is not part of the check, and culture-free, so
    /// that numbers match the expected text.
    /// </summary>
    private static string Describe(IEnumerable<RectF> rects) =>
        string.Join(' ', rects.Select(r => FormattableString.Invariant($"{r.X},{r.Y},{r.Width},{r.Height}")).Order(StringComparer.Ordinal));

    private (SceneObject Box, SceneObject Child) CreateSut()
    {
        var box = new SceneObject("Box", _harness.Canvas);
        box.Rect.Place(Vector2.Zero, _box.Size, new Vector2(_box.X, _box.Y));
        box.AddComponent<Image>().Color = Color.FromHex("#F5EFE3");
        var child = new SceneObject("Child", box);
        child.Rect.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(10, 10));
        child.AddComponent<Image>().Color = Color.FromHex("#1C1B19");
        // Hidden before the first frame, so the rows that leave it hidden expect no rectangle for
        // it.
        child.SetActive(false);
        _harness.Step();
        Collect();
        return (box, child);
    }
}
