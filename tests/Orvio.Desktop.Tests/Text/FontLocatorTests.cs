/*
 * Checks how font files are chosen, with fontconfig and the disk replaced by two functions that
 * CreateSut hands to the locator. One answers a pattern from a dictionary, the other says whether
 * a path is among those present. Each test varies these two and looks at the files returned, the
 * error, or both.
 */
using Orvio.Desktop.Text;

namespace Orvio.Desktop.Tests.Text;

public sealed class FontLocatorTests
{
    private const string Regular = "/fonts/LXGWWenKai-Regular.ttf";
    private const string Bold = "/fonts/LXGWWenKai-Bold.ttf";
    private const string Fallback = "/fonts/DroidSansFallbackFull.ttf";
    private const string DebianRegular = "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Regular.ttf";

    /// <summary>
    /// Each answer has three lines: the file, the family names separated by commas, and the style.
    /// </summary>
    private static readonly Dictionary<string, string> _fontconfig = new()
    {
        ["LXGW WenKai:style=Regular"] = $"{Regular}\nLXGW WenKai,霞鹜文楷\nRegular",
        ["LXGW WenKai:style=Bold"] = $"{Bold}\nLXGW WenKai,霞鹜文楷\nBold",
        ["Droid Sans Fallback:style=Regular"] = $"{Fallback}\nDroid Sans Fallback\nRegular",
    };

    [Fact]
    public void Locate_FontconfigKnowsBothFamilies_UsesItsFiles()
    {
        var files = CreateSut(_fontconfig, [Regular, Bold, Fallback]).Locate(null, out var error);

        Assert.Null(error);
        Assert.Equal(new FontFiles(Regular, Bold, Fallback), files);
    }

    /// <summary>
    /// The answers fail in different ways: another family, a family whose name merely begins with
    /// the wanted one, and the right family in a .ttc collection. All three files are listed as
    /// present, so absence can't be why they are passed over.
    /// </summary>
    [Theory]
    [InlineData("LXGW WenKai:style=Regular", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf\nDejaVu Sans\nBook")]
    [InlineData("LXGW WenKai:style=Regular", "/fonts/LXGWWenKaiMono-Regular.ttf\nLXGW WenKai Mono,霞鹜文楷等宽\nRegular")]
    [InlineData("LXGW WenKai:style=Regular", "/fonts/LXGWWenKai.ttc\nLXGW WenKai\nRegular")]
    public void Locate_FontconfigOffersSomethingElse_TakesTheDebianFile(string pattern, string answer)
    {
        // Works on a copy, because the static dictionary is shared by all tests here.
        var fontconfig = new Dictionary<string, string>(_fontconfig) { [pattern] = answer };
        string[] present = [DebianRegular, Bold, Fallback, "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/fonts/LXGWWenKaiMono-Regular.ttf", "/fonts/LXGWWenKai.ttc"];

        var files = CreateSut(fontconfig, present).Locate(null, out _);

        Assert.Equal(DebianRegular, files?.Regular);
    }

    /// <summary>
    /// A missing regular or fallback face gives no files at all, even though the other two are
    /// present; a missing bold face is tolerated, as a later test shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { Bold, Fallback }, "fonts-lxgw-wenkai")]
    [InlineData(new[] { Regular, Bold }, "fonts-droid-fallback")]
    public void Locate_FontMissing_NamesThePackageToInstall(string[] present, string package)
    {
        var files = CreateSut(_fontconfig, present).Locate(null, out var error);

        Assert.Null(files);
        Assert.Contains("install the Debian package " + package, error);
    }

    [Fact]
    public void Locate_WithoutFontconfig_FindsTheDebianFiles()
    {
        var files = CreateSut([], [DebianRegular, "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Bold.ttf", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"]).Locate(null, out var error);

        Assert.Null(error);
        Assert.Equal(DebianRegular, files?.Regular);
        Assert.Equal("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", files?.Fallback);
    }

    [Fact]
    public void Locate_NoBoldFace_DrawsBoldWithTheRegularOne()
    {
        // Fontconfig still names a bold file here, but it isn't among the present ones, so its
        // answer alone doesn't count.
        var files = CreateSut(_fontconfig, [Regular, Fallback]).Locate(null, out _);

        Assert.Equal(Regular, files?.Bold);
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "there is no file /mine/Font.ttf")]
    public void Locate_FontGivenOnTheCommandLine_ServesForTextAndBold(bool exists, string? expectedError)
    {
        string[] present = exists ? ["/mine/Font.ttf"] : [];

        var files = CreateSut(_fontconfig, present).Locate("/mine/Font.ttf", out var error);

        // On success the given file fills both the regular and the bold place and there is no
        // fallback, although fontconfig knows one.
        Assert.Equal(expectedError is null ? new FontFiles("/mine/Font.ttf", "/mine/Font.ttf", null) : null, files);
        if (expectedError is not null)
        {
            Assert.Contains(expectedError, error);
        }
    }

    /// <summary>
    /// A pattern that the dictionary lacks yields null, which stands for fontconfig having no
    /// answer.
    /// </summary>
    private static FontLocator CreateSut(Dictionary<string, string> fontconfig, string[] present) =>
        new(pattern => fontconfig.GetValueOrDefault(pattern), present.Contains);
}
