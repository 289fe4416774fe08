/*
 * Compares each shipped picture with what its catalogue entry draws now, so drawing code and files
 * cannot drift apart unseen. Files hands out one name per entry, which makes each picture a test
 * case of its own, and the test finds the entry again by that name.
 */
using Orvio.ArtGen;
using Orvio.Shell;

namespace Orvio.Tests.Tools.ArtGen;

public sealed class ArtCatalogueTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var entry in ArtCatalogue.All)
        {
            data.Add(entry.File);
        }

        return data;
    }

    // The pictures are kept in the repository; this fails when the drawing code changed without regenerating them.
    [Theory]
    [MemberData(nameof(Files))]
    public void Entry_ShippedFile_IsWhatTheGeneratorDraws(string file)
    {
        // Single also fails when two entries share a file name.
        var entry = ArtCatalogue.All.Single(e => e.File == file);
        var path = Path.Combine(Art.Folder, file);
        Assert.True(File.Exists(path), $"{file} is missing: run dotnet run --project tools/Orvio.ArtGen -- assets");

        var (width, height, shipped) = PngReader.Decode(File.ReadAllBytes(path));
        var drawn = entry.Render().ToRgba8();

        Assert.Equal((entry.Size, entry.Size), (width, height));
        // A channel may differ by 1, so 127 against 128 passes and 127 against 129 counts as a
        // difference.
        var differing = shipped.Zip(drawn).Count(p => Math.Abs(p.First - p.Second) > 1);
        Assert.True(differing == 0, $"{file}: {differing} channel values differ from the drawing code; regenerate the assets.");
    }
}
