namespace Orvio.Engine;

/// <summary>Reads the volume of the system's music stream. Main thread only.</summary>
public interface IMediaVolumeService
{
    /// <summary>
    /// The current music volume as the system counts it (0 is silent), or -1 where it cannot be
    /// read (a desktop, or a failed read). -1 must not count as silent.
    /// </summary>
    int GetMusicVolume();
}
