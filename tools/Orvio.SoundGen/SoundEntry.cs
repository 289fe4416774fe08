namespace Orvio.SoundGen;

/// <summary>
/// One sound of the set: its clip name (the file under assets/audio without ".wav"), its length
/// in seconds, and how to make its samples (mono, -1 to 1, at <see cref="SoundCatalogue.SampleRate"/>).
/// A loop is made so that its last sample runs on into its first.
/// </summary>
public sealed record SoundEntry(string Name, double Seconds, bool Loop, Func<int, float[]> Make)
{
    public string File => SoundCatalogue.Folder + "/" + Name + ".wav";

    public int SampleCount => (int)Math.Round(Seconds * SoundCatalogue.SampleRate);

    public float[] Render() => Make(SampleCount);
}
