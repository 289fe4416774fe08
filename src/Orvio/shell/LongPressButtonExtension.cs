namespace Orvio.Shell;

/// <summary>
/// Tells a long press from a short tap on its object: held for <see cref="LongPressTriggerTime"/>
/// the long-press action runs once, while still held; a tap released within
/// <see cref="CancelTriggerTime"/> runs the short-tap action. A hold in between runs neither.
/// </summary>
public sealed class LongPressButtonExtension : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _holding;
    private float _heldSeconds;

    public float LongPressTriggerTime { get; set; } = 1f;

    public float CancelTriggerTime { get; set; } = 0.5f;

    /// <summary>The long press of the current (or last) hold has fired.</summary>
    public bool IsPress { get; private set; }

    public UiEvent LongPressAction { get; } = new();

    /// <summary>The short tap.</summary>
    public UiEvent CancelAction { get; } = new();

    public void OnPointerDown(PointerEventData data)
    {
        IsPress = false;
        _holding = true;
        _heldSeconds = 0f;
    }

    public void OnPointerUp(PointerEventData data) => _holding = false;

    public void OnPointerClick(PointerEventData data)
    {
        if (_heldSeconds <= CancelTriggerTime)
        {
            CancelAction.Invoke();
        }
    }

    protected override void Update()
    {
        if (!_holding || IsPress)
        {
            return;
        }

        _heldSeconds += Engine.DeltaTime;
        if (_heldSeconds >= LongPressTriggerTime)
        {
            IsPress = true;
            LongPressAction.Invoke();
        }
    }

    // A hold cut short by hiding the button must not fire later on its own.
    protected override void OnDisable() => _holding = false;
}
