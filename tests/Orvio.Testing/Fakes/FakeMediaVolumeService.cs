using Orvio.Engine;

namespace Orvio.Testing;

public sealed class FakeMediaVolumeService : IMediaVolumeService
{
    /// <summary>Scripted by the test; -1 (unreadable) by default.</summary>
    public int Volume { get; set; } = -1;

    public int ReadCount { get; private set; }

    public int GetMusicVolume()
    {
        ReadCount++;
        return Volume;
    }
}
