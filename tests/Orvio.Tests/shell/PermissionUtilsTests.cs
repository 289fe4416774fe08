/*
 * Checks PermissionUtils from the request to its toast and action, both when asked directly and
 * through a banner. The harness's fake service supplies the answers and keeps the requests,
 * RecordingShell collects the toasts, and _calls collects the actions that ran. A test prepares
 * the answer, makes the call, usually steps a frame so that the answer arrives, and compares all
 * three records.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class PermissionUtilsTests : IDisposable
{
    private const string Phone = PermissionUtils.PhoneStatePermission;

    private readonly EngineHarness _harness = new();
    private readonly RecordingShell _shell;
    private readonly List<string> _calls = [];

    public PermissionUtilsTests()
    {
        // Field initialisers run before the constructor body, so the harness already exists when
        // the shell is installed.
        _shell = RecordingShell.Install();
        PermissionNotificationTemplate.Register();
    }

    private FakePermissionService Permissions => _harness.Services.FakePermissions;

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(false, false, PermissionAnswer.Granted, "success", "Success:授权成功")]
    [InlineData(false, false, PermissionAnswer.Denied, "failure", "Warning:授权失败")]
    [InlineData(false, false, PermissionAnswer.DeniedForGood, "failure", "")]
    [InlineData(true, true, PermissionAnswer.Granted, "success", "Success:授权成功")]
    [InlineData(true, true, PermissionAnswer.Denied, "failure", "Warning:授权失败")]
    public void GrantPermission_Asked_AnswersWithItsToastAndAction(bool granted, bool force, PermissionAnswer answer, string action, string toast)
    {
        Grant(granted);
        // Must be set before the call, since the fake service picks its answer up when asked.
        Permissions.NextAnswer = answer;

        PermissionUtils.GrantPermission(Phone, "申请电话状态通知权限", "获得此权限后可自动暂停背景音乐", Record("success"), Record("failure"), force);

        // Answered on the next frame, never inside the call.
        Assert.Empty(_calls);
        _harness.Step();

        // The rows with an existing grant are forced, so the user is asked even then. Exactly one
        // request must go out, with title and text unchanged.
        Assert.Equal([(Phone, "申请电话状态通知权限", "获得此权限后可自动暂停背景音乐")], Permissions.Requests);
        Assert.Equal([action], _calls);
        // A denial for good runs the failure action but shows no toast, unlike a plain denial.
        Assert.Equal(toast, Toasts());
        Assert.All(_shell.Toasts, t => Assert.Equal(3f, t.DurationSeconds));
    }

    [Fact]
    public void GrantPermission_AlreadyGrantedNotForced_RunsTheSuccessAtOnceWithoutAsking()
    {
        Grant(true);

        PermissionUtils.GrantPermission(Phone, "t", "m", Record("success"), Record("failure"), false);

        // No frame is stepped here: with the grant in place and no force, the action runs inside
        // the call and neither a request nor a toast follows.
        Assert.Equal(["success"], _calls);
        Assert.Empty(Permissions.Requests);
        Assert.Empty(_shell.Toasts);
        Assert.Contains(_harness.LogLines, l => l.Type == LogType.Log && l.Message == "User already granted all these permissions: " + Phone);
    }

    [Fact]
    public void GrantPermission_UserStillDeciding_RunsNothingUntilTheAnswer()
    {
        Permissions.AnswerAtOnce = false;

        PermissionUtils.GrantPermission(Phone, "t", "m", Record("success"), Record("failure"), false);
        // Waiting must not count as a refusal, so five seconds without an answer run neither
        // action.
        _harness.RunFor(5);
        Assert.Empty(_calls);

        Permissions.Answer(PermissionAnswer.Granted);
        _harness.Step();

        Assert.Equal(["success"], _calls);
        Assert.Equal("Success:授权成功", Toasts());
    }

    [Theory]
    [InlineData(PermissionAnswer.Granted, "callback", "Success:授权成功")]
    [InlineData(PermissionAnswer.Denied, "", "Warning:授权失败,Alert:无授权时，继续操作将没有太多意义...")]
    [InlineData(PermissionAnswer.DeniedForGood, "", "Alert:无授权时，继续操作将没有太多意义...")]
    public void GrantAlarmReadWrite_Answered_RunsTheCallbackOnlyOnAGrant(PermissionAnswer answer, string calls, string toasts)
    {
        Permissions.NextAnswer = answer;

        PermissionUtils.GrantAlarmReadWrite(Record("callback"));
        _harness.Step();

        // This request goes out with an empty title and text.
        Assert.Equal([("com.android.alarm.permission.SET_ALARM", string.Empty, string.Empty)], Permissions.Requests);
        Assert.Equal(calls, string.Join(",", _calls));
        // The order counts: a plain denial first gives its warning and then the alert, while a
        // denial for good gives only the alert.
        Assert.Equal(toasts, Toasts());
    }

    [Fact]
    public void NotifyGrantPermission_ButtonTapped_AsksWithTheRationaleAndAnswers()
    {
        var anchor = Anchor();

        PermissionUtils.NotifyGrantPermission("启用接打电话时自动暂停背景音功能", "启用", Phone, "申请电话状态通知权限", "说明", Record("close"), Record("success"), anchor, Record("failure"), false);
        _harness.RunFor(0.5);
        var banner = anchor.GetComponentInChildren<PermissionNotification>()!;
        Assert.Equal("启用接打电话时自动暂停背景音功能", banner.MessageLabel.PlainText);
        Assert.Equal("启用", banner.ActionText.PlainText);
        // Showing the banner asks for nothing; the request goes out only when its button is
        // tapped.
        Assert.Empty(Permissions.Requests);

        _harness.Tap(PermissionNotificationTemplate.ActionButtonName);
        _harness.Step();

        Assert.Equal([(Phone, "申请电话状态通知权限", "说明")], Permissions.Requests);
        Assert.Equal(["success"], _calls);
        Assert.Equal("Success:授权成功", Toasts());
    }

    [Fact]
    public void NotifyWithCallback_ButtonTapped_RunsTheActionWithoutAsking()
    {
        var anchor = Anchor();

        PermissionUtils.NotifyWithCallback("去启用每日约定提醒功能？", "启用", Record("open settings"), Record("close"), anchor);
        _harness.RunFor(0.5);
        // The action runs during the tap, so no further frame is needed before checking.
        _harness.Tap(PermissionNotificationTemplate.ActionButtonName);

        Assert.Equal(["open settings"], _calls);
        Assert.Empty(Permissions.Requests);
    }

    [Fact]
    public void NotifyWithCallback_TemplateNotRegistered_LogsAndLeavesNoPlaceholder()
    {
        // Replaces the template registered in the constructor with one that builds nothing, so the
        // opened page has no PermissionNotification on it.
        GlobalPrefabManager.Instance.Register(GlobalPrefabEnum.PermissionNotificationPrefab, new Template("Bare", _ => { }));
        var anchor = Anchor();

        PermissionUtils.NotifyWithCallback("去启用每日约定提醒功能？", "启用", Record("open settings"), null, anchor);
        _harness.Step();

        // The page opened under the anchor has to be removed again, and the problem logged exactly
        // once.
        Assert.Empty(anchor.Children);
        Assert.Single(_harness.Errors);
    }

    private SceneObject Anchor()
    {
        var anchor = new SceneObject("TipAnchor", _harness.Canvas);
        anchor.Rect.TopBand(200, top: 120);
        return anchor;
    }

    private void Grant(bool granted)
    {
        if (granted)
        {
            // Nothing is done for false, which relies on a new harness starting without this
            // grant.
            Permissions.Granted.Add(Phone);
        }
    }

    private Action Record(string what) => () => _calls.Add(what);

    /// <summary>
    /// Joins the toasts in the order they were shown as level:message, giving an empty string when
    /// there were none.
    /// </summary>
    private string Toasts() => string.Join(",", _shell.Toasts.Select(t => t.Level + ":" + t.Message));
}
