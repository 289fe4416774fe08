/*
 * Draws the focus countdown in each look and checks both the scene's objects and the pixels.
 * CreateSut builds a page on a fresh engine and starts a 25-minute phase; the test then moves the
 * clock, lets the scene settle and has the shared RenderHost draw and save it. Positions to sample
 * come from the laid-out rectangles, so they follow the layout when it moves. Colours are compared
 * with a tolerance because drawn pixels needn't match exactly.
 */
using Orvio.Core;
using Orvio.Desktop.Tests.Support;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Focus;

/// <summary>
/// The focus page's countdown in each of its five looks, drawn with the real fonts a third of the
/// way into a 25-minute focus: the ring filled clockwise from the top in the look's colour, the
/// time and the title in the middle; saved under /tmp/orvio-progress-bar for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ProgressBarControllerLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-progress-bar");

    private readonly RenderHost _host;

    public ProgressBarControllerLookTests(RenderHost host)
    {
        _host = host;
    }

    [Theory]
    [InlineData(ProgressBarControllerLook.Plain, "#3f9a7a", "#2c7a5f")]
    [InlineData(ProgressBarControllerLook.Flower, "#3f9a7a", "#2c7a5f")]
    [InlineData(ProgressBarControllerLook.Team, "#e3a935", "#b5801c")]
    [InlineData(ProgressBarControllerLook.Today, "#2c7a5f", "#2c7a5f")]
    [InlineData(ProgressBarControllerLook.Challenge, "#d9503f", "#d9503f")]
    public void Bar_AThirdIntoAFocus_DrawsTheFilledRingTheTimeAndTheTitle(ProgressBarControllerLook look, string accent, string timeInk)
    {
        using var engine = CreateSut(look, out var bar);
        // 500 of the phase's 1500 seconds is one third. That leaves 1000 seconds, or 16:40, and
        // after settling the label is expected at 16:39.
        engine.Tick(500);
        Settle(engine, 30);

        var picture = Save(engine, look.ToString().ToLowerInvariant());

        Assert.Equal("16:39", bar.TimeText!.PlainText);
        Assert.Equal(ProgressBarController.FocusTitle, bar.TitleText!.PlainText);
        var ring = bar.FillImage!.Owner.Rect.WorldRect;
        var outer = bar.Rect.WorldRect;
        Assert.True(ring.X >= outer.X && ring.Right <= outer.Right && ring.Y >= outer.Y && ring.Bottom <= outer.Bottom, $"ring {ring} inside {outer}");

        // The band of the ring: filled at two o'clock, still the track at seven.
        var radius = (ProgressBarControllerTemplate.RingSize / 2f) - (ProgressBarControllerTemplate.RingWidth / 2f);
        // A third of the circle is 120 degrees, so 60 lies halfway along the filled part and 210
        // well past its end.
        var (fx, fy) = OnRing(ring, radius, 60);
        Assert.True(picture.Is((int)fx, (int)fy, accent, 12), picture.Describe((int)fx, (int)fy));
        var (tx, ty) = OnRing(ring, radius, 210);
        Assert.True(picture.Is((int)tx, (int)ty, "#ece2d1", 12), picture.Describe((int)tx, (int)ty));

        // Inside the ring the card, and the time and the title in ink, each fitting its box.
        Assert.True(picture.Is((int)ring.Center.X, (int)(ring.Bottom - 40), "#fffaf2", 6), picture.Describe((int)ring.Center.X, (int)(ring.Bottom - 40)));
        foreach (var (label, ink) in new[] { (bar.TimeText, timeInk), (bar.TitleText, "#6e655a") })
        {
            var box = label.Owner.Rect.WorldRect;
            // Half a pixel of slack absorbs fractions in the measured width.
            Assert.True(label.Layout.Width <= box.Width + 0.5f, label.Owner.Name + " fits its box");
            AssertInk(picture, box, label.Owner.Name, Color.FromHex(ink));
        }

        // Only this look gets a flower from CreateSut; with two days kept, the picture expected is
        // Art.Flower(3).
        if (look == ProgressBarControllerLook.Flower)
        {
            var flower = bar.CenterImage!.Owner.Rect.WorldRect;
            Assert.Equal(Art.Flower(3).Path, bar.CenterImage.Sprite!.Path);
            Assert.True(flower.Bottom <= bar.TimeText.Owner.Rect.WorldRect.Y + 1, "the flower sits above the time");
            // Counts pixels that differ from the card's colour, so a sprite that is assigned but
            // never drawn fails here.
            var drawn = picture.Count((int)flower.X, (int)flower.Y, (int)flower.Width, (int)flower.Height, c => !Near(c, Color.FromHex("#fffaf2"), 10));
            Assert.True(drawn > 400, $"{drawn} flower pixels");
        }
    }

    /// <summary>
    /// Angles run clockwise from the top, and y grows downwards, hence the minus before the cosine.
    /// At 60 degrees the point lies 0.87 of the radius to the right of the centre and half the
    /// radius above it.
    /// </summary>
    private static (float X, float Y) OnRing(RectF ring, float radius, float degreesFromTop)
    {
        var a = degreesFromTop * MathF.PI / 180f;
        return (ring.Center.X + (radius * MathF.Sin(a)), ring.Center.Y - (radius * MathF.Cos(a)));
    }

    private Picture Save(GameEngine engine, string name) => _host.Save(engine, Width, Height, _folder, name);

    // A focus page with its title bar and the bar of this look, its phase just started.
    private GameEngine CreateSut(ProgressBarControllerLook look, out ProgressBarController bar)
    {
        // Layout measures with the same fonts the host draws with; otherwise the checks that text
        // fits its box would say nothing about the picture.
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        // A lambda can't capture an out parameter, so the bar passes through this local, and
        // through another one below for the second Run.
        ProgressBarController? made = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
            var page = LookScene.Page("FocusPage");
            var host = page.AddComponent<PageHost>();
            host.Flower = look == ProgressBarControllerLook.Flower ? new FlowerDomain { Id = "f1", Title = "晨读", KeepDays = 2, LifeDay = 7 } : null;
            host.FocusStatus = FocusStatusEnum.Focus;
            Widgets.TitleBar(page, "人生苦短，何不摸鱼", static () => { });
            var body = Widgets.Column(page, "Body", spacing: Theme.Space(2), padding: new Padding(Theme.PageMargin, Theme.Space(4), Theme.PageMargin, Theme.Space(3)));
            Widgets.Grow(body);
            made = ProgressBarControllerTemplate.Instantiate(body, look);
        });
        bar = made!;
        // One frame passes between building the bar and starting its phase.
        engine.Tick(1 / 60.0);
        var started = bar;
        engine.Run(() => started.DataInit(true, 25, null, null, 0, 0));
        return engine;
    }

    /// <summary>
    /// The least a page must offer the bar: a flower and a status set by the test, no fishing
    /// panel, and the default music clips.
    /// </summary>
    private sealed class PageHost : Behaviour, ProgressBarController.IHost
    {
        public FlowerDomain? Flower { get; set; }

        public FocusStatusEnum FocusStatus { get; set; }

        public FocusFishingController? FocusFishing => null;

        public string GetFocusMusic() => SessionAudio.Clips[SessionAudio.DefaultFocusMusicIndex];

        public string GetRestMusic() => SessionAudio.Clips[SessionAudio.DefaultRestMusicIndex];
    }
}
