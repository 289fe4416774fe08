namespace Orvio.Focus;

/// <summary>The state of a focus session on the focus page; 0 until its first phase starts.</summary>
public enum FocusStatusEnum
{
    None = 0,
    Focus = 1,
    Pause = 2,
    Rest = 3,
    WaitNext = 4,
}
