/*
 * Tests the form that creates or edits a team: limits on the typed minutes, the order of the entry
 * checks, text conversion, and the two ways of submitting. Submit first asks for confirmation, and
 * after that the record goes to the create or the update path. The shared DaoRangeManager holds
 * the own teams, so each test that depends on them sets BaseData before opening the form. A create
 * puts the server's copy first and closes the form, while a refused edit leaves both form and team
 * as they were.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Social;
using Orvio.Tests.Core;

namespace Orvio.Tests.Social;

public sealed class DaoRangeAddControllerTests : IDisposable
{
    private readonly TeamBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Numbers are held to 0 through 90 while typing, and text that is no number is left for
    /// IsValid to refuse. 99999999999 is too large for an int, yet it must end at 90 like any other
    /// number above the range.
    /// </summary>
    [Theory]
    [InlineData("120", "90")]
    [InlineData("-5", "0")]
    [InlineData("45", "45")]
    [InlineData("abc", "abc")]
    [InlineData("99999999999", "90")]
    public void MinutesTyped_OutOfRange_AreHeldToTheirBound(string typed, string shown)
    {
        var form = _bed.OpenForm();

        _bed.Harness.Run(() => form.ContinueMinuteText.Text = typed);

        Assert.Equal(shown, form.ContinueMinuteText.Text);
    }

    /// <summary>
    /// The checks run in order: a number, at least 5 minutes, a title that is not blank, then a
    /// title no other own team has. " 早起 " is compared trimmed, so it clashes with d9, but editing
    /// d9 itself may keep that title.
    /// </summary>
    [Theory]
    [InlineData("abc", "晨读", null, DaoRangeAddController.NotNumber)]
    [InlineData("4", "晨读", null, DaoRangeAddController.TooShort)]
    [InlineData("5", "  ", null, DaoRangeAddController.NoTitle)]
    [InlineData("30", " 早起 ", null, DaoRangeAddController.SameTitle)]
    [InlineData("30", "早起", "d9", null)]
    [InlineData("5", "晚读", null, null)]
    public void IsValid_Entries_RefuseTheFirstFaultWithItsToast(string minutes, string title, string? editing, string? toast)
    {
        DaoRangeManager.Instance.BaseData = [new DaoRangeDomain { Id = "d9", Title = "早起" }];
        var form = _bed.OpenForm();
        if (editing is not null)
        {
            // UpdateInit comes before the typed values, so IsValid judges those and not the team's
            // own.
            _bed.Harness.Run(() => form.UpdateInit(new DaoRangeDomain { Id = editing, Title = "早起", ContinueMinutes = 30 }));
        }

        var valid = false;
        _bed.Harness.Run(() =>
        {
            form.ContinueMinuteText.Text = minutes;
            form.TitleText.Text = title;
            valid = form.IsValid();
        });

        Assert.Equal(toast is null, valid);
        Assert.Equal(toast is null ? [] : [toast], _bed.Toasts());
    }

    /// <summary>
    /// Full-width brackets, stops, question and exclamation marks turn half-width and outer spaces
    /// go, but a text of spaces alone comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("早起（六点）！", "早起(六点)!")]
    [InlineData("  读书。你好？ ", "读书.你好?")]
    [InlineData("   ", "   ")]
    public void SymbolConvert_FullWidthMarks_BecomeHalfWidthAndTheTextIsTrimmed(string text, string converted) =>
        Assert.Equal(converted, DaoRangeAddController.SymbolConvert(text));

    [Fact]
    public void Submit_Create_SendsTheFormsRecordAndPutsTheServersCopyFirstThenSwitchesTheTab()
    {
        DaoRangeManager.Instance.BaseData = [new DaoRangeDomain { Id = "d9", Title = "早起" }];
        _bed.Reply(TeamApi.CreatePath, """{"id":"d10","code":"DRNEW234","title":"晨读(一)","continueMinutes":30,"participantCount":1}""");
        var switched = 0;
        void OnSwitch() => switched++;
        // The event is static and would keep the handler after this test, so it is removed again
        // below once the switch has been seen.
        Orvio.Core.EventHandler.ChangeToMyDaoRange += OnSwitch;
        var form = _bed.OpenForm();

        _bed.Harness.Run(() =>
        {
            form.TitleText.Text = "晨读（一）";
            form.ContinueMinuteText.Text = "30";
            form.IsAllowOpen.IsOn = false;
            form.Submit();
        });
        // Submit has only raised the question so far; the request goes out after this
        // confirmation.
        _bed.Confirm();
        _bed.RunUntil(() => switched == 1, "the tab told to show the own teams");
        _bed.RunFor(1);
        Orvio.Core.EventHandler.ChangeToMyDaoRange -= OnSwitch;

        var body = JsonDocument.Parse(_bed.CallsTo(TeamApi.CreatePath).Single().BodyText).RootElement;
        // The title is sent converted, with half-width brackets, an untouched brief goes as an
        // empty string, and the update time as the default date.
        Assert.Equal(("晨读(一)", "", 30, false, "0001-01-01T00:00:00"), (body.GetProperty("title").GetString(), body.GetProperty("brief").GetString(), body.GetProperty("continueMinutes").GetInt32(), body.GetProperty("allowOpen").GetBoolean(), body.GetProperty("updateTime").GetString()));
        // A new team has no id yet, so the key is left out of the body altogether; the id d10
        // comes from the reply.
        Assert.False(body.TryGetProperty("id", out _));
        Assert.Equal(["d10", "d9"], DaoRangeManager.Instance.BaseData!.Select(t => t.Id));
        Assert.Contains(DaoRangeManager.CreatedToast, _bed.Toasts());
        Assert.Null(_bed.Harness.TryFind(nameof(Orvio.Shell.GlobalPrefabEnum.DaoRangeAddPrefab)));
        var created = Assert.Single(_bed.Harness.Services.FakeAttribution.EffectPoints, e => e.Name == DaoRangeAddController.CreateEvent);
        Assert.Equal("d10", created.Extras["did"]);
    }

    [Fact]
    public void Submit_EditRefusedByTheServer_KeepsTheFormAndTheOwnCopy()
    {
        var own = new DaoRangeDomain { Id = "d9", Title = "早起", ContinueMinutes = 30 };
        DaoRangeManager.Instance.BaseData = [own];
        // The stub answers with code 7000, which refuses the edit even though the HTTP exchange
        // itself went through.
        _bed.Route(TeamApi.UpdatePath, (_, _) => Task.FromResult(ApiStub.Envelope(7000, "只有队长才能这样做")));
        var form = _bed.OpenForm();

        _bed.Harness.Run(() =>
        {
            form.UpdateInit(own);
            form.TitleText.Text = "晚起";
            form.Submit();
        });
        _bed.Confirm();
        _bed.RunUntil(() => _bed.CallsTo(TeamApi.UpdatePath).Any(), "the edit sent");
        // The wait above ends when the request is sent, so the clock runs on to let the refusal be
        // handled before the form is checked.
        _bed.RunFor(0.5);

        Assert.Equal("d9", JsonDocument.Parse(_bed.CallsTo(TeamApi.UpdatePath).Single().BodyText).RootElement.GetProperty("id").GetString());
        // The typed title must not reach the shared team object before the server agrees, or the
        // own list would show an edit that was refused.
        Assert.Equal("早起", own.Title);
        Assert.NotNull(_bed.Harness.TryFind(nameof(Orvio.Shell.GlobalPrefabEnum.DaoRangeAddPrefab)));
    }
}
