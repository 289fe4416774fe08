namespace Orvio.Core;

/// <summary>The app-wide event hub.</summary>
public static class EventHandler
{
}
