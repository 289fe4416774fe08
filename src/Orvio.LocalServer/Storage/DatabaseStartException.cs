namespace Orvio.LocalServer.Storage;

/// <summary>The database cannot be used: unreadable, locked, unreachable or from a newer server. The message is one line for the user.</summary>
public sealed class DatabaseStartException(string message, Exception? inner = null) : Exception(message, inner);
