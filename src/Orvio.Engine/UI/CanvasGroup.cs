namespace Orvio.Engine;

/// <summary>Fades a whole subtree and can make it ignore taps.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (!Fields.Change(ref _alpha, value))
            {
                return;
            }

            Owner.MarkSubtreeLookChanged();
        }
    }

    /// <summary>When false, buttons and fields below do not react.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            // Buttons below dim when they stop reacting.
            if (!Fields.Change(ref _interactable, value))
            {
                return;
            }

            Owner.MarkSubtreeLookChanged();
        }
    }

    /// <summary>When false, taps pass through the subtree to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
