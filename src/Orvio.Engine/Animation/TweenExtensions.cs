/*
 * Builds the common tweens by reading a property's present value and handing the engine's
 * animation system a closure that writes the blend between that value and the target. The closure
 * receives progress already eased by the tween, so it holds no timing of its own. The object
 * passed as owner ties the tween to its life: once it is destroyed the tween ends without its
 * completion callback. The returned tween can be chained with an ease, delay or callback.
 */
using System.Numerics;

namespace Orvio.Engine;

/// <summary>Fades, scales, moves and colours, on engine time.</summary>
public static class TweenExtensions
{
    public static Tween FadeTo(this Graphic graphic, float alpha, float durationSeconds)
    {
        // Read at the call, not when a delay runs out, so later changes don't move the start. From
        // 0.2 to 1, progress 0.5 gives 0.2 + 0.8 * 0.5 = 0.6.
        var from = graphic.Alpha;
        return graphic.Engine.Animations.Start(graphic.Owner, durationSeconds, t => graphic.Alpha = from + ((alpha - from) * t));
    }

    public static Tween FadeTo(this CanvasGroup group, float alpha, float durationSeconds)
    {
        var from = group.Alpha;
        return group.Engine.Animations.Start(group.Owner, durationSeconds, t => group.Alpha = from + ((alpha - from) * t));
    }

    public static Tween ColorTo(this Graphic graphic, Color color, float durationSeconds)
    {
        // All four channels are blended, so a target with the default A of 1 also ends the
        // graphic's colour at A = 1.
        var from = graphic.Color;
        return graphic.Engine.Animations.Start(graphic.Owner, durationSeconds, t => graphic.Color = Color.Lerp(from, color, t));
    }

    public static Tween ScaleTo(this SceneObject target, Vector2 scale, float durationSeconds)
    {
        var from = target.Rect.LocalScale;
        return target.Engine.Animations.Start(target, durationSeconds, t => target.Rect.LocalScale = Vector2.Lerp(from, scale, t));
    }

    public static Tween ScaleTo(this SceneObject target, float scale, float durationSeconds) =>
        target.ScaleTo(new Vector2(scale, scale), durationSeconds);

    /// <summary>Moves the anchored position.</summary>
    public static Tween MoveTo(this SceneObject target, Vector2 anchoredPosition, float durationSeconds)
    {
        var from = target.Rect.AnchoredPosition;
        return target.Engine.Animations.Start(target, durationSeconds, t => target.Rect.AnchoredPosition = Vector2.Lerp(from, anchoredPosition, t));
    }

    /// <summary>A plain value from <paramref name="from"/> to <paramref name="to"/>, for anything else.</summary>
    public static Tween Value(this SceneObject owner, float from, float to, float durationSeconds, Action<float> apply) =>
        owner.Engine.Animations.Start(owner, durationSeconds, t => apply(from + ((to - from) * t)));
}
