namespace Orvio.Shell;

/// <summary>The close of a page that is no popup: its "Close" animation, then the page goes <see cref="DestroyTime"/> seconds later.</summary>
public sealed class PageAnimator : Behaviour
{
    public const string OpenState = "Open";
    public const string CloseState = "Close";

    public float DestroyTime { get; set; } = 0.5f;

    public void Close()
    {
        if (Owner.GetComponent<Animator>() is { } animator && animator.IsInState(OpenState))
        {
            animator.Play(CloseState);
        }

        SceneObject.Destroy(Owner, DestroyTime);
    }
}
