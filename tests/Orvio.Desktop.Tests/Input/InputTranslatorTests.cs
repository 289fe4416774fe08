using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Orvio.Desktop.Input;
using Orvio.Desktop.Rendering;
using Orvio.Testing;

namespace Orvio.Desktop.Tests.Input;

/// <summary>Window mouse and keyboard events go through the translator into the engine, as in the running window.</summary>
public sealed class InputTranslatorTests : IDisposable
{
    private static readonly Vector2 _canvas = new(720, 1280);

    private readonly EngineHarness _harness = new();
    private readonly FakeClipboard _clipboard = new();

    public void Dispose() => _harness.Dispose();

    // The button covers canvas pixels 100..300 x 100..200.
    [Theory]
    [InlineData(720, 1280, 200, 150, true, true)]
    [InlineData(1000, 1280, 340, 150, true, true)]
    [InlineData(1000, 1280, 200, 150, true, false)]
    [InlineData(1000, 1280, 50, 150, true, false)]
    [InlineData(360, 640, 100, 75, true, true)]
    [InlineData(360, 640, 160, 75, true, false)]
    [InlineData(720, 1280, 200, 150, false, false)]
    public void MouseButton_PressAndRelease_TapsWhatLiesUnderTheCanvasPoint(int windowWidth, int windowHeight, int x, int y, bool windowActive, bool expectClick)
    {
        var clicks = 0;
        var button = AddButton();
        button.OnClick.AddListener(() => clicks++);
        var sut = CreateSut();
        var viewport = CanvasViewport.Fit(_canvas, windowWidth, windowHeight);

        Click(sut, viewport, x, y, windowActive);

        Assert.Equal(expectClick ? 1 : 0, clicks);
    }

    [Fact]
    public void MouseButton_PressMovedOffTheButton_IsNoTap()
    {
        var clicks = 0;
        AddButton().OnClick.AddListener(() => clicks++);
        var sut = CreateSut();
        var viewport = CanvasViewport.Fit(_canvas, 720, 1280);

        sut.MouseButton(true, new Vector2(200, 150), viewport, windowActive: true);
        _harness.Step();
        sut.MouseMove(new Vector2(200, 400), viewport);
        _harness.Step();
        sut.MouseButton(false, new Vector2(200, 400), viewport, windowActive: true);
        _harness.Step();

        Assert.Equal(0, clicks);
    }

    // Presses and releases shorter than a frame: each pair is a tap, in order; a release
    // without a press of ours (the button was held when the window opened) is nothing.
    [Theory]
    [InlineData("down up", 1, 0)]
    [InlineData("down up down up", 2, 0)]
    [InlineData("up down up", 1, 0)]
    [InlineData("down up down:other up", 1, 1)]
    [InlineData("down:other up down up", 1, 1)]
    public void MouseButton_SeveralPressesInOneFrame_AreEachATapInOrder(string events, int firstClicks, int otherClicks)
    {
        var order = new List<string>();
        AddButton().OnClick.AddListener(() => order.Add("first"));
        var other = AddButton("Other", new Vector2(100, 300));
        other.OnClick.AddListener(() => order.Add("other"));
        var sut = CreateSut();
        var viewport = CanvasViewport.Fit(_canvas, 720, 1280);

        var at = new Vector2(200, 150);
        foreach (var e in events.Split(' '))
        {
            if (e.StartsWith("down", StringComparison.Ordinal))
            {
                at = e.EndsWith(":other", StringComparison.Ordinal) ? new Vector2(200, 350) : new Vector2(200, 150);
            }

            sut.MouseButton(e.StartsWith("down", StringComparison.Ordinal), at, viewport, windowActive: true);
        }

        _harness.Step();

        Assert.Equal((firstClicks, otherClicks), (order.Count(o => o == "first"), order.Count(o => o == "other")));
        var expected = events.Split(' ').Where(e => e.StartsWith("down", StringComparison.Ordinal)).Select(e => e.EndsWith(":other", StringComparison.Ordinal) ? "other" : "first").ToList();
        Assert.Equal(expected, order);
    }

    [Fact]
    public void MouseWheel_TurnedTowardsTheUser_ScrollsTheContentDown()
    {
        var view = new SceneObject("View", _harness.Canvas);
        view.Rect.Place(Vector2.Zero, new Vector2(400, 400), new Vector2(100, 100));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollView>();
        var content = new SceneObject("Content", view);
        content.Rect.SizeDelta = new Vector2(0, 2000);
        scroll.Content = content;
        _harness.Step();
        var sut = CreateSut();
        var viewport = CanvasViewport.Fit(_canvas, 720, 1280);

        sut.MouseWheel(-1, new Vector2(300, 300), viewport, windowActive: true);
        sut.MouseWheel(-1, new Vector2(300, 300), viewport, windowActive: true);
        _harness.Step();

        Assert.Equal(2 * scroll.ScrollSensitivity, scroll.ContentOffset.Y, 3);
    }

    [Fact]
    public void KeyDown_Escape_IsThePhonesBackKey()
    {
        var probe = new SceneObject("Probe", _harness.Canvas).AddComponent<BackProbe>();
        var sut = CreateSut();

        sut.KeyDown(Keys.Escape, control: false);
        _harness.Step();

        Assert.True(probe.BackSeen);
    }

    [Fact]
    public void TextInput_TypedCharactersAndKeys_ReachTheFocusedFieldInOrder()
    {
        var field = AddField();
        var sut = CreateSut();

        sut.TextInput('a');
        sut.TextInput('\b');
        sut.TextInput('中');
        sut.TextInput('b');
        sut.KeyDown(Keys.Back, control: false);
        sut.TextInput('\u0007');
        sut.TextInput('c');
        sut.FlushText();
        _harness.Step();

        Assert.Equal("a中c", field.Text);
    }

    [Fact]
    public void KeyDown_ControlV_PastesTheClipboardWithoutControlCharacters()
    {
        var field = AddField();
        _clipboard.Text = "x\ty\r\nz\u0001";
        var sut = CreateSut();

        sut.KeyDown(Keys.V, control: true);
        _harness.Step();

        Assert.Equal("xyz", field.Text);
    }

    [Fact]
    public void KeyDown_ControlC_CopiesTheFocusedFieldsText()
    {
        var field = AddField();
        field.Text = "复制我";
        var sut = CreateSut();

        sut.KeyDown(Keys.C, control: true);

        Assert.Equal(["复制我"], _clipboard.Writes);
    }

    [Fact]
    public void KeyDown_LetterWithoutControl_NeitherPastesNorCopies()
    {
        var field = AddField();
        _clipboard.Text = "pasted";
        var sut = CreateSut();

        sut.KeyDown(Keys.V, control: false);
        sut.KeyDown(Keys.C, control: false);
        _harness.Step();

        Assert.Equal(string.Empty, field.Text);
        Assert.Empty(_clipboard.Writes);
        Assert.Equal(0, _clipboard.ReadCount);
    }

    [Theory]
    [InlineData(Keys.Escape, EngineKey.Back)]
    [InlineData(Keys.Back, EngineKey.Backspace)]
    [InlineData(Keys.Delete, EngineKey.Delete)]
    [InlineData(Keys.Enter, EngineKey.Enter)]
    [InlineData(Keys.Left, EngineKey.Left)]
    [InlineData(Keys.Right, EngineKey.Right)]
    [InlineData(Keys.Home, EngineKey.Home)]
    [InlineData(Keys.End, EngineKey.End)]
    [InlineData(Keys.A, null)]
    public void Map_WindowKey_IsTheEngineKey(Keys key, EngineKey? expected)
    {
        Assert.Equal(expected, InputTranslator.Map(key));
    }

    private void Click(InputTranslator sut, CanvasViewport viewport, int x, int y, bool windowActive)
    {
        sut.MouseMove(new Vector2(x, y), viewport);
        _harness.Step();
        sut.MouseButton(true, new Vector2(x, y), viewport, windowActive);
        _harness.Step();
        sut.MouseButton(false, new Vector2(x, y), viewport, windowActive);
        _harness.Step();
    }

    private Button AddButton(string name = "Button", Vector2? at = null)
    {
        var node = new SceneObject(name, _harness.Canvas);
        node.Rect.Place(Vector2.Zero, new Vector2(200, 100), at ?? new Vector2(100, 100));
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        _harness.Step();
        return button;
    }

    private InputField AddField()
    {
        var node = new SceneObject("Field", _harness.Canvas);
        node.Rect.Place(Vector2.Zero, new Vector2(400, 80), new Vector2(100, 500));
        node.AddComponent<Image>();
        var field = node.AddComponent<InputField>();
        var text = new SceneObject("Text", node);
        text.Rect.StretchFull();
        field.TextLabel = text.AddComponent<Label>();
        field.ActivateInputField();
        _harness.Step();
        return field;
    }

    private InputTranslator CreateSut() => new(_harness.Engine.Input, _clipboard);

    public sealed class BackProbe : Behaviour
    {
        public bool BackSeen { get; private set; }

        protected override void Update()
        {
            if (Engine.Input.TryConsumeBack())
            {
                BackSeen = true;
            }
        }
    }
}
