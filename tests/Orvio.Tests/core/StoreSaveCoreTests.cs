/*
 * Checks that a save file whose values are all texts still loads, and that it is written back with
 * JSON values. The test puts a fixture in the data folder, loads stores and credentials from it,
 * lets the engine run so that saving can happen, then parses the file on disk.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Player;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class StoreSaveCoreTests : IDisposable
{
    private const string Fixture = "orvio4you-2026-12.data";
    private readonly EngineHarness _harness = new();

    public StoreSaveCoreTests() => RecordingShell.Install();

    public void Dispose() => _harness.Dispose();

    // A save file as the program wrote it before values were stored as JSON: every value a text.
    [Fact]
    public void Load_FileOfTheEarlierFormat_EveryStoreAndCredentialLoadsAndIsWrittenBackAsJson()
    {
        // The copy comes before the first use of a store or of SkTools, so that they load from the
        // fixture.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "core", "Fixtures", Fixture), Path.Combine(_harness.DataPath, Settings.UserDataFile));

        var player = new StoreSaveCore(() => nameof(PlayerManager), () => true, _ => { }).Load<PlayerDomain>()!;
        MessageManager.Instance.DataInit();
        TodayLimitManager.Instance.DataInit();
        UserTaskManager.Instance.DataInit();

        Assert.Equal("u8f3k2m9q1x", player.Id);
        Assert.Equal("栗子\"小舟\"", player.Nickname);
        Assert.Equal(14, player.TimeDews);
        Assert.Equal(["m1", "m2"], MessageManager.Instance.BaseData!.Select(m => m.Id));
        Assert.Equal("第二行\n换行", MessageManager.Instance.BaseData![1].Info);
        Assert.Equal(4, Assert.Single(TodayLimitManager.Instance.BaseData!).FocusTimes);
        Assert.Empty(UserTaskManager.Instance.BaseData!);
        Assert.Equal("Bearer tk-from-an-earlier-run-42", SkTools.Instance.Tk);
        Assert.Equal("p0p1p3p4p5p6", SkTools.Instance.St);
        Assert.Empty(_harness.Errors);

        // Gives the stores time to save, then finishes what is pending, so the file read below is
        // complete.
        _harness.RunFor(3);
        SaveStore.Instance.FinishAll();

        using var document = JsonDocument.Parse(File.ReadAllBytes(SaveStore.Instance.File.FilePath));
        var root = document.RootElement;
        Assert.Equal(JsonValueKind.Array, root.GetProperty(nameof(MessageManager)).ValueKind);
        Assert.Equal("m2", root.GetProperty(nameof(MessageManager))[1].GetProperty("id").GetString());
        // The player was read through Load alone and not through its manager, so its entry is
        // still a text, while the messages have become an array. The encrypted token is a text in
        // either format.
        Assert.Equal(JsonValueKind.String, root.GetProperty(nameof(PlayerManager)).ValueKind);
        Assert.Equal(JsonValueKind.String, root.GetProperty(SkTools.TkKey).ValueKind);
        // A new SaveFile on the same path proves that the token can be read from disk and not just
        // from memory.
        var reloaded = new SaveFile(SaveStore.Instance.File.FilePath);
        Assert.Equal(SaveFileError.None, reloaded.LoadEncrypted(SkTools.TkKey, Settings.CredentialPassword, out var token).Error);
        Assert.Equal("tk-from-an-earlier-run-42", token);
    }
}
