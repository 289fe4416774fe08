/*
 * Drives buttons, toggles, input fields and the back key through an EngineHarness, with simulated
 * taps, drags and typing in place of direct calls to the controls. Each test builds its controls
 * under the harness canvas with the Make helpers, sends input, and checks the clicks, states or
 * texts that come out. The harness finds controls by object name, so the names given to the
 * helpers must match those used in Tap and Drag. xUnit creates a new instance for each test case,
 * so no scene outlives its case.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    [Theory]
    [InlineData("open", true)]
    [InlineData("covered", false)]
    [InlineData("inactive", false)]
    [InlineData("not interactable", false)]
    [InlineData("group off", false)]
    public void Tap_ReachesOnlyAButtonAUserCouldPress(string situation, bool expectClick)
    {
        var clicks = 0;
        var button = MakeButton("Claim", new Vector2(100, 100));
        button.OnClick.AddListener(() => clicks++);
        switch (situation)
        {
            case "covered":
                // The cover is added after the button and fills the canvas, so it takes the tap
                // although it is half transparent.
                var cover = new SceneObject("Cover", _harness.Canvas);
                cover.Rect.StretchFull();
                cover.AddComponent<Image>().Color = Color.Black.WithAlpha(0.5f);
                break;
            case "inactive":
                button.Owner.SetActive(false);
                break;
            case "not interactable":
                button.Interactable = false;
                break;
            case "group off":
                // The group sits on the canvas, the button's parent, so this case shows that the
                // setting reaches down to children.
                _harness.Canvas.AddComponent<CanvasGroup>().Interactable = false;
                break;
        }

        _harness.Step();
        // The button spans 100 to 200 across and 100 to 180 down, so this is its centre, and a
        // missing click can't come from a tap that went wide.
        _harness.TapAt(new Vector2(150, 140));

        Assert.Equal(expectClick ? 1 : 0, clicks);
    }

    [Fact]
    public void Drag_OffAButton_CancelsItsClick()
    {
        var clicks = 0;
        var button = MakeButton("Claim", new Vector2(100, 100));
        button.OnClick.AddListener(() => clicks++);
        _harness.Step();

        // 200 is more than the button's height of 80, so the release lands outside it wherever on
        // the button the drag began.
        _harness.Drag("Claim", new Vector2(0, 200));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Toggles_InGroup_KeepOneOn()
    {
        var group = _harness.Canvas.AddComponent<ToggleGroup>();
        var a = MakeToggle("A", new Vector2(0, 0), group);
        var b = MakeToggle("B", new Vector2(0, 200), group);
        a.IsOn = true;
        _harness.Step();

        _harness.Tap("B");
        Assert.Equal((false, true), (a.IsOn, b.IsOn));

        // A second tap would switch a lone toggle off; in the group, the one that is on stays on.
        _harness.Tap("B");
        Assert.True(b.IsOn);
    }

    [Theory]
    [InlineData("hello", 3, "hel")]
    [InlineData("ab😀cd", 3, "ab")]
    [InlineData("ab😀cd", 4, "ab😀")]
    [InlineData("岚客你好", 2, "岚客")]
    public void InputField_CharacterLimit_NeverSplitsASurrogatePair(string typed, int limit, string expected)
    {
        // The limit counts UTF-16 units, and the emoji takes two. With limit 3, "ab" leaves room
        // for one unit, so the emoji is dropped whole, and the "c" after it is not taken either.
        // Limit 4 fits the pair exactly.
        var field = MakeField();
        field.CharacterLimit = limit;
        _harness.Tap("Field");

        _harness.Type(typed);

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void InputField_Validator_RefusesCharacters_AndSetWithoutNotifyIsSilent()
    {
        var field = MakeField();
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        // Returning '\0' refuses the character; any other return value is what gets inserted.
        field.ValidateInput = (_, _, c) => char.IsDigit(c) ? c : '\0';
        _harness.Tap("Field");

        _harness.Type("1a2");
        _harness.Key(EngineKey.Backspace);
        field.SetTextWithoutNotify("99");

        // Typing "1a2" reports one change for the whole string, not one per character. Backspace
        // reports the second, and "99" adds none.
        Assert.Equal(["12", "1"], changes);
        Assert.Equal("99", field.Text);
    }

    [Fact]
    public void BackKey_IsConsumedOncePerFrame()
    {
        var takers = new List<int>();
        var first = new SceneObject("First", _harness.Canvas).AddComponent<BackTaker>();
        first.Init(takers, 1);
        var second = new SceneObject("Second", _harness.Canvas).AddComponent<BackTaker>();
        second.Init(takers, 2);
        _harness.Step();

        _harness.Back();
        _harness.Step();

        // Both components ask for the key, but the first to ask uses it up, so the second gets
        // false.
        Assert.Equal([1], takers);
    }

    public void Dispose() => _harness.Dispose();

    private Button MakeButton(string name, Vector2 position)
    {
        var obj = new SceneObject(name, _harness.Canvas);
        obj.Rect.Place(Vector2.Zero, new Vector2(100, 80), position);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    private Toggle MakeToggle(string name, Vector2 position, ToggleGroup group)
    {
        var obj = new SceneObject(name, _harness.Canvas);
        obj.Rect.Place(Vector2.Zero, new Vector2(100, 80), position);
        obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        toggle.Group = group;
        return toggle;
    }

    private InputField MakeField()
    {
        var obj = new SceneObject("Field", _harness.Canvas);
        obj.Rect.Place(Vector2.Zero, new Vector2(300, 60), new Vector2(10, 10));
        obj.AddComponent<Image>();
        var field = obj.AddComponent<InputField>();
        field.TextLabel = new SceneObject("Text", obj).AddComponent<Label>();
        return field;
    }

    /// <summary>
    /// Records its id whenever it wins the back key. AddComponent passes no arguments, so Init must
    /// supply the shared list before the first step; until then ids would go to a private list that
    /// no test reads.
    /// </summary>
    private sealed class BackTaker : Behaviour
    {
        private List<int> _takers = new();
        private int _id;

        public void Init(List<int> takers, int id)
        {
            _takers = takers;
            _id = id;
        }

        protected override void Update()
        {
            if (Engine.Input.TryConsumeBack())
            {
                _takers.Add(_id);
            }
        }
    }
}
