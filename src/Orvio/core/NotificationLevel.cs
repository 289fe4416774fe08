namespace Orvio.Core;

/// <summary>The kinds of toast, in the order the server and the stores number them.</summary>
public enum NotificationLevel
{
    Alert = 0,
    Error = 1,
    Help = 2,
    Info = 3,
    Success = 4,
    Message = 5,
    Warning = 6,
}
