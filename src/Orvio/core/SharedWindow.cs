namespace Orvio.Core;

/// <summary>
/// One message box that every caller asking meanwhile waits on: an ask while it is shown, or
/// about to be, gets the same answer. Its submit answers true and its cancel false; a box that
/// cannot be shown, or that goes away without an answer (all popups cleared at a re-login, say),
/// answers false, so no caller waits for ever. Main thread only, like its owner.
/// </summary>
public sealed class SharedWindow
{
    /// <summary>
    /// The message box runs its button callbacks a little after it starts closing; a box gone
    /// for longer than this without an answer was removed by someone else.
    /// </summary>
    public const double RemovedWindowGraceMs = 1000;

    private readonly Behaviour _owner;
    private readonly MessageBoxRequest _request;
    private readonly Action<bool>? _answered;
    private TaskCompletionSource<bool>? _answer;
    private int _windowId;

    /// <param name="owner">Whose delays the window waits on; they end with it.</param>
    /// <param name="request">The box; its own submit and cancel actions are replaced by the answer.</param>
    /// <param name="answered">Runs once per window with its answer, before the waiters go on.</param>
    public SharedWindow(Behaviour owner, MessageBoxRequest request, Action<bool>? answered = null)
    {
        _owner = owner;
        _request = request;
        _answered = answered;
    }

    /// <summary>A window is shown or about to be.</summary>
    public bool IsAsking => _answer is not null;

    /// <summary>Shows the window after <paramref name="delayMs"/> unless one is shown or about to be, and answers its choice.</summary>
    public Task<bool> Ask(double delayMs)
    {
        if (_answer is { } open)
        {
            return open.Task;
        }

        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _answer = answer;
        Show(++_windowId, delayMs).Forget();
        return answer.Task;
    }

    /// <summary>Releases every waiter with false and forgets the window; the answered action does not run (its owner is going).</summary>
    public void Release()
    {
        var answer = _answer;
        _answer = null;
        answer?.TrySetResult(false);
    }

    private async Task Show(int id, double delayMs)
    {
        if (delayMs > 0)
        {
            await _owner.Delay(delayMs);
        }

        if (!IsCurrent(id))
        {
            return;
        }

        IShellPage page;
        try
        {
            page = AppShell.Instance.Shell.ShowMessageBox(_request with
            {
                OnSubmit = () => Answer(id, true),
                OnCancel = () => Answer(id, false),
            });
        }
        catch (Exception exception)
        {
            // A window that cannot be shown cannot be answered: it counts as declined.
            _owner.Engine.Log.Exception(exception);
            Answer(id, false);
            return;
        }

        await _owner.WaitUntil(() => !IsCurrent(id) || !page.IsOpen);
        if (!IsCurrent(id))
        {
            return;
        }

        await _owner.Delay(RemovedWindowGraceMs);
        Answer(id, false);
    }

    private bool IsCurrent(int id) => _answer is not null && id == _windowId;

    private void Answer(int id, bool submitted)
    {
        if (!IsCurrent(id))
        {
            return;
        }

        var answer = _answer!;
        _answer = null;
        try
        {
            _answered?.Invoke(submitted);
        }
        finally
        {
            answer.TrySetResult(submitted);
        }
    }
}
