/*
 * Checks text measuring against real installed fonts, so the expectations are proportions and
 * comparisons, with no fixed table of widths. The locator finds the font files, the constructor
 * loads a library from them for each test, and Dispose releases it. One test loads a second
 * library without the fallback face to tell the two faces apart.
 */
using Orvio.Desktop.Text;

namespace Orvio.Desktop.Tests.Text;

/// <summary>Measuring with the system's real fonts (the packages the set-up installs).</summary>
public sealed class FontLibraryTests : IDisposable
{
    private readonly FontFiles _files = new FontLocator().Locate(null, out _) ?? throw new InvalidOperationException("The fonts are not installed; run scripts/setup-debian.");
    private readonly FontLibrary _sut;

    public FontLibraryTests()
    {
        _sut = FontLibrary.Load(_files);
    }

    public void Dispose() => _sut.Dispose();

    [Theory]
    [InlineData(20f)]
    [InlineData(28f)]
    [InlineData(48f)]
    public void MeasureWidth_ChineseCharacter_IsOneEmWide(float size)
    {
        // One pixel either way is allowed: at size 28 both weights must measure between 27 and 29.
        Assert.InRange(_sut.MeasureWidth("时", size, bold: false), size - 1, size + 1);
        Assert.InRange(_sut.MeasureWidth("时", size, bold: true), size - 1, size + 1);
    }

    [Fact]
    public void MeasureWidth_Text_IsTheSumOfItsPieces()
    {
        var whole = _sut.MeasureWidth("Ab 中文, 12", 28, false);

        // The equality is exact, so nothing may be added or rounded away where Latin text meets
        // Chinese.
        Assert.Equal(_sut.MeasureWidth("Ab ", 28, false) + _sut.MeasureWidth("中文, 12", 28, false), whole);
    }

    [Fact]
    public void MeasureWidth_ZeroWidthSpace_TakesNoRoom()
    {
        Assert.Equal(_sut.MeasureWidth("中文", 28, false), _sut.MeasureWidth("中\u200B文\u200B", 28, false));
    }

    [Fact]
    public void MeasureWidth_CharacterTheTextFaceLacks_ComesFromTheFallback()
    {
        // The copy differs only in its missing fallback, so a difference in width can come from
        // nothing else.
        using var withoutFallback = FontLibrary.Load(_files with { Fallback = null });

        // U+3400 is in Droid Sans Fallback only; without it the face draws its default character, a space.
        var withFallback = _sut.MeasureWidth("\u3400", 40, false);
        var alone = withoutFallback.MeasureWidth("\u3400", 40, false);

        Assert.True(withFallback > 30, $"width {withFallback}");
        Assert.Equal(withoutFallback.MeasureWidth(" ", 40, false), alone);
    }

    [Fact]
    public void MeasureWidth_LoneSurrogate_MeasuresLikeAReplacementCharacter()
    {
        // U+D800 opens a surrogate pair that the end of the string leaves incomplete.
        Assert.Equal(_sut.MeasureWidth("a\uFFFD", 28, false), _sut.MeasureWidth("a\uD800", 28, false));
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(72f)]
    public void LineHeightAndAscent_AnySize_LeaveRoomAboveAndBelowTheBaseline(float size)
    {
        var lineHeight = _sut.LineHeight(size);
        var ascent = _sut.Ascent(size);

        // At size 20 the line height must lie between 20 and 30.
        Assert.InRange(lineHeight, size, size * 1.5f);
        Assert.InRange(ascent, lineHeight * 0.6f, lineHeight * 0.95f);
    }

    [Fact]
    public void Check_FontFileHeader_ReadsWhatTheWholeFileSays()
    {
        var fromHeader = TrueTypeInfo.ReadFile(_files.Regular);

        Assert.Equal(TrueTypeInfo.TryRead(File.ReadAllBytes(_files.Regular)), fromHeader);
        Assert.True(fromHeader.PixelHeightPerEm > 1f);
    }
}
