using System.Security.Cryptography;
using System.Text;

namespace Orvio.Shell;

/// <summary>
/// Fills images with pictures the server names by URL (goods, the monthly wish), keeping each
/// picture once downloaded in a disk cache under the data folder and, for this run, in memory.
/// Requests are started one every 0.05 s and files written one a second, so a page of pictures
/// never costs one frame much. Files are named by a hash of the URL, never by the URL; only
/// downloads that gave a picture are kept; past <see cref="MaxCacheBytes"/> the least recently
/// used files go. Main thread only.
/// </summary>
public sealed class AsyncImageDownload : Singleton<AsyncImageDownload>
{
    public const long DefaultMaxCacheBytes = 64L * 1024 * 1024;
    public const int MaxRetries = 3;
    public const double RetryDelayMs = 500;
    public const double LoadQueueSeconds = 0.05;
    public const double SaveQueueSeconds = 1;
    public const string FileExtension = ".img";

    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode CacheFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Queue<LoadRequest> _loadQueue = new();
    private readonly Queue<SaveRequest> _saveQueue = new();
    private readonly Dictionary<string, Sprite> _spriteDic = new(StringComparer.Ordinal);

    // Most recently used first; the sizes are what the files hold on disk.
    private readonly LinkedList<string> _recent = new();
    private readonly Dictionary<string, (LinkedListNode<string> Node, long Bytes)> _files = new(StringComparer.Ordinal);
    private long _cacheBytes;
    private bool _indexed;

    /// <summary>The disk cache's folder, inside the data folder.</summary>
    public string ImageCacheFolderPath => Path.Combine(Engine.DataPath, "Caches", "ImageCache");

    /// <summary>The disk cache's bound; the least recently used files go when it is passed.</summary>
    public long MaxCacheBytes { get; set; } = DefaultMaxCacheBytes;

    /// <summary>What an image shows when its picture cannot be had; null leaves it as it was.</summary>
    public Sprite? DefaultImage { get; set; }

    /// <summary>Bytes the disk cache holds now.</summary>
    public long CacheBytes
    {
        get
        {
            EnsureIndex();
            return _cacheBytes;
        }
    }

    /// <summary>The cache file's name for <paramref name="url"/>: the SHA-256 of its UTF-8 text in hex.</summary>
    public static string FileNameOf(string url) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url))) + FileExtension;

    /// <summary>Whether <paramref name="data"/> is a whole PNG or JPEG picture, by its first and last two bytes.</summary>
    public static bool CheckImage(byte[]? data) =>
        data is { Length: >= 5 } && CheckImageFileFormat(data.AsSpan(0, 2), data.AsSpan(data.Length - 2));

    /// <summary>A PNG's head 89 50 with its IEND tail 60 82, or a JPEG's FF D8 with FF D9.</summary>
    public static bool CheckImageFileFormat(ReadOnlySpan<byte> fileHead, ReadOnlySpan<byte> fileTail) =>
        (fileHead is [0x89, 0x50] && fileTail is [0x60, 0x82]) || (fileHead is [0xFF, 0xD8] && fileTail is [0xFF, 0xD9]);

    /// <summary>
    /// Queues <paramref name="image"/> to show the picture at <paramref name="url"/>: from memory
    /// or the disk cache when it is there, else downloaded; <paramref name="isReload"/> downloads
    /// it again. Only absolute http and https URLs are fetched: anything else is refused and
    /// logged, false, and the image shows <see cref="DefaultImage"/>.
    /// </summary>
    public bool SetAsyncImage(string? url, Image image, bool isReload = false)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!UrlPolicy.IsOpenable(url))
        {
            Engine.Log.Warning("图片地址不是 http 或 https，不下载：" + url);
            ShowDefault(image);
            return false;
        }

        var name = FileNameOf(url!);
        EnsureIndex();
        var local = !isReload && (_spriteDic.ContainsKey(name) || _files.ContainsKey(name));
        _loadQueue.Enqueue(new LoadRequest(url!, name, image, local));
        return true;
    }

    protected override void Init()
    {
        InvokeRepeating(ReadLoadImageQueue, 0, LoadQueueSeconds);
        InvokeRepeating(ReadSaveImageQueue, 0, SaveQueueSeconds);
    }

    private void ReadLoadImageQueue()
    {
        if (!_loadQueue.TryDequeue(out var request))
        {
            return;
        }

        // An image that went before its turn needs nothing.
        if (request.Image.IsDestroyed)
        {
            return;
        }

        (request.Local ? LoadLocalImage(request) : DownloadImage(request, 0)).Forget();
    }

    private void ReadSaveImageQueue()
    {
        if (!_saveQueue.TryDequeue(out var save))
        {
            return;
        }

        try
        {
            Write(save);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error("图片缓存写入失败：" + save.Name + "：" + e.Message);
        }
    }

    private async Task DownloadImage(LoadRequest request, int retry)
    {
        var sprite = await OrvioRequest.GetTexture(request.Url);
        if (IsDestroyed)
        {
            return;
        }

        if (sprite is null || !CheckImage(sprite.Data))
        {
            if (retry < MaxRetries)
            {
                await Delay(RetryDelayMs);
                await DownloadImage(request, retry + 1);
                return;
            }

            // Never cached: the next request for the URL tries the network again.
            Engine.Log.Error("图片：" + request.Url + "：重试3次后加载失败");
            ShowDefault(request.Image);
            return;
        }

        _saveQueue.Enqueue(new SaveRequest(request.Name, sprite.Data!));
        _spriteDic[request.Name] = sprite;
        Show(request.Image, sprite);
    }

    private async Task LoadLocalImage(LoadRequest request)
    {
        if (_spriteDic.TryGetValue(request.Name, out var known))
        {
            Touch(request.Name);
            Show(request.Image, known);
            return;
        }

        // A cached picture is small and the queue spaces loads 50 ms apart: read in the frame.
        byte[]? data = null;
        var path = Path.Combine(ImageCacheFolderPath, request.Name);
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("图片缓存读取失败：" + request.Name + "：" + e.Message);
        }

        if (!CheckImage(data))
        {
            // A file gone or spoilt since it was listed: forget it and fetch the picture again.
            Forget(request.Name, deleteFile: true);
            await DownloadImage(request, 0);
            return;
        }

        var sprite = _spriteDic.TryGetValue(request.Name, out var raced) ? raced : Sprite.FromPng(request.Url, data!);
        _spriteDic[request.Name] = sprite;
        Touch(request.Name);
        Show(request.Image, sprite);
    }

    private void Write(SaveRequest save)
    {
        var folder = EnsureFolder();
        var path = Path.Combine(folder, save.Name);
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = CacheFileMode;
        }

        // Written beside and renamed over: a crash never leaves half a picture under the real name.
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(save.Data);
        }

        File.Move(temporary, path, overwrite: true);
        Forget(save.Name, deleteFile: false);
        var node = _recent.AddFirst(save.Name);
        _files[save.Name] = (node, save.Data.Length);
        _cacheBytes += save.Data.Length;
        File.SetLastWriteTimeUtc(path, Engine.PhoneClock.GetUtcNow().UtcDateTime);
        Trim();
    }

    private void Trim()
    {
        while (_cacheBytes > MaxCacheBytes && _recent.Last is { } oldest)
        {
            Forget(oldest.Value, deleteFile: true);
        }
    }

    // Moves a file to the front; its time stamp keeps the order for the next run.
    private void Touch(string name)
    {
        if (!_files.TryGetValue(name, out var entry))
        {
            return;
        }

        _recent.Remove(entry.Node);
        _recent.AddFirst(entry.Node);
        try
        {
            File.SetLastWriteTimeUtc(Path.Combine(ImageCacheFolderPath, name), Engine.PhoneClock.GetUtcNow().UtcDateTime);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("图片缓存时间更新失败：" + name + "：" + e.Message);
        }
    }

    private void Forget(string name, bool deleteFile)
    {
        if (_files.Remove(name, out var entry))
        {
            _recent.Remove(entry.Node);
            _cacheBytes -= entry.Bytes;
        }

        if (!deleteFile)
        {
            return;
        }

        // Memory follows the disk, so the bound holds for both.
        _spriteDic.Remove(name);
        try
        {
            File.Delete(Path.Combine(ImageCacheFolderPath, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("图片缓存删除失败：" + name + "：" + e.Message);
        }
    }

    // The files of earlier runs, most recently used first; once per run.
    private void EnsureIndex()
    {
        if (_indexed)
        {
            return;
        }

        _indexed = true;
        var folder = EnsureFolder();
        var files = new DirectoryInfo(folder).EnumerateFiles("*" + FileExtension)
            .OrderByDescending(static f => f.LastWriteTimeUtc)
            .ThenBy(static f => f.Name, StringComparer.Ordinal);
        foreach (var file in files)
        {
            _files[file.Name] = (_recent.AddLast(file.Name), file.Length);
            _cacheBytes += file.Length;
        }

        Trim();
    }

    private string EnsureFolder()
    {
        var folder = ImageCacheFolderPath;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, FolderMode);
        }

        return folder;
    }

    private void Show(Image image, Sprite sprite)
    {
        if (!image.IsDestroyed)
        {
            image.Sprite = sprite;
        }
    }

    private void ShowDefault(Image image)
    {
        if (DefaultImage is { } placeholder)
        {
            Show(image, placeholder);
        }
    }

    private sealed record LoadRequest(string Url, string Name, Image Image, bool Local);

    private sealed record SaveRequest(string Name, byte[] Data);
}
