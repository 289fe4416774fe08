namespace Orvio.Shell;

/// <summary>
/// Shows its tooltip when its object is tapped and hides it when anything raises the app-wide
/// lose-focus event: opening another tooltip raises it first, and so does a tap on the empty
/// screen (<see cref="GlobalUnFocusMonitor"/>). A hidden tooltip is inactive, so it never
/// catches a tap meant for what lies under it.
/// </summary>
public sealed class OrvioToolTipController : Behaviour, IPointerClickHandler
{
    private CanvasGroup? _group;
    private Tween? _fade;
    private bool _subscribed;

    /// <summary>The bubble; its canvas group does the fading.</summary>
    public SceneObject? Tooltip { get; set; }

    public float FadeTime { get; set; } = 0.1f;

    /// <summary>Between the tap and the close.</summary>
    public bool IsOpen { get; private set; }

    public void OnPointerClick(PointerEventData data) => Open();

    /// <summary>Closes every other tooltip, then fades this one in.</summary>
    public void Open()
    {
        if (Tooltip is null || Tooltip.IsDestroyed)
        {
            return;
        }

        EventHandler.AddLoseFocusEvent(Close);
        _subscribed = true;
        IsOpen = true;
        var group = Group();
        Tooltip.SetActive(true);
        // A bubble that has never shown has never been laid out either.
        Tooltip.Rect.MarkLayoutDirty(forceSubtree: true);
        _fade?.Kill();
        _fade = group.FadeTo(1f, FadeTime);
    }

    /// <summary>Leaves the lose-focus event and fades the tooltip out.</summary>
    public void Close()
    {
        Unsubscribe();
        IsOpen = false;
        if (Tooltip is null || Tooltip.IsDestroyed)
        {
            return;
        }

        var tooltip = Tooltip;
        _fade?.Kill();
        _fade = Group().FadeTo(0f, FadeTime).OnComplete(() =>
        {
            if (!IsOpen)
            {
                tooltip.SetActive(false);
            }
        });
    }

    protected override void Awake()
    {
        if (Tooltip is not null)
        {
            Group().Alpha = 0f;
            Tooltip.SetActive(false);
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private CanvasGroup Group() => _group ??= Tooltip!.GetOrAddComponent<CanvasGroup>();

    private void Unsubscribe()
    {
        if (_subscribed)
        {
            _subscribed = false;
            EventHandler.RemoveLoseFocusEvent(Close);
        }
    }
}
