/*
 * Checks what the window's close request answers in three situations: during a focus phase, in the
 * rest after it, and with no focus page open. Close runs the guard inside the harness and returns
 * whether the window may close now. The quit counter tells that answer apart from a quit triggered
 * later by the confirmation, and the InFocus mark in the settings is checked alongside.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Tests.Focus;

namespace Orvio.Tests.Shell;

/// <summary>Closing the window: a focus phase asks first and quits once confirmed; any other time quits at once and leaves no running mark.</summary>
public sealed class WindowCloseGuardTests : IDisposable
{
    private readonly FocusPageBed _bed = new();
    private int _quits;

    public WindowCloseGuardTests()
    {
        PlayerManager.Instance.QuitApplication = () => _quits++;
    }

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnWindowClose_DuringAFocusPhase_AsksOnceAndQuitsWhenConfirmed(bool paused)
    {
        var page = _bed.OpenStarted(null);
        if (paused)
        {
            // Pausing must not weaken the guard: the phase still counts as focus and the mark
            // stays set.
            _bed.Harness.Run(page.CountdownPause);
        }

        Assert.True(GlobalSettingsManager.Instance.BaseData!.InFocus);
        // Boxes shown while the page was opened are already in the list, so the test counts from
        // here.
        var boxes = _bed.Shell.MessageBoxes.Count;

        Assert.False(Close());
        // A second close request while the question is open is held back too, but must not stack
        // another box.
        Assert.False(Close());

        Assert.Equal(boxes + 1, _bed.Shell.MessageBoxes.Count);
        var question = _bed.Shell.MessageBoxes[^1];
        Assert.Equal((FocusPageController.CloseInFocusMessage, "离开", true), (question.Message, question.SubmitText, question.ShowCancelButton));
        Assert.Equal(0, _quits);

        // Confirming clears the mark, closes the page and calls the quit action once.
        _bed.Submit(question);

        Assert.Equal(1, _quits);
        Assert.False(GlobalSettingsManager.Instance.BaseData!.InFocus);
        Assert.True(page.IsClosed);
    }

    [Fact]
    public void OnWindowClose_InTheRest_QuitsAtOnceAndClearsTheRunningMark()
    {
        var page = _bed.OpenStarted(null);
        _bed.Harness.Run(() => page.CompleteFocus(0));
        _bed.Step();
        // The mark is still set after the focus phase has ended, so the guard cannot decide by the
        // mark alone: here it has to let the window close and clear the mark.
        Assert.True(GlobalSettingsManager.Instance.BaseData!.InFocus);
        var boxes = _bed.Shell.MessageBoxes.Count;

        Assert.True(Close());

        Assert.Equal(boxes, _bed.Shell.MessageBoxes.Count);
        Assert.False(GlobalSettingsManager.Instance.BaseData!.InFocus);
    }

    [Fact]
    public void OnWindowClose_NoFocusPage_QuitsAtOnceAndKeepsAMarkLeftByAnEarlierRun()
    {
        // The mark of a run that was killed is the protection tip's to clear.
        GlobalSettingsManager.Instance.BaseData!.InFocus = true;

        Assert.True(Close());
        Assert.True(GlobalSettingsManager.Instance.BaseData!.InFocus);
    }

    private bool Close()
    {
        // The guard's answer overwrites this value inside Run, where the guard is called.
        var mayQuit = true;
        _bed.Harness.Run(() => mayQuit = WindowCloseGuard.OnWindowClose());
        return mayQuit;
    }
}
