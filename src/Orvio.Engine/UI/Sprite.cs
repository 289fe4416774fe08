namespace Orvio.Engine;

/// <summary>
/// A picture an image can show: a PNG file of the program's assets, or PNG bytes (downloaded
/// pictures). The renderer loads and caches its texture by <see cref="Key"/>.
/// </summary>
public sealed class Sprite
{
    private Sprite(string key, string? path, byte[]? data, int width, int height)
    {
        Key = key;
        Path = path;
        Data = data;
        Width = width;
        Height = height;
    }

    public string Key { get; }

    /// <summary>The PNG file, when the sprite comes from one.</summary>
    public string? Path { get; }

    /// <summary>The PNG bytes, when the sprite was made from memory.</summary>
    public byte[]? Data { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A sprite of a PNG file; its size is read from the file's header.</summary>
    public static Sprite FromFile(string path)
    {
        var (width, height) = File.Exists(path) ? ReadSize(ReadHead(path)) : (0, 0);
        return new Sprite("file:" + path, path, null, width, height);
    }

    /// <summary>A sprite of PNG bytes under a cache key.</summary>
    public static Sprite FromPng(string key, byte[] data)
    {
        var (width, height) = ReadSize(data);
        return new Sprite("mem:" + key, null, data, width, height);
    }

    private static (int Width, int Height) ReadSize(ReadOnlySpan<byte> data) =>
        PngHeader.TryReadSize(data, out var size) ? (size.Width, size.Height) : (0, 0);

    private static byte[] ReadHead(string path)
    {
        using var stream = File.OpenRead(path);
        var head = new byte[32];
        var read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return head[..read];
    }
}
