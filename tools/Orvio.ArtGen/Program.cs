using Orvio.ArtGen;

// Writes the program's pictures into an assets folder, or all of them onto one sheet:
//   dotnet run --project tools/Orvio.ArtGen -- assets
//   dotnet run --project tools/Orvio.ArtGen -- sheet out.png
if (args.Length == 2 && args[0] == "sheet")
{
    File.WriteAllBytes(args[1], ContactSheet.Render(ArtCatalogue.All).ToPng());
    Console.WriteLine($"Wrote {args[1]} with {ArtCatalogue.All.Count} pictures.");
    return 0;
}

if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith('-')))
{
    Console.Error.WriteLine("Usage: Orvio.ArtGen [ASSETS-FOLDER] | sheet OUT.png");
    return 2;
}

var root = args.Length == 1 ? args[0] : "assets";
foreach (var entry in ArtCatalogue.All)
{
    var path = Path.Combine(root, entry.File);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, entry.Render().ToPng());
}

Console.WriteLine($"Wrote {ArtCatalogue.All.Count} pictures under {root}.");
return 0;
