/*
 * Checks the length limit of input fields, which counts weight instead of characters: one for
 * ASCII, two for anything else. There are two ways to keep it: a component on its own field
 * refuses characters while they are typed, and a registered listener cuts text that is set as a
 * whole. Cut is tested on its own as well, with attention to surrogate pairs, which must not be
 * split.
 */
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class InputFieldExtendTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData('a', 1)]
    [InlineData('~', 1)]
    [InlineData('中', 2)]
    [InlineData('é', 2)]
    [InlineData('\uD83D', 2)]
    public void Weight_Unit_IsItsUtf8BytesAtMostTwo(char unit, int weight) => Assert.Equal(weight, InputFieldExtend.Weight(unit));

    // typed, accepted (limit 20)
    [Theory]
    [InlineData("一二三四五六七八九十", "一二三四五六七八九十")]
    [InlineData("一二三四五六七八九十多", "一二三四五六七八九十")]
    [InlineData("abcdefghijklmnopqrst", "abcdefghijklmnopqrst")]
    [InlineData("abcdefghijklmnopqrstu", "abcdefghijklmnopqrst")]
    [InlineData("ab一二三四五六七八九十", "ab一二三四五六七八九")]
    [InlineData("一二三四五六七八九a十b", "一二三四五六七八九ab")]
    public void Typing_OnItsOwnField_RefusesCharactersBeyondTheWeightedLimit(string typed, string accepted)
    {
        var (sut, field) = CreateSut(ownField: true);

        // Each character is judged by itself, so a refusal does not end the input. In the last row
        // nine Chinese characters and "a" weigh 19, the next would make 21 and is refused, and "b"
        // still fits at 20.
        _harness.Type(typed);

        Assert.Equal(accepted, field.Text);
        Assert.True(InputFieldExtend.Weight(field.Text) <= sut.MaxLimit);
    }

    [Fact]
    public void Typing_LettersOneByOne_ReportsTheWeightHalved()
    {
        var (sut, _) = CreateSut(ownField: true);
        var reports = new List<int>();
        sut.RegisterChangeAction(reports.Add);

        foreach (var letter in "abcde")
        {
            _harness.Type(letter.ToString());
        }

        // The weights 1 to 5 are halved with the remainder dropped, so the report counts in
        // full-width characters.
        Assert.Equal([0, 1, 1, 2, 2], reports);
    }

    [Fact]
    public void Typing_RefusedCharacter_IsNotReported()
    {
        var (sut, _) = CreateSut(ownField: true);
        // Fills the field to its limit of 20 before the callback is registered, so these
        // characters are not among the reports.
        _harness.Type("一二三四五六七八九十");
        var reports = new List<int>();
        sut.RegisterChangeAction(reports.Add);

        _harness.Type("a");

        Assert.Empty(reports);
    }

    [Fact]
    public void Typing_SurrogatePairsBeyondTheLimit_AreCutWholeOnItsOwnField()
    {
        var (sut, field) = CreateSut(ownField: true);
        sut.MaxLimit = 6;

        // Each emoji is two units of weight 2: "a" and the first make 5, the second would make 9
        // and is left out whole.
        _harness.Type("a😀😀");

        Assert.Equal("a😀", field.Text);
    }

    [Fact]
    public void TextSetByCode_WithoutTheCutRegistered_IsLeftAsItIs()
    {
        var (_, field) = CreateSut(ownField: false);
        // Weighs 60, three times the limit, and must still stay: with an assigned field, nothing
        // is cut until the listener is registered.
        var thirty = new string('字', 30);

        field.Text = thirty;

        Assert.Equal(thirty, field.Text);
    }

    [Fact]
    public void Paste_ThirtyChineseCharactersWithTheCutRegistered_LeavesTheFirstTenWithoutASecondChange()
    {
        var (sut, field) = CreateSut(ownField: false);
        // From here on text set by code is cut as well.
        sut.RegisterValueChangeListener();
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        // Thirty different characters, so the check sees that the first ten are kept and not just
        // any ten.
        var thirty = string.Concat(Enumerable.Range(0, 30).Select(i => (char)('一' + i)));

        field.Text = thirty;

        Assert.Equal(thirty[..10], field.Text);
        // The cut writes to the field again, but listeners must hear of a single change.
        Assert.Single(changes);
    }

    // text, limit, cut
    [Theory]
    [InlineData("abc", 3, "abc")]
    [InlineData("abcd", 3, "abc")]
    [InlineData("一二", 3, "一")]
    [InlineData("ab😀", 4, "ab")]
    [InlineData("ab😀", 6, "ab😀")]
    [InlineData("a😀", 4, "a")]
    [InlineData("", 4, "")]
    public void Cut_LongText_EndsOnAWholeCharacterWithinTheLimit(string text, int limit, string cut)
    {
        // For "ab😀" with limit 4, the first half of the pair would still fit (2 + 2), but the
        // second would not, so the whole emoji goes and "ab" remains.
        var result = InputFieldExtend.Cut(text, limit);

        Assert.Equal(cut, result);
        Assert.False(result.Length > 0 && char.IsHighSurrogate(result[^1]));
    }

    /// <summary>
    /// With ownField the component is given no field and works on the one beside it; otherwise the
    /// field is assigned to it, which turns off the refusal while typing.
    /// </summary>
    private (InputFieldExtend Sut, InputField Field) CreateSut(bool ownField)
    {
        InputFieldExtend? sut = null;
        InputField? field = null;
        _harness.Run(() =>
        {
            var node = new SceneObject("Title", _harness.Canvas);
            // Inactive while it is built, so that InputField is already set, or left empty, when
            // the component wakes.
            node.SetActive(false);
            node.AddComponent<Image>();
            field = node.AddComponent<InputField>();
            field.TextLabel = new SceneObject("Text", node).AddComponent<Label>();
            sut = node.AddComponent<InputFieldExtend>();
            if (!ownField)
            {
                sut.InputField = field;
            }

            node.SetActive(true);
            // Typing goes to the active field, so it needs the focus before a test calls Type.
            field.ActivateInputField();
        });
        return (sut!, field!);
    }
}
