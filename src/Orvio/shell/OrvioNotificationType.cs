namespace Orvio.Shell;

/// <summary>How a toast comes in and goes.</summary>
public enum OrvioNotificationType
{
    Pop = 0,
    Fade = 1,
    Shake = 2,
    SlideLeft = 3,
    SlideRight = 4,
    SlideUp = 5,
    SlideDown = 6,
}
