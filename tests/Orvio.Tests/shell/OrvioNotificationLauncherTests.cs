/*
 * Checks what OrvioNotificationLauncher puts on screen and what it writes to the log. The launcher
 * and OrvioNotificationQueue are reached through their shared instances: a test launches a toast,
 * steps a frame so that the queue shows it, and then inspects it through Current. The log test
 * needs no frame, because the line is written during the launch call.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class OrvioNotificationLauncherTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    /// <summary>
    /// Taken from the enum itself, so a newly added level is tested without touching this class and
    /// fails unless it has a template named "Toast" plus the level.
    /// </summary>
    public static TheoryData<NotificationLevel> Levels => new(Enum.GetValues<NotificationLevel>());

    [Theory]
    [MemberData(nameof(Levels))]
    public void LaunchNotification_EachLevel_ShowsItsTemplateAtItsPlace(NotificationLevel level)
    {
        var sut = CreateSut();

        sut.LaunchNotification(level, "岚客，提示一下", null, 3f, null);
        _harness.Step();

        var toast = Current();
        Assert.Equal("Toast" + level, toast.Owner.Name);
        Assert.Same(sut.Canvas, toast.Owner.Parent);
        Assert.Equal("岚客，提示一下", toast.MessageLabel.PlainText);
        // Anchors count from the top: a bottom toast hangs from y = 1.
        Assert.Equal(level == NotificationLevel.Success ? 1f : 0f, toast.Rect.AnchorMin.Y);
        Assert.Equal(0.5f, toast.Rect.AnchorMin.X);
        Assert.Equal(OrvioNotificationType.Pop, toast.Type);
    }

    [Fact]
    public void GetPrefabByLevel_ValueOutsideTheLevels_GivesTheInfoTemplate()
    {
        var sut = CreateSut();

        // C# lets any integer be cast to an enum, so an undefined value such as 42 can reach the
        // lookup, which must still return a template.
        Assert.Same(sut.GetPrefabByLevel(NotificationLevel.Info), sut.GetPrefabByLevel((NotificationLevel)42));
    }

    [Theory]
    [InlineData(NotificationLevel.Error, "URI:/core/user,Response:", true)]
    [InlineData(NotificationLevel.Error, "", false)]
    [InlineData(NotificationLevel.Error, null, false)]
    [InlineData(NotificationLevel.Warning, "URI:/core/user", false)]
    [InlineData(NotificationLevel.Info, "URI:/core/user", false)]
    public void LaunchNotification_ErrorLogText_IsLoggedOnlyForErrorsWithTheIdMasked(NotificationLevel level, string? errorLog, bool logged)
    {
        var sut = CreateSut();
        // The id must be set before the launch, since the log line contains it. Only its last four
        // characters may appear: u2026122799887766 becomes ***7766.
        RequestIdentity.Instance.UserId = () => "u2026122799887766";

        sut.LaunchNotification(level, "服务器开小差了", errorLog, 3f, null);

        // Other log types are filtered out, so the check is for exactly one error line or none.
        var lines = _harness.LogLines.Where(l => l.Type == LogType.Error).Select(l => l.Message).ToArray();
        if (logged)
        {
            Assert.Equal(new[] { "UserId:[***7766],Message:" + errorLog }, lines);
        }
        else
        {
            Assert.Empty(lines);
        }
    }

    [Fact]
    public void LaunchNotification_TitleAndMarkup_ShowsBothAsWritten()
    {
        var sut = CreateSut();

        sut.LaunchNotification(NotificationLevel.Help, "<b>昵称</b>不可用", null, 3f, "小提示");
        _harness.Step();

        var toast = Current();
        Assert.True(toast.TitleLabel.Owner.ActiveSelf);
        Assert.Equal("小提示", toast.TitleLabel.PlainText);
        // Zero-width spaces are dropped before comparing, so the label may contain them, but the
        // tags must still be there as literal text.
        Assert.Equal("<b>昵称</b>不可用", toast.MessageLabel.PlainText.Replace("\u200B", string.Empty, StringComparison.Ordinal));
    }

    [Fact]
    public void LaunchMessage_ColourGiven_TintsTheBackdropAndAllZerosKeepsIt()
    {
        var sut = CreateSut();
        var tint = Color.FromHex("#3f9a7a");

        // Color.Clear, with all components zero, means "no tint" here and leaves the template's
        // backdrop colour in place.
        sut.LaunchMessage("成长+1", Color.Clear);
        _harness.Step();
        var plain = Current();
        Assert.Equal(ToastTemplate.MessageBackdrop, plain.ContentImage!.Color);
        Assert.Equal(0.5f, plain.Rect.AnchorMin.Y);

        // Removing the first toast frees the queue at once. Otherwise the second would wait out
        // the first one's duration and Current would still be the untinted toast.
        SceneObject.Destroy(plain.Owner);
        sut.LaunchMessage("网络未连接", tint);
        _harness.Step(2);

        Assert.Equal(tint, Current().ContentImage!.Color);
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Throws when nothing is showing, so a missing toast fails with a clear message and not with a
    /// null reference later on.
    /// </summary>
    private static OrvioNotification Current() => OrvioNotificationQueue.Instance.Current ?? throw new InvalidOperationException("No toast on screen.");

    private static OrvioNotificationLauncher CreateSut() => OrvioNotificationLauncher.Instance;
}
