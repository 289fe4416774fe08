/*
 * Exercises `SaveFile`, a store of keys and values kept in one JSON file, against real files in a
 * temporary folder. `CreateSut` opens a new object on the same path, so a test saves through one
 * object and reads through another to see what really reached the disk. Failures come back as
 * results with a `SaveFileError`, and the tests check that a failed operation leaves the old file
 * as it was. Later tests cover backups, moves, encrypted and JSON values, and writing in the
 * background, where `Flush` has to come before the disk is checked.
 */
using System.Text;
using System.Text.Json;
using Orvio.Engine;

namespace Orvio.Tests.Storage;

public sealed class SaveFileTests : IDisposable
{
    private const string Password = "k3y-for-tests-only-0123456789abc";

    private readonly string _folder;
    private readonly string _path;

    public SaveFileTests()
    {
        // A new name for each instance keeps tests apart, even when they run at the same time.
        _folder = Path.Combine(Path.GetTempPath(), "orvio-savefile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _path = Path.Combine(_folder, "orvio4you.data");
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            // Recursive, because tests leave backups, temporary files, subfolders and even
            // directories named like files.
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Values that break careless escaping: quotes, line ends, backslashes, control characters,
    /// text that is itself JSON, and characters outside the basic plane. The empty text and null
    /// must stay distinct.
    /// </summary>
    public static TheoryData<string?> AwkwardValues => new()
    {
        "专注一小时，种下一棵树🌱",
        "she said \"hi\" and left",
        "line one\nline two\r\nline three",
        "back\\slash and tab\t and nul \0 and bell \u0007",
        "{\"looks\":\"like json\",\"n\":[1,2]}",
        "<b>rich</b> & 'text'",
        "",
        "   ",
        null,
    };

    [Theory]
    [MemberData(nameof(AwkwardValues))]
    public void Save_AwkwardValue_LoadsBackTheSameInMemoryAndAfterReload(string? value)
    {
        var file = CreateSut();

        Assert.True(file.Save("PlayerManager", value).Succeeded);
        // Saving a second key writes the file again, so the awkward value has to survive that as
        // well.
        Assert.True(file.Save("other", "x").Succeeded);

        Assert.Equal(value, file.Load("PlayerManager"));
        var reloaded = CreateSut();
        Assert.True(reloaded.TryLoad("PlayerManager", out var loaded).Succeeded);
        Assert.Equal(value, loaded);
        // Null is a stored value, and `Load` also gives null for a missing key; only this check
        // tells them apart.
        Assert.True(reloaded.KeyExists("PlayerManager"));
        Assert.Equal("x", reloaded.Load("other"));
    }

    [Fact]
    public void Save_ManyKeysThenOneChanged_ReloadSeesEveryValueInFirstSavedOrder()
    {
        var file = CreateSut();
        var expected = Enumerable.Range(0, 300).Select(i => ($"key{i}", $"值 {i} \"{i}\"\n")).ToList();
        foreach (var (key, value) in expected)
        {
            Assert.True(file.Save(key, value).Succeeded);
        }

        Assert.True(file.Save("key150", "changed").Succeeded);
        // Replaced at the same index, because changing a value must not move its key to the end.
        expected[150] = ("key150", "changed");

        var reloaded = CreateSut();
        Assert.True(reloaded.TryGetKeys(out var keys).Succeeded);
        Assert.Equal(expected.Select(e => e.Item1), keys);
        foreach (var (key, value) in expected)
        {
            Assert.Equal(value, reloaded.Load(key));
        }
    }

    [Fact]
    public void Save_Always_WritesReadableUtf8JsonObjectOfTexts()
    {
        var file = CreateSut();
        file.Save("TodayFocusManager", "[{\"name\":\"读书\"}]");
        file.Save("missing", null);

        var text = File.ReadAllText(_path, Encoding.UTF8);
        Assert.Contains("读书", text);
        // No byte order mark may be written, though one is accepted when reading.
        Assert.False(File.ReadAllBytes(_path).AsSpan().StartsWith(Encoding.UTF8.Preamble));
        using var document = JsonDocument.Parse(text);
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        Assert.Equal("[{\"name\":\"读书\"}]", document.RootElement.GetProperty("TodayFocusManager").GetString());
        // A null value is written as JSON null and not left out, so the key survives a reload.
        Assert.Equal(JsonValueKind.Null, document.RootElement.GetProperty("missing").ValueKind);
    }

    [Fact]
    public void Open_NoFile_IsEmptyAndCreatesNothing()
    {
        var file = CreateSut();

        // A missing file is a normal, empty start and not an error.
        Assert.True(file.Open().Succeeded);
        Assert.False(file.FileExists());
        Assert.False(file.KeyExists("PlayerManager"));
        Assert.Null(file.Load("PlayerManager"));
        // `Load` gives just null; `TryLoad` gives the reason.
        Assert.Equal(SaveFileError.NotFound, file.TryLoad("PlayerManager", out _).Error);
        // Deleting a key that is not there succeeds and, as the last check shows, does not create
        // a file.
        Assert.True(file.DeleteKey("PlayerManager").Succeeded);
        Assert.True(file.TryGetKeys(out var keys).Succeeded);
        Assert.Empty(keys);
        Assert.False(file.FileExists());
    }

    [Fact]
    public void Save_FolderMissing_CreatesFolderAndFile()
    {
        // The subfolder does not exist yet; the save has to create it.
        var path = Path.Combine(_folder, "new", "orvio4you.data");
        var file = new SaveFile(path);

        Assert.True(file.Save("a", "1").Succeeded);

        Assert.Equal("1", new SaveFile(path).Load("a"));
    }

    /// <summary>
    /// These texts pick the branch in the switch below; "delete key" is reached through the default
    /// arm.
    /// </summary>
    public static TheoryData<string> FailingWrites => new() { "save new key", "save existing key", "delete key" };

    // A directory where the temporary file must go makes the write fail before the rename.
    [Theory]
    [MemberData(nameof(FailingWrites))]
    public void Write_TempFileCannotBeCreated_FailsAndLeavesOldFileAndMemoryAsOnDisk(string operation)
    {
        var file = CreateSut();
        file.Save("kept", "old");
        file.Save("PlayerManager", "before");
        // The exact bytes are kept, so even a rewrite with equal values but other formatting would
        // be noticed.
        var before = File.ReadAllBytes(_path);
        Directory.CreateDirectory(_path + ".tmp");

        var result = operation switch
        {
            "save new key" => file.Save("fresh", "value"),
            "save existing key" => file.Save("PlayerManager", "after"),
            _ => file.DeleteKey("PlayerManager"),
        };

        Assert.False(result.Succeeded);
        // Either error will do, so the test does not depend on what a platform raises when a
        // directory is in the way.
        Assert.Contains(result.Error, new[] { SaveFileError.IoError, SaveFileError.AccessDenied });
        Assert.NotNull(result.Exception);
        Assert.Equal(before, File.ReadAllBytes(_path));
        // The object in use must have undone its change in memory; the new object on the next line
        // shows that the disk kept the old state.
        AssertHolds(file);
        AssertHolds(CreateSut());

        // Once the obstacle is gone the same write goes through.
        Directory.Delete(_path + ".tmp");
        Assert.True(file.Save("PlayerManager", "after").Succeeded);
        Assert.Equal("after", CreateSut().Load("PlayerManager"));

        // Checks the old keys in their old order, the old value, and that the key of the failed
        // save is absent.
        static void AssertHolds(SaveFile file)
        {
            Assert.True(file.TryGetKeys(out var keys).Succeeded);
            Assert.Equal(["kept", "PlayerManager"], keys);
            Assert.Equal("before", file.Load("PlayerManager"));
            Assert.False(file.KeyExists("fresh"));
        }
    }

    [Fact]
    public void Save_StrayTempFileFromACrash_IsIgnoredOnLoadAndReplaced()
    {
        CreateSut().Save("PlayerManager", "good");
        // Looks like a write that was cut off before the temporary file was renamed over the real
        // one.
        File.WriteAllText(_path + ".tmp", "{\"PlayerManager\":\"half writ");

        var file = CreateSut();
        // Loading must use the real file only and pay no heed to the half-written one.
        Assert.Equal("good", file.Load("PlayerManager"));
        Assert.True(file.Save("PlayerManager", "newer").Succeeded);

        // The next save takes over the temporary name and renames it away, so nothing is left
        // behind.
        Assert.False(File.Exists(_path + ".tmp"));
        Assert.Equal("newer", CreateSut().Load("PlayerManager"));
    }

    /// <summary>
    /// Damage of several kinds: no content, JSON cut off or malformed, a root that is not an
    /// object, a second object after the first, and bytes that are not valid text. A plain number
    /// as a value is well-formed JSON but still refused.
    /// </summary>
    public static TheoryData<byte[]> DamagedContents => new()
    {
        Array.Empty<byte>(),
        "   "u8.ToArray(),
        "{"u8.ToArray(),
        "{\"PlayerManager\":\"cut off"u8.ToArray(),
        "not json at all"u8.ToArray(),
        "[\"a\",\"b\"]"u8.ToArray(),
        "\"just a text\""u8.ToArray(),
        "{\"PlayerManager\":12}"u8.ToArray(),
        "{\"PlayerManager\":{\"nested\":tru}}"u8.ToArray(),
        "{\"PlayerManager\":[1,2}"u8.ToArray(),
        "{\"a\":\"b\"} {\"c\":\"d\"}"u8.ToArray(),
        new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}' },
        new byte[] { 0x1F, 0x8B, 0x08, 0x00, 0xFF, 0xFE, 0x00 },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void Open_DamagedFile_ReportsCorruptAndNeverTouchesTheFile(byte[] content)
    {
        File.WriteAllBytes(_path, content);
        var file = CreateSut();

        var result = file.Open();

        Assert.Equal(SaveFileError.Corrupt, result.Error);
        Assert.NotNull(result.Exception);
        // `Load` shows damage as null, just like a missing key, so callers that must know the
        // difference look at the result of `Open` or `TryLoad`.
        Assert.Null(file.Load("PlayerManager"));
        Assert.False(file.KeyExists("PlayerManager"));
        // Saving is refused while the file is damaged; otherwise the new content would replace
        // data that might still be rescued.
        Assert.Equal(SaveFileError.Corrupt, file.Save("PlayerManager", "new").Error);
        Assert.Equal(SaveFileError.Corrupt, file.DeleteKey("PlayerManager").Error);
        // Neither opening nor the refused save and delete may have changed a byte.
        Assert.Equal(content, File.ReadAllBytes(_path));
    }

    [Fact]
    public void Open_FileWithByteOrderMark_Loads()
    {
        File.WriteAllBytes(_path, [.. Encoding.UTF8.Preamble, .. "{\"a\":\"中\"}"u8]);

        Assert.Equal("中", CreateSut().Load("a"));
    }

    [Fact]
    public void SetAside_DamagedFile_KeepsItUnderTheNameAndStartsEmpty()
    {
        File.WriteAllText(_path, "{ damaged");
        // The target name is already taken, so setting aside has to replace the older copy.
        File.WriteAllText(Path.Combine(_folder, "orvio4you.data.damaged"), "older damaged copy");
        var file = CreateSut();
        Assert.Equal(SaveFileError.Corrupt, file.Open().Error);

        // Moves the damaged file away and clears the corrupt state, so the same object can open
        // and save again.
        Assert.True(file.SetAside("orvio4you.data.damaged").Succeeded);

        // The content is kept exactly as it was, unparsed.
        Assert.Equal("{ damaged", File.ReadAllText(Path.Combine(_folder, "orvio4you.data.damaged")));
        Assert.False(file.FileExists());
        Assert.True(file.Open().Succeeded);
        Assert.True(file.Save("PlayerManager", "fresh").Succeeded);
        Assert.Equal("fresh", CreateSut().Load("PlayerManager"));
    }

    [Fact]
    public void SetAside_NoFile_ReportsNotFound()
    {
        Assert.Equal(SaveFileError.NotFound, CreateSut().SetAside("orvio4you.data.damaged").Error);
    }

    // Lone surrogates are built here: attribute data would turn them into U+FFFD.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Save_TextThatIsNotValidUtf16_IsRefusedAndWritesNothing(bool inKey)
    {
        var broken = "broken " + (char)0xD800 + " surrogate";
        // The same broken text is tried once as the key and once as the value.
        var (key, value) = inKey ? (broken, "value") : ("key", broken);
        var file = CreateSut();
        file.Save("kept", "old");
        var before = File.ReadAllBytes(_path);

        var result = file.Save(key, value);

        // A lone surrogate has no UTF-8 form. Refusing it beats storing a replacement character,
        // which would load back as a different text.
        Assert.Equal(SaveFileError.InvalidArgument, result.Error);
        Assert.Equal(before, File.ReadAllBytes(_path));
        Assert.False(file.KeyExists(key));
        // One refused save must not stop later ones.
        Assert.True(file.Save("kept", "still writable").Succeeded);
    }

    [Fact]
    public void DeleteKey_PresentKey_IsGoneAfterReloadAndOthersStay()
    {
        var file = CreateSut();
        file.Save("a", "1");
        file.Save("b", "2");
        file.Save("c", "3");

        // b is the middle of three keys, so the order of its neighbours is checked as well.
        Assert.True(file.DeleteKey("b").Succeeded);

        var reloaded = CreateSut();
        Assert.False(file.KeyExists("b"));
        Assert.False(reloaded.KeyExists("b"));
        Assert.True(reloaded.TryGetKeys(out var keys).Succeeded);
        Assert.Equal(["a", "c"], keys);
    }

    [Fact]
    public void DeleteFile_ExistingFile_RemovesFileAndTempAndEmptiesMemory()
    {
        var file = CreateSut();
        file.Save("a", "1");
        // A leftover temporary file may hold old data, so deleting the save has to remove it too.
        File.WriteAllText(_path + ".tmp", "leftover");

        Assert.True(file.DeleteFile().Succeeded);

        Assert.False(file.FileExists());
        Assert.False(File.Exists(_path + ".tmp"));
        Assert.Null(file.Load("a"));
        // With the file already gone, deleting again still succeeds.
        Assert.True(file.DeleteFile().Succeeded);
        Assert.True(file.Save("b", "2").Succeeded);
        // Only b may be in the new file: keys from before the deletion must not be written back
        // from memory.
        Assert.False(CreateSut().KeyExists("a"));
    }

    [Fact]
    public void RestoreBackup_AfterChanges_BringsBackTheBackedUpFileAndConsumesTheBackup()
    {
        var file = CreateSut();
        file.Save("PlayerManager", "account one");
        Assert.False(file.BackupExists());

        Assert.True(file.CreateBackup().Succeeded);
        Assert.True(file.BackupExists());
        // Without a setting, the backup lies beside the save file, with a suffix added to its
        // name.
        Assert.Equal(_path + ".bac", file.BackupPath);
        Assert.True(file.DeleteFile().Succeeded);
        // Makes the current state differ from the backup, both on disk and in memory.
        file.Save("PlayerManager", "account two");

        Assert.True(file.RestoreBackup().Succeeded);

        // The same object is asked, so restoring must also drop the values it held in memory.
        Assert.Equal("account one", file.Load("PlayerManager"));
        // The backup is used up by restoring, so a second restore needs a new backup first.
        Assert.False(file.BackupExists());
        Assert.Equal("account one", CreateSut().Load("PlayerManager"));
    }

    [Fact]
    public void CreateBackup_OlderBackupPresent_ReplacesIt()
    {
        var file = CreateSut();
        File.WriteAllText(_path + ".bac", "old backup");
        file.Save("a", "new");

        Assert.True(file.CreateBackup().Succeeded);

        // Compares bytes: the backup is an exact copy, not a newly written version of the values.
        Assert.Equal(File.ReadAllBytes(_path), File.ReadAllBytes(_path + ".bac"));
        // No half-made copy may stay beside the finished backup.
        Assert.False(File.Exists(_path + ".bac.tmp"));
    }

    [Fact]
    public void CreateBackup_DamagedFile_CopiesItAsItIs()
    {
        File.WriteAllText(_path, "{ damaged");

        // The backup does not need the content to parse, so damaged data can be kept for rescue.
        Assert.True(CreateSut().CreateBackup().Succeeded);

        Assert.Equal("{ damaged", File.ReadAllText(_path + ".bac"));
    }

    [Fact]
    public void BackupPath_Set_IsUsedForBackupAndRestore()
    {
        var file = CreateSut();
        // Set before the backup is made; creating and restoring both follow this path.
        file.BackupPath = Path.Combine(_folder, "elsewhere.copy");
        file.Save("a", "1");

        Assert.True(file.CreateBackup().Succeeded);
        file.Save("a", "2");
        Assert.True(file.RestoreBackup().Succeeded);

        // Nothing may be written to the default place once another path is set.
        Assert.False(File.Exists(_path + ".bac"));
        Assert.Equal("1", file.Load("a"));
    }

    [Fact]
    public void BackupOperations_NothingToCopyOrRestore_ReportNotFound()
    {
        var file = CreateSut();

        // No save file to copy and no backup to restore are reported alike, in contrast to
        // deleting a missing file, which succeeds.
        Assert.Equal(SaveFileError.NotFound, file.CreateBackup().Error);
        Assert.Equal(SaveFileError.NotFound, file.RestoreBackup().Error);
        Assert.False(file.BackupExists());
    }

    [Fact]
    public void MoveFile_ParkAndBringBack_SaveFileFollowsTheDisk()
    {
        var file = CreateSut();
        file.Save("PlayerManager", "parked account");
        // Makes sure the values are in memory, so the move has something stale to throw away.
        Assert.True(file.Open().Succeeded);

        // Both names are taken within the save file's own folder.
        Assert.True(file.MoveFile("orvio4you.data", "abc-orvio4you.data").Succeeded);
        Assert.False(file.FileExists());
        // With its file moved away the object must act as empty and not answer from memory.
        Assert.Null(file.Load("PlayerManager"));

        Assert.True(file.MoveFile("abc-orvio4you.data", "orvio4you.data").Succeeded);
        // The same object picks up the file that came back, without being created anew.
        Assert.Equal("parked account", file.Load("PlayerManager"));
        Assert.False(File.Exists(Path.Combine(_folder, "abc-orvio4you.data")));
    }

    [Fact]
    public void MoveFile_TargetExists_ReplacesIt()
    {
        var parked = Path.Combine(_folder, "abc-orvio4you.data");
        File.WriteAllText(parked, "older parked copy");
        var file = CreateSut();
        file.Save("a", "current");

        Assert.True(file.MoveFile("orvio4you.data", "abc-orvio4you.data").Succeeded);

        // Opens the target under its new name to show that it holds the moved content and not the
        // older copy.
        Assert.Equal("current", new SaveFile(parked).Load("a"));
    }

    [Fact]
    public void MoveFile_SourceMissing_ReportsNotFound()
    {
        Assert.Equal(SaveFileError.NotFound, CreateSut().MoveFile("nobody-orvio4you.data", "orvio4you.data").Error);
    }

    /// <summary>
    /// Both names must be plain file names. The rows try parent folders, a subfolder, a rooted
    /// path, a backslash, `..` and blank names. The backslash is refused on each platform, also
    /// where a file name could contain it.
    /// </summary>
    [Theory]
    [InlineData("../escaped.data", "ok.data")]
    [InlineData("ok.data", "../escaped.data")]
    [InlineData("ok.data", "sub/inner.data")]
    [InlineData("ok.data", "/etc/elsewhere.data")]
    [InlineData("ok.data", "back\\slash.data")]
    [InlineData("ok.data", "..")]
    [InlineData("ok.data", "")]
    [InlineData("ok.data", " ")]
    public void MoveFile_NameWithAFolderPart_IsRefusedAndNothingMoves(string from, string to)
    {
        File.WriteAllText(Path.Combine(_folder, "ok.data"), "stay");

        var result = CreateSut().MoveFile(from, to);

        Assert.Equal(SaveFileError.InvalidArgument, result.Error);
        Assert.Equal("stay", File.ReadAllText(Path.Combine(_folder, "ok.data")));
        // The only entry is still the one the test wrote, so no folder or file was created on the
        // way.
        Assert.Equal(["ok.data"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("Bearer-less token 令牌")]
    [InlineData("")]
    public void SaveEncrypted_ThenLoad_RoundTripsAndStoresNoClearText(string text)
    {
        var file = CreateSut();

        Assert.True(file.SaveEncrypted("table_key", text, Password).Succeeded);

        Assert.True(CreateSut().LoadEncrypted("table_key", Password, out var loaded).Succeeded);
        Assert.Equal(text, loaded);
        // The encrypted value is an ordinary text under its key, so a plain `Load` returns it as
        // stored.
        var stored = file.Load("table_key")!;
        Assert.NotEqual(text, stored);
        // The stored text is Base64 around the output of `SaveCrypto`, with nothing else added.
        Assert.True(SaveCrypto.TryDecrypt(Convert.FromBase64String(stored), Password, out _).Succeeded);
        // Each text contains the empty text, so that row cannot be checked this way.
        if (text.Length > 0)
        {
            Assert.DoesNotContain(text, File.ReadAllText(_path));
        }
    }

    [Fact]
    public void SaveEncrypted_TextNotValidUtf16_IsRefusedAndWritesNothing()
    {
        var file = CreateSut();

        var result = file.SaveEncrypted("table_key", "token " + (char)0xDC00, Password);

        Assert.Equal(SaveFileError.InvalidArgument, result.Error);
        // The text is refused before anything is written, so no file appears at all.
        Assert.False(file.FileExists());
    }

    [Fact]
    public void LoadEncrypted_WrongPassword_ReportsWrongPassword()
    {
        var file = CreateSut();
        // The stored text is Base64 itself, which must not be confused with the Base64 layer
        // around the encrypted data.
        file.SaveEncrypted("static_new", "c2lnbmluZw==", Password);

        var result = file.LoadEncrypted("static_new", Password + "x", out var text);

        // The error of the decryption reaches the caller unchanged, so a wrong password is not
        // mistaken for a damaged value.
        Assert.Equal(SaveFileError.WrongPassword, result.Error);
        Assert.Null(text);
    }

    /// <summary>
    /// One text is not Base64, one decodes to three bytes and is too short for the header, and one
    /// is null. The null key exists, so it counts as corrupt and not as missing.
    /// </summary>
    [Theory]
    [InlineData("plain text, not base64")]
    [InlineData("AAEC")]
    [InlineData(null)]
    public void LoadEncrypted_StoredValueNotEncrypted_ReportsCorrupt(string? stored)
    {
        var file = CreateSut();
        file.Save("table_key", stored);

        Assert.Equal(SaveFileError.Corrupt, file.LoadEncrypted("table_key", Password, out var text).Error);
        Assert.Null(text);
    }

    [Fact]
    public void LoadEncrypted_KeyMissing_ReportsNotFound()
    {
        Assert.Equal(SaveFileError.NotFound, CreateSut().LoadEncrypted("table_key", Password, out _).Error);
    }

    [Fact]
    public void SaveJson_ObjectAndArray_StoredAsJsonNotAsEscapedTextAndReadBack()
    {
        var file = CreateSut();
        Assert.True(file.SaveJson("PlayerManager", "{\"id\":\"a1b2c3d4e5\",\"nickname\":\"栗子 \\\"x\\\"\"}"u8.ToArray()).Succeeded);
        Assert.True(file.SaveJson("YardManager", "[{\"id\":\"f1\"},{\"id\":\"f2\"}]"u8.ToArray()).Succeeded);
        Assert.True(file.Save("table_key", "c2VjcmV0").Succeeded);

        using (var document = JsonDocument.Parse(File.ReadAllBytes(_path)))
        {
            // The value sits in the file as an object. As escaped text its kind would be String,
            // as it is for the plain value saved beside it.
            Assert.Equal(JsonValueKind.Object, document.RootElement.GetProperty("PlayerManager").ValueKind);
            Assert.Equal("栗子 \"x\"", document.RootElement.GetProperty("PlayerManager").GetProperty("nickname").GetString());
            Assert.Equal(2, document.RootElement.GetProperty("YardManager").GetArrayLength());
            Assert.Equal(JsonValueKind.String, document.RootElement.GetProperty("table_key").ValueKind);
        }

        var reloaded = CreateSut();
        Assert.True(reloaded.TryLoadUtf8("YardManager", out var list).Succeeded);
        // The bytes come back exactly as they were given, without new spacing or escapes.
        Assert.Equal("[{\"id\":\"f1\"},{\"id\":\"f2\"}]", Encoding.UTF8.GetString(list!.Value.Span));
        // A plain `Load` also works on a JSON value and gives its source text, including the inner
        // escapes.
        Assert.Equal("{\"id\":\"a1b2c3d4e5\",\"nickname\":\"栗子 \\\"x\\\"\"}", reloaded.Load("PlayerManager"));
        Assert.Equal("c2VjcmV0", reloaded.Load("table_key"));

        // Saved again unchanged, the other values keep their bytes.
        Assert.True(reloaded.Save("other", "x").Succeeded);
        // A failed load turns into null here, so it fails the comparison instead of passing
        // unseen.
        Assert.Equal(list.Value.ToArray(), CreateSut().TryLoadUtf8("YardManager", out var again).Succeeded ? again!.Value.ToArray() : null);
    }

    [Fact]
    public void TryLoadUtf8_ValueOfTheOlderFormatIsATextOfJson_AnswersTheTextsUtf8()
    {
        // In this form the list is stored as a text that contains JSON, so its quotes are escaped
        // once more.
        File.WriteAllText(_path, "{\"YardManager\": \"[{\\\"id\\\":\\\"花\\\"}]\", \"gone\": null}");
        var file = CreateSut();

        Assert.True(file.TryLoadUtf8("YardManager", out var utf8).Succeeded);
        // One layer of escaping is gone, so a caller gets the same kind of bytes for both formats.
        Assert.Equal("[{\"id\":\"花\"}]", Encoding.UTF8.GetString(utf8!.Value.Span));
        Assert.True(file.TryLoadUtf8("gone", out var none).Succeeded);
        // A stored null succeeds without bytes; only a missing key reports NotFound.
        Assert.Null(none);
        Assert.Equal(SaveFileError.NotFound, file.TryLoadUtf8("missing", out _).Error);
    }

    /// <summary>
    /// The first three rows are valid JSON but not an object or array; the last two do not parse at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("\"a text\"")]
    [InlineData("12")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"cut\":")]
    public void SaveJson_NotAnObjectOrArray_IsRefusedAndWritesNothing(string json)
    {
        var file = CreateSut();

        Assert.Equal(SaveFileError.InvalidArgument, file.SaveJson("PlayerManager", Encoding.UTF8.GetBytes(json)).Error);
        Assert.False(file.FileExists());
        // The refused value must not stay in memory either.
        Assert.False(file.KeyExists("PlayerManager"));
    }

    [Fact]
    public void WriteInBackground_ManySaves_FlushLeavesTheNewestOnDiskAndWritesNoMoreThanAsked()
    {
        var file = CreateSut();
        file.WriteInBackground = true;
        for (var i = 0; i < 200; i++)
        {
            // Success here says only that the value was taken; the outcome of the write shows in
            // `Flush`.
            Assert.True(file.SaveJson("TodayFocusManager", Encoding.UTF8.GetBytes($"[{{\"round\":{i}}}]")).Succeeded);
        }

        // Waits for the pending write, so the disk can be compared from here on.
        Assert.True(file.Flush().Succeeded);

        Assert.False(file.HasUnwrittenChanges);
        // Saves that come while a write is running may be merged, so 200 saves need at least one
        // write and at most 200.
        Assert.InRange(file.WriteCount, 1, 200);
        // However many writes were merged, the last save has to be the one on disk.
        Assert.Equal("[{\"round\":199}]", CreateSut().Load("TodayFocusManager"));
        Assert.False(File.Exists(_path + ".tmp"));
    }

    // Rented arrays go back to the pool while the writer may still be busy: a write must never
    // see an array that a later save has already filled again.
    [Fact]
    public void SaveRentedJson_ManyRoundsInBackground_EveryFlushedFileHoldsTheLastRoundWhole()
    {
        var file = CreateSut();
        file.WriteInBackground = true;
        for (var round = 0; round < 120; round++)
        {
            // Repeats the round number 5000 times, about 60,000 bytes in round 0, so an array that
            // is refilled during a write would show up as mixed numbers.
            var json = Encoding.UTF8.GetBytes("[" + string.Join(",", Enumerable.Repeat($"{{\"round\":{round}}}", 5000)) + "]");
            // The pool may give a longer array than asked for, so the used length is passed along.
            var rented = System.Buffers.ArrayPool<byte>.Shared.Rent(json.Length);
            json.CopyTo(rented, 0);
            // Hands the array over: the test does not touch or return it after this call.
            Assert.True(file.SaveRentedJson("TodayFocusManager", rented, json.Length).Succeeded);
            // Flushing only each tenth round lets nine saves follow one another unhindered, which
            // gives arrays a chance to be reused while the writer is busy.
            if (round % 10 == 9)
            {
                Assert.True(file.Flush().Succeeded);
                using var document = JsonDocument.Parse(CreateSut().Load("TodayFocusManager")!);
                // Each element must carry the current round; a single older or newer one means
                // that a write saw a changed array.
                Assert.All(document.RootElement.EnumerateArray(), e => Assert.Equal(round, e.GetProperty("round").GetInt32()));
            }
        }
    }

    [Fact]
    public void WriteInBackground_WriteFails_MemoryStaysAheadUntilRetrySucceeds()
    {
        var file = CreateSut();
        file.WriteInBackground = true;
        file.Save("kept", "old");
        // Puts the first value on disk before the obstacle appears, so only the second write
        // fails.
        file.Flush();
        Directory.CreateDirectory(_path + ".tmp");

        // Succeeds although the disk cannot be written, unlike a direct save, which would fail and
        // be undone.
        Assert.True(file.Save("PlayerManager", "after").Succeeded);
        var failed = file.Flush();

        Assert.Contains(failed.Error, new[] { SaveFileError.IoError, SaveFileError.AccessDenied });
        // The failure stays readable after `Flush` has returned it.
        Assert.Equal(failed.Error, file.LastWriteResult.Error);
        Assert.True(file.HasUnwrittenChanges);
        // Memory keeps the new value while the file still lacks it, so the change is not lost and
        // can be written later.
        Assert.Equal("after", file.Load("PlayerManager"));
        Assert.Null(CreateSut().Load("PlayerManager"));

        Directory.Delete(_path + ".tmp");
        // Asks for the pending change to be written again, without a new save.
        file.RetryWrite();

        Assert.True(file.Flush().Succeeded);
        Assert.False(file.HasUnwrittenChanges);
        Assert.Equal("after", CreateSut().Load("PlayerManager"));
    }

    [Fact]
    public void WriteInBackground_BackupRightAfterASave_CopiesTheSavedFile()
    {
        var file = CreateSut();
        file.WriteInBackground = true;
        file.SaveJson("PlayerManager", "{\"id\":\"u123456789a\"}"u8.ToArray());

        // No flush comes before this, so making the backup has to wait for the pending write
        // itself; otherwise it would find no file or an old one.
        Assert.True(file.CreateBackup().Succeeded);

        Assert.Equal("{\"id\":\"u123456789a\"}", new SaveFile(file.BackupPath).Load("PlayerManager"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void CreateMode_Set_SaveFileAndBackupGetIt()
    {
        var file = CreateSut();
        // Set before the first save, so the file is created with this mode.
        file.CreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

        file.Save("PlayerManager", "x");
        file.CreateBackup();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_path));
        // The backup holds the same data, so it needs the same restriction as the save file.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file.BackupPath));
    }

    /// <summary>
    /// Each call gives a separate object on the same path. They share nothing but the file, so a
    /// second one shows what was written and not what the first remembers.
    /// </summary>
    private SaveFile CreateSut() => new(_path);
}
