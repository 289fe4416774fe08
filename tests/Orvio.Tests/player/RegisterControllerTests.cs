/*
 * Drives the nickname registration popup through its input field and button, with the server
 * replaced by the bed's stub. CreateSut opens the popup and hands it an end action that counts
 * into _ends; TypeName and Submit then act as the user, and Updates reads back what reached the
 * server. The tests follow one attempt to its outcome: refused before sending, refused by the
 * server, or accepted, which stores the name, runs the end action, closes the popup and sends the
 * reports. CreateSut has to come first, because it sets _shell and puts the popup on the stage.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Player;

public sealed class RegisterControllerTests : IDisposable
{
    private readonly PlayerTestBed _bed = new();
    /// <summary>
    /// Null until CreateSut runs. Toasts are read from here and not from the bed's Shell, because
    /// CreateSut installs a newer recorder after the bed's own.
    /// </summary>
    private RecordingShell _shell = null!;
    /// <summary>
    /// How often the end action ran; 1 after an accepted name, 0 while the popup stays open.
    /// </summary>
    private int _ends;

    public void Dispose() => _bed.Dispose();

    // typed, what the server gets (null: refused here, nothing sent)
    [Theory]
    [InlineData("", null)]
    [InlineData("    ", null)]
    [InlineData("  小鱼  ", "小鱼")]
    [InlineData("Li Lei", "Li Lei")]
    [InlineData("一二三四五六七八九十多", "一二三四五六七八九十")]
    [InlineData("abcdefghijklmnopqrstuvw", "abcdefghijklmnopqrst")]
    [InlineData("岚客a<b>", "岚客a<b>")]
    public void RegisterName_TypedName_IsRefusedOrSentTrimmedWithinTheLimit(string typed, string? sent)
    {
        var sut = CreateSut();
        TypeName(typed);

        Submit();

        // The two long rows show how the limit is measured: eleven Chinese characters are cut to
        // ten and 23 Latin letters to twenty, so a Chinese character weighs as much as two
        // letters. Inner spaces and angle brackets are sent as typed.
        var updates = Updates();
        if (sent is null)
        {
            Assert.Empty(updates);
            var toast = Assert.Single(_shell.Toasts);
            Assert.Equal((NotificationLevel.Alert, RegisterController.BlankTip, 3f), (toast.Level, toast.Message, toast.DurationSeconds));
            // A blank name must leave the popup open and the nickname unset, so that the user can
            // still enter one.
            Assert.False(sut.Popup!.IsClosing);
            Assert.Equal(0, _ends);
            Assert.Null(PlayerManager.Instance.GetNickname());
        }
        else
        {
            Assert.Equal([sent], updates);
            Assert.Equal(sent, PlayerManager.Instance.GetNickname());
            Assert.Equal(1, _ends);
            Assert.True(sut.Popup!.IsClosing);
            Assert.Empty(_shell.Toasts);
        }
    }

    [Fact]
    public void RegisterName_Accepted_StoresTheNameBeforeTheEndActionRunsOnceAndRedrawsTheUser()
    {
        var sut = CreateSut();
        // Both values are captured inside the end action, because the order of steps can't be seen
        // afterwards. closingAtEnd starts as true so that an action that never ran would fail the
        // check below.
        string? nicknameAtEnd = null;
        var closingAtEnd = true;
        // This second DataInit replaces the action given by CreateSut; if both were kept, _ends
        // would reach 2.
        _bed.Harness.Run(() => sut.DataInit(() =>
        {
            _ends++;
            nicknameAtEnd = PlayerManager.Instance.GetNickname();
            closingAtEnd = sut.Popup!.IsClosing;
        }));
        var refreshes = 0;
        void Count() => refreshes++;
        // The event is static, so the handler is taken off again below; otherwise it would stay
        // subscribed after this test.
        Orvio.Core.EventHandler.UserInfoRefresh += Count;
        TypeName("小鱼");

        Submit();
        // One more second lets the closing popup leave the stage, which the TryFind check needs,
        // and gives a second end action or refresh time to show up.
        _bed.Api.RunFor(_bed.Harness, 1);

        Orvio.Core.EventHandler.UserInfoRefresh -= Count;
        Assert.Equal(1, _ends);
        Assert.Equal("小鱼", nicknameAtEnd);
        Assert.False(closingAtEnd);
        Assert.Equal(1, refreshes);
        Assert.True(PlayerManager.Instance.IsRegisterName());
        Assert.Null(_bed.Harness.TryFind(RegisterTemplate.Name));
    }

    [Fact]
    public void RegisterName_EndActionFails_ThePopupStillClosesAndTheRegistrationIsReported()
    {
        var sut = CreateSut();
        // The end action throws after the server has accepted the name. The error must land in the
        // harness's error list without stopping the close or the registration report.
        _bed.Harness.Run(() => sut.DataInit(() => throw new InvalidOperationException("onboarding broke")));
        TypeName("小鱼");

        Submit();

        Assert.True(sut.Popup!.IsClosing);
        Assert.Equal("小鱼", PlayerManager.Instance.GetNickname());
        Assert.Equal(1, _bed.Harness.Services.FakeAttribution.RegisterReports);
        Assert.Contains(_bed.Harness.Errors, e => e.Contains("onboarding broke", StringComparison.Ordinal));
    }

    [Fact]
    public void RegisterName_ServerRefuses_KeepsThePopupWithTheServersMessageAndLetsTheUserTryAgain()
    {
        var sut = CreateSut();
        _bed.Api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(7000, "昵称已被占用"));
        TypeName("小鱼");

        Submit();

        // Two toasts in this order: the warning carrying the server's message, then the
        // controller's own alert.
        Assert.Equal(
            [(NotificationLevel.Warning, "昵称已被占用"), (NotificationLevel.Alert, RegisterController.FailureTip)],
            _shell.Toasts.Select(t => (t.Level, t.Message)));
        Assert.False(sut.Popup!.IsClosing);
        Assert.Equal(0, _ends);
        Assert.Null(PlayerManager.Instance.GetNickname());

        _bed.Api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(6000));
        // The name is not typed again, so this also proves that the input field kept its text
        // after the refusal. Updates then counts both attempts, the refused one included.
        Submit();

        Assert.Equal(2, Updates().Count);
        Assert.Equal(1, _ends);
        Assert.Equal("小鱼", PlayerManager.Instance.GetNickname());
    }

    [Fact]
    public void RegisterName_TappedAgainWhileTheRequestRuns_SendsOnceAndEndsOnce()
    {
        CreateSut();
        // An answer that is completed by hand keeps the request open for as long as the test
        // needs.
        var answer = new TaskCompletionSource<HttpResponseMessage>();
        _bed.Api.Respond = (_, _) => answer.Task;
        TypeName("小鱼");

        _bed.Harness.Tap("RegisterButton");
        // The request must be out before the further taps; otherwise they would not test the guard
        // against a second send while one is running.
        _bed.Api.RunUntil(_bed.Harness, () => Updates().Count == 1, "the registration sent");
        _bed.Harness.Tap("RegisterButton");
        _bed.Harness.Tap("RegisterButton");
        answer.SetResult(ApiStub.Envelope(6000));
        _bed.Api.RunUntil(_bed.Harness, () => _ends > 0, "the end action");
        // Runs on for a second so that a queued duplicate would have time to appear before the
        // counts are checked.
        _bed.Api.RunFor(_bed.Harness, 1);

        Assert.Single(Updates());
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void RegisterName_Accepted_ReportsTheRegistrationAndDayActiveAtOnceAndUserRegister3SecondsLater()
    {
        CreateSut();
        var attribution = _bed.Harness.Services.FakeAttribution;
        var analytics = _bed.Harness.Services.FakeAnalytics;
        TypeName("小鱼");

        _bed.Harness.Tap("RegisterButton");
        // Stops at the first effect point, which makes that moment the zero for the delay measured
        // below.
        _bed.Api.RunUntil(_bed.Harness, () => attribution.EffectPoints.Count > 0, "the first report");

        var hash = UserIdHash.Of(PlayerTestBed.UserId);
        Assert.Equal(1, attribution.RegisterReports);
        var dayActive = Assert.Single(attribution.EffectPoints);
        Assert.Equal((RegisterController.DayActiveEvent, 1L, hash), (dayActive.Name, dayActive.Value, dayActive.Extras["userid"]));
        Assert.Equal([RegisterController.DayActiveEvent], analytics.Events.Select(e => e.Name));

        // The popup is long gone when the second report falls due.
        _bed.Api.RunFor(_bed.Harness, 2.9);
        // At 2.9 seconds there is still one effect point; the next 0.2 seconds pass the 3 second
        // mark and bring the second. The popup is already gone by then, so the delayed report must
        // not depend on it being alive.
        Assert.Single(attribution.EffectPoints);
        Assert.Null(_bed.Harness.TryFind(RegisterTemplate.Name));
        _bed.Api.RunFor(_bed.Harness, 0.2);

        Assert.Equal([RegisterController.DayActiveEvent, RegisterController.UserRegisterEvent], attribution.EffectPoints.Select(e => e.Name));
        Assert.Equal((1L, hash), (attribution.EffectPoints[1].Value, attribution.EffectPoints[1].Extras["userid"]));
        Assert.Equal([RegisterController.DayActiveEvent, RegisterController.UserRegisterEvent], analytics.Events.Select(e => e.Name));
        Assert.Equal(hash, analytics.Events[1].Extras["userid"]);
        Assert.Equal(1, attribution.RegisterReports);
    }

    [Fact]
    public void RegisterName_Refused_ReportsNothing()
    {
        CreateSut();
        _bed.Api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(7000, "昵称已被占用"));
        TypeName("小鱼");

        Submit();
        // Four seconds reach past the 3 second delay, so a late report would be caught as well.
        _bed.Api.RunFor(_bed.Harness, 4);

        Assert.Equal(0, _bed.Harness.Services.FakeAttribution.RegisterReports);
        Assert.Empty(_bed.Harness.Services.FakeAttribution.EffectPoints);
        Assert.Empty(_bed.Harness.Services.FakeAnalytics.Events);
    }

    /// <summary>
    /// The names sent so far, in call order, taken from the request bodies. Single throws if a body
    /// lacks the name key or holds it twice, so a malformed request fails the test here.
    /// </summary>
    private List<string> Updates() =>
        [.. _bed.Api.Calls.Where(c => c.Path == PlayerApi.NicknamePath)
            .Select(c => ApiCall.Pairs(c.BodyText).Single(p => p.Key == PlayerApi.UsernameKey).Value)];

    /// <summary>
    /// The tap gives the field the focus that typing needs. An empty text skips the typing and
    /// leaves the field as it was.
    /// </summary>
    private void TypeName(string typed)
    {
        _bed.Harness.Tap("Username");
        if (typed.Length > 0)
        {
            _bed.Harness.Type(typed);
        }
    }

    // Taps the button and runs until the reply (if one was asked for) has been handled.
    private void Submit()
    {
        // Counting before the tap makes the comparison below work on a retry too, when earlier
        // calls are already recorded. A refused blank name sends nothing and so skips the second
        // wait.
        var sent = Updates().Count;
        _bed.Harness.Tap("RegisterButton");
        _bed.Api.RunFor(_bed.Harness, 0.5);
        if (Updates().Count > sent)
        {
            _bed.Api.RunFor(_bed.Harness, 0.5);
        }
    }

    /// <summary>
    /// Opens the popup and returns its controller. The recording shell must be installed after
    /// ShellBootstrap, so that the recorder is the one left in place and toasts end up in _shell.
    /// The half second afterwards lets the popup open before a test taps on it.
    /// </summary>
    private RegisterController CreateSut()
    {
        RegisterController? sut = null;
        _bed.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            _shell = RecordingShell.Install();
            var page = GlobalPrefabManager.Instance.OpenPage(RegisterTemplate.Create());
            sut = page.GetComponent<RegisterController>()!;
            sut.DataInit(() => _ends++);
        });
        _bed.Harness.RunFor(0.5);
        return sut!;
    }
}
