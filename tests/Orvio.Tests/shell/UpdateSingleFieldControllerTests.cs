/*
 * Checks the dialog that edits one text: what it refuses, what it passes on and when it closes.
 * CreateSut opens the white variant with a recording shell for toasts and an end action that
 * stores the submitted text in _passed and its answer callback in _answers. The end action never
 * answers by itself, so the dialog keeps waiting until a test invokes the stored callback. Tests
 * that submit put text into the field and tap the update button, then compare the recorded texts,
 * toasts and closing state.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class UpdateSingleFieldControllerTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly List<string> _passed = [];
    /// <summary>
    /// Filled together with _passed, so an index names the same submit in both lists.
    /// </summary>
    private readonly List<Action<bool>> _answers = [];
    /// <summary>
    /// Assigned in CreateSut, so a test must call that before it looks at toasts.
    /// </summary>
    private RecordingShell _shell = null!;

    public void Dispose() => _harness.Dispose();

    // current value, typed text, what the end action hears (null: refused with that toast)
    [Theory]
    [InlineData("小明", "", null, NotificationLevel.Alert, UpdateSingleFieldController.BlankTip)]
    [InlineData("小明", "   ", null, NotificationLevel.Alert, UpdateSingleFieldController.BlankTip)]
    [InlineData("小明", " 小明 ", null, NotificationLevel.Warning, UpdateSingleFieldController.UnchangedTip)]
    [InlineData("小明", " 小红 ", "小红", null, null)]
    [InlineData(null, "", "", null, null)]
    [InlineData("  ", "  ", "", null, null)]
    [InlineData(null, " 15 ", "15", null, null)]
    public void UpdateText_Entry_IsRefusedOrPassedOnTrimmed(string? original, string typed, string? passed, NotificationLevel? level, string? tip)
    {
        var sut = CreateSut(original);
        sut.Input.Text = typed;

        _harness.Tap("UpdateButton");

        // Trimming comes before the comparison: " 小明 " equals the current "小明" and is refused as
        // unchanged, while " 小红 " arrives as "小红". A blank current value lifts both refusals, so "
        // " over "  " is passed on as an empty text.
        Assert.Equal(passed is null ? Array.Empty<string>() : new[] { passed }, _passed);
        if (tip is null)
        {
            Assert.Empty(_shell.Toasts);
        }
        else
        {
            var toast = Assert.Single(_shell.Toasts);
            Assert.Equal((level!.Value, tip, 3f), (toast.Level, toast.Message, toast.DurationSeconds));
        }
    }

    [Fact]
    public void UpdateText_Refused_LetsTheNextSubmitThrough()
    {
        var sut = CreateSut("小明");
        // The field is submitted as the dialog opened it, which is refused. That refusal must not
        // leave the dialog waiting for an answer, or the second tap would be swallowed and _passed
        // would stay empty.
        _harness.Tap("UpdateButton");

        sut.Input.Text = "小红";
        _harness.Tap("UpdateButton");

        Assert.Equal(["小红"], _passed);
    }

    [Fact]
    public void UpdateText_WhileTheCallerDecides_IgnoresASecondSubmit()
    {
        var sut = CreateSut(null);
        sut.Input.Text = "一";
        _harness.Tap("UpdateButton");

        // The first submit's answer callback has not been invoked yet, so this tap falls into the
        // waiting period and must not reach the end action.
        _harness.Tap("UpdateButton");

        Assert.Single(_passed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResultCallback_Answer_ClosesOnTrueAndReleasesEitherWay(bool ok)
    {
        var sut = CreateSut(null);
        sut.Input.Text = "30";
        _harness.Tap("UpdateButton");

        _answers[0](ok);
        // A repeated answer has no effect. After a first answer of false, this true would
        // otherwise close the dialog and break the check on IsClosing below.
        _answers[0](true);

        Assert.Equal(ok, sut.Popup!.IsClosing);
        if (!ok)
        {
            // False releases the dialog for another try, so a new tap delivers the same text a
            // second time.
            _harness.Tap("UpdateButton");
            Assert.Equal(2, _passed.Count);
        }
    }

    [Fact]
    public void DataInit_BlankTexts_KeepTheTemplatesAndGivenOnesReplaceThem()
    {
        // The subtitle of one space counts as not given, so the template's default stays, while
        // the three real texts replace theirs. Without a current value the input is empty and the
        // stored original stays null.
        var sut = CreateSut(null, title: "摸鱼，我们是认真的", subTitle: " ", button: "开始行动", tip: "摸鱼时长(默认15分钟)");

        Assert.Equal("摸鱼，我们是认真的", sut.TitleText.Text);
        Assert.Equal(UpdateSingleFieldTemplate.DefaultSubTitle, sut.SubTitleText.Text);
        Assert.Equal("开始行动", sut.ButtonText.Text);
        Assert.Equal("摸鱼时长(默认15分钟)", sut.TipText.Text);
        Assert.Equal(string.Empty, sut.Input.Text);
        Assert.Null(sut.UpdateTextOriginal);
    }

    [Fact]
    public void Background_Tapped_ClosesTheDialog()
    {
        var sut = CreateSut("小明");

        // The point near the screen's corner misses the card and hits the background, which closes
        // the dialog without calling the end action.
        _harness.TapAt(new System.Numerics.Vector2(10, 10));

        Assert.True(sut.Popup!.IsClosing);
        Assert.Empty(_passed);
    }

    [Theory]
    [InlineData(GlobalPrefabEnum.UpdateSingleFieldPrefab, UpdateSingleFieldTemplate.DarkName)]
    [InlineData(GlobalPrefabEnum.UpdateSingleFieldWhitePrefab, UpdateSingleFieldTemplate.WhiteName)]
    public void Catalogue_BothValues_OpenTheirDialog(GlobalPrefabEnum value, string name)
    {
        // Called for its setup: it registers the widget pages, which the OpenPage call below needs
        // for both catalogue values.
        CreateSut(null);

        SceneObject? page = null;
        _harness.Run(() => page = GlobalPrefabManager.Instance.OpenPage(value));

        Assert.Equal(name, page!.Name);
        Assert.NotNull(page.GetComponent<UpdateSingleFieldController>());
    }

    private UpdateSingleFieldController CreateSut(string? original, string? title = null, string? subTitle = null, string? button = null, string? tip = null)
    {
        UpdateSingleFieldController? sut = null;
        _harness.Run(() =>
        {
            ShellBootstrap.Install();
            _shell = RecordingShell.Install();
            WidgetPages.Register();
            var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UpdateSingleFieldWhitePrefab, null, true);
            sut = page.GetComponent<UpdateSingleFieldController>()!;
            // The end action just records. Answering here would end the waiting state before the
            // tests on repeated submits and on answers could observe it.
            sut.DataInit(original, title, subTitle, (text, answer) =>
            {
                _passed.Add(text);
                _answers.Add(answer);
            }, button, tip);
        });
        // Half a second of engine time passes after opening, before a test taps anything.
        _harness.RunFor(0.5);
        return sut!;
    }
}
