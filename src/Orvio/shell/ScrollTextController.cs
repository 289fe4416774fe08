using System.Numerics;
using Orvio.Player;

namespace Orvio.Shell;

/// <summary>
/// The tip marquee: each time it is shown (at most once every 30 seconds) it waits a moment,
/// then slides a random tip of its location in from the right, holds it still at the left
/// edge for a while and lets it run out on the left. A tip with a show limit is counted the
/// first time it reaches the edge.
/// </summary>
public sealed class ScrollTextController : Behaviour
{
    /// <summary>Shows closer together than this (engine seconds) are skipped.</summary>
    public const double ShowCooldownSeconds = 30;

    /// <summary>Where the text counts as having reached the left edge.</summary>
    public const float EdgeX = 3f;

    private CancellationTokenSource? _run;
    private float _textY;

    /// <summary>Units per second.</summary>
    public float Speed { get; set; } = 120f;

    /// <summary>The band the text runs in; hidden while no tip runs.</summary>
    public SceneObject MaskRect { get; set; } = null!;

    /// <summary>The moving text's object, anchored at the band's left edge.</summary>
    public SceneObject TextRect { get; set; } = null!;

    public Label Text { get; set; } = null!;

    public UserTipsEnum UserTipsEnum { get; set; }

    public double DelayMs { get; set; } = 2000;

    public double StopTimeMs { get; set; } = 7000;

    public bool AutoShowNotice { get; set; } = true;

    /// <summary>Engine time of the last show; far enough back at first that the first show always runs.</summary>
    public double LastShowTime { get; private set; } = -37;

    /// <summary>A tip is on its way or running.</summary>
    public bool IsRunning => _run is not null;

    /// <summary>Hides the band and, unless the last show was less than 30 s ago, starts a new one.</summary>
    public void TryShow()
    {
        MaskRect.SetActive(false);
        var now = Engine.RealTimeSinceStartup;
        if (now - LastShowTime < ShowCooldownSeconds)
        {
            return;
        }

        var tip = UserTipsManager.Instance.GetRandomTipObj(UserTipsEnum);
        if (tip is null)
        {
            return;
        }

        LastShowTime = now;
        StopRun();
        var run = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        _run = run;
        Run(tip, run).Forget();
    }

    protected override void OnEnable()
    {
        if (AutoShowNotice)
        {
            TryShow();
        }
    }

    protected override void Start() => _textY = TextRect.Rect.AnchoredPosition.Y;

    // Like any running work of a hidden object, the run stops; the next show starts afresh.
    protected override void OnDisable() => StopRun();

    private async Task Run(UserTipsDomain tip, CancellationTokenSource run)
    {
        var token = run.Token;
        try
        {
            await Engine.Timers.Delay(DelayMs, token);
            Text.Text = RichText.Unescape(tip.Content);
            var width = Text.PreferredWidth;
            TextRect.Rect.SetWidth(width);

            // A hidden band has never been laid out; its width is known once it shows.
            MaskRect.SetActive(true);
            MaskRect.Rect.MarkLayoutDirty(forceSubtree: true);
            Engine.LayoutNow();
            var x = MaskRect.Rect.Width;
            TextRect.Rect.AnchoredPosition = new Vector2(x, _textY);

            var reachedEdge = false;
            while (x > -width)
            {
                await Engine.Timers.Frames(1, token);
                x -= Speed * Engine.DeltaTime;
                TextRect.Rect.AnchoredPosition = new Vector2(x, _textY);
                if (!reachedEdge && x <= EdgeX)
                {
                    reachedEdge = true;
                    if (tip.ShowLimit > 0 && tip.Id is { } id)
                    {
                        GlobalSettingsManager.Instance.AddUserActionTimes(id);
                    }

                    await Engine.Timers.Delay(StopTimeMs, token);
                }
            }
        }
        finally
        {
            if (ReferenceEquals(_run, run))
            {
                _run = null;
            }

            run.Dispose();
            if (!MaskRect.IsDestroyed)
            {
                MaskRect.SetActive(false);
            }
        }
    }

    private void StopRun()
    {
        var run = _run;
        _run = null;
        run?.Cancel();
    }
}
