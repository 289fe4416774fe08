namespace Orvio.Shell;

/// <summary>The channels the program's local notifications go out on.</summary>
public enum NotificationChannelEnum
{
    FocusChannel = 0,
}
