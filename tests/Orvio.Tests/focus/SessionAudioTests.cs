/*
 * Checks the session's sounds from three sides: the WAV files shipped beside the tests, the clip
 * and music lists of SessionAudio, and the generator behind SoundCatalogue and Wav. ReadSamples
 * decodes a shipped clip after ReadHeader has verified its layout, and the tests then judge
 * length, loudness and ends. The generator test ties both together by comparing fresh output with
 * the files on disk. A changed sound therefore needs its file generated again before these tests
 * pass.
 */
using System.Buffers.Binary;
using Orvio.Focus;
using Orvio.SoundGen;

namespace Orvio.Tests.Focus;

public sealed class SessionAudioTests
{
    // Where the desktop's audio service looks for a clip: the program's folder, assets/audio, the name plus ".wav".
    private static readonly string _folder = Path.Combine(AppContext.BaseDirectory, "assets", "audio");

    [Fact]
    public void Clips_EveryName_IsAShippedMonoSixteenBitWav()
    {
        // Without a minimum, an empty list would let the loop below pass with nothing checked.
        Assert.True(SessionAudio.Clips.Count >= 6);
        foreach (var clip in SessionAudio.Clips)
        {
            var path = Path.Combine(_folder, clip + ".wav");
            Assert.True(File.Exists(path), $"{path} is missing; run tools/Orvio.SoundGen.");
            var header = ReadHeader(File.ReadAllBytes(path));
            // Format 1 is uncompressed PCM. One channel of 16 bits makes 2 bytes per sample, so
            // the byte rate is twice the sample rate.
            Assert.Equal((1, 1, SoundCatalogue.SampleRate, SoundCatalogue.SampleRate * 2, 2, 16), (header.Format, header.Channels, header.SampleRate, header.ByteRate, header.BlockAlign, header.Bits));
        }
    }

    [Theory]
    [InlineData(SessionAudio.RestEndIndex, 4.0, false)]
    [InlineData(SessionAudio.FocusEndIndex, 7.0, false)]
    [InlineData(SessionAudio.DefaultRestMusicIndex, 20.0, true)]
    [InlineData(SessionAudio.DefaultFocusMusicIndex, 20.0, true)]
    [InlineData(4, 20.0, true)]
    [InlineData(6, 20.0, true)]
    public void Clips_ByIndex_LastTheirSecondsAndSoundWithoutClipping(int index, double seconds, bool loop)
    {
        var samples = ReadSamples(SessionAudio.Clips[index]);

        // The length must match to the sample, not just roughly.
        Assert.Equal(seconds * SoundCatalogue.SampleRate, samples.Length);
        // Widened to int first, because Math.Abs throws on the lowest short, -32768.
        var peak = samples.Max(s => Math.Abs((int)s));
        // Roughly 9830 to 22937: loud enough to hear, with room left below full scale.
        Assert.InRange(peak, 0.3 * short.MaxValue, 0.7 * short.MaxValue);
        if (loop)
        {
            // The seam is no louder a step than the loop's own ordinary steps.
            var steps = samples.Zip(samples.Skip(1), (a, b) => Math.Abs(b - a)).Order().ToArray();
            // When the clip repeats, the last sample is followed by the first, so this is the jump
            // heard at the join.
            var seam = Math.Abs(samples[0] - samples[^1]);
            // The steps are sorted upwards and the limit is taken at 99.9 percent of the way, so a
            // few unusually large steps inside the clip cannot excuse a loud seam.
            Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"seam step {seam}");
        }
        else
        {
            // A chime starts and ends in silence, so it never clicks in or out.
            Assert.Equal(0, samples[0]);
            // One step either side of zero is accepted at the end, where the fade need not round
            // to exactly zero.
            Assert.InRange(samples[^1], -1, 1);
        }
    }

    [Fact]
    public void Clips_SilentClip_IsAllZero()
    {
        var samples = ReadSamples(SessionAudio.Clips[SessionAudio.SilenceIndex]);

        // Assert.All passes on an empty list, so a file without samples has to be ruled out first.
        Assert.NotEmpty(samples);
        Assert.All(samples, s => Assert.Equal(0, s));
    }

    [Fact]
    public void MusicChoices_EveryChoice_IsMusicWithATitle()
    {
        // The two end chimes and the silent clip are in the same list as the music, so a choice
        // pointing at one of them would have a valid index and still be wrong.
        int[] notMusic = [SessionAudio.RestEndIndex, SessionAudio.FocusEndIndex, SessionAudio.SilenceIndex];

        // Both defaults must be on offer, or the preset music could not be found among the
        // choices.
        Assert.Contains(SessionAudio.MusicChoices, c => c.Key == SessionAudio.DefaultFocusMusicIndex);
        Assert.Contains(SessionAudio.MusicChoices, c => c.Key == SessionAudio.DefaultRestMusicIndex);
        Assert.All(SessionAudio.MusicChoices, c =>
        {
            // A choice's key is an index into Clips, so changing the order of the clips changes
            // what each choice plays.
            Assert.InRange(c.Key, 0, SessionAudio.Clips.Count - 1);
            Assert.DoesNotContain(c.Key, notMusic);
            Assert.False(string.IsNullOrWhiteSpace(c.Value));
        });
        // Equal counts mean that no clip is offered twice.
        Assert.Equal(SessionAudio.MusicChoices.Count, SessionAudio.MusicChoices.Select(c => c.Key).Distinct().Count());
    }

    /// <summary>
    /// One index below the list and one beyond it: ClipAt must answer with silence instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void ClipAt_IndexOutsideTheList_GivesTheSilentClip(int index) =>
        Assert.Equal(SessionAudio.Clips[SessionAudio.SilenceIndex], SessionAudio.ClipAt(index));

    /// <summary>
    /// Both sides are sorted, so order does not matter, but a name that is missing, extra or
    /// doubled on either side fails.
    /// </summary>
    [Fact]
    public void SoundCatalogue_Names_AreTheSessionsAndTheWoodenFishsClips() =>
        Assert.Equal(SessionAudio.Clips.Concat([ClickMuyuTemplate.KnockClip, ClickMuyuTemplate.TargetClip]).Order(), SoundCatalogue.All.Select(e => e.Name).Order());

    [Fact]
    public void SoundGen_EveryEntry_RendersTheSameBytesTwiceAndMatchesTheShippedFile()
    {
        foreach (var entry in SoundCatalogue.All)
        {
            // Rendered twice to prove that the output is repeatable; unseeded noise, for instance,
            // would fail here.
            var first = Wav.Encode(entry.Render(), SoundCatalogue.SampleRate);
            var second = Wav.Encode(entry.Render(), SoundCatalogue.SampleRate);
            Assert.Equal(first, second);

            // The shipped file is this output; a last-bit difference of the maths library on another machine is allowed.
            var shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", entry.File));
            // Length and header must match exactly. Equal lengths also keep the loop below from
            // reading past the shipped file.
            Assert.Equal(first.Length, shipped.Length);
            Assert.Equal(first.AsSpan(0, Wav.HeaderBytes).ToArray(), shipped.AsSpan(0, Wav.HeaderBytes).ToArray());
            var worst = 0;
            for (var i = Wav.HeaderBytes; i < first.Length; i += 2)
            {
                // Subtracting two shorts gives an int, so even opposite extremes do not overflow.
                worst = Math.Max(worst, Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(first.AsSpan(i)) - BinaryPrimitives.ReadInt16LittleEndian(shipped.AsSpan(i))));
            }

            Assert.True(worst <= 1, $"{entry.File} differs from the generator by {worst}; run tools/Orvio.SoundGen.");
        }
    }

    [Fact]
    public void Encode_Samples_WritesTheRiffHeaderAndClampedLittleEndianSamples()
    {
        var bytes = Wav.Encode([0f, 0.5f, -1f, 2f], 8000);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the first 8 bytes: a 44-byte header and 8 bytes of samples make
        // 52, so 44 is stored.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal((1, 1, 8000, 16000, 2, 16), ReadHeader(bytes));
        // Full scale is 32767 both ways: 0.5 gives 16383.5, rounded to 16384, and -1 gives -32767.
        // The 2 lies outside the range and is clamped to 32767 instead of wrapping round.
        Assert.Equal(
            new short[] { 0, 16384, -32767, 32767 },
            Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(Wav.HeaderBytes + (i * 2)))).ToArray());
    }

    private static short[] ReadSamples(string clip)
    {
        var bytes = File.ReadAllBytes(Path.Combine(_folder, clip + ".wav"));
        // Called for its checks only. They ensure that the samples start right after the header
        // and fill the rest of the file.
        ReadHeader(bytes);
        var samples = new short[(bytes.Length - Wav.HeaderBytes) / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(Wav.HeaderBytes + (i * 2)));
        }

        return samples;
    }

    // The fields of a plain 44-byte PCM header, after checking its chunk names and sizes against the file.
    private static (int Format, int Channels, int SampleRate, int ByteRate, int BlockAlign, int Bits) ReadHeader(byte[] bytes)
    {
        // Comes first so that a truncated file fails here, not with a range error at one of the
        // fixed offsets below.
        Assert.True(bytes.Length >= Wav.HeaderBytes);
        var text = System.Text.Encoding.ASCII;
        Assert.Equal("RIFF", text.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVE", text.GetString(bytes, 8, 4));
        Assert.Equal("fmt ", text.GetString(bytes, 12, 4));
        // A 16-byte format chunk starting at 12 ends at 12 + 8 + 16 = 36, which is why "data" is
        // expected there.
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal("data", text.GetString(bytes, 36, 4));
        // The samples must run to the end of the file, so an extra chunk after them is refused.
        Assert.Equal(bytes.Length - Wav.HeaderBytes, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        // The six fields fill the 16 bytes from offset 20, all little-endian, with widths of 2, 2,
        // 4, 4, 2 and 2.
        return (
            BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)),
            BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)),
            BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)),
            BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)),
            BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)),
            BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
    }
}
