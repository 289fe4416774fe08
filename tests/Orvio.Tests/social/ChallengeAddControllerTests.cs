/*
 * Tests the form that creates or edits a challenge, from typing through validation to the request
 * body. CreateSut opens the page in a ChallengeBed. A plain form stands for a new challenge, and
 * UpdateInit turns it into an edit of an existing one. Submit asks in a message box whose own
 * submit sends the request, whereas SubmitExecutor sends without asking. Toasts, boxes and calls
 * are read from the bed's recorders.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Tests.Focus;

namespace Orvio.Tests.Social;

public sealed class ChallengeAddControllerTests : IDisposable
{
    private readonly ChallengeBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Typed numbers are pulled to the nearest bound: minutes to 0 through 90, so 120 becomes 90,
    /// and delay days to 0 through 3, so 7 becomes 3. Text that is no number stays in the field,
    /// where IsValid refuses it later.
    /// </summary>
    [Theory]
    [InlineData(ChallengeAddTemplate.MinutesField, "120", "90")]
    [InlineData(ChallengeAddTemplate.MinutesField, "-3", "0")]
    [InlineData(ChallengeAddTemplate.MinutesField, "45", "45")]
    [InlineData(ChallengeAddTemplate.MinutesField, "abc", "abc")]
    [InlineData(ChallengeAddTemplate.DelayField, "7", "3")]
    [InlineData(ChallengeAddTemplate.DelayField, "-5", "0")]
    public void Typing_ANumberOutOfRange_ClampsTheField(string field, string typed, string shown)
    {
        var sut = CreateSut();
        // Both inputs are found by their object's name, so the typing goes through the field
        // itself and sets off its clamping.
        var input = sut.Owner.GetComponentsInChildren<InputField>().Single(f => f.Owner.Name == field);

        _bed.Harness.Run(() => input.Text = typed);

        Assert.Equal(shown, input.Text);
    }

    /// <summary>
    /// The checks run in the order minutes, delay, title and stop at the first failure. With "8"
    /// and an empty title the toast is about the minutes alone. Nine minutes are too few and ten
    /// are enough, so the lower bound is enforced here, while the clamp on typing reaches down to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("x", "1", "早起", ChallengeAddController.MinutesNotNumber)]
    [InlineData("9", "1", "早起", ChallengeAddController.MinutesTooShort)]
    [InlineData("8", "1", "", ChallengeAddController.MinutesTooShort)]
    [InlineData("10", "", "早起", ChallengeAddController.DelayNotNumber)]
    [InlineData("10", "1", "   ", ChallengeAddController.TitleMissing)]
    [InlineData("10", "1", "早起", null)]
    public void IsValid_ChecksInOrder_ShowsOnlyTheFirstFailure(string minutes, string delay, string title, string? toast)
    {
        var sut = CreateSut();
        _bed.Harness.Run(() =>
        {
            sut.ContinueMinuteText.Text = minutes;
            sut.DelayDaysText.Text = delay;
            sut.TitleText.Text = title;
        });

        var valid = sut.IsValid();

        Assert.Equal(toast is null, valid);
        Assert.Equal(toast is null ? [] : new[] { toast }, _bed.Shell.Toasts.Select(t => t.Message));
    }

    /// <summary>
    /// Outer spaces are trimmed and full-width brackets, commas, stops, exclamation and question
    /// marks become their plain forms. A text of nothing but spaces comes back unchanged instead of
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("  早起（打卡）！  ", "早起(打卡)!")]
    [InlineData("读书，写字。可以吗？", "读书,写字.可以吗?")]
    [InlineData("   ", "   ")]
    public void SymbolConvert_FullWidthPunctuation_BecomesPlain(string title, string sent) =>
        Assert.Equal(sent, ChallengeAddController.SymbolConvert(title));

    /// <summary>
    /// The binding offer "提示" needs all three conditions: fewer than 7 tallies, no bound account
    /// and a new challenge. Changing any one of them, as the other rows do, leads to the normal
    /// confirmation "确认".
    /// </summary>
    [Theory]
    [InlineData(6, false, false, "提示")]
    [InlineData(6, true, false, "确认")]
    [InlineData(7, false, false, "确认")]
    [InlineData(6, false, true, "确认")]
    public void Submit_TooFewTalliesForANewChallenge_OffersTheBindingInstead(int bonus, bool boundWx, bool editing, string title)
    {
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = ChallengeBed.UserId, Bonus = bonus, IsBindWx = boundWx };
        var sut = CreateSut();
        _bed.Harness.Run(() =>
        {
            // Editing is switched on before the title is typed, so the title set below is the one
            // in the form when Submit runs.
            if (editing)
            {
                sut.UpdateInit(ChallengeBed.Round("r1"));
            }

            sut.TitleText.Text = "早起";
        });

        _bed.Harness.Run(sut.Submit);

        Assert.Equal(title, Assert.Single(_bed.Shell.MessageBoxes).Title);
    }

    [Fact]
    public void UpdateInit_MinutesAboveTheLimit_ShowAndSendTheClampedValueWithTheChallengesId()
    {
        var round = ChallengeBed.Round("r1");
        // Set above the limit of 90, as a stored challenge may be, to show that loading a value
        // clamps it just as typing does.
        round.ContinueMinutes = 120;
        var sut = CreateSut();
        _bed.Harness.Run(() => sut.UpdateInit(round));

        Assert.Equal(("90", ChallengeAddController.UpdateSubmitText), (sut.ContinueMinuteText.Text, sut.SubmitText.Text));
        _bed.Harness.Run(sut.Submit);
        _bed.Submit();
        // The form closes after the edit succeeds, so its destruction marks the moment when the
        // request and the toast can be checked.
        _bed.RunUntil(() => sut.IsDestroyed, "the form to close after the edit");

        var body = JsonDocument.Parse(Assert.Single(_bed.CallsTo(ChallengeApi.UpdatePath)).BodyText).RootElement;
        // The id sent is the challenge's "c-r1", not the round's "r1". Mixing up the two would
        // address the wrong record.
        Assert.Equal(("c-r1", 90, "挑战r1"), (body.GetProperty("id").GetString(), body.GetProperty("continueMinutes").GetInt32(), body.GetProperty("title").GetString()));
        Assert.Contains(_bed.Shell.Toasts, t => t.Message == ChallengeManager.UpdatedToast);
    }

    [Fact]
    public void SubmitExecutor_NewChallenge_SendsNoIdsAndEmptyDatesAndStaysOpenWhenRefused()
    {
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = ChallengeBed.UserId, Bonus = 20 };
        // The stub refuses the creation, which lets the test check the request and the form's
        // behaviour after a failure in one go.
        _bed.Route(ChallengeApi.CreatePath, (_, _) => Task.FromResult(Orvio.Tests.Core.ApiStub.Envelope(7000, "玉符不足")));
        var sut = CreateSut();
        _bed.Harness.Run(() => sut.TitleText.Text = "  早起（打卡）！ ");

        _bed.Harness.Run(sut.SubmitExecutor);
        _bed.RunUntil(() => _bed.CallsTo(ChallengeApi.CreatePath).Any(), "the create to be sent");
        // The wait above ends once the request is out. This extra second lets the refusal arrive,
        // without which the checks that the form stayed open would prove nothing.
        _bed.RunFor(1);

        var body = JsonDocument.Parse(_bed.CallsTo(ChallengeApi.CreatePath).Single().BodyText).RootElement;
        // The keys must be missing from the body, not present with null.
        Assert.False(body.TryGetProperty("id", out _));
        Assert.False(body.TryGetProperty("challengeId", out _));
        // Just the title was filled in, so the other figures are the form's defaults. The unset
        // start date travels as .NET's default DateTime, 0001-01-01T00:00:00.
        Assert.Equal(("早起(打卡)!", "0001-01-01T00:00:00", 30, 21, 10, true), (
            body.GetProperty("title").GetString(), body.GetProperty("startDate").GetString(), body.GetProperty("continueMinutes").GetInt32(),
            body.GetProperty("fightDays").GetInt32(), body.GetProperty("admissionFee").GetInt32(), body.GetProperty("allowOpen").GetBoolean()));
        Assert.False(sut.IsDestroyed);
        Assert.Empty(ChallengeManager.Instance.BaseData!);
    }

    private ChallengeAddController CreateSut()
    {
        ChallengeAddController? sut = null;
        _bed.Harness.Run(() => sut = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.ChallengeAddPrefab).GetComponent<ChallengeAddController>());
        // Two frames run before the form is used.
        _bed.Harness.Step(2);
        return sut!;
    }
}
