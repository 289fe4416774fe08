using System.Numerics;

namespace Orvio.Engine;

/// <summary>
/// Base of controls a finger presses: interactable or not (an enclosing canvas group can turn
/// it off too), and the pressed look: the animator's "Pressed" and "Normal" triggers when the
/// object has an animator, else a slight shrink.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;

    /// <summary>Scale while pressed, when there is no animator.</summary>
    public float PressedScale { get; set; } = 0.96f;

    /// <summary>Drawn at half alpha while not interactable.</summary>
    public bool DimWhenDisabled { get; set; } = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (!Fields.Change(ref _interactable, value))
            {
                return;
            }

            if (!value && _pressed)
            {
                Release();
            }

            Owner.MarkSubtreeLookChanged();
        }
    }

    public bool IsPressed => _pressed;

    /// <summary>Interactable itself and under no canvas group that turns interaction off.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var node = Owner; node is not null; node = node.Parent)
        {
            if (node.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable())
        {
            return;
        }

        _pressed = true;
        if (Owner.GetComponent<Animator>() is { } animator)
        {
            animator.SetTrigger("Pressed");
        }
        else
        {
            Owner.Rect.LocalScale = new Vector2(PressedScale, PressedScale);
        }
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        if (_pressed)
        {
            Release();
        }
    }

    protected override void OnDisable()
    {
        if (_pressed)
        {
            Release();
        }
    }

    private void Release()
    {
        _pressed = false;
        if (Owner.GetComponent<Animator>() is { } animator)
        {
            animator.SetTrigger("Normal");
        }
        else
        {
            Owner.Rect.LocalScale = Vector2.One;
        }
    }
}
