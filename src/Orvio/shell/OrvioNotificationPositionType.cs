namespace Orvio.Shell;

/// <summary>Where on the screen a toast sits.</summary>
public enum OrvioNotificationPositionType
{
    TopLeft = 0,
    TopMiddle = 1,
    TopRight = 2,
    BottomLeft = 3,
    BottomMiddle = 4,
    MiddleCenter = 5,
    BottomRight = 6,
}
