namespace Orvio.Engine;

/// <summary>One entry of a music queue: a clip from the program's audio assets, played for a number of seconds.</summary>
public readonly record struct MusicTrack(string Clip, int Seconds);
