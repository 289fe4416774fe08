namespace Orvio.Shell;

/// <summary>
/// Texts that arrive while the user is busy (storage errors, say), shown one at a time in the
/// message box, each 400 ms after the previous one closed, however it was closed. It does not
/// wait for popups to be allowed to open by themselves: a queued text shows at once.
/// </summary>
public sealed class MessageQueuePopupManager : Singleton<MessageQueuePopupManager>
{
    /// <summary>Between a box's closing and the next queued text.</summary>
    public const double NextTextDelaySeconds = 0.4;

    private readonly Queue<string> _queue = new();
    private bool _isLoading;

    /// <summary>A queued text is on screen (or the next one is about to be).</summary>
    public bool IsLoading => _isLoading;

    /// <summary>Texts waiting to be shown.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Queues a non-blank text and shows the next one now, unless a queued text is already on screen.</summary>
    public void Open(string? text)
    {
        if (!string.IsNullOrWhiteSpace(text))
        {
            _queue.Enqueue(text);
        }

        if (_isLoading)
        {
            return;
        }

        _isLoading = true;

        CancelInvoke();
        Consume();
    }

    private void Consume()
    {
        if (!_queue.TryDequeue(out var text))
        {
            _isLoading = false;
            return;
        }

        try
        {
            var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.MessagePopupPrefab, null, false);
            var box = page.GetComponent<MessagePopup>()
                ?? throw new InvalidOperationException("The message box template carries no message box.");

            // The close mark, a background tap or the box going away with its parent: the queue
            // goes on in every case, once.
            box.Popup.Closing += () => Invoke(Consume, NextTextDelaySeconds);
            box.SetInfo(string.Empty, text, string.Empty, null, string.Empty, null, 0, true, false, false, null, true, null);
        }
        catch (Exception exception)
        {
            // A box that cannot be shown must not leave the queue marked busy for the rest of the run.
            Engine.Log.Exception(exception);
            Invoke(Consume, NextTextDelaySeconds);
        }
    }
}
