namespace Orvio.Engine;

/// <summary>Fades a whole subtree and can make it ignore taps.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;

    public float Alpha { get => _alpha; set => SetSubtreeLook(ref _alpha, Math.Clamp(value, 0f, 1f)); }

    /// <summary>When false, buttons and fields below do not react.</summary>
    // Buttons below dim when they stop reacting.
    public bool Interactable { get => _interactable; set => SetSubtreeLook(ref _interactable, value); }

    /// <summary>When false, taps pass through the subtree to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    private void SetSubtreeLook<T>(ref T field, T value)
    {
        if (Fields.Change(ref field, value))
        {
            Owner.MarkSubtreeLookChanged();
        }
    }
}
