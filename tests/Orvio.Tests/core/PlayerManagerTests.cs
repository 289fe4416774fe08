/*
 * Drives the player store through registration, confirmation of a saved user, recovery from
 * damaged records, account expiry, server sync, balance changes and wiping. Requests go to an
 * in-memory stub that picks a reply from a table keyed by path, and a recording shell collects
 * toasts and message boxes. Async calls are started on the harness and then pumped until the task
 * or an awaited condition is met, so nothing finishes unless a test runs the loop. The stores are
 * shared singletons, so a test has to seed saved text before it calls DataInit.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Testing;
using EventHandler = Orvio.Core.EventHandler;

namespace Orvio.Tests.Core;

public sealed class PlayerManagerTests : IDisposable
{
    /// <summary>
    /// Differs from StoredId on purpose: an assertion on the id alone then tells whether a new
    /// account was registered or the old one kept.
    /// </summary>
    private const string NewId = "1234567890123456";
    private const string NewCode = "QW7KP3XZ";
    private const string StoredId = "9876543210987654";
    /// <summary>
    /// With two dollar signs only double braces interpolate, so the JSON braces stay literal. The
    /// timeDews of 3 is the starting balance that the sync and credit tests count from, and the
    /// record has no createTime.
    /// </summary>
    private const string StoredUser = $$"""{"id":"{{StoredId}}","code":"AB12CD34","nickname":"晚舟","timeDews":3}""";

    private readonly ApiStub _api = new();
    private readonly EngineHarness _harness;
    private readonly RecordingShell _shell;
    /// <summary>
    /// Looked up when a request arrives, so a test may replace an entry after construction and
    /// before its call. A path without an entry gets a bare 6000 envelope.
    /// </summary>
    private readonly Dictionary<string, Func<ApiCall, HttpResponseMessage>> _routes = new(StringComparer.Ordinal);
    /// <summary>
    /// Reply to a login request that carries a token. It is a factory, so each request gets its own
    /// response message; by default the confirmation succeeds with 6000.
    /// </summary>
    private Func<HttpResponseMessage> _confirmation = () => ApiStub.Envelope(6000);
    /// <summary>
    /// Counts UserInfoRefresh events, which lets the sync tests tell a change that was announced
    /// from one that was not.
    /// </summary>
    private int _refreshes;

    /// <summary>
    /// The harness is built around the stub's handler, so web requests end in _routes. The probe is
    /// replaced as well, to one named for being online.
    /// </summary>
    public PlayerManagerTests()
    {
        _harness = new EngineHarness(webHandler: _api);
        _shell = RecordingShell.Install();
        NetworkManager.Instance.Probe = new OnlineProbe();
        _routes[UserApi.LoginPath] = Login;
        _api.Respond = (call, _) => Task.FromResult(_routes.TryGetValue(call.Path, out var route) ? route(call) : ApiStub.Envelope(6000));
        EventHandler.UserInfoRefresh += () => _refreshes++;
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// each case gets its own harness, call list and routes.
    /// </summary>
    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// First start with nothing saved: the answer is true, the user comes from the login reply, and
    /// a second DataInit in the same run sends no request.
    /// </summary>
    [Fact]
    public void DataInit_NoStoredUser_RegistersAndSkipsTheConfirmationForTheRestOfTheRun()
    {
        var sut = CreateSut();

        Assert.True(Run(() => sut.DataInit(null)));

        Assert.Equal((NewId, NewCode), (sut.BaseData!.Id, sut.BaseData.Code));
        Assert.True(sut.IsNewRegister);
        var login = Assert.Single(_api.Calls);
        // Compares the whole form, so an extra field such as an empty login code would fail as
        // well as a wrong appid.
        Assert.Equal(new Dictionary<string, string> { ["appid"] = Settings.AppId }, Form(login));

        // A restart of the chain in the same run loads the saved user without confirming it.
        _api.RunFor(_harness, 1.1);
        Assert.True(Run(() => sut.DataInit(null)));
        // The call list is never cleared, so a count that is still one means the second DataInit
        // sent nothing.
        Assert.Single(_api.Calls);
        Assert.Equal(NewId, sut.BaseData!.Id);
    }

    /// <summary>
    /// A null or blank code is left out of the registration form altogether, not sent as an empty
    /// field.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("  ", false)]
    [InlineData("wx-5521", true)]
    public void DataInit_LoginCode_IsSentOnlyWhenNotBlank(string? code, bool sent)
    {
        Run(() => CreateSut().DataInit(code));

        // For "wx-5521" the field must exist with that very value; for null and blanks TryGetValue
        // fails, so the right side is false and matches sent.
        Assert.Equal(sent, Form(_api.Calls[0]).TryGetValue("code", out var value) && value == code);
        // Two fields are appid and code; one is appid alone.
        Assert.Equal(sent ? 2 : 1, Form(_api.Calls[0]).Count);
    }

    [Fact]
    public void DataInit_RegistrationRefused_LeavesAUserWithoutId()
    {
        // Replaces the default login route, so the registration itself is refused with 7003.
        // DataInit then answers false and leaves a user object whose id is null, not a null
        // BaseData.
        _routes[UserApi.LoginPath] = _ => ApiStub.Envelope(7003, "bad");
        var sut = CreateSut();

        Assert.False(Run(() => sut.DataInit(null)));

        Assert.Null(sut.BaseData!.Id);
        Assert.False(sut.IsNewRegister);
    }

    // A registration reply whose id is no server id (retyped on the way, say) is never stored:
    // it would sign every later request wrongly, for good.
    [Theory]
    [InlineData("""{"id":true,"code":"QW7KP3XZ"}""")]
    [InlineData("""{"id":"True","code":"QW7KP3XZ"}""")]
    [InlineData("""{"id":"12345"}""")]
    [InlineData("""{"id":"Abcdefghij12"}""")]
    [InlineData("""{"id":null}""")]
    [InlineData("""{"code":"QW7KP3XZ"}""")]
    [InlineData("null")]
    public void DataInit_RegistrationReplyWithoutAServerId_StoresNoIdAndSignsWithNone(string records)
    {
        // The envelope says 6000, so success is reported and only the records can make the store
        // turn the reply down.
        _routes[UserApi.LoginPath] = _ => ApiStub.Envelope(6000, recordsJson: records);
        var sut = CreateSut();

        Assert.False(Run(() => sut.DataInit(null)));

        Assert.Null(sut.BaseData!.Id);
        Assert.False(sut.IsNewRegister);
        // Request signing takes its user id from here, so the refused id must not have reached it
        // either.
        Assert.Null(RequestIdentity.Instance.UserId());
        // The predicate form of Single counts just the toasts with this text; the parse failure
        // has to be shown once.
        Assert.Single(_shell.Toasts, t => t.Message == "应用可能不是最新版本，响应解析错误");
    }

    /// <summary>
    /// Order matters here: the login path is called first with the stored id as token, and the
    /// attribute path only after it.
    /// </summary>
    [Fact]
    public void DataInit_StoredUser_IsConfirmedWithItsIdThenItsMailingDetailsAreFetched()
    {
        Seed(nameof(PlayerManager), StoredUser);
        _routes[UserApi.AttributePath] = _ => ApiStub.Envelope(6000, recordsJson: """{"addressee":"林晚","phone":"13800001234","address":"杭州市西湖区文三路1号"}""");
        var sut = CreateSut();

        Assert.True(Run(() => sut.DataInit(null)));
        // DataInit's completion does not promise the mailing details, so the loop is pumped again
        // until the address appears.
        _api.RunUntil(_harness, () => sut.BaseData!.Address is not null, "the mailing details");

        Assert.Equal([UserApi.LoginPath, UserApi.AttributePath], _api.Calls.Select(c => c.Path));
        Assert.Equal(new Dictionary<string, string> { ["token"] = StoredId }, Form(_api.Calls[0]));
        Assert.False(sut.IsNewRegister);
        // The three mailing fields come from the attribute reply, while the 3 comes from the
        // stored record and shows that confirming did not overwrite it.
        Assert.Equal(("林晚", "13800001234", "杭州市西湖区文三路1号", 3), (sut.BaseData!.Addressee, sut.BaseData.Phone, sut.BaseData.Address, sut.BaseData.TimeDews));
        Assert.True(sut.BaseData.IsMailFull());
    }

    /// <summary>
    /// An unreadable confirmation and a server refusal both leave the stored user in place and
    /// DataInit true. They differ afterwards: the mailing details are still fetched after the
    /// unreadable reply, but not after 7003 or 7000.
    /// </summary>
    [Theory]
    [InlineData("not json", true, null)]
    [InlineData("server 7003", false, "用户登录验证失败 - ***7654 - 7003")]
    [InlineData("server 7000", false, "用户登录验证失败 - ***7654 - 7000")]
    public void DataInit_ConfirmationFails_GoesOnWithTheStoredUser(string reply, bool detailsFetched, string? logLine)
    {
        Seed(nameof(PlayerManager), StoredUser);
        // The row's text doubles as the recipe: "server 7003" loses its first seven characters and
        // leaves "7003" as the envelope's code.
        _confirmation = reply == "not json" ? () => ApiStub.Text("not json") : () => ApiStub.Envelope(int.Parse(reply[7..]), "忙");
        var sut = CreateSut();

        Assert.True(Run(() => sut.DataInit(null)));
        // Half a second more of the loop gives the details request time to go out, so its absence
        // in the server rows means something.
        _api.RunFor(_harness, 0.5);

        Assert.Equal(StoredId, sut.BaseData!.Id);
        Assert.Equal(detailsFetched, _api.Calls.Any(c => c.Path == UserApi.AttributePath));
        Assert.Empty(_shell.MessageBoxes);
        if (logLine is not null)
        {
            Assert.Contains(logLine, _harness.Errors);
        }

        // The log may name the user only in masked form: 9876543210987654 appears as ***7654.
        Assert.DoesNotContain(_harness.Errors, e => e.Contains(StoredId, StringComparison.Ordinal));
    }

    // Damaged records whose id can still be read: the old account goes on, nothing is registered.
    [Theory]
    [InlineData($$"""{"id":"{{StoredId}}","code":"AB12""")]
    [InlineData($$"""{"nickname":"晚舟","timeDews":"many","id":"{{StoredId}}"}""")]
    [InlineData($$"""{"timeDews":3,"ID" : "{{StoredId}}","code":["x"]}""")]
    public void DataInit_DamagedRecordWithReadableId_KeepsTheTextAsideAndConfirmsThatId(string stored)
    {
        // The three texts break in different ways: one is cut off in mid-value, one has a word
        // where a number belongs, and one has a list as code, with the id under an upper-case key
        // and a blank before the colon.
        Seed(nameof(PlayerManager), stored);
        var sut = CreateSut();

        Assert.True(Run(() => sut.DataInit(null)));

        Assert.Equal(StoredId, sut.BaseData!.Id);
        Assert.Equal(new Dictionary<string, string> { ["token"] = StoredId }, Form(_api.Calls[0]));
        // A registration is recognised by its appid field, so no request with that field means no
        // new account was made.
        Assert.DoesNotContain(_api.Calls, c => Form(c).ContainsKey("appid"));
        Assert.Empty(_shell.MessageBoxes);
        // The damaged text is kept unchanged under the store's key plus the suffix, so what could
        // not be read is not lost.
        Assert.Equal(stored, SaveStore.Instance.File.Load(nameof(PlayerManager) + SaveStore.DamagedSuffix));
        Assert.DoesNotContain(_harness.Errors, e => e.Contains(StoredId, StringComparison.Ordinal));
    }

    // "True" is what a login reply's boolean id became when it was stored as text.
    [Theory]
    [InlineData("""{"id":"True","code":"AB12CD34"}""")]
    [InlineData("""{"id":"","code":"AB12CD34"}""")]
    [InlineData("""{"id":"Abcdefghijklmn"}""")]
    [InlineData("""{"id":"123456789"}""")]
    [InlineData("""{"id":"98765""")]
    [InlineData("[1,2,3]")]
    public void DataInit_RecordWithoutAServerId_TellsTheUserBeforeRegisteringAndNeverSignsWithIt(string stored)
    {
        Seed(nameof(PlayerManager), stored);
        var sut = CreateSut();

        // Started without waiting for the end, since the task stays open until the message box is
        // answered; Run would pump for a completion that cannot come.
        var init = _harness.Start(() => sut.DataInit(null));
        _api.RunFor(_harness, 1);

        var box = Assert.Single(_shell.MessageBoxes);
        Assert.Equal(PlayerManager.LostUserMessage, box.Message);
        // While the box is open nothing may be sent: registering first would replace the account
        // before the user has been told.
        Assert.Empty(_api.Calls);
        Assert.False(init.IsCompleted);

        // Submitting the box is what releases the waiting DataInit, which then registers.
        box.OnSubmit!();
        _api.RunUntil(_harness, () => init.IsCompleted, "the registration");

        Assert.Equal(NewId, sut.BaseData!.Id);
        // Exactly one request was made and it carries the appid, so the unusable id was never sent
        // for confirmation.
        Assert.Equal(Settings.AppId, Form(Assert.Single(_api.Calls))["appid"]);
        Assert.Equal(stored, SaveStore.Instance.File.Load(nameof(PlayerManager) + SaveStore.DamagedSuffix));
    }

    /// <summary>
    /// Here the whole save file was set aside, so the id has to come from that file's text instead
    /// of from the player key. If it cannot be found there, the user gets the message box and a new
    /// account.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DataInit_SaveFileSetAsideAtThisStart_ReadsTheIdFromItOrTellsTheUser(bool idReadable)
    {
        var setAside = Path.Combine(_harness.DataPath, Settings.DamagedDataFile);
        // The readable case is still not valid JSON: the inner quotes are unescaped and the text
        // stops inside the code. The id can therefore be found only by searching the text, not by
        // parsing it. The other case holds four NUL characters and no id.
        File.WriteAllText(setAside, idReadable
            ? $$"""{"GlobalSettingsManager": "{}", "PlayerManager": "{"nickname":"晚舟","id":"{{StoredId}}","code":"AB"""
            : "\0\0\0\0");
        // Must be set before DataInit starts, because the load looks here for the file that was
        // put aside.
        SaveStore.Instance.SetAsideFilePath = setAside;
        var sut = CreateSut();

        var init = _harness.Start(() => sut.DataInit(null));
        _api.RunFor(_harness, 1);
        if (!idReadable)
        {
            Assert.Single(_shell.MessageBoxes).OnSubmit!();
        }

        _api.RunUntil(_harness, () => init.IsCompleted, "the user load");

        Assert.Equal(idReadable ? StoredId : NewId, sut.BaseData!.Id);
        Assert.Equal(idReadable, _shell.MessageBoxes.Count == 0);
        // The path is cleared by the time the load ends, in both cases, so the same file is not
        // consulted again by a later load.
        Assert.Null(SaveStore.Instance.SetAsideFilePath);
    }

    /// <summary>
    /// Both codes lead to the expiry dialog instead of carrying on with the stored user, which is
    /// what the 7000 and 7003 replies do.
    /// </summary>
    [Theory]
    [InlineData(9001)]
    [InlineData(9003)]
    public void DataInit_ExpiredUserChoosesLogin_WipesTheAccountAndRegistersANewUser(int code)
    {
        Seed(nameof(PlayerManager), StoredUser);
        Seed(nameof(MessageManager), """[{"info":"旧日志"}]""");
        Seed(nameof(GlobalSettingsManager), $$"""{"id":"{{StoredId}}","confirmAgreementTime":"2026-12-01T08:30:00"}""");
        Seed(nameof(TodayLimitManager), "[]");
        // Seeded under a key that neither the store's own wipe nor a callback covers, so it must
        // still exist at the end.
        Seed("UserTaskManager", "[]");
        _confirmation = () => ApiStub.Envelope(code, "临时用户已失效");
        var sut = CreateSut();
        var wipedFeatureStore = 0;
        // Stores outside the fixed set are wiped through this list; the counter shows that the
        // callback ran once.
        sut.OtherStoresToClean.Add(() => wipedFeatureStore++);

        var init = _harness.Start(() => sut.DataInit(null));
        _api.RunUntil(_harness, () => _shell.MessageBoxes.Count > 0, "the expiry dialog");
        // Runs on after the dialog has appeared, so that a second dialog or an early login would
        // have had time to show up.
        _api.RunFor(_harness, 1);

        var box = Assert.Single(_shell.MessageBoxes);
        // One tuple pins the dialog's wording and behaviour together: no automatic submit, no
        // close mark and no closing by a background tap, which leaves the two buttons as the ways
        // out.
        Assert.Equal(
            ("用户提醒", "长时间未活跃，临时用户已失效，是否重新登录？", "登录", "退出重试", 0, false, true, false, false, false),
            (box.Title, box.Message, box.SubmitText, box.CancelText, box.AutoSubmitSeconds, box.ShowCloseMark, box.ShowCancelButton, box.LeftAlignedText, box.CloseOnBackgroundTap, box.White));
        Assert.Null(box.Picture);
        Assert.False(init.IsCompleted);
        Assert.Single(_api.Calls);
        Assert.Contains("临时用户已失效，重新登录询问 - ***7654", _harness.Errors);

        box.OnSubmit!();

        Assert.True(Finish(init));
        // The null nickname shows that the new user starts from the login reply and takes nothing
        // over from the expired record.
        Assert.Equal((NewId, NewCode, null), (sut.BaseData!.Id, sut.BaseData.Code, sut.BaseData.Nickname));
        Assert.True(sut.IsNewRegister);
        Assert.True(sut.IsDataChange);
        // Calls[0] was the confirmation, so Calls[1] is the new registration; it carries the appid
        // and no token of the old user.
        Assert.Equal(new Dictionary<string, string> { ["appid"] = Settings.AppId }, Form(_api.Calls[1]));
        var file = SaveStore.Instance.File;
        // The key is passed as the assertion's message, so a failure names the store that was left
        // behind.
        Assert.All([nameof(MessageManager), nameof(GlobalSettingsManager), nameof(TodayLimitManager)], key => Assert.False(file.KeyExists(key), key));
        Assert.True(file.KeyExists("UserTaskManager"));
        Assert.Equal(1, wipedFeatureStore);
        // Checks the settings object in memory too, since deleting the saved key alone would leave
        // the old agreement time in use.
        Assert.Null(GlobalSettingsManager.Instance.BaseData!.ConfirmAgreementTime);
    }

    /// <summary>
    /// Declining the new login quits once, sends nothing more and keeps the stored id, so the
    /// account is not wiped.
    /// </summary>
    [Fact]
    public void DataInit_ExpiredUserChoosesLeaving_QuitsWithoutANewLogin()
    {
        Seed(nameof(PlayerManager), StoredUser);
        _confirmation = () => ApiStub.Envelope(9001, "临时用户已失效");
        var sut = CreateSut();
        var quits = 0;
        // Replaces the real quit with a counter; otherwise the call would try to end the process
        // that runs the tests.
        sut.QuitApplication = () => quits++;

        var init = _harness.Start(() => sut.DataInit(null));
        _api.RunUntil(_harness, () => _shell.MessageBoxes.Count > 0, "the expiry dialog");
        _shell.MessageBoxes[0].OnCancel!();
        _api.RunFor(_harness, 1);

        Assert.Equal(1, quits);
        // The task is left pending after the quit, so whatever awaits DataInit does not go on with
        // an expired user.
        Assert.False(init.IsCompleted);
        Assert.Single(_api.Calls);
        Assert.Equal(StoredId, sut.BaseData!.Id);
    }

    /// <summary>
    /// No type takes both groups, "NotMonth" only the balances and "Month" only the ranks, while
    /// the creation time is taken in all three rows.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData("NotMonth", true, false)]
    [InlineData("Month", false, true)]
    public void SyncRemoteData_DataType_TakesItsGroupOfKeysAndTheRegistrationDate(string? dataType, bool balances, bool ranks)
    {
        // Whole seconds, so the value survives the trip through a millisecond stamp unchanged.
        var created = new DateTime(2026, 11, 3, 10, 20, 30);
        // The balances are numbered 1 to 14 and the ranks 15 to 19, so two swapped members would
        // show. The wish count "14" and the flag "True" arrive as text and must still be read.
        _routes[UserApi.GameDataPath] = _ => ApiStub.Envelope(6000, recordsJson: $$"""
            {"bonus":1,"bonusFree":2,"health":3,"timeDew":4,"timePrana":5,"power":6,"bonusFragment":7,"redCarp":8,
             "greenCarp":9,"exploreTimes":10,"runProgress":11,"runScore":12,"keepDays":13,"timeWish":"14",
             "lastTsRewardIssued":true,"isBindWx":"True","nickname":"青禾",
             "currentRank":15,"lastRank":16,"gmTimeSeed":17,"timeSeedHistory":18,"cmTimeSeed":19,
             "createTime":{{TimeTools.DateTime2MilliStamp(created)}}}
            """);
        var sut = LoadedUser();
        // The stored user holds 3, which would spoil the expected row of zeros when the balances
        // are not taken.
        sut.BaseData!.TimeDews = 0;

        Assert.True(Run(() => sut.SyncRemoteData(true, dataType)));

        var user = sut.BaseData!;
        // Listed in the order of the numbers in the reply; a reordering here has to be made there
        // too.
        int[] balanceValues = [user.Bonus, user.BonusFree, user.Health, user.TimeDews, user.TimePrana, user.Power, user.BonusFragment, user.RedCarp, user.GreenCarp, user.ExploreTimes, user.RunProgress, user.RunScore, user.KeepDays, user.TimeWish];
        Assert.Equal(balances ? Enumerable.Range(1, 14) : Enumerable.Repeat(0, 14), balanceValues);
        // If the balances are skipped, the nickname stays with the stored user as well, because it
        // belongs to that group.
        Assert.Equal((balances, balances, balances ? "青禾" : "晚舟"), (user.IsLastTsRewardIssued, user.IsBindWx, user.Nickname));
        int[] rankValues = [user.CurrentMonthRank, user.LastMonthRank, user.GlobalTotalTimeSeed, user.TimeSeedHistory, user.MyCurrentMonthTimeSeed];
        Assert.Equal(ranks ? Enumerable.Range(15, 5) : Enumerable.Repeat(0, 5), rankValues);
        Assert.Equal(created, user.CreateTime);
        Assert.Equal(dataType, _api.Calls[0].Query.SingleOrDefault(p => p.Key == "dataType").Value);
        Assert.True(sut.IsDataChange);
        Assert.Equal(1, _refreshes);
    }

    [Theory]
    [InlineData(""" "nickname":"  ", """)]
    [InlineData(""" "nickname":null, """)]
    [InlineData("")]
    public void SyncRemoteDataNotMonth_BlankOrMissingNickname_KeepsTheStoredOne(string nicknameMember)
    {
        // Each nickname fragment brings its own trailing comma, so the empty row yields
        // {"timeDew":9}. The 9 replacing the stored 3 proves that the rest of the reply was
        // applied.
        _routes[UserApi.GameDataPath] = _ => ApiStub.Envelope(6000, recordsJson: "{" + nicknameMember + "\"timeDew\":9}");
        var sut = LoadedUser();

        Assert.True(Run(() => sut.SyncRemoteDataNotMonth(false)));

        Assert.Equal(("晚舟", 9), (sut.BaseData!.Nickname, sut.BaseData.TimeDews));
        Assert.Equal("NotMonth", Assert.Single(_api.Calls[0].Query, p => p.Key == "dataType").Value);
    }

    // A reply that does not fit changes nothing at all, not even the members read before the bad one.
    [Theory]
    [InlineData("""{"bonus":5,"bonusFree":"好多","health":80}""", "bonusFree")]
    [InlineData("""{"bonus":5,"timeDew":99999999999}""", "timeDew")]
    [InlineData("""{"bonus":5,"isBindWx":3}""", "isBindWx")]
    [InlineData("""[1,2]""", "expected an object")]
    public void SyncRemoteData_UnreadableReply_ChangesNothingAndNamesTheFault(string records, string named)
    {
        // In the object rows a valid bonus of 5 stands before the bad member, such as a timeDew of
        // 99999999999, which is beyond the int range. Assigning members while reading would leave
        // that 5 behind.
        _routes[UserApi.GameDataPath] = _ => ApiStub.Envelope(6000, recordsJson: records);
        var sut = LoadedUser();
        // Lowered first, so a raised flag afterwards could only come from the sync.
        sut.IsDataChange = false;

        Assert.False(Run(() => sut.SyncRemoteData(false)));

        Assert.Equal((0, 3), (sut.BaseData!.Bonus, sut.BaseData.TimeDews));
        Assert.False(sut.IsDataChange);
        Assert.Equal(0, _refreshes);
        var toast = Assert.Single(_shell.Toasts);
        // The log must name the offending member, or the expected shape when the whole payload is
        // of the wrong kind.
        Assert.Contains(named, toast.ErrorLog, StringComparison.Ordinal);
        Assert.StartsWith("URI:" + UserApi.GameDataPath, toast.ErrorLog, StringComparison.Ordinal);
    }

    [Fact]
    public void SyncRemoteData_FailedReply_ChangesNothing()
    {
        // Refused by the server, not unreadable: the balance of 3, the change flag and the refresh
        // count must all stay as they were.
        _routes[UserApi.GameDataPath] = _ => ApiStub.Envelope(7003, "no");
        var sut = LoadedUser();
        sut.IsDataChange = false;

        Assert.False(Run(() => sut.SyncRemoteData(true)));

        Assert.Equal(3, sut.BaseData!.TimeDews);
        Assert.False(sut.IsDataChange);
        Assert.Equal(0, _refreshes);
    }

    /// <summary>
    /// A number written as text, "7", is accepted. If greenCarp is unreadable or missing, the valid
    /// redCarp of 4 is dropped too, so the two counters cannot drift apart.
    /// </summary>
    [Theory]
    [InlineData("""{"redCarp":4,"greenCarp":"7"}""", true, 4, 7)]
    [InlineData("""{"redCarp":4,"greenCarp":"七"}""", false, 0, 0)]
    [InlineData("""{"redCarp":4}""", false, 0, 0)]
    public void SyncCarpCount_Reply_TakesBothCountersOrNeither(string records, bool answer, int red, int green)
    {
        _routes[CatchApi.CarpSyncPath] = _ => ApiStub.Envelope(6000, recordsJson: records);
        var sut = LoadedUser();

        Assert.Equal(answer, Run(() => sut.SyncCarpCount()));

        Assert.Equal((red, green), (sut.BaseData!.RedCarp, sut.BaseData.GreenCarp));
        Assert.Equal(answer ? 0 : 1, _shell.Toasts.Count(t => t.Message == "应用可能不是最新版本，响应解析错误"));
    }

    /// <summary>
    /// A line is written only for rows that name an activity; an empty or null name changes the
    /// balance silently. Amounts may be negative: -2 takes the stored 3 timeDews down to 1.
    /// </summary>
    [Theory]
    [InlineData("Power", 3, "专注", "在专注时，获得3枚岚客勋章，天道酬勤，每一点积累都是岚客的荣耀")]
    [InlineData("BonusFragment", 2, "专注", "在专注时，获得2枚玉符碎片，可用于合成岚客玉符")]
    [InlineData("TimePrana", 4, "开福袋", "在开福袋时好运相伴获得4枚时光金币")]
    [InlineData("TimeDew", 5, "收获小花", "在收获小花时获得5枚时光晶石")]
    [InlineData("Bonus", 1, "挑战完成", "在挑战完成时好运相伴获得1枚岚客玉符")]
    [InlineData("TimeSeed", 6, "公益", "在公益时获得6枚时光火种")]
    [InlineData("TimeDew", -2, "", null)]
    [InlineData("Bonus", 2, null, null)]
    public void AddBalance_Credit_ChangesTheBalanceAndWritesTheActivityLine(string balance, int amount, string? doSomething, string? line)
    {
        var sut = LoadedUser();
        // Fixes the otherwise random phrase so that whole lines can be compared. The TimePrana and
        // Bonus lines contain it, the other balances' lines do not.
        sut.RandomRewardTip = () => "好运相伴";
        var (add, read) = Balance(sut, balance);
        var before = read(sut.BaseData!);

        add(amount, doSomething);

        Assert.Equal(before + amount, read(sut.BaseData!));
        Assert.True(sut.IsDataChange);
        // The prefix is the one for a user without a creation time, which the stored record lacks;
        // with a creation time the line starts with a day number instead.
        Assert.Equal(line is null ? [] : ["【时光元年】<b>晚舟 </b>" + line], MessageManager.Instance.GetMessageTop37());
    }

    /// <summary>
    /// Crediting 6 to a month count of 40 gives 46 within the same month but 6 after a change of
    /// month, since the old count is dropped first. The global total goes from 100 to 106 either
    /// way.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 106)]
    [InlineData(true, 40, 106)]
    public void AddTimeSeed_Month_StartsANewMonthsCountFirst(bool sameMonth, int monthBefore, int global)
    {
        var sut = LoadedUser();
        var now = TimeTools.GetSystemTime();
        sut.BaseData!.CurrentStatisticalMonth = sameMonth ? now.AddDays(-3) : now.AddMonths(-1);
        sut.BaseData.MyCurrentMonthTimeSeed = 40;
        sut.BaseData.GlobalTotalTimeSeed = 100;

        sut.AddTimeSeed(6, null);

        Assert.Equal((monthBefore + 6, global), (sut.BaseData.MyCurrentMonthTimeSeed, sut.BaseData.GlobalTotalTimeSeed));
        Assert.True(TimeTools.IsSimilarMonth(now, sut.BaseData.CurrentStatisticalMonth!.Value));
        // The recorded month moves to the present only when the month has changed; within the
        // month the earlier date is kept.
        Assert.Equal(sameMonth ? now.AddDays(-3) : now, sut.BaseData.CurrentStatisticalMonth);
    }

    /// <summary>
    /// The method takes just the activity's name and no amount, so one call is worth one wish.
    /// </summary>
    [Fact]
    public void AddTimeWish_AnyCredit_AddsExactlyOneWish()
    {
        var sut = LoadedUser();
        sut.RandomRewardTip = () => "福至心灵";

        Assert.True(sut.AddTimeWish("翻牌"));

        Assert.Equal(1, sut.BaseData!.TimeWish);
        Assert.Equal(["【时光元年】<b>晚舟 </b>在翻牌时福至心灵获得1张时光心愿"], MessageManager.Instance.GetMessageTop37());
    }

    /// <summary>
    /// The balance may go down to exactly zero: 5 of 5 is allowed, while 5 of 4 is refused and
    /// leaves the 4 untouched and the change flag down.
    /// </summary>
    [Theory]
    [InlineData(4, 5, false, 4)]
    [InlineData(5, 5, true, 0)]
    [InlineData(9, 2, true, 7)]
    public void SubTimeDew_Held_TakesOnlyWhenEnough(int held, int taken, bool answer, int left)
    {
        var sut = LoadedUser();
        sut.BaseData!.TimeDews = held;
        sut.IsDataChange = false;

        Assert.Equal(answer, sut.SubTimeDew(taken));

        Assert.Equal(left, sut.BaseData.TimeDews);
        Assert.Equal(answer, sut.IsDataChange);
        Assert.Empty(_api.Calls);
    }

    /// <summary>
    /// In contrast to SubTimeDew there is no look at what is held: 0 minus 2 gives -2 and the
    /// answer is true.
    /// </summary>
    [Fact]
    public void SubTimeWish_MoreThanHeld_LowersWithoutCheck()
    {
        var sut = LoadedUser();

        Assert.True(sut.SubTimeWish(2));

        Assert.Equal(-2, sut.BaseData!.TimeWish);
    }

    [Fact]
    public void DataClean_ListedStores_AreWipedEvenWhenOneWipeFails()
    {
        // "YardManager" is wiped only through the callback added below, and
        // "CoreRewardConfigManager" is reached by nothing here, so it must survive.
        foreach (var key in new[] { nameof(PlayerManager), nameof(MessageManager), nameof(GlobalSettingsManager), nameof(TodayLimitManager), "YardManager", "CoreRewardConfigManager" })
        {
            Seed(key, key == nameof(PlayerManager) ? StoredUser : "[]");
        }

        var sut = CreateSut();
        var wiped = new List<string>();
        // The failing callback comes first on purpose: the second one runs only if the exception
        // is caught per store and logged.
        sut.OtherStoresToClean.Add(() => throw new InvalidOperationException("wipe failed"));
        sut.OtherStoresToClean.Add(() =>
        {
            SaveStore.Instance.DeleteKey("YardManager");
            wiped.Add("YardManager");
        });

        sut.DataClean();

        var file = SaveStore.Instance.File;
        Assert.All(
            [nameof(PlayerManager), nameof(MessageManager), nameof(GlobalSettingsManager), nameof(TodayLimitManager), "YardManager"],
            key => Assert.False(file.KeyExists(key), key));
        Assert.True(file.KeyExists("CoreRewardConfigManager"));
        Assert.Equal(["YardManager"], wiped);
        Assert.Contains(_harness.Errors, e => e.Contains("wipe failed", StringComparison.Ordinal));
        // The wipe has to reach the loaded objects too, or the old user could be saved again from
        // memory.
        Assert.Null(sut.BaseData!.Id);
        Assert.Empty(MessageManager.Instance.BaseData!);
    }

    /// <summary>
    /// Links between singletons: requests take the user and channel, and log lines the age and
    /// name, from whatever the stores hold when they are made.
    /// </summary>
    [Fact]
    public void Init_LoadedUserAndSettings_RequestsCarryTheUserAndChannelAndLogLinesTheAgeAndName()
    {
        var sut = LoadedUser();
        // Created two days ago reads as the third day, since the day of creation counts as day
        // one.
        sut.BaseData!.CreateTime = TimeTools.GetSystemTime().AddDays(-2);
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings { InstallChannel = "huawei" };

        Run(() => sut.SyncCarpCount());
        MessageManager.Instance.AddMessage("开始专注", true);

        var call = Assert.Single(_api.Calls);
        // The query carries the id without its first five characters: 9876543210987654 becomes
        // 43210987654.
        Assert.Equal(StoredId[5..], Assert.Single(call.Query, p => p.Key == "u").Value);
        Assert.Equal("huawei", call.Header("hc"));
        Assert.Equal(["【第3天】<b>晚舟 </b>开始专注"], MessageManager.Instance.GetMessageTop37());
        Assert.True(GlobalTempSpace.Instance.IsRegisterName());
    }

    [Fact]
    public void Init_NoUserYet_RequestsCarryNeitherUserNorChannel()
    {
        // Called for its effect alone: the store exists but no user is loaded, and the settings
        // set next have no channel. Both values must then be left out of the request.
        CreateSut();
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings();

        Run(() => OrvioRequest.Get<JsonElement>("/core/mate", RequestOptions.Quiet));

        var call = Assert.Single(_api.Calls);
        Assert.DoesNotContain(call.Query, p => p.Key == "u");
        Assert.Null(call.Header("hc"));
        Assert.False(GlobalTempSpace.Instance.IsRegisterName());
    }

    /// <summary>
    /// Lets theory rows name a balance by text and get the method that credits it together with the
    /// getter that reads it back. A misspelt name throws instead of testing nothing.
    /// </summary>
    private static (Action<int, string?> Add, Func<PlayerDomain, int> Read) Balance(PlayerManager sut, string balance) => balance switch
    {
        "Power" => (sut.AddPower, u => u.Power),
        "BonusFragment" => (sut.AddBonusFragment, u => u.BonusFragment),
        "TimePrana" => (sut.AddTimePrana, u => u.TimePrana),
        "TimeDew" => (sut.AddTimeDew, u => u.TimeDews),
        "Bonus" => (sut.AddBonus, u => u.Bonus),
        "TimeSeed" => (sut.AddTimeSeed, u => u.MyCurrentMonthTimeSeed),
        _ => throw new ArgumentOutOfRangeException(nameof(balance)),
    };

    /// <summary>
    /// ToDictionary throws on a repeated key, so a form field that was sent twice fails the test.
    /// </summary>
    private static Dictionary<string, string> Form(ApiCall call) =>
        ApiCall.Pairs(call.BodyText).ToDictionary(p => p.Key, p => p.Value);

    /// <summary>
    /// Writes straight to the save file, past the managers, so the text may be damaged. It asserts
    /// success, because a failed write would look like a first start.
    /// </summary>
    private static void Seed(string key, string value) => Assert.True(SaveStore.Instance.File.Save(key, value).Succeeded);

    /// <summary>
    /// One path serves both purposes: a form with a token is a confirmation, anything else a
    /// registration that is answered with the new user.
    /// </summary>
    private HttpResponseMessage Login(ApiCall call) =>
        Form(call).ContainsKey("token") ? _confirmation() : ApiStub.Envelope(6000, recordsJson: $$"""{"id":"{{NewId}}","code":"{{NewCode}}","createTime":1798333200000}""");

    private T Run<T>(Func<Task<T>> work) => Finish(_harness.Start(work));

    /// <summary>
    /// Waits by pumping the loop, so GetResult is called on a completed task and does not block; a
    /// failure comes out as its own exception, not wrapped in an AggregateException.
    /// </summary>
    private T Finish<T>(Task<T> task)
    {
        _api.RunUntil(_harness, () => task.IsCompleted, "the store's answer");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Puts the stored user in place without DataInit, so no login request is recorded and Calls[0]
    /// is the test's own request.
    /// </summary>
    private PlayerManager LoadedUser()
    {
        var sut = CreateSut();
        sut.BaseData = JsonSerializer.Deserialize<PlayerDomain>(StoredUser, JsonSettings.IgnoreJsonSettings);
        return sut;
    }

    private static PlayerManager CreateSut() => PlayerManager.Instance;
}
