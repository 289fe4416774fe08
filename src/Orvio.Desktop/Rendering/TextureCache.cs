using Microsoft.Xna.Framework.Graphics;

namespace Orvio.Desktop.Rendering;

/// <summary>
/// Textures of sprites, loaded once per <see cref="Sprite.Key"/> (a PNG file or PNG bytes) and
/// premultiplied for the sprite batch. A picture that cannot be read is logged once and drawn as
/// nothing. Pictures not drawn for a while are let go when there are many.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private const int SoftLimit = 256;
    private const long IdleFrames = 600;

    private readonly GraphicsDevice _device;
    private readonly EngineLog _log;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _evict = new();
    private long _frame;

    public TextureCache(GraphicsDevice device, EngineLog log)
    {
        _device = device;
        _log = log;
    }

    public int Count => _entries.Count;

    public Texture2D? Get(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!_entries.TryGetValue(sprite.Key, out var entry))
        {
            entry = new Entry { Texture = Load(sprite) };
            _entries[sprite.Key] = entry;
        }

        entry.LastFrame = _frame;
        return entry.Texture;
    }

    /// <summary>Called once per drawn frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_entries.Count <= SoftLimit)
        {
            return;
        }

        foreach (var (key, entry) in _entries)
        {
            if (_frame - entry.LastFrame > IdleFrames)
            {
                _evict.Add(key);
            }
        }

        foreach (var key in _evict)
        {
            if (_entries.Remove(key, out var entry))
            {
                entry.Texture?.Dispose();
            }
        }

        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Texture?.Dispose();
        }

        _entries.Clear();
    }

    private Texture2D? Load(Sprite sprite)
    {
        try
        {
            using Stream stream = sprite.Data is { } data ? new MemoryStream(data, writable: false) : File.OpenRead(sprite.Path ?? string.Empty);
            return Texture2D.FromStream(_device, stream, Premultiply);
        }
        catch (Exception e)
        {
            // The decoder throws plain exceptions for damaged pictures; none of them may stop drawing.
            _log.Warning($"Picture {sprite.Key} cannot be shown: {e.Message}");
            return null;
        }
    }

    private static void Premultiply(byte[] rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var alpha = rgba[i + 3];
            if (alpha == 255)
            {
                continue;
            }

            rgba[i] = (byte)((rgba[i] * alpha + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * alpha + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * alpha + 127) / 255);
        }
    }

    private sealed class Entry
    {
        public Texture2D? Texture;
        public long LastFrame;
    }
}
