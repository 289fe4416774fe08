using System.Numerics;

namespace Orvio.Shell;

/// <summary>
/// The component on each toast: fills it, places it, animates it in, holds it for its duration,
/// animates it out and destroys it a second later. <see cref="OnCompleted"/> runs once, also
/// when the toast is destroyed early, so the queue never waits for a toast that is gone.
/// </summary>
public sealed class OrvioNotification : Behaviour
{
    public const string OpenTrigger = "Open";
    public const string CloseTrigger = "Close";

    /// <summary>How long the toast stays after its "Close" before it is destroyed.</summary>
    public const double CloseSeconds = 1;

    private const float InSeconds = 0.3f;
    private const float OutSeconds = 0.3f;
    private const float SlideDistance = 120f;

    private bool _completed;

    /// <summary>Shown only when a title is given.</summary>
    public Label TitleLabel { get; internal set; } = null!;

    public Label MessageLabel { get; internal set; } = null!;

    /// <summary>The toast's backdrop; a launch colour replaces its colour.</summary>
    public Image? ContentImage { get; internal set; }

    public SceneObject Content { get; internal set; } = null!;

    public Animator Animator { get; internal set; } = null!;

    internal CanvasGroup Group { get; set; } = null!;

    /// <summary>The type it was launched with.</summary>
    public OrvioNotificationType Type { get; private set; }

    /// <summary>Runs once the toast has gone (or is destroyed before that).</summary>
    public event Action? OnCompleted;

    /// <summary>
    /// Fills, places and runs the toast: "Open", <paramref name="duration"/> seconds, "Close",
    /// one second, then <see cref="OnCompleted"/> and destruction. The title and the message are
    /// shown as written: markup in them is not applied (they may come from the server).
    /// </summary>
    public void Launch(OrvioNotificationType type, OrvioNotificationPositionType position, float duration, string? title, string? message, Color color)
    {
        if (!string.IsNullOrWhiteSpace(title))
        {
            TitleLabel.Text = RichText.Escape(title);
            TitleLabel.Owner.SetActive(true);
        }

        if (IsVisible(color) && ContentImage is not null)
        {
            ContentImage.Color = color;
        }

        MessageLabel.Text = RichText.Escape(message);
        Type = type;
        Place(position);
        BuildStates(type, Rect.AnchoredPosition);
        Content.GetComponent<LayoutGroup>()?.MarkForRebuild();
        Run(duration).Forget();
    }

    /// <summary>Where a toast goes: anchors and anchored position from its own size and position, y counted downwards.</summary>
    internal static (Vector2 Anchor, Vector2 Position) Placement(OrvioNotificationPositionType position, Vector2 anchor, Vector2 size, Vector2 at)
    {
        var (w, h) = (size.X, size.Y);
        return position switch
        {
            OrvioNotificationPositionType.TopLeft => (new Vector2(0, 0), new Vector2(at.X + (w / 2), at.Y + (2 * h))),
            OrvioNotificationPositionType.TopMiddle => (new Vector2(0.5f, 0), new Vector2(at.X, at.Y + (2 * h))),
            OrvioNotificationPositionType.TopRight => (new Vector2(1, 0), new Vector2(at.X - (w / 2), at.Y + (2 * h))),
            OrvioNotificationPositionType.BottomLeft => (new Vector2(0, 1), new Vector2(at.X + (w / 2), at.Y - (2 * h) - 5)),
            OrvioNotificationPositionType.BottomMiddle => (new Vector2(0.5f, 1), new Vector2(at.X, at.Y - (2 * h) - 5)),
            OrvioNotificationPositionType.BottomRight => (new Vector2(1, 1), new Vector2(at.X - (w / 2), at.Y - (2 * h) - 5)),
            _ => (anchor, at),
        };
    }

    protected override void OnDestroy() => Complete();

    // All four parts at 0 mean "keep the template's colour".
    private static bool IsVisible(Color color) =>
        (color.R * color.R) + (color.G * color.G) + (color.B * color.B) + (color.A * color.A) >= 1e-10f;

    private void Place(OrvioNotificationPositionType position)
    {
        var (anchor, at) = Placement(position, Rect.AnchorMin, Rect.SizeDelta, Rect.AnchoredPosition);
        Rect.AnchorMin = anchor;
        Rect.AnchorMax = anchor;
        Rect.AnchoredPosition = at;
    }

    private async Task Run(float duration)
    {
        try
        {
            Animator.SetTrigger(OpenTrigger);
            await Delay(Math.Max(0, duration) * 1000);
            Animator.SetTrigger(CloseTrigger);
            await Delay(CloseSeconds * 1000);
        }
        catch (OperationCanceledException) when (IsDestroyed)
        {
            // Destroyed early: OnDestroy has completed it.
            return;
        }

        Complete();
        SceneObject.Destroy(Owner);
    }

    private void Complete()
    {
        if (_completed)
        {
            return;
        }

        _completed = true;
        try
        {
            OnCompleted?.Invoke();
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
        }
    }

    private void BuildStates(OrvioNotificationType type, Vector2 home)
    {
        var offset = type switch
        {
            OrvioNotificationType.SlideLeft => new Vector2(SlideDistance, 0),
            OrvioNotificationType.SlideRight => new Vector2(-SlideDistance, 0),
            OrvioNotificationType.SlideUp => new Vector2(0, SlideDistance),
            OrvioNotificationType.SlideDown => new Vector2(0, -SlideDistance),
            _ => Vector2.Zero,
        };
        var owner = Owner;
        var group = Group;
        group.Alpha = 0f;
        Animator.AddState(OpenTrigger, _ =>
        {
            owner.Rect.AnchoredPosition = home + offset;
            owner.Rect.LocalScale = type == OrvioNotificationType.Pop ? new Vector2(0.6f, 0.6f) : Vector2.One;
            var fade = group.FadeTo(1f, InSeconds);
            return type switch
            {
                OrvioNotificationType.Pop => owner.ScaleTo(1f, InSeconds).SetEase(Ease.OutBack),
                OrvioNotificationType.Shake => owner.Value(0f, 1f, InSeconds * 2, t =>
                    owner.Rect.AnchoredPosition = home + new Vector2(MathF.Sin(t * MathF.PI * 6) * 16f * (1 - t), 0)).SetEase(Ease.Linear),
                OrvioNotificationType.Fade => fade,
                _ => owner.MoveTo(home, InSeconds).SetEase(Ease.OutQuad),
            };
        });
        Animator.AddState(CloseTrigger, _ =>
        {
            if (type == OrvioNotificationType.Pop)
            {
                owner.ScaleTo(0.8f, OutSeconds).SetEase(Ease.InQuad);
            }
            else if (offset != Vector2.Zero)
            {
                owner.MoveTo(home - offset, OutSeconds).SetEase(Ease.InQuad);
            }

            return group.FadeTo(0f, OutSeconds).SetEase(Ease.InQuad);
        });
    }
}
