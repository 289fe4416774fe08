namespace Orvio.Desktop.Services;

/// <summary>A desktop does not tell the music volume: -1, which never counts as silent.</summary>
public sealed class DesktopMediaVolumeService : IMediaVolumeService
{
    public int GetMusicVolume() => -1;
}
