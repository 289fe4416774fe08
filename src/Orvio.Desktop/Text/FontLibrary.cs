using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;

namespace Orvio.Desktop.Text;

/// <summary>
/// The program's fonts: a regular and a bold font system, each with the fallback face behind it,
/// and the engine's text measurer answering from the very faces the renderer draws with.
/// Main thread only (layout runs in Tick, drawing in Draw).
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    // Glyphs of a whole page fit one atlas, so text rarely breaks a sprite batch.
    private const int AtlasSize = 2048;

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    private readonly float _regularPerEm;
    private readonly float _boldPerEm;
    private readonly Dictionary<(float Size, bool Bold), FontFace> _faces = new();
    private readonly List<FontAtlas> _atlases = new();
    private (float Size, bool Bold) _lastKey = (float.NaN, false);
    private FontFace? _lastFace;
    private GraphicsDevice? _device;

    private FontLibrary(FontSystem regular, float regularPerEm, FontSystem bold, float boldPerEm)
    {
        _regular = regular;
        _bold = bold;
        _regularPerEm = regularPerEm;
        _boldPerEm = boldPerEm;
    }

    /// <summary>Checks that each file is a TrueType font this library can read, without loading it (fast).</summary>
    /// <exception cref="InvalidDataException">A file is missing, a collection or no font; the message names it.</exception>
    public static void Check(FontFiles files)
    {
        ArgumentNullException.ThrowIfNull(files);
        TrueTypeInfo.ReadFile(files.Regular);
        TrueTypeInfo.ReadFile(files.Bold);
        if (files.Fallback is not null)
        {
            TrueTypeInfo.ReadFile(files.Fallback);
        }
    }

    /// <summary>Loads the files; a file that is no readable TrueType font is an <see cref="InvalidDataException"/> naming it.</summary>
    public static FontLibrary Load(FontFiles files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var cache = new Dictionary<string, (byte[] Data, TrueTypeInfo Info)>(StringComparer.Ordinal);
        var regular = Read(files.Regular, cache);
        var bold = Read(files.Bold, cache);
        var fallback = files.Fallback is null ? ((byte[] Data, TrueTypeInfo Info)?)null : Read(files.Fallback, cache);
        return new FontLibrary(Build(regular.Data, fallback?.Data), regular.Info.PixelHeightPerEm, Build(bold.Data, fallback?.Data), bold.Info.PixelHeightPerEm);
    }

    /// <summary>The face for text of <paramref name="size"/> (an em size in canvas pixels).</summary>
    public FontFace Face(float size, bool bold)
    {
        var key = (size, bold);
        if (key == _lastKey && _lastFace is not null)
        {
            return _lastFace;
        }

        if (!_faces.TryGetValue(key, out var face))
        {
            var pixelHeight = Math.Max(1f, size) * (bold ? _boldPerEm : _regularPerEm);
            face = new FontFace((bold ? _bold : _regular).GetFont(pixelHeight));
            _faces[key] = face;
        }

        _lastKey = key;
        _lastFace = face;
        return face;
    }

    /// <summary>
    /// The texture atlas glyphs of both faces are rendered into, shared so that text in any face
    /// and the renderer's shapes (packed into it too) draw without switching textures. Made on
    /// first use; when it is full a fresh one replaces it for both faces.
    /// </summary>
    public FontAtlas Atlas(GraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (_atlases.Count == 0)
        {
            _device = device;
            _regular.CurrentAtlasFull += (_, _) => NewAtlas();
            _bold.CurrentAtlasFull += (_, _) => NewAtlas();
            NewAtlas();
        }

        return _atlases[^1];
    }

    /// <summary>Starts a fresh shared atlas (the current one is full) and answers it.</summary>
    public FontAtlas NewAtlas()
    {
        var device = _device ?? throw new InvalidOperationException("No atlas was asked for yet.");
        var atlas = new FontAtlas(AtlasSize, AtlasSize, 256, new Texture2D(device, AtlasSize, AtlasSize));
        _atlases.Add(atlas);
        _regular.SetFontAtlas(atlas);
        _bold.SetFontAtlas(atlas);
        return atlas;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold) => Face(size, bold).MeasureWidth(text);

    public float LineHeight(float size) => Face(size, false).LineHeight;

    public float Ascent(float size) => Face(size, false).Ascent;

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
        foreach (var atlas in _atlases)
        {
            atlas.Texture?.Dispose();
        }

        _atlases.Clear();
    }

    private static FontSystem Build(byte[] face, byte[]? fallback)
    {
        var system = new FontSystem(new FontSystemSettings { TextureWidth = AtlasSize, TextureHeight = AtlasSize })
        {
            UseKernings = false,
        };
        system.AddFont(face);
        if (fallback is not null)
        {
            system.AddFont(fallback);
        }

        return system;
    }

    private static (byte[] Data, TrueTypeInfo Info) Read(string path, Dictionary<string, (byte[] Data, TrueTypeInfo Info)> cache)
    {
        if (cache.TryGetValue(path, out var known))
        {
            return known;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot read the font {path}: {e.Message}", e);
        }

        if (TrueTypeInfo.IsCollection(data))
        {
            throw new InvalidDataException($"{path} is a font collection (.ttc), which cannot be read; give a .ttf file");
        }

        var info = TrueTypeInfo.TryRead(data) ?? throw new InvalidDataException($"{path} is not a TrueType font");
        cache[path] = (data, info);
        return (data, info);
    }
}
