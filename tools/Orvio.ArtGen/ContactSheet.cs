using Orvio.ArtGen.Pictures;
using Orvio.ArtGen.Raster;

namespace Orvio.ArtGen;

/// <summary>All pictures on one sheet of paper, to look at the set as a whole.</summary>
public static class ContactSheet
{
    private const int Cell = 272;
    private const int Columns = 6;

    public static RasterImage Render(IReadOnlyList<ArtEntry> entries)
    {
        // One more row: the pot with each growth stage in it, as the garden shows them.
        var rows = ((entries.Count + Columns - 1) / Columns) + 2;
        var sheet = new RasterImage(Cell * Columns, Cell * rows);
        sheet.Fill(ArtStyle.Path().Rect(0, 0, sheet.Width, sheet.Height), ArtStyle.Paper);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var x = i % Columns * Cell;
            var y = i / Columns * Cell;
            sheet.Stroke(ArtStyle.Path().RoundRect(x + 4, y + 4, Cell - 8, Cell - 8, 16), 1.5f, ArtStyle.Outline.WithAlpha(0.15f));
            var picture = entry.Render();
            var offset = (Cell - entry.Size) / 2;
            if (entry.Glyph)
            {
                // Tinted as the tab bar shows them: full size in ink, and at display size in jade.
                sheet.Draw(picture, x + 24, y + offset, 1, ArtStyle.Ink);
                sheet.Draw(picture, x + 24 + entry.Size + 24, y + offset + (entry.Size / 4), 2, ArtStyle.Jade);
            }
            else
            {
                sheet.Draw(picture, x + offset, y + offset);
            }
        }

        var pot = new RasterImage(ArtCatalogue.PictureSize, ArtCatalogue.PictureSize);
        PotArt.Open(pot);
        var top = ((entries.Count + Columns - 1) / Columns) * Cell;
        for (var stage = 0; stage <= 6; stage++)
        {
            var flower = new RasterImage(ArtCatalogue.PictureSize, ArtCatalogue.PictureSize);
            (stage == 6 ? FlowerArt.Withered : FlowerArt.Stage(stage))(flower);
            var x = (stage % Columns * Cell) + ((Cell - 128) / 2);
            var y = top + (stage / Columns * Cell) + 130;
            sheet.Draw(pot, x, y, 2);
            sheet.Draw(flower, x, y + (int)((PotArt.SoilY - FlowerArt.FootY) / 2), 2);
        }

        return sheet;
    }
}
