namespace Orvio.Shell;

/// <summary>
/// A page or popup's controller on the root that carries its <see cref="Shell.Popup"/>: it finds
/// the popup when it wakes, and its close control closes that popup.
/// </summary>
public abstract class PopupBehaviour : Behaviour
{
    /// <summary>The popup on the same root; none when the template built the root without one.</summary>
    public Popup? Popup { get; private set; }

    public void Close() => Popup?.Close();

    protected override void Awake() => Popup = Owner.GetComponent<Popup>();
}
