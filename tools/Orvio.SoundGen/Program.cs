using Orvio.SoundGen;

// Writes the program's sounds into an assets folder, as WAV files under audio/:
//   dotnet run --project tools/Orvio.SoundGen -- assets
if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith('-')))
{
    Console.Error.WriteLine("Usage: Orvio.SoundGen [ASSETS-FOLDER]");
    return 2;
}

var root = args.Length == 1 ? args[0] : "assets";
foreach (var entry in SoundCatalogue.All)
{
    var path = Path.Combine(root, entry.File);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, Wav.Encode(entry.Render(), SoundCatalogue.SampleRate));
}

Console.WriteLine($"Wrote {SoundCatalogue.All.Count} sounds under {Path.Combine(root, SoundCatalogue.Folder)}.");
return 0;
