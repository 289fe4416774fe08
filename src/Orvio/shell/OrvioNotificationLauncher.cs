namespace Orvio.Shell;

/// <summary>
/// The app-wide entry for toasts: picks the template of a level and queues the toast, which
/// then shows over every page, popups included, one at a time. Toasts never take taps.
/// </summary>
public sealed class OrvioNotificationLauncher : Singleton<OrvioNotificationLauncher>
{
    public const string CanvasName = "NotificationCanvas";

    /// <summary>How long a middle-of-the-screen message stays.</summary>
    public const float MessageSeconds = 3f;

    private const int KeptIdCharacters = 4;

    private readonly Dictionary<NotificationLevel, Template> _templates = new();

    /// <summary>The parent of every toast: a layer of its own above the main canvas.</summary>
    public SceneObject Canvas { get; private set; } = null!;

    public OrvioNotificationQueue Queue { get; private set; } = null!;

    /// <summary>The template of a level; <see cref="NotificationLevel.Info"/>'s for a value that is not a level.</summary>
    public Template GetPrefabByLevel(NotificationLevel level) =>
        _templates.TryGetValue(level, out var template) ? template : _templates[NotificationLevel.Info];

    /// <summary>
    /// Queues a toast of <paramref name="level"/> for <paramref name="duration"/> seconds: at
    /// the bottom middle for <see cref="NotificationLevel.Success"/>, at the top middle for the
    /// others. For <see cref="NotificationLevel.Error"/> a non-blank <paramref name="errorLog"/>
    /// is written to the log with the user's id, of which only the last four characters show.
    /// </summary>
    public void LaunchNotification(NotificationLevel level, string? message, string? errorLog, float duration, string? title)
    {
        var position = level == NotificationLevel.Success ? OrvioNotificationPositionType.BottomMiddle : OrvioNotificationPositionType.TopMiddle;
        Queue.EnqueueNotification(GetPrefabByLevel(level), Canvas, OrvioNotificationType.Pop, position, duration, title, message, Color.Clear);
        if (level == NotificationLevel.Error && !string.IsNullOrWhiteSpace(errorLog))
        {
            Engine.Log.Error("UserId:[" + MaskedUserId() + "],Message:" + errorLog);
        }
    }

    /// <summary>A short message in the middle of the screen for 3 seconds, queued with the toasts; a colour of all zeros keeps the template's.</summary>
    public void LaunchMessage(string? message, Color color) =>
        Queue.EnqueueNotification(GetPrefabByLevel(NotificationLevel.Message), Canvas, OrvioNotificationType.Pop, OrvioNotificationPositionType.MiddleCenter, MessageSeconds, null, message, color);

    protected override void Init()
    {
        foreach (var level in Enum.GetValues<NotificationLevel>())
        {
            _templates[level] = ToastTemplate.Create(level);
        }

        var canvas = new SceneObject(CanvasName);
        canvas.Rect.AnchorMin = System.Numerics.Vector2.Zero;
        canvas.Rect.AnchorMax = System.Numerics.Vector2.Zero;
        canvas.Rect.Pivot = System.Numerics.Vector2.Zero;
        canvas.Rect.SizeDelta = Engine.ScreenSize;
        canvas.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Canvas = canvas;
        Queue = OrvioNotificationQueue.Instance;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SceneObject.Destroy(Canvas);
    }

    private static string MaskedUserId()
    {
        var id = RequestIdentity.Instance.UserId();
        if (string.IsNullOrEmpty(id))
        {
            return string.Empty;
        }

        return id.Length <= KeptIdCharacters ? "***" : "***" + id[^KeptIdCharacters..];
    }
}
