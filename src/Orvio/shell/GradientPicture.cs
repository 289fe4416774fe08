using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace Orvio.Shell;

/// <summary>
/// Paints a two-colour linear gradient into a rounded rectangle and hands it over as a sprite.
/// The renderer fills shapes with one colour only, so gradients travel as small in-memory
/// pictures; equal gradients share one key and so one texture.
/// </summary>
public static class GradientPicture
{
    private static readonly byte[] _signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// A <paramref name="width"/> × <paramref name="height"/> picture going from
    /// <paramref name="from"/> to <paramref name="to"/> along <paramref name="angleDegrees"/>
    /// (0 runs left to right, 90 bottom to top, −90 top to bottom), with corners of
    /// <paramref name="radius"/> pixels.
    /// </summary>
    public static Sprite Create(int width, int height, float radius, Color from, Color to, float angleDegrees)
    {
        width = Math.Clamp(width, 1, 1024);
        height = Math.Clamp(height, 1, 1024);
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2f);
        var key = string.Create(CultureInfo.InvariantCulture, $"gradient:{width}x{height}:{radius:0.##}:{Hex(from)}:{Hex(to)}:{angleDegrees:0.##}");
        return Sprite.FromPng(key, Encode(width, height, Paint(width, height, radius, from, to, angleDegrees)));
    }

    private static byte[] Paint(int width, int height, float radius, Color from, Color to, float angleDegrees)
    {
        // The angle is measured with y upwards, as gradients are usually given; pictures run y downwards.
        var radians = angleDegrees * MathF.PI / 180f;
        var dx = MathF.Cos(radians);
        var dy = -MathF.Sin(radians);
        var reach = (MathF.Abs(dx) * width / 2f) + (MathF.Abs(dy) * height / 2f);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var px = x + 0.5f - (width / 2f);
                var py = y + 0.5f - (height / 2f);
                var t = reach <= 0 ? 0.5f : Math.Clamp((((px * dx) + (py * dy)) / reach + 1f) / 2f, 0f, 1f);
                var colour = Color.Lerp(from, to, t);
                var coverage = Coverage(x + 0.5f, y + 0.5f, width, height, radius);
                var i = ((y * width) + x) * 4;
                pixels[i] = ToByte(colour.R);
                pixels[i + 1] = ToByte(colour.G);
                pixels[i + 2] = ToByte(colour.B);
                pixels[i + 3] = ToByte(colour.A * coverage);
            }
        }

        return pixels;
    }

    // How much of the pixel at (x, y) lies inside the rounded rectangle: 1 inside, 0 outside, a
    // one-pixel ramp along the corner arcs so that they look smooth.
    private static float Coverage(float x, float y, int width, int height, float radius)
    {
        if (radius <= 0)
        {
            return 1f;
        }

        var cx = Math.Clamp(x, radius, width - radius);
        var cy = Math.Clamp(y, radius, height - radius);
        var distance = MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
        return Math.Clamp(radius - distance + 0.5f, 0f, 1f);
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture, $"{ToByte(c.R):x2}{ToByte(c.G):x2}{ToByte(c.B):x2}{ToByte(c.A):x2}");

    private static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var output = new MemoryStream();
        output.Write(_signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);

        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var stride = width * 4;
            for (var y = 0; y < height; y++)
            {
                zlib.WriteByte(0);
                zlib.Write(rgba, y * stride, stride);
            }
        }

        WriteChunk(output, "IDAT", packed.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(data, Crc32(typeBytes, 0)));
        output.Write(word);
    }

    private static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        crc = ~crc;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }
}
