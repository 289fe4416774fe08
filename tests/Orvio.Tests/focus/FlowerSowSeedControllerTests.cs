/*
 * Fills in the sow-seed form, submits it and checks what reaches the server, the garden and the
 * device alarms. Open brings up the garden and then the form for a pot; a test sets the inputs
 * inside Harness.Run and calls Submit, which first validates and then asks in a message box. Only
 * submitting that box starts Planting, the task the tests wait on. Replies must be registered
 * before then, and the fake alarms, toasts and requests are read from the bed afterwards.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

/// <summary>The sow-seed form: its checks, its clamps, the confirmation's text, the planting it sends, the alarm and a team's prefill.</summary>
public sealed class FlowerSowSeedControllerTests : IDisposable
{
    /// <summary>
    /// All three pots are open, so the planting test can sow at index 2.
    /// </summary>
    private readonly GardenBed _bed = new(potMask: "111");

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Minutes are checked before the title: first that they are a number, then that they are at
    /// least 5, with 5 and 90 both accepted. A title of spaces counts as none, and the comparison
    /// with growing flowers is case-sensitive, so "read books" passes beside "Read books".
    /// </summary>
    [Theory]
    [InlineData("abc", "早起", FlowerSowSeedController.NotNumberToast)]
    [InlineData("", "早起", FlowerSowSeedController.NotNumberToast)]
    [InlineData("4", "早起", FlowerSowSeedController.TooShortToast)]
    [InlineData("5", "早起", null)]
    [InlineData("90", "早起", null)]
    [InlineData("25", "   ", FlowerSowSeedController.NoTitleToast)]
    [InlineData("25", "Read books", FlowerSowSeedController.SameTitleToast)]
    [InlineData("25", "read books", null)]
    public void Validate_MinutesAndTitle_RefusesInOrderAndAcceptsTheRest(string minutes, string title, string? refusal)
    {
        GardenBed.Flower(0).Title = "Read books";
        var form = Open();

        _bed.Harness.Run(() =>
        {
            // Set without notifying, so the clamping done while typing does not change the value
            // before Validate sees it.
            form.DoContinueMinute.SetTextWithoutNotify(minutes);
            form.Title.SetTextWithoutNotify(title);
        });

        Assert.Equal(refusal, form.Validate());
        _bed.Harness.Run(form.Submit);
        // A valid form brings exactly one confirmation and no toast; a refused one brings the
        // toast and no confirmation.
        Assert.Equal(refusal is null, _bed.Shell.MessageBoxes.Count == 1);
        Assert.Equal(refusal, _bed.Shell.Toasts.Select(t => t.Message).SingleOrDefault());
    }

    /// <summary>
    /// Hours are held within 0 to 23, the minute stops at 59 and the duration at 90. "9x" is not a
    /// number and stays as typed, leaving the refusal to Validate.
    /// </summary>
    [Theory]
    [InlineData("hour", "24", "23")]
    [InlineData("hour", "-1", "0")]
    [InlineData("hour", "7", "7")]
    [InlineData("minute", "60", "59")]
    [InlineData("minutes", "95", "90")]
    [InlineData("minutes", "9x", "9x")]
    public void Typing_PastTheRange_BecomesTheRangesEnd(string field, string typed, string shown)
    {
        var form = Open();
        var input = field switch
        {
            "hour" => form.AppointedHour,
            "minute" => form.AppointedMinute,
            _ => form.DoContinueMinute,
        };

        // Assigning Text notifies the form, which is what triggers the clamp.
        _bed.Harness.Run(() => input.Text = typed);

        Assert.Equal(shown, input.Text);
    }

    /// <summary>
    /// With the fixed time on, 7 and 5 are padded to "07:05" in both the question and the request.
    /// With it off, the same inputs are ignored in both.
    /// </summary>
    [Theory]
    [InlineData(true, "7", "5", "未来7天，每日07:05摸鱼25分钟\n摸鱼,我们是认真的\n<color=#00FFFF><size=-2><每次播种将消耗7枚时光晶石>", "07:05")]
    [InlineData(false, "7", "5", "未来7天，每日摸鱼25分钟\n摸鱼,我们是认真的\n<color=#00FFFF><size=-2><每次播种将消耗7枚时光晶石>", null)]
    public void Submit_Confirmed_AsksWithTheCostThenPlantsTheGoalAndClosesOnSuccess(bool everyDay, string hour, string minute, string message, string? appointed)
    {
        var form = Open(pot: 2);
        _bed.Reply(GardenApi.AddPath, """{"id":"fnew","seriesCode":"fnew"}""");
        _bed.Harness.Run(() =>
        {
            form.Title.SetTextWithoutNotify("每天背二十个单词");
            form.EveryDay.IsOn = everyDay;
            form.AppointedHour.SetTextWithoutNotify(hour);
            form.AppointedMinute.SetTextWithoutNotify(minute);
            form.FlowerType.Toggles[1].IsOn = true;
            // Moves away from the garden tab, so finding it selected at the end proves that
            // planting switched to it.
            MenuSwitchGroup.Instance!.JumpToPage(PageType.Home);
        });

        _bed.Harness.Run(form.Submit);
        var box = _bed.LastBox;
        _bed.Submit(box);
        // Planting is null until the box is submitted, so the pattern waits for the task to exist
        // as well as to finish.
        _bed.RunUntil(() => form.Planting is { IsCompleted: true }, "the planting's answer");
        _bed.RunFor(1);

        Assert.Equal((FlowerSowSeedController.ConfirmTitle, message, FlowerSowSeedController.ConfirmSubmit), (box.Title, box.Message, box.SubmitText));
        var sent = JsonDocument.Parse(_bed.CallsTo(GardenApi.AddPath).Single().BodyText).RootElement;
        Assert.Equal(("每天背二十个单词", "MicroTarget", 2, 25, 7, "Normal"), (sent.GetProperty("title").GetString(), sent.GetProperty("flowerType").GetString(),
            sent.GetProperty("location").GetInt32(), sent.GetProperty("continueMinutes").GetInt32(), sent.GetProperty("lifeDay").GetInt32(), sent.GetProperty("status").GetString()));
        // A request without appointedTime is read as null, which is what the case without a fixed
        // time expects.
        Assert.Equal(appointed, sent.TryGetProperty("appointedTime", out var time) ? time.GetString() : null);
        Assert.Equal("fnew", YardManager.Instance.FindFlowerAtLocation(2)!.Id);
        Assert.Null(_bed.SowForm);
        Assert.True(MenuSwitchGroup.Instance!.IsPage(PageType.Flower), "the garden tab shows the new flower");

        // The alarm only for a fixed time with the alarm toggle on (it is on by default).
        var alarms = _bed.Harness.Services.FakeAlarms.Alarms;
        Assert.Equal(everyDay ? 1 : 0, alarms.Count);
        if (everyDay)
        {
            // Seven distinct days make the alarm a daily one, and its label is the title plus a
            // fixed ending.
            Assert.Equal((7, 5, "每天背二十个单词~摸鱼时光", 7, true, true), (alarms[0].Hour, alarms[0].Minutes, alarms[0].Label, alarms[0].Days.Distinct().Count(), alarms[0].Vibrate, alarms[0].SkipUi));
        }
    }

    /// <summary>
    /// After a refusal the same form must still be open with its title, and neither a flower nor an
    /// alarm may be left behind.
    /// </summary>
    [Fact]
    public void Submit_PlantingRefused_LeavesTheFormOpenWithTheInput()
    {
        var form = Open(pot: 1);
        _bed.Route(GardenApi.AddPath, (_, _) => Task.FromResult(ApiStub.Envelope(7000, "时光晶石不足，无法播种")));
        _bed.Harness.Run(() => form.Title.SetTextWithoutNotify("早睡"));

        _bed.Harness.Run(form.Submit);
        _bed.Submit(_bed.LastBox);
        _bed.RunUntil(() => form.Planting is { IsCompleted: true }, "the planting's answer");

        Assert.Same(form, _bed.SowForm);
        Assert.Equal("早睡", form.Title.Text);
        Assert.Empty(YardManager.Instance.FindNormalFlowers());
        Assert.Empty(_bed.Harness.Services.FakeAlarms.Alarms);
    }

    [Fact]
    public void DataLinkDaoRange_TeamWithTheUsersOwnMinutes_FillsThemTurnsTheFixedTimeOffAndCutsTheTitle()
    {
        var form = Open();
        // The team's 40 minutes must lose to the user's own 15 stored for "d1". The title has 30
        // wide characters and is cut to half of TitleLimit, as each takes up two of the limit.
        var team = new DaoRangeDomain { Id = "d1", Title = new string('长', 30), ContinueMinutes = 40 };
        _bed.Harness.Run(() =>
        {
            GlobalSettingsManager.Instance.AddDaoRangeCustomTime("d1", 15);
            // Switched on first, so that linking the team visibly turns it off; the alarm toggle
            // is hidden along with it.
            form.EveryDay.IsOn = true;
            form.DataLinkDaoRange(team);
        });

        Assert.Equal(("15", false, "d1"), (form.DoContinueMinute.Text, form.EveryDay.IsOn, form.DaoRangeId));
        Assert.Equal(FlowerSowSeedController.TitleLimit / 2, form.Title.Text.Length);
        Assert.False(form.SetAlarm.Owner.ActiveSelf);
    }

    /// <summary>
    /// The default of -1 names no pot and serves the tests that do not look at where the flower
    /// goes. The extra step lets the new form settle before its fields are used.
    /// </summary>
    private FlowerSowSeedController Open(int pot = -1)
    {
        _bed.OpenGarden();
        FlowerSowSeedController? form = null;
        _bed.Harness.Run(() => form = FlowerGroupController.OpenSowForm(pot));
        _bed.Harness.Step();
        return form!;
    }
}
