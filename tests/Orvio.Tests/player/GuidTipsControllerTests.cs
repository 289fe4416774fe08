/*
 * Drives the guide popup from opening to its end: typed steps, buttons that lead to other steps,
 * the reward claim, hiding and reopening. Tests put steps into UserTipsManager with UseTips, open
 * them through OpenGuideTips, and wait in TypedOut before tapping, since the buttons appear only
 * after the text. The outcome is read in three places: the values passed to the end callback, the
 * completed list in the settings, and the suspension kept in GlobalTempSpace.
 */
using System.Numerics;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Tests.Core;

namespace Orvio.Tests.Player;

public sealed class GuidTipsControllerTests : IDisposable
{
    private const UserTipsEnum Location = UserTipsEnum.GuidYardTips;

    private readonly PlayerTestBed _bed = new();
    /// <summary>
    /// Collects what the end callback receives, in order, so a missing or repeated call shows up as
    /// well as a wrong value.
    /// </summary>
    private readonly List<bool> _ended = [];

    public GuidTipsControllerTests()
    {
        // The templates must be registered before a guide opens; the reveal's is needed too,
        // because a rewarded step opens that popup.
        _bed.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            WidgetPages.Register();
            RewardRevealTemplate.Register();
            GuidTipsTemplate.Register();
        });
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = PlayerTestBed.UserId };
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The width follows the character count: four characters give 4 × 11 + 21 = 65, seven give 98,
    /// while the height stays 25.
    /// </summary>
    [Theory]
    [InlineData("好的", 43, 25)]
    [InlineData("我知道了", 65, 25)]
    [InlineData("下一步吧朋友们", 98, 25)]
    public void ButtonUnits_LabelLength_ElevenUnitsEachPlusTwentyOneBy25(string label, float width, float height) =>
        Assert.Equal(new Vector2(width, height), GuidTipsController.ButtonUnits(label));

    [Fact]
    public void DataInit_StepsOutOfOrder_OpensAtTheLowestAndButtonsLeadOnByNumber()
    {
        // Buttons are written as "label,number" joined by semicolons, where the number is the
        // Sequence of the step to open and 0 ends the guide. The content holds a backslash and an
        // n as two characters, which the popup must turn into a real line break.
        UseTips(Step("s2", 2, "第二步", "回去,1;跳到三,3"), Step("s1", 1, "第一步\\n欢迎", "下一步,2;跳到三,3"), Step("s3", 3, "第三步", "我知道了,0"));

        var sut = OpenGuide();

        Assert.Equal("s1", sut.CurrentTip?.Id);
        Assert.False(_bed.Harness.IsShown(GuidTipsTemplate.ButtonNamePrefix + "0"));
        TypedOut(sut);
        Assert.Equal("第一步\n欢迎", sut.TipsText.Label.PlainText);
        Assert.Equal(["下一步", "跳到三"], ShownButtons(sut));
        Assert.Equal(GuidTipsController.ButtonUnits("跳到三") * GuidTipsController.UnitPixels, sut.ButtonObjs[1].Rect.SizeDelta);
        Assert.False(sut.HideObj.ActiveSelf);

        // The second button carries 3, so the guide goes from s1 straight to s3 and skips s2.
        _bed.Harness.Tap(sut.ButtonObjs[1].Owner);

        Assert.Equal("s3", sut.CurrentTip?.Id);
        TypedOut(sut);
        Assert.Equal(["我知道了"], ShownButtons(sut));
    }

    [Fact]
    public void CloseGuid_StepWithoutRewards_ClosesCompletesOnceAndIsNotOfferedAgain()
    {
        UseTips(Step("s1", 1, "只有一步", "我知道了,0"));
        var sut = OpenGuide();
        TypedOut(sut);

        _bed.Harness.Tap(sut.ButtonObjs[0].Owner);
        // A second close after the tap must change nothing: one callback value and one completed
        // entry are expected.
        _bed.Harness.Run(() => sut.CloseGuid(sut.TipsList[0]));
        _bed.Harness.RunFor(1);

        Assert.True(sut.IsDestroyed);
        Assert.Equal([true], _ended);
        Assert.Equal([Location], _bed.Settings.CompleteGuidTips);
        Assert.Empty(_bed.Api.Calls);

        var help = new SceneObject("Help");
        // Now that the guide is completed, asking again ends at once with false, and the help
        // button is switched off as well.
        _bed.Harness.Run(() => UserTipsManager.Instance.OpenGuideTips(Location, _ended.Add, 100, false, false, help));
        _bed.Harness.RunFor(1);
        Assert.Equal([true, false], _ended);
        Assert.False(help.ActiveSelf);
        Assert.Null(FindGuide());
    }

    // The claim's reply: what the reveal shows, whether the guide counts as completed, and the
    // opener hears true after the reveal closes in every case.
    [Theory]
    [InlineData(6000, "{\"rewardContent\":\"TimeDew,3;\"}", null, true, 3)]
    [InlineData(6000, "null", GuidTipsController.RewardOverText, true, 0)]
    [InlineData(6000, "{\"rewardContent\":\"\"}", GuidTipsController.RewardOverText, true, 0)]
    [InlineData(7000, "null", "稍后再试", false, 0)]
    public void CloseGuid_RewardedStep_ClaimsOnceRevealsAndEndsAfterTheReveal(int code, string records, string? tip, bool completed, int timeDews)
    {
        _bed.Api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(code, code == 6000 ? "ok" : "稍后再试", records));
        UseTips(Step("s1", 1, "下一步有奖励", "下一步,2"), Step("s2", 2, "领取奖励吧", "领取,0", "TimeDew,3;"));
        var sut = OpenGuide();
        TypedOut(sut);
        _bed.Harness.Tap(sut.ButtonObjs[0].Owner);
        TypedOut(sut);

        // Two taps in a row stand for an impatient user; the single call asserted below shows that
        // the second sends no further claim.
        _bed.Harness.Tap(sut.ButtonObjs[0].Owner);
        _bed.Harness.Tap(sut.ButtonObjs[0].Owner);
        var reveal = sut.RewardPopup!;
        // The reveal refuses to close at first, so the test waits for IsCanClose before tapping
        // its close button.
        _bed.Api.RunUntil(_bed.Harness, () => reveal.IsCanClose, "the reveal may close", TimeSpan.FromSeconds(10));

        var call = Assert.Single(_bed.Api.Calls);
        Assert.Equal(("POST", "/core/tips/rewards", "tipId=s2"), (call.Method, call.Path, call.BodyText));
        Assert.Equal(GuidTipsController.RewardReason, reveal.TitleText.PlainText);
        // An inactive tip label counts as null, whatever text it still holds.
        Assert.Equal(tip, reveal.TipsText.Owner.ActiveSelf ? reveal.TipsText.PlainText : null);
        Assert.Equal(timeDews, PlayerManager.Instance.BaseData!.TimeDews);
        // Only the 7000 reply leaves the guide uncompleted; a 6000 reply without a reward still
        // completes it.
        Assert.Equal(completed, _bed.Settings.CompleteGuidTips!.Contains(Location));
        Assert.Empty(_ended);

        _bed.Harness.Tap(reveal.CloseButton.Owner);
        _bed.Harness.RunFor(1);

        Assert.Equal([true], _ended);
        Assert.True(sut.IsDestroyed);
    }

    [Fact]
    public void ShowText_StepWithoutValidButtons_EndsAtOnceAsCompleted()
    {
        // The button text has no ",number" part, so no button can be built and the user would have
        // no way out of the step.
        UseTips(Step("s1", 1, "坏掉的一步", "下一步"));

        // Opened directly because OpenGuide throws when no guide is showing, which is the expected
        // result here.
        _bed.Harness.Run(() => UserTipsManager.Instance.OpenGuideTips(Location, _ended.Add, 100, isActive: true, false, null));
        _bed.Harness.RunFor(1);

        Assert.Equal([true], _ended);
        Assert.Empty(_bed.Harness.Canvas.GetComponentsInChildren<GuidTipsController>(includeInactive: true));
        Assert.Equal([Location], _bed.Settings.CompleteGuidTips);
        Assert.Contains("引导词格式错误：GuidYardTips-1-下一步", _bed.Harness.Errors);
    }

    [Fact]
    public void HideTips_Confirmed_PutsTheGuideOffUntilTheReopenButtonCompletesIt()
    {
        UseTips(Step("s1", 1, "可以先隐藏", "我知道了,0"));
        var sut = OpenGuide(isCanHide: true);
        Assert.True(sut.HideObj.ActiveSelf);

        _bed.Harness.Tap(sut.HideObj);
        _bed.Harness.RunFor(0.5);
        var box = _bed.Harness.Canvas.GetComponentsInChildren<MessagePopup>().Single();
        Assert.Equal((GuidTipsController.HideTitle, GuidTipsController.HideSubmitText), (box.TitleLabel.PlainText, box.SubmitButtonText.PlainText));
        _bed.Harness.Tap(box.SubmitButton);
        _bed.Harness.RunFor(1);

        Assert.True(sut.IsDestroyed);
        Assert.Equal([false], _ended);
        // Hiding is remembered in GlobalTempSpace and not in the settings, so the guide is put off
        // without counting as completed.
        Assert.True(GlobalTempSpace.Instance.IsSuspendGuidTips(Location));
        Assert.Empty(_bed.Settings.CompleteGuidTips!);

        // The page asks again in this run: no popup, its help button instead.
        var help = new SceneObject("Help", _bed.Harness.Canvas);
        GuidTipsOpenController reopen = null!;
        _bed.Harness.Run(() =>
        {
            reopen = GuidTipsOpenController.Create(help, Location);
            UserTipsManager.Instance.OpenGuideTips(Location, _ended.Add, 100, false, false, help);
        });
        _bed.Harness.RunFor(1);
        Assert.Null(FindGuide());
        Assert.Equal([false, false], _ended);
        Assert.True(help.ActiveSelf);

        _bed.Harness.Tap(reopen.Owner);
        _bed.Harness.RunFor(0.5);
        var again = FindGuide()!;
        TypedOut(again);
        _bed.Harness.Tap(again.ButtonObjs[0].Owner);
        _bed.Harness.RunFor(1);

        Assert.False(reopen.Owner.ActiveSelf);
        // Finishing the reopened guide must lift the suspension as well as record the completion.
        Assert.False(GlobalTempSpace.Instance.IsSuspendGuidTips(Location));
        Assert.Equal([Location], _bed.Settings.CompleteGuidTips);
    }

    private GuidTipsController OpenGuide(bool isCanHide = false)
    {
        _bed.Harness.Run(() => UserTipsManager.Instance.OpenGuideTips(Location, _ended.Add, 100, isActive: true, isCanHide, null));
        _bed.Harness.RunFor(0.2);
        return FindGuide() ?? throw new InvalidOperationException("The guide did not open.");
    }

    /// <summary>
    /// Skips a guide that is destroyed or already closing, so one on its way out isn't mistaken for
    /// an open one.
    /// </summary>
    private GuidTipsController? FindGuide() =>
        _bed.Harness.Canvas.GetComponentsInChildren<GuidTipsController>().FirstOrDefault(g => !g.IsDestroyed && !g.Popup.IsClosing);

    /// <summary>
    /// Waits for the first button as well as the typewriter, because a finished text alone doesn't
    /// mean that there is something to tap.
    /// </summary>
    private void TypedOut(GuidTipsController sut) =>
        _bed.Harness.RunUntil(() => sut.TipsText.State == TypeWriterState.Completed && sut.ButtonObjs[0].Owner.ActiveSelf, "the step typed out with its buttons");

    private static List<string> ShownButtons(GuidTipsController sut) =>
        [.. sut.ButtonObjs.Where(b => b.Owner.ActiveSelf).Select(b => b.Owner.GetComponentInChildren<Label>()!.PlainText)];

    private static void UseTips(params UserTipsDomain[] tips) => UserTipsManager.Instance.BaseData = [.. tips];

    private static UserTipsDomain Step(string id, int sequence, string content, string buttons, string? rewards = null) =>
        new() { Id = id, Location = Location.ToString(), Sequence = sequence, Content = content, Buttons = buttons, Rewards = rewards, Status = 1 };
}
