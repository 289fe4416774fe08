namespace Orvio.Shell;

/// <summary>A ring that fills and empties round and round while it is shown.</summary>
public sealed class LoadingSpinner : Behaviour
{
    /// <summary>Seconds of one fill and one emptying.</summary>
    public const float CycleSeconds = 1.2f;

    private float _time;

    public Image Ring { get; internal set; } = null!;

    protected override void OnEnable() => _time = 0;

    protected override void Update()
    {
        _time = (_time + Engine.DeltaTime) % (CycleSeconds * 2);
        var phase = _time / CycleSeconds;
        // The arc grows clockwise from the top, then shrinks back.
        Ring.FillAmount = phase <= 1 ? Eased(phase) : 1 - Eased(phase - 1);
        Ring.Fill = ImageFill.Radial;
    }

    private static float Eased(float t) => t * t * (3 - (2 * t));
}
