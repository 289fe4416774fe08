using System.Numerics;

namespace Orvio.Shell;

/// <summary>The shared "Open" and "Close" animation states of the shell's popups: grow in from nothing, shrink and fade out.</summary>
public static class PopupMotion
{
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.2f;

    /// <summary>Adds the two states to <paramref name="root"/> (and the canvas group the fade needs).</summary>
    public static Animator Add(SceneObject root)
    {
        var group = root.GetOrAddComponent<CanvasGroup>();
        var animator = root.GetOrAddComponent<Animator>();
        animator.AddState(Popup.OpenState, a =>
        {
            group.Alpha = 1f;
            a.Owner.Rect.LocalScale = Vector2.Zero;
            return a.Owner.ScaleTo(1f, OpenSeconds).SetEase(Ease.OutBack);
        });
        animator.AddState(Popup.CloseState, a =>
        {
            a.Owner.ScaleTo(0.9f, CloseSeconds).SetEase(Ease.InQuad);
            return group.FadeTo(0f, CloseSeconds).SetEase(Ease.InQuad);
        });
        return animator;
    }
}
