/*
 * Checks that pause tags such as <1.5> are cut from a text and kept in IntervalDic as seconds,
 * keyed by the zero-based index of the character before them.
 */
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class AdvanceTextPreprocessorTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    // text, text without pause tags, pauses as "index=seconds" pairs
    [Theory]
    [InlineData("甲乙<1.5>丙丁", "甲乙丙丁", "1=1.5")]
    [InlineData("<2>甲乙", "甲乙", "")]
    [InlineData("<b>甲</b><3>乙", "<b>甲</b>乙", "0=3")]
    [InlineData("a<x>b<1>c", "a<x>bc", "4=1")]
    [InlineData("😀<1>a", "😀a", "0=1")]
    [InlineData("甲<1><0.5>乙<2>", "甲乙", "0=1.5;1=2")]
    [InlineData("<1.2.3>甲", "<1.2.3>甲", "")]
    [InlineData("价格<\u200B5>元", "价格<\u200B5>元", "")]
    [InlineData("没有停顿", "没有停顿", "")]
    public void PreprocessText_PauseTags_AreTakenOutAndKeptByCharacter(string text, string cleaned, string pauses)
    {
        var sut = new AdvanceTextPreprocessor();

        // Indexes count shown characters: in a<x>b<1>c the literal <x> takes three, so b is 4,
        // while <b> takes none and the emoji counts once. Adjacent pauses add up, 1 + 0.5 = 1.5,
        // and a leading pause has no character to belong to, so it is dropped.
        var result = sut.PreprocessText(text);

        Assert.Equal(cleaned, result);
        var expected = pauses.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('='))
            .ToDictionary(p => int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), p => float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected.OrderBy(p => p.Key), sut.IntervalDic.OrderBy(p => p.Key));
    }

    [Fact]
    public void PreprocessText_NextText_ForgetsTheEarlierPauses()
    {
        var sut = new AdvanceTextPreprocessor();
        sut.PreprocessText("甲<1>乙");

        // The same instance is used again, so the entry 0=1 from the first text must be gone.
        sut.PreprocessText("丙丁");

        Assert.Empty(sut.IntervalDic);
    }
}
