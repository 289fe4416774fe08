/*
 * Checks the popup that offers a video-backed box beside a plain one: its countdown label, its
 * reaction to a video becoming ready, and what submit and cancel answer. CreateSut opens the popup
 * through the prefab manager and hands it callbacks that write to _answers, plus a readiness check
 * that reads _ready. Tests then advance the harness, because labels, answers and the tap guard all
 * depend on elapsed time.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using EventHandler = Orvio.Core.EventHandler;

namespace Orvio.Tests.Focus;

public sealed class FocusRewardOpenPopupTests : IDisposable
{
    private readonly CatchBed _bed = new();
    private readonly List<string> _answers = [];
    /// <summary>
    /// The popup gets a lambda over this field, not its value, so a test can make the video ready
    /// while the popup is open.
    /// </summary>
    private bool _ready;

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void SetInfo_CoolingFiveSeconds_CountsTheCoolOffThenWaitsTenSecondsForTheVideoAndGivesUp()
    {
        var sut = CreateSut(countdown: 5, cooling: true);
        var labels = new List<string>();

        // Seventeen seconds at sixty steps each cover the 5 s cool-off and the 10 s wait, with two
        // to spare.
        for (var i = 0; i < 17 * 60; i++)
        {
            _bed.Harness.Step();
            // Keeps a label only when it differs from the last one, turning about a thousand
            // frames into the sequence of texts.
            if (labels.Count == 0 || labels[^1] != sut.SubmitButtonText.Text)
            {
                labels.Add(sut.SubmitButtonText.Text);
            }
        }

        string Cooling(int n) => $"精致红箱\n<size=-3><冷却中{n}></size>";
        string Loading(int n) => $"精致红箱\n<size=-3><装填中{n}></size>";
        // The first step already counts down, so 5 is never seen. Cooling runs from 4 to 0,
        // loading from 9 to 1, and the failed label takes the place of loading 0: fifteen labels
        // in all.
        Assert.Equal(
            [Cooling(4), Cooling(3), Cooling(2), Cooling(1), Cooling(0), .. Enumerable.Range(0, 9).Select(i => Loading(9 - i)), FocusRewardOpenPopup.FailedLabel],
            labels);
        Assert.False(sut.IsCounting);
    }

    [Fact]
    public void Tick_VideoBecomesReady_SaysSoHidesTheMarkAndStops()
    {
        var sut = CreateSut(countdown: 10, cooling: false);
        _bed.Harness.RunFor(3.5);

        // The flag flips between two whole-second ticks; one more second is enough to include the
        // tick that notices it.
        _ready = true;
        _bed.Harness.RunFor(1);

        Assert.Equal("精致红箱\n<size=-3><装填成功></size>", sut.SubmitButtonText.Text);
        Assert.False(sut.SubmitMark.ActiveSelf);
        Assert.False(sut.IsCounting);
    }

    [Fact]
    public void Submit_DayOverAndNoVideo_StartsATenSecondWaitAndASecondTapWithinTwoSecondsIsIgnored()
    {
        var sut = CreateSut(countdown: 0, cooling: false);
        Assert.Equal("精致红箱\n<size=-3><今日结束></size>", sut.SubmitButtonText.Text);
        Assert.True(sut.SubmitMark.ActiveSelf);

        _bed.Harness.Run(sut.Submit);
        _bed.Harness.Step();
        _bed.Harness.Run(sut.Submit);

        Assert.True(sut.IsCounting);
        // The wait starts at ten and the single step has taken it to 9. The second tap neither
        // restarted it nor raised a toast.
        Assert.Equal(9, sut.AutoRunSubmitCount);
        Assert.Empty(_bed.Shell.Toasts);
        // Once two seconds have passed a tap counts again; as the wait is still running, it brings
        // a toast and no answer.
        _bed.Harness.RunFor(2);
        _bed.Harness.Run(sut.Submit);
        Assert.Equal("元素尚未汇集完成，请稍待", _bed.Shell.Toasts.Single().Message);
        Assert.Empty(_answers);
    }

    [Theory]
    [InlineData(true, false, "元素汇集尚需一段时间", null)]
    [InlineData(false, true, null, "submit")]
    public void Submit_CoolingOrReady_WarnsOrClosesAndAnswersAfter200Ms(bool cooling, bool ready, string? toast, string? answer)
    {
        _ready = ready;
        var sut = CreateSut(countdown: 30, cooling: cooling);

        _bed.Harness.Run(sut.Submit);
        // The checks at 0.15 s and 0.25 s lie on either side of the 200 ms delay.
        _bed.Harness.RunFor(0.15);
        Assert.Empty(_answers);
        _bed.Harness.RunFor(0.1);

        // SingleOrDefault gives null when there was no toast and throws when there was more than
        // one.
        Assert.Equal(toast, _bed.Shell.Toasts.Select(t => t.Message).SingleOrDefault());
        Assert.Equal(answer, _answers.SingleOrDefault());
        Assert.Equal(answer is not null, sut.Popup.IsClosing);
    }

    [Fact]
    public void Cancel_Tapped_ClosesAndRunsThePlainChoiceOnce()
    {
        var sut = CreateSut(countdown: 10, cooling: false);
        _bed.Harness.RunFor(0.3);

        _bed.Harness.Tap(sut.CancelButton);
        // A second cancel right after the tap must not add another answer.
        _bed.Harness.Run(sut.Cancel);
        _bed.Harness.RunFor(0.5);

        Assert.Equal(["cancel"], _answers);
        Assert.False(sut.IsCounting);
    }

    /// <summary>
    /// Only the countdown and the cooling flag vary between tests. The box is filled in inside
    /// Harness.Run, which has to finish before the return.
    /// </summary>
    private FocusRewardOpenPopup CreateSut(int countdown, bool cooling)
    {
        FocusRewardOpenPopup box = null!;
        _bed.Harness.Run(() =>
        {
            box = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.AdsPlayMessageWhitePrefab).GetComponent<FocusRewardOpenPopup>()!;
            box.SetInfo(
                "红鲤宝藏",
                "今日可开启精致红箱的次数尚余5次\\n开启红鲤宝藏将消耗10尾红鲤",
                "精致红箱",
                EventHandler.Action2Event(() => _answers.Add("submit")),
                "普通红箱",
                EventHandler.Action2Event(() => _answers.Add("cancel")),
                countdown,
                false,
                true,
                false,
                null,
                true,
                () => _ready,
                cooling);
        });
        return box;
    }
}
