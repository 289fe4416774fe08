namespace Orvio.Engine;

/// <summary>A clip loaded into the low-latency player, valid until it is unloaded or the player stops.</summary>
public readonly record struct AudioClipHandle(int Value);
