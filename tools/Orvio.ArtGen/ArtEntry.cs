using Orvio.ArtGen.Raster;

namespace Orvio.ArtGen;

/// <summary>
/// One picture of the set: its file under assets/, its square size in pixels, and how to
/// paint it. A glyph is drawn in white so that the program can tint it.
/// </summary>
public sealed record ArtEntry(string File, int Size, Action<RasterImage> Paint, bool Glyph = false)
{
    public RasterImage Render()
    {
        var image = new RasterImage(Size, Size);
        Paint(image);
        return image;
    }
}
