/*
 * Checks how startup judges the save file and how the build settings are validated. SaveFileVerify
 * answers true to go on and false to stop; a damaged file is moved to a ".damaged" name and
 * startup continues as new, while a stop queues a message for the player. Most tests put something
 * at DataFile, make the call, then look at the disk, the queued messages and the logged errors.
 * The last two read the embedded settings instead.
 */
using System.Text;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class SettingsTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly RecordingShell _shell;

    public SettingsTests()
    {
        _shell = RecordingShell.Install();
    }

    /// <summary>
    /// The name must equal Settings.UserDataFile, or the tests would prepare a path that startup
    /// does not look at.
    /// </summary>
    private string DataFile => Path.Combine(_harness.DataPath, "orvio4you.data");

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void SaveFileVerify_NoSaveFile_GoesOnQuietly()
    {
        Assert.True(Settings.SaveFileVerify());

        Assert.Empty(_shell.QueuedMessages);
        // The check itself must not create a file.
        Assert.Equal([], Directory.GetFiles(_harness.DataPath));
    }

    [Fact]
    public void SaveFileVerify_ReadableFile_GoesOn()
    {
        // Each value is JSON held as text inside the outer JSON, which is why a bare 42 counts as
        // damage in the next test.
        File.WriteAllText(DataFile, """{"PlayerManager":"{\"id\":\"u-1\"}"}""");

        Assert.True(Settings.SaveFileVerify());
        Assert.Empty(_shell.QueuedMessages);
        Assert.Empty(_harness.Errors);
    }

    [Theory]
    [InlineData("{\"PlayerManager\":")]
    [InlineData("not json at all")]
    [InlineData("{\"PlayerManager\":42}")]
    public void SaveFileVerify_DamagedFile_IsSetAsideAndStartGoesOnAsNew(string content)
    {
        File.WriteAllText(DataFile, content);

        Assert.True(Settings.SaveFileVerify());

        Assert.False(File.Exists(DataFile));
        // The content survives under the new name, so the damaged data is kept rather than
        // deleted.
        Assert.Equal(content, File.ReadAllText(DataFile + ".damaged"));
        Assert.False(File.Exists(DataFile + ".bac"));
        Assert.Empty(_shell.QueuedMessages);
        Assert.Single(_harness.Errors);
        // If the keys cannot be listed, the placeholder entry makes Assert.Empty fail instead of
        // passing on a missing list.
        Assert.Empty(SaveStore.Instance.File.TryGetKeys(out var keys).Succeeded ? keys : ["unreadable"]);
    }

    [Theory]
    [InlineData(SaveFileError.IoError, "手机硬盘空间不足或权限不够，请您确认后重启应用")]
    [InlineData(SaveFileError.AccessDenied, "应用硬盘权限不足，请您授权后重启应用")]
    [InlineData(SaveFileError.Other, "应用启动未知错误，请您尝试卸载后重新在商店下载应用")]
    public void SaveFileVerify_FileThePhoneWillNotRead_StopsWithMessage(SaveFileError error, string message)
    {
        File.WriteAllText(DataFile, "{}");
        // The failure is built by hand and given straight to AnswerUnreadable, so the test needs
        // no disk that really refuses a read.
        var failure = SaveFileResult.Failure(error, new IOException("refused"));

        var answer = Settings.AnswerUnreadable(SaveStore.Instance.File, failure, _harness.Engine.Log);

        Assert.False(answer);
        Assert.Equal([message + "\n存档文件：" + DataFile], _shell.QueuedMessages);
        // Unlike a damaged file, one that cannot be read stays where it is.
        Assert.True(File.Exists(DataFile));
        Assert.Single(_harness.Errors);
    }

    [Fact]
    public void SaveFileVerify_FolderWhereTheFileBelongs_IsSetAsideAndStartGoesOnAsNew()
    {
        // The inner folder shows that the whole tree is moved, and the older ".damaged" file that
        // it must not block the move.
        Directory.CreateDirectory(Path.Combine(DataFile, "inside"));
        File.WriteAllText(DataFile + ".damaged", "an older damaged file");

        Assert.True(Settings.SaveFileVerify());

        Assert.True(Directory.Exists(Path.Combine(DataFile + ".damaged", "inside")));
        Assert.False(Directory.Exists(DataFile));
        Assert.Empty(_shell.QueuedMessages);
        Assert.Contains(DataFile, Assert.Single(_harness.Errors), StringComparison.Ordinal);
        // With the folder gone, the path is free again for a real save file.
        Assert.True(SaveStore.Instance.File.Save("PlayerManager", "{}").Succeeded);
    }

    [Fact]
    public void SaveFileVerify_FolderThatCannotBeMoved_StopsWithAMessageNamingIt()
    {
        Directory.CreateDirectory(DataFile);
        // Here the target name is taken by a folder with content, which blocks the move, so
        // startup has to stop.
        Directory.CreateDirectory(Path.Combine(DataFile + ".damaged", "taken"));

        Assert.False(Settings.SaveFileVerify());

        var message = Assert.Single(_shell.QueuedMessages);
        Assert.StartsWith(Settings.FolderInTheWayMessage, message, StringComparison.Ordinal);
        Assert.Contains(DataFile, message, StringComparison.Ordinal);
        Assert.True(Directory.Exists(DataFile));
    }

    [Fact]
    public void Build_EmbeddedSettings_AreReadAndChecked()
    {
        Assert.Equal("orvio4you.data", Settings.UserDataFile);
        Assert.Equal("d4edo2", Settings.AppScheme);
        Assert.Equal(12, Settings.AppId.Length);
        Assert.Equal(32, Settings.CredentialPassword.Length);
        // The settings' text form must leave the password out, as it could end up in a log.
        Assert.DoesNotContain(Settings.CredentialPassword, Settings.Build.ToString());
    }

    [Theory]
    [InlineData("appId", "ORVIO-4YOU01", "AppId")]
    [InlineData("hostDomain", "ftp://api.example", "HostDomain")]
    [InlineData("credentialPassword", "short", "CredentialPassword")]
    [InlineData("userDataFile", "../elsewhere", "UserDataFile")]
    public void Read_BadValue_IsRefusedNamingTheSettingOnly(string member, string value, string name)
    {
        // Starts from the valid embedded settings and changes one member, so only that value can
        // cause the refusal.
        using var embedded = typeof(Settings).Assembly.GetManifestResourceStream("Orvio.BuildSettings.json")!;
        var original = System.Text.Json.Nodes.JsonNode.Parse(embedded)!;
        original[member] = value;

        var error = Assert.Throws<InvalidOperationException>(() => BuildSettings.Read(new MemoryStream(Encoding.UTF8.GetBytes(original.ToJsonString()))));

        Assert.Contains(name, error.Message);
        // The message names the setting but repeats neither the refused value nor the embedded
        // password.
        Assert.DoesNotContain(value, error.Message);
        Assert.DoesNotContain(Settings.CredentialPassword, error.Message);
    }
}
