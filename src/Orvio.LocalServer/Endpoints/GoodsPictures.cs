using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The goods' pictures, drawn by the server itself: a soft tile in the goods' colour with a
/// parcel on it, as PNG. They sit outside the API guard, as picture downloads carry none of the
/// API headers, and are the same for every caller.
/// </summary>
public static class GoodsPictures
{
    public const string PathPrefix = "/pictures/goods/";
    public const int Size = 240;

    // Paper-toned pairs (tile, parcel) so the pictures sit well on the store's cards.
    private static readonly (uint Tile, uint Parcel)[] _palette =
    [
        (0xF4E3C3, 0xD99A3A),
        (0xDCEFE5, 0x3F9A7A),
        (0xE3E8F4, 0x5A74B5),
        (0xF9E0DA, 0xD9503F),
        (0xE6F0D8, 0x6E9A3F),
        (0xEFE2F2, 0x9A5AAE),
    ];

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet(PathPrefix + "{name}.png", (string name) => Results.Bytes(Draw(HueOf(name)), "image/png"));

    /// <summary>The absolute address of a picture, on the host the caller reached.</summary>
    public static string UrlFor(HttpRequest request, string name) =>
        request.Scheme + "://" + request.Host.Value + PathPrefix + Uri.EscapeDataString(name) + ".png";

    /// <summary>The colour index of a picture name: stable, so every reply draws it alike.</summary>
    public static int HueOf(string name)
    {
        var hash = 17;
        foreach (var c in name)
        {
            hash = unchecked((hash * 31) + c);
        }

        return (int)((uint)hash % (uint)_palette.Length);
    }

    /// <summary>The picture of colour <paramref name="hue"/> as PNG bytes.</summary>
    public static byte[] Draw(int hue)
    {
        var (tile, parcel) = _palette[((hue % _palette.Length) + _palette.Length) % _palette.Length];
        var rows = new byte[Size * ((Size * 4) + 1)];
        for (var y = 0; y < Size; y++)
        {
            var row = y * ((Size * 4) + 1);
            rows[row] = 0;
            for (var x = 0; x < Size; x++)
            {
                var color = Smoothed(x, y, tile, parcel);
                var at = row + 1 + (x * 4);
                rows[at] = (byte)(color >> 16);
                rows[at + 1] = (byte)(color >> 8);
                rows[at + 2] = (byte)color;
                rows[at + 3] = 255;
            }
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                zlib.Write(rows);
            }

            Chunk(png, "IDAT", packed.ToArray());
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    // Four samples a pixel, averaged, so the edges of the box and the bow are soft.
    private static uint Smoothed(int x, int y, uint tile, uint parcel)
    {
        double r = 0, g = 0, b = 0;
        foreach (var (dx, dy) in new[] { (0.25, 0.25), (0.75, 0.25), (0.25, 0.75), (0.75, 0.75) })
        {
            var c = PixelAt(x + dx, y + dy, tile, parcel);
            r += (c >> 16) & 0xFF;
            g += (c >> 8) & 0xFF;
            b += c & 0xFF;
        }

        return ((uint)Math.Round(r / 4) << 16) | ((uint)Math.Round(g / 4) << 8) | (uint)Math.Round(b / 4);
    }

    // A box with a ribbon and a bow, centred on the tile.
    private static uint PixelAt(double x, double y, uint tile, uint parcel)
    {
        const int left = 60, right = 180, top = 92, bottom = 196, ribbon = 9, lid = 112;
        var inBox = x >= left && x < right && y >= top && y < bottom;
        var onRibbon = Math.Abs(x - (Size / 2)) < ribbon || (y >= lid - ribbon && y < lid + ribbon);
        if (inBox)
        {
            return onRibbon ? Mix(parcel, 0xFFFFFF, 0.75) : (y < lid ? Mix(parcel, 0x000000, 0.12) : parcel);
        }

        // Two loops of the bow above the lid, flattened ellipses with a small opening, and the knot between them.
        foreach (var side in new[] { -1, 1 })
        {
            var loop = Ellipse(x, y, (Size / 2.0) + (side * 25), top - 13, 24, 13);
            if (loop < 1 && Ellipse(x, y, (Size / 2.0) + (side * 27), top - 13, 11, 5) >= 1)
            {
                return Mix(parcel, 0x000000, 0.08);
            }
        }

        if (Ellipse(x, y, Size / 2.0, top - 9, 10, 9) < 1)
        {
            return parcel;
        }

        // A soft shadow under the box.
        var shadow = Distance(x, y * 2.6, Size / 2.0, (bottom + 6) * 2.6);
        return shadow < 70 ? Mix(tile, 0x000000, 0.06) : tile;
    }

    // Below 1 inside the ellipse of those radii around (cx, cy).
    private static double Ellipse(double x, double y, double cx, double cy, double rx, double ry) =>
        (((x - cx) / rx) * ((x - cx) / rx)) + (((y - cy) / ry) * ((y - cy) / ry));

    private static double Distance(double x, double y, double cx, double cy) => Math.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));

    private static uint Mix(uint a, uint b, double t)
    {
        uint Channel(int shift) => (uint)Math.Round((((a >> shift) & 0xFF) * (1 - t)) + (((b >> shift) & 0xFF) * t));
        return (Channel(16) << 16) | (Channel(8) << 8) | Channel(0);
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typeBytes, data));
        png.Write(number);
    }

    private static uint Crc32(byte[] type, byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var part in new[] { type, data })
        {
            foreach (var b in part)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++)
                {
                    crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
                }
            }
        }

        return ~crc;
    }
}
