/*
 * Builds small scenes, renders them and checks single pixels or counts of coloured pixels. Box and
 * Text place nodes on the canvas, Draw ticks the engine once and renders at the canvas's own size,
 * and the resulting Picture is sampled. Because that size gives a scale of 1, canvas coordinates
 * can be used directly as pixel coordinates. The shared render host supplies both the drawing and
 * the fonts that the engine measures with.
 */
using System.Numerics;
using Orvio.Desktop.Rendering;
using Orvio.Desktop.Tests.Support;
using Orvio.Testing;

namespace Orvio.Desktop.Tests.Rendering;

/// <summary>The renderer draws real scenes on the virtual screen's graphics device; the pixels are read back.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SceneRendererTests
{
    /// <summary>
    /// Handed in by xUnit through the collection, so it outlives each test; engines are created and
    /// disposed per test instead.
    /// </summary>
    private readonly RenderHost _host;

    public SceneRendererTests(RenderHost host)
    {
        _host = host;
    }

    /// <summary>
    /// The box covers pixels 100 to 299 across and 100 to 199 down. With radius 40 the corners
    /// curve over y 100 to 140 and 160 to 200, so the left edge at y 150 is still filled while
    /// (100, 100) and (299, 199) are clear. On the diagonal the arc crosses near 100 + 40 * (1 -
    /// 0.707) = 111.7, inside the range searched.
    /// </summary>
    [Fact]
    public void Draw_RoundedRectangle_FillsInsideAndLeavesCornersClear()
    {
        using var engine = CreateSut();
        Box(engine.Canvas, 100, 100, 200, 100, "#000000").CornerRadius = 40;

        var picture = Draw(engine);

        Assert.True(picture.Is(200, 150, "#000000"), picture.Describe(200, 150));
        Assert.True(picture.Is(100, 150, "#000000"), picture.Describe(100, 150));
        Assert.True(picture.Is(100, 100, "#FFFFFF"), picture.Describe(100, 100));
        Assert.True(picture.Is(299, 199, "#FFFFFF"), picture.Describe(299, 199));
        // The arc is anti-aliased: along the corner's diagonal some pixel is neither colour.
        Assert.Contains(Enumerable.Range(105, 15), i => Picture.Luma(picture.At(i, i)) is > 20 and < 235);
    }

    /// <summary>
    /// The border lies within the rectangle: samples 4 pixels in from the left and 3 down from the
    /// top are red, while 10 pixels in is already past the width of 8 and shows the background.
    /// </summary>
    [Fact]
    public void Draw_OutlineOnClearFill_PaintsTheBorderOnly()
    {
        using var engine = CreateSut();
        var box = Box(engine.Canvas, 100, 100, 200, 100, "#00000000");
        box.OutlineColor = Color.FromHex("#FF0000");
        box.OutlineWidth = 8;

        var picture = Draw(engine);

        Assert.True(picture.Is(104, 150, "#FF0000"), picture.Describe(104, 150));
        Assert.True(picture.Is(200, 103, "#FF0000"), picture.Describe(200, 103));
        Assert.True(picture.Is(200, 150, "#FFFFFF"), picture.Describe(200, 150));
        Assert.True(picture.Is(110, 150, "#FFFFFF"), picture.Describe(110, 150));
    }

    /// <summary>
    /// Black over white leaves 255 * (1 - alpha), so half alpha gives about 128. The tolerance of 3
    /// absorbs rounding in blending. The alpha is set on the parent, not on the box that is
    /// sampled.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(0f, 255)]
    public void Draw_UnderCanvasGroup_AlphaMultipliesTheSubtree(float groupAlpha, int expectedLuma)
    {
        using var engine = CreateSut();
        var group = new SceneObject("Group", engine.Canvas);
        group.Rect.StretchFull();
        group.AddComponent<CanvasGroup>().Alpha = groupAlpha;
        Box(group, 100, 100, 100, 100, "#000000");

        var picture = Draw(engine);

        Assert.InRange(Picture.Luma(picture.At(150, 150)), expectedLuma - 3, expectedLuma + 3);
    }

    /// <summary>
    /// The mask covers 100 to 300 on both axes. The child starts 50 inside it and so spans 150 to
    /// 450: (250, 250) is in both, while 350 on either axis is in the child but past the mask.
    /// </summary>
    [Fact]
    public void Draw_ChildBeyondItsRectMask_IsClippedToTheMask()
    {
        using var engine = CreateSut();
        var viewport = Box(engine.Canvas, 100, 100, 200, 200, "#FFFFFF");
        viewport.Owner.AddComponent<RectMask>();
        Box(viewport.Owner, 50, 50, 300, 300, "#FF0000");

        var picture = Draw(engine);

        Assert.True(picture.Is(250, 250, "#FF0000"), picture.Describe(250, 250));
        Assert.True(picture.Is(350, 250, "#FFFFFF"), picture.Describe(350, 250));
        Assert.True(picture.Is(250, 350, "#FFFFFF"), picture.Describe(250, 350));
    }

    /// <summary>
    /// The cases fix the fill directions: horizontal grows from the left, vertical from the bottom
    /// (a quarter fills y 175 to 200), and radial runs clockwise from the top, so a quarter is the
    /// top-right quadrant. The cases with a radius check that rounding and filling work together.
    /// With radius 50 the empty sample (125, 125) is about 35 from the centre, within the circle,
    /// so it is the fill and not the corner that leaves it clear.
    /// </summary>
    [Theory]
    [InlineData(ImageFill.Horizontal, 0.5f, 0f, 125, 150, 175, 150)]
    [InlineData(ImageFill.Horizontal, 0.5f, 20f, 125, 150, 175, 150)]
    [InlineData(ImageFill.Vertical, 0.25f, 0f, 150, 190, 150, 150)]
    [InlineData(ImageFill.Radial, 0.25f, 0f, 175, 125, 125, 175)]
    [InlineData(ImageFill.Radial, 0.75f, 50f, 125, 175, 125, 125)]
    public void Draw_FilledImage_ShowsOnlyTheFilledPart(ImageFill fill, float amount, float radius, int filledX, int filledY, int emptyX, int emptyY)
    {
        using var engine = CreateSut();
        var bar = Box(engine.Canvas, 100, 100, 100, 100, "#000000");
        bar.Fill = fill;
        bar.FillAmount = amount;
        bar.CornerRadius = radius;

        var picture = Draw(engine);

        Assert.True(picture.Is(filledX, filledY, "#000000"), picture.Describe(filledX, filledY));
        Assert.True(picture.Is(emptyX, emptyY, "#FFFFFF"), picture.Describe(emptyX, emptyY));
    }

    /// <summary>
    /// Each of the four texels is stretched over 50 by 50 pixels, and row 0 of the picture must
    /// come out on top. The grey background tells a see-through texel apart from the image's own
    /// white colour.
    /// </summary>
    [Fact]
    public void Draw_SpriteFromPngBytes_ShowsThePicture()
    {
        using var engine = CreateSut();
        var png = Png.Encode(2, 2, (x, y) => (x, y) switch
        {
            (0, 0) => (255, 0, 0, 255),
            (1, 0) => (0, 255, 0, 255),
            (0, 1) => (0, 0, 255, 255),
            _ => (0, 0, 0, 0),
        });
        var image = Box(engine.Canvas, 100, 100, 100, 100, "#FFFFFF");
        image.Sprite = Sprite.FromPng("quadrants", png);

        var picture = Draw(engine, clear: "#808080");

        // Near the edges the filtered texture gives each texel's own colour.
        Assert.True(picture.Is(108, 108, "#FF0000"), picture.Describe(108, 108));
        Assert.True(picture.Is(192, 108, "#00FF00"), picture.Describe(192, 108));
        Assert.True(picture.Is(108, 192, "#0000FF"), picture.Describe(108, 192));
        // A transparent texel lets the background through.
        Assert.True(picture.Is(192, 192, "#808080"), picture.Describe(192, 192));
    }

    /// <summary>
    /// A 2:1 picture in a 100 by 100 box becomes 100 by 50, centred at y 125 to 175. The samples at
    /// y 110 and 190 therefore see background, and those at y 150 see the two halves.
    /// </summary>
    [Fact]
    public void Draw_SpriteWithPreservedAspect_FitsInsideItsRectangle()
    {
        using var engine = CreateSut();
        var png = Png.Encode(2, 1, (x, _) => x == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255));
        var image = Box(engine.Canvas, 100, 100, 100, 100, "#FFFFFF");
        image.Sprite = Sprite.FromPng("wide", png);
        image.PreserveAspect = true;

        var picture = Draw(engine);

        Assert.True(picture.Is(150, 110, "#FFFFFF"), picture.Describe(150, 110));
        Assert.True(picture.Is(120, 150, "#FF0000"), picture.Describe(120, 150));
        Assert.True(picture.Is(180, 150, "#0000FF"), picture.Describe(180, 150));
        Assert.True(picture.Is(150, 190, "#FFFFFF"), picture.Describe(150, 190));
    }

    [Fact]
    public void Draw_RichText_DrawsEachRunInItsColourWhereTheLayoutPutIt()
    {
        using var engine = CreateSut();
        var label = Text(engine.Canvas, 100, 100, 600, 100, "<color=#FF0000>红红红</color><color=#0000FF>蓝蓝蓝</color>", 60);

        var picture = Draw(engine);

        // A run's X is relative to the label, which starts at 100. The cast drops the fraction, so
        // the pixel column at the border may belong to both runs; the zero counts below leave a
        // column free on either side.
        var border = 100 + (int)label.Layout.Runs[1].X;
        static bool Red((byte R, byte G, byte B) c) => c.R > 150 && c.G < 100 && c.B < 100;
        static bool Blue((byte R, byte G, byte B) c) => c.B > 150 && c.R < 100 && c.G < 100;
        Assert.True(picture.Count(100, 100, border - 100, 100, Red) > 200, "the red run is drawn");
        Assert.True(picture.Count(border, 100, 600, 100, Blue) > 200, "the blue run is drawn");
        Assert.Equal(0, picture.Count(border + 1, 90, 600, 120, Red));
        Assert.Equal(0, picture.Count(90, 90, border - 91, 120, Blue));
    }

    [Fact]
    public void Draw_TextWithoutColourTag_TakesTheLabelColour()
    {
        using var engine = CreateSut();
        var label = Text(engine.Canvas, 100, 100, 400, 100, "绿色的字", 48);
        label.Color = Color.FromHex("#00A000");

        var picture = Draw(engine);

        Assert.True(picture.Count(100, 100, 400, 100, c => c.G > 120 && c.R < 60 && c.B < 60) > 100);
        // Text sets the label to black first, so near-black pixels here would mean the later
        // colour was not used for drawing.
        Assert.Equal(0, picture.Count(100, 100, 400, 100, c => Picture.Luma(c) < 40));
    }

    [Fact]
    public void Draw_MaxVisibleCharacters_ShowsOnlyThatMany()
    {
        using var engine = CreateSut();
        var label = Text(engine.Canvas, 100, 100, 600, 100, "中中中中", 60);
        label.MaxVisibleCharacters = 1;

        var picture = Draw(engine);

        // Where the second character would begin, measured with the fonts that draw it. Right of
        // it, even faint ink below luma 200 counts as a failure, whereas the visible character
        // must have over 100 clearly dark pixels.
        var second = 100 + (int)_host.Fonts.MeasureWidth("中", 60, false);
        Assert.True(picture.Count(100, 90, second - 100, 120, c => Picture.Luma(c) < 100) > 100);
        Assert.Equal(0, picture.Count(second + 1, 90, 600, 120, c => Picture.Luma(c) < 200));
    }

    /// <summary>
    /// The same character is drawn twice at the same size in neighbouring boxes, so a difference in
    /// dark pixels can come from the weight alone. Comparing the two counts avoids tying the test
    /// to the shapes of one font.
    /// </summary>
    [Fact]
    public void Draw_BoldText_UsesTheHeavierFace()
    {
        using var engine = CreateSut();
        Text(engine.Canvas, 100, 100, 300, 120, "粗", 96);
        Text(engine.Canvas, 400, 100, 300, 120, "<b>粗</b>", 96);

        var picture = Draw(engine);

        var regularInk = picture.Count(100, 90, 300, 140, c => Picture.Luma(c) < 128);
        var boldInk = picture.Count(400, 90, 300, 140, c => Picture.Luma(c) < 128);
        Assert.True(boldInk > regularInk, $"bold ink {boldInk} should exceed regular ink {regularInk}");
    }

    /// <summary>
    /// Disabling the button draws its black image at half strength over white, which gives luma
    /// 128; the enabled case shows the image itself is otherwise solid.
    /// </summary>
    [Theory]
    [InlineData(true, 128)]
    [InlineData(false, 0)]
    public void Draw_ButtonThatIsNotInteractable_IsDimmed(bool disabled, int expectedLuma)
    {
        using var engine = CreateSut();
        var image = Box(engine.Canvas, 100, 100, 200, 100, "#000000");
        image.Owner.AddComponent<Button>().Interactable = !disabled;

        var picture = Draw(engine);

        Assert.InRange(Picture.Luma(picture.At(200, 150)), expectedLuma - 3, expectedLuma + 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Draw_InputField_ShowsACaretOnlyWhileFocused(bool focused)
    {
        using var engine = CreateSut();
        var frame = Box(engine.Canvas, 100, 100, 400, 80, "#FFFFFF");
        var field = frame.Owner.AddComponent<InputField>();
        var text = Text(frame.Owner, 0, 0, 400, 80, string.Empty, 40);
        text.Alignment = TextAlign.Left;
        field.TextLabel = text;
        field.Text = "ab";
        // Lets the engine process the new field and its text before the field is focused; Draw
        // then ticks once more with the focus in place.
        engine.Tick(0.016);
        if (focused)
        {
            field.ActivateInputField();
        }

        var picture = Draw(engine);

        // The caret stands after "ab", so the strip 4 wide and 40 high around that x is searched.
        // Forty dark pixels amount to one full column of it. Without focus the strip must hold
        // none, so the letters themselves do not reach into it.
        var caretX = 100 + (int)_host.Fonts.MeasureWidth("ab", 40, false);
        var dark = picture.Count(caretX - 1, 120, 4, 40, c => Picture.Luma(c) < 80);
        if (focused)
        {
            Assert.True(dark >= 40, $"caret pixels near x={caretX}: {dark}");
        }
        else
        {
            Assert.Equal(0, dark);
        }
    }

    /// <summary>
    /// A target of 1440 by 1280 keeps scale 1 and leaves (1440 - 720) / 2 = 360 pixels on each
    /// side. The canvas spans x 360 to 1080, and the samples at 100 and 1400 fall in the black
    /// bars. Render is called directly because Draw fixes the target at the canvas size.
    /// </summary>
    [Fact]
    public void Draw_IntoAWiderTarget_LetterboxesTheCanvas()
    {
        using var engine = CreateSut();
        Box(engine.Canvas, 0, 0, 720, 1280, "#FF0000");
        engine.Tick(0.016);

        var picture = _host.Render(engine, 1440, 1280);

        Assert.True(picture.Is(100, 640, "#000000"), picture.Describe(100, 640));
        Assert.True(picture.Is(720, 640, "#FF0000"), picture.Describe(720, 640));
        Assert.True(picture.Is(1400, 640, "#000000"), picture.Describe(1400, 640));
    }

    /// <summary>
    /// The tick must come before rendering so that nodes and properties set since the last frame
    /// are processed. Callers can read the label's layout after this call.
    /// </summary>
    private Picture Draw(GameEngine engine, string clear = "#FFFFFF")
    {
        engine.Tick(0.016);
        return _host.Render(engine, 720, 1280, clear);
    }

    /// <summary>
    /// Places a coloured rectangle at x, y from its parent's top-left corner, with y growing
    /// downwards. The image is returned so a test can adjust it before drawing, and its Owner
    /// serves as the parent for nested nodes.
    /// </summary>
    private static Image Box(SceneObject parent, float x, float y, float width, float height, string color)
    {
        var node = new SceneObject("Box", parent);
        node.Rect.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
        var image = node.AddComponent<Image>();
        image.Color = Color.FromHex(color);
        return image;
    }

    /// <summary>
    /// Positions a label as Box does. Rich text is left at its default, which the tests with colour
    /// and bold tags rely on.
    /// </summary>
    private static Label Text(SceneObject parent, float x, float y, float width, float height, string text, float size)
    {
        var node = new SceneObject("Text", parent);
        node.Rect.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.Black;
        return label;
    }

    /// <summary>
    /// The engine must measure with the host's fonts: several tests compute pixel positions from
    /// those measurements and compare them with what was drawn.
    /// </summary>
    private GameEngine CreateSut() => new(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
}
