/*
 * Checks the text output that reveals a label character by character and reports its end through a
 * callback. OutputText shows the first character at once, each frame adds more at OutputSpeed, and
 * the frame after the last character ends the output. MaxVisibleCharacters carries the progress
 * and becomes -1 when the whole text is shown. An output ends as Completed or Interrupted, and its
 * callback must hear that exactly once; _ends collects these calls. CreateSut sets the speed
 * before any text runs, because changing it during an output ends that output.
 */
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class TypeWriterTests : IDisposable
{
    // Frames of a tenth of a second: at 10 characters a second one more character shows each frame.
    private readonly EngineHarness _harness = new(frame: TimeSpan.FromMilliseconds(100));
    private readonly List<TypeWriterState> _ends = [];

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Visible characters are frames + 1, as the first shows before any frame passes. After 4
    /// frames all five are visible, yet the state is still Outputting; only the next frame
    /// completes it.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    public void OutputText_EachFrameAtItsSpeed_ShowsOneMoreCharacter(int frames, int visible)
    {
        var sut = CreateSut(speed: 10);
        sut.OutputText("一二三四五", _ends.Add);

        _harness.Step(frames);

        Assert.Equal(TypeWriterState.Outputting, sut.State);
        Assert.Equal(visible, sut.Label.MaxVisibleCharacters);
        Assert.Empty(_ends);
    }

    [Fact]
    public void OutputText_AllCharactersShown_CompletesOnTheNextFrameAndShowsAll()
    {
        var sut = CreateSut(speed: 10);
        // Four drawn characters, since neither the tags nor the line break count. One shows at
        // once, three more by frame 3, and frame 4 completes; counting the line break would need a
        // fifth frame.
        sut.OutputText("<b>一二</b>三\n四", _ends.Add);

        _harness.Step(4);

        Assert.Equal([TypeWriterState.Completed], _ends);
        Assert.Equal(TypeWriterState.Completed, sut.State);
        Assert.Equal(-1, sut.Label.MaxVisibleCharacters);
    }

    [Fact]
    public void OutputText_TwiceInARow_FirstHearsInterruptedSecondCompleted()
    {
        var sut = CreateSut(speed: 10);
        var first = new List<TypeWriterState>();
        sut.OutputText("第一段文字", first.Add);
        _harness.Step(2);

        sut.OutputText("第二段", _ends.Add);

        // The first callback is told within the second OutputText call, with no frame in between,
        // and the new text starts again from one character.
        Assert.Equal([TypeWriterState.Interrupted], first);
        Assert.Equal("第二段", sut.Label.Text);
        Assert.Equal(1, sut.Label.MaxVisibleCharacters);
        _harness.Step(3);
        Assert.Equal([TypeWriterState.Completed], _ends);
        // The first output stays silent while the second one runs to its end.
        Assert.Single(first);
    }

    [Fact]
    public void OutputText_InactiveObject_CompletesAtOnceWithTheWholeText()
    {
        var sut = CreateSut(speed: 10);
        // An inactive object cannot reveal text over time, so OutputText must finish before it
        // returns; no frame is stepped here.
        sut.Owner.SetActive(false);

        sut.OutputText("全部显示", _ends.Add);

        Assert.Equal([TypeWriterState.Completed], _ends);
        Assert.Equal(-1, sut.Label.MaxVisibleCharacters);
        Assert.Equal("全部显示", sut.Label.Text);
    }

    [Fact]
    public void OutputText_EmptyText_CompletesOnTheFirstFrame()
    {
        var sut = CreateSut(speed: 10);
        sut.OutputText(string.Empty, _ends.Add);
        // Unlike on an inactive object, the callback waits for a frame even though there is
        // nothing to reveal.
        Assert.Empty(_ends);

        _harness.Step();

        Assert.Equal([TypeWriterState.Completed], _ends);
    }

    /// <summary>
    /// Ways to end a running output. Changing speed or fade range completes it, like
    /// CompleteOutput; hiding the object interrupts it, but the whole text is shown all the same.
    /// </summary>
    public static TheoryData<string, TypeWriterState> Finishers => new()
    {
        { "complete", TypeWriterState.Completed },
        { "speed", TypeWriterState.Completed },
        { "fade", TypeWriterState.Completed },
        { "hide", TypeWriterState.Interrupted },
    };

    [Theory]
    [MemberData(nameof(Finishers))]
    public void Output_FinishedEarly_ShowsEverythingAndTellsHow(string how, TypeWriterState heard)
    {
        var sut = CreateSut(speed: 10);
        sut.OutputText("一二三四五六七", _ends.Add);
        // Three of the seven characters are visible now, so the output is ended midway.
        _harness.Step(2);

        switch (how)
        {
            case "complete":
                sut.CompleteOutput();
                break;
            case "speed":
                sut.OutputSpeed = 30;
                break;
            case "fade":
                sut.FadeRange = 5;
                break;
            default:
                sut.Owner.SetActive(false);
                break;
        }

        Assert.Equal([heard], _ends);
        Assert.Equal(heard, sut.State);
        Assert.Equal(-1, sut.Label.MaxVisibleCharacters);
        // More frames than the text would have needed, to show that no second callback follows.
        _harness.Step(10);
        Assert.Single(_ends);
    }

    [Fact]
    public void CompleteOutput_Idle_DoesNothing()
    {
        var sut = CreateSut(speed: 10);

        sut.CompleteOutput();

        // A fresh writer already rests in Completed, so that state alone does not mean a callback
        // was made.
        Assert.Equal(TypeWriterState.Completed, sut.State);
        Assert.Empty(_ends);
    }

    /// <summary>
    /// Counts drawn characters, not string length: tags and line breaks are left out, and the
    /// emoji, two UTF-16 units, counts as one, so a😀b gives 3 where Length is 4.
    /// </summary>
    [Theory]
    [InlineData("一二三", 3)]
    [InlineData("<b>名</b>字\n下一行", 5)]
    [InlineData("a😀b", 3)]
    [InlineData("", 0)]
    public void CountCharacters_Text_CountsWhatIsDrawn(string text, int count)
    {
        var sut = CreateSut(speed: 10);
        sut.Label.Text = text;

        Assert.Equal(count, TypeWriter.CountCharacters(sut.Label));
    }

    private TypeWriter CreateSut(byte speed)
    {
        TypeWriter? sut = null;
        _harness.Run(() =>
        {
            // Label and TypeWriter share one node, and the tests reach the text through sut.Label
            // without assigning it.
            var node = new SceneObject("Tip", _harness.Canvas);
            node.AddComponent<Label>();
            sut = node.AddComponent<TypeWriter>();
        });
        sut!.OutputSpeed = speed;
        return sut;
    }
}
