namespace Orvio.Engine;

/// <summary>
/// A channel notifications are sent on. The program has one, "focus": quiet (low importance,
/// no badge, lights or vibration, do-not-disturb respected) and shown on the lock screen;
/// those traits are the service's business, the program names only the channel.
/// </summary>
public sealed record NotificationChannel(string Id, string Name, string Description);
