/*
 * Checks the typing reveal of AdvancedText on simulated time: a test starts a text through Show,
 * lets the harness run for some seconds, then reads character alphas, label text and the callback
 * count. CreateSut builds the component beside a Label on one scene object. Expected times follow
 * from a fade of 0.5 s per character plus the wait after it.
 */
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class AdvancedTextTests : IDisposable
{
    /// <summary>
    /// A frame of 50 ms moves a fading alpha by 255 * 0.05 / 0.5 = 25.5, which is why the alpha
    /// checks allow 26 below the exact value.
    /// </summary>
    private readonly EngineHarness _harness = new(frame: TimeSpan.FromMilliseconds(50));
    private int _callbacks;

    public void Dispose() => _harness.Dispose();

    // Each character fades in for 0.5 s, then waits its pause: 1.5 s after 乙, 0.5 s otherwise.
    // 甲 fades 0-0.5 and waits to 1.0; 乙 fades 1.0-1.5 and waits to 3.0; 丙 fades 3.0-3.5 and waits to 4.0.
    [Theory]
    [InlineData(0.25, 127, 0, 0)]
    [InlineData(0.75, 255, 0, 0)]
    [InlineData(1.25, 255, 127, 0)]
    [InlineData(2.9, 255, 255, 0)]
    [InlineData(3.3, 255, 255, 153)]
    [InlineData(3.7, 255, 255, 255)]
    public void ShowTextByTyping_PauseTag_HoldsTheRevealAfterItsCharacter(double seconds, int first, int second, int third)
    {
        var sut = CreateSut();

        Show(sut, "甲乙<1.5>丙", () => _callbacks++);
        _harness.RunFor(seconds);

        Assert.Equal("甲乙丙", sut.Label.PlainText);
        // Exact values come from the time into the fade: at 3.3 s the third character is 0.3 s in,
        // so 255 * 0.3 / 0.5 = 153. The reveal may lag by a frame but must not run ahead.
        Assert.InRange(sut.CharacterAlpha(0), first - 26, first);
        Assert.InRange(sut.CharacterAlpha(1), Math.Max(0, second - 26), second);
        Assert.InRange(sut.CharacterAlpha(2), Math.Max(0, third - 26), third);
        Assert.Equal(0, _callbacks);
    }

    [Fact]
    public void ShowTextByTyping_LastCharacterWaited_RunsTheCallbackOnceAndShowsTheCleanText()
    {
        var sut = CreateSut();

        Show(sut, "<b>甲</b>乙<1.5>丙", () => _callbacks++);
        // The reveal ends at 4.0 s, after the last character's own wait and not at the end of its
        // fade at 3.5 s. 3.9 s is just before that and the next 0.2 s cross it.
        _harness.RunFor(3.9);
        Assert.Equal(0, _callbacks);
        _harness.RunFor(0.2);

        Assert.Equal(1, _callbacks);
        Assert.Equal("<b>甲</b>乙丙", sut.Label.Text);
        _harness.RunFor(5);
        Assert.Equal(1, _callbacks);
    }

    [Fact]
    public void ShowTextByTyping_WhileRevealing_DrawsHiddenCharactersTransparentInTheirOwnStyle()
    {
        var sut = CreateSut();
        sut.Label.Color = Color.FromHex("#102030");

        Show(sut, "<color=#ff0000>红</color>字", null);

        var spans = sut.Label.Spans;
        Assert.Equal("红字", string.Concat(spans.Select(s => s.Text)));
        // Hidden characters are already laid out and differ from shown ones only in alpha, so each
        // must keep its own colour: the tag's for the first, the label's for the last.
        Assert.All(spans, s => Assert.Equal(0f, s.Style.Color.A));
        Assert.Equal(Color.FromHex("#ff0000").WithAlpha(0f), spans[0].Style.Color);
        Assert.Equal(Color.FromHex("#102030").WithAlpha(0f), spans[^1].Style.Color);
    }

    [Fact]
    public void ShowTextByTyping_LiteralBrackets_StayLiteralWhileRevealing()
    {
        var sut = CreateSut();

        Show(sut, "a<x>b", null);
        _harness.RunFor(0.3);

        Assert.Equal("a<x>b", sut.Label.PlainText);
        Assert.Equal(5, sut.CharacterCount);
    }

    [Fact]
    public void ImmediatelyShow_MidReveal_ShowsAllAndTheCallbackNeverRuns()
    {
        var sut = CreateSut();
        Show(sut, "甲乙<1.5>丙", () => _callbacks++);
        // At 0.6 s the first character has faded in and the second has not begun, so the call has
        // work left to do.
        _harness.RunFor(0.6);

        sut.ImmediatelyShow();

        Assert.All(Enumerable.Range(0, sut.CharacterCount), i => Assert.Equal(255, sut.CharacterAlpha(i)));
        Assert.Equal("甲乙丙", sut.Label.Text);
        // Runs well past 4.0 s, when the reveal would have ended by itself, to prove that the
        // callback was dropped and not just delayed.
        _harness.RunFor(6);
        Assert.Equal(0, _callbacks);
    }

    [Fact]
    public void ShowTextByTyping_Spaces_AreWaitedForButNeverFaded()
    {
        var sut = CreateSut();

        Show(sut, "甲 乙", () => _callbacks++);
        // 甲 fades to 0.5 and waits to 1.0; the space only waits, to 1.5; 乙 fades from 1.5.
        _harness.RunFor(1.4);
        Assert.Equal(0, sut.CharacterAlpha(2));
        // Now at 1.7 s, 0.2 s into the last character's fade. Had the space been faded as well,
        // that fade would begin only at 2.0 s and the alpha would still be 0.
        _harness.RunFor(0.3);

        Assert.True(sut.CharacterAlpha(2) > 0);
    }

    // Started on the engine's context, as a page would, so that its waits resume there.
    private void Show(AdvancedText sut, string text, Action? callback) => _harness.Run(() => sut.ShowTextByTyping(text, callback));

    private AdvancedText CreateSut()
    {
        AdvancedText? sut = null;
        _harness.Run(() =>
        {
            var node = new SceneObject("Typing", _harness.Canvas);
            node.AddComponent<Label>();
            sut = node.AddComponent<AdvancedText>();
        });
        return sut!;
    }
}
