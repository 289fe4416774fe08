/*
 * Checks how SkTools holds two credentials, the token Tk and the signing header St: how they are
 * set, derived, stored encrypted and read back. A header is Base64 text of seven pieces joined by
 * underscores, and the piece at index 2 selects the order in which the other six form the signing
 * value. The tests feed values through the setters or FindResponse, then compare the properties
 * with what the save file holds. SkTools and the save file are reached through singletons of the
 * running engine, so a restart is played by replacing the harness and carrying the saved bytes
 * over.
 */
using System.Text;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class SkToolsTests : IDisposable
{
    /// <summary>
    /// Keeps the harnesses replaced by Restart too, so that Dispose can release them at the end of
    /// the test.
    /// </summary>
    private readonly List<EngineHarness> _harnesses = [];
    private EngineHarness _harness;

    public SkToolsTests()
    {
        _harness = NewHarness();
    }

    /// <summary>
    /// Looked up at each use, so after Restart it follows the current SaveStore. The name hides
    /// System.IO.File, which is why disk access below is written with its namespace.
    /// </summary>
    private SaveFile File => SaveStore.Instance.File;

    public void Dispose()
    {
        foreach (var harness in _harnesses)
        {
            harness.Dispose();
        }
    }

    /// <summary>
    /// For selector "b" the header text is p0_p1_b_p3_p4_p5_p6; the "b" is dropped and the rest is
    /// joined backwards as p6p5p4p3p1p0.
    /// </summary>
    [Theory]
    [InlineData("a", "p0p1p3p4p5p6")]
    [InlineData("b", "p6p5p4p3p1p0")]
    [InlineData("c", "p1p3p5p0p4p6")]
    public void GetSt1_EachSelector_JoinsTheOtherSixPiecesInItsOrder(string selector, string signingValue)
    {
        Assert.Equal(signingValue, CreateSut().GetSt1(Header(selector)));
        Assert.Empty(_harness.Errors);
    }

    /// <summary>
    /// The log names the selector when one could be read and nothing in its place otherwise, but
    /// must not give away the pieces a signing value is made of.
    /// </summary>
    [Theory]
    [InlineData("cDBfcDFfZF9wM19wNF9wNV9wNg==", "未知的锁类型d,")] // selector "d"
    [InlineData("cDBfcDFfYV9wMw==", "未知的锁类型a,")] // four pieces
    [InlineData("not base64 at all", "未知的锁类型,")]
    public void GetSt1_HeaderNoValueCanBeDerivedFrom_AnswersNoneAndLogsWithoutThePieces(string header, string logStart)
    {
        var sut = CreateSut();

        Assert.Null(sut.GetSt1(header));

        var error = Assert.Single(_harness.Errors);
        Assert.StartsWith(logStart, error, StringComparison.Ordinal);
        Assert.DoesNotContain("p3", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void GetSt1_Blank_AnswersNoneQuietly(string? header)
    {
        Assert.Null(CreateSut().GetSt1(header));
        Assert.Empty(_harness.Errors);
    }

    /// <summary>
    /// GetSt takes pieces already split and throws for a selector it does not know, where GetSt1
    /// logs and answers null.
    /// </summary>
    [Fact]
    public void GetSt_UnknownSelector_FailsOutOfRange() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SkTools.GetSt(["p0", "p1", "x", "p3", "p4", "p5", "p6"]));

    [Fact]
    public void Setters_StoreBothEncryptedUnderTheirKeysAndNeverInClear()
    {
        var sut = CreateSut();

        sut.St = Header("b");
        sut.Tk = "token-0123456789";

        // Reading does not return what was set: St gives the derived signing value and Tk puts
        // "Bearer " in front. The stored values are the raw ones, so a later start can derive both
        // again.
        Assert.Equal("p6p5p4p3p1p0", sut.St);
        Assert.Equal("Bearer token-0123456789", sut.Tk);
        Assert.Equal(Header("b"), Decrypt(SkTools.StKey));
        Assert.Equal("token-0123456789", Decrypt(SkTools.TkKey));
        var onDisk = System.IO.File.ReadAllText(File.FilePath);
        Assert.DoesNotContain("token-0123456789", onDisk, StringComparison.Ordinal);
        Assert.DoesNotContain(Header("b"), onDisk, StringComparison.Ordinal);
    }

    [Fact]
    public void St_HeaderNoValueCanBeDerivedFrom_IsStoredAnywayAndRequestsGoUnsigned()
    {
        var sut = CreateSut();
        sut.St = Header("a");
        var unknown = Convert.ToBase64String(Encoding.UTF8.GetBytes("p0_p1_z_p3_p4_p5_p6"));

        sut.St = unknown;

        // The value derived from the earlier header must not linger, or requests would be signed
        // with a value that no longer belongs to the stored header.
        Assert.Null(sut.St);
        Assert.Equal(unknown, Decrypt(SkTools.StKey));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" ")]
    public void Setters_BlankValue_NeverClearsAHeldCredential(string? blank)
    {
        var sut = CreateSut();
        sut.St = Header("a");
        sut.Tk = "token-1";

        // Blank values come in by both routes, the setters and a reply's headers, and neither may
        // replace what is held.
        sut.St = blank;
        sut.Tk = blank!;
        sut.FindResponse(new Dictionary<string, string> { ["st"] = blank ?? string.Empty, ["tk"] = blank ?? string.Empty });

        Assert.Equal("p0p1p3p4p5p6", sut.St);
        Assert.Equal("Bearer token-1", sut.Tk);
    }

    [Fact]
    public void FindResponse_ReplyWithoutCredentialHeaders_LeavesBothAsTheyAre()
    {
        var sut = CreateSut();
        sut.St = Header("a");
        sut.Tk = "token-1";
        var stored = (File.Load(SkTools.StKey), File.Load(SkTools.TkKey));

        sut.FindResponse(new Dictionary<string, string> { ["date"] = "Sun, 27 Dec 2026 01:00:00 GMT" });

        Assert.Equal("p0p1p3p4p5p6", sut.St);
        Assert.Equal("Bearer token-1", sut.Tk);
        Assert.Equal(stored, (File.Load(SkTools.StKey), File.Load(SkTools.TkKey)));
    }

    [Fact]
    public void FindResponse_SameCredentialsAgain_RewritesNeither()
    {
        var sut = CreateSut();
        sut.FindResponse(Headers(tk: "token-1", st: Header("a")));

        // Each write encrypts under a fresh salt, so a rewrite of the same value would change the stored text.
        var stored = (File.Load(SkTools.StKey), File.Load(SkTools.TkKey));
        sut.FindResponse(Headers(tk: "token-1", st: Header("a")));

        Assert.Equal(stored, (File.Load(SkTools.StKey), File.Load(SkTools.TkKey)));
        Assert.Equal("p0p1p3p4p5p6", sut.St);
    }

    [Fact]
    public void FindResponse_NewCredentials_ReplaceAndStoreBoth()
    {
        var sut = CreateSut();
        sut.FindResponse(Headers(tk: "token-1", st: Header("a")));

        // The dictionary compares ordinally, so "TK" and "St" are found only if FindResponse
        // itself ignores case.
        sut.FindResponse(new Dictionary<string, string>(StringComparer.Ordinal) { ["TK"] = "token-2", ["St"] = Header("c") });

        Assert.Equal("p1p3p5p0p4p6", sut.St);
        Assert.Equal("Bearer token-2", sut.Tk);
        Assert.Equal("token-2", Decrypt(SkTools.TkKey));
        Assert.Equal(Header("c"), Decrypt(SkTools.StKey));
    }

    [Fact]
    public void ReloadKey_SaveFileWithoutTheKeys_HoldsNoTokenAndNoSigningValue()
    {
        var sut = CreateSut();
        sut.FindResponse(Headers(tk: "token-1", st: Header("a")));
        File.DeleteKey(SkTools.StKey);
        File.DeleteKey(SkTools.TkKey);

        // Deleting the keys changes only the save file; the values in memory go when ReloadKey
        // reads it again. The empty token then reads as the bare "Bearer " prefix, while St is
        // null.
        sut.ReloadKey();

        Assert.Equal("Bearer ", sut.Tk);
        Assert.Null(sut.St);

        // Forgotten for good: the same credentials again are written again.
        sut.FindResponse(Headers(tk: "token-1", st: Header("a")));
        Assert.Equal("token-1", Decrypt(SkTools.TkKey));
    }

    [Fact]
    public void Restart_StoredCredentials_GiveTheSameSigningValueAndToken()
    {
        CreateSut().FindResponse(Headers(tk: "token-1", st: Header("c")));
        // The path is taken before the restart, because afterwards File leads to the new engine's
        // save file.
        var saved = File.FilePath;

        Restart(saved);

        var sut = CreateSut();
        Assert.Equal("p1p3p5p0p4p6", sut.St);
        Assert.Equal("Bearer token-1", sut.Tk);
    }

    [Fact]
    public void Init_StoredValuesThatDoNotDecrypt_CountAsAbsentAndAreLogged()
    {
        // Two ways to fail: a text that was never encrypted, and a header encrypted under a
        // different password. Both are saved before SkTools is first used, because it reads them
        // while it initialises. Each must log one error and leave its credential absent instead of
        // stopping the start.
        File.Save(SkTools.TkKey, "not an encrypted value");
        File.SaveEncrypted(SkTools.StKey, Header("a"), "another password of 32 chars!!!!");

        var sut = CreateSut();

        Assert.Equal("Bearer ", sut.Tk);
        Assert.Null(sut.St);
        Assert.Equal(2, _harness.Errors.Count);
        Assert.All(_harness.Errors, e => Assert.Contains("counts as absent", e, StringComparison.Ordinal));
    }

    private static string Header(string selector) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes($"p0_p1_{selector}_p3_p4_p5_p6"));

    private static Dictionary<string, string> Headers(string tk, string st) =>
        new(StringComparer.OrdinalIgnoreCase) { ["tk"] = tk, ["st"] = st };

    /// <summary>
    /// Asserts that decryption succeeded, so a failed read shows its own error and is not mistaken
    /// for a wrong value.
    /// </summary>
    private string? Decrypt(string key)
    {
        var result = File.LoadEncrypted(key, Settings.CredentialPassword, out var text);
        Assert.True(result.Succeeded, result.ToString());
        return text;
    }

    /// <summary>
    /// Starts a second engine on the first one's save file. The bytes must be in the new data
    /// folder before SkTools is used again, or it would initialise without the stored credentials.
    /// </summary>
    private void Restart(string savedFile)
    {
        var bytes = System.IO.File.ReadAllBytes(savedFile);
        _harness.Engine.Dispose();
        _harness = NewHarness();
        System.IO.File.WriteAllBytes(Path.Combine(_harness.DataPath, Settings.UserDataFile), bytes);
    }

    private EngineHarness NewHarness()
    {
        var harness = new EngineHarness();
        _harnesses.Add(harness);
        RecordingShell.Install();
        return harness;
    }

    /// <summary>
    /// The instance is made on first use and reads the save file then, so a test that prepares
    /// stored values has to do so before this call.
    /// </summary>
    private static SkTools CreateSut() => SkTools.Instance;
}
