/*
 * Drives AsyncImageDownload through simulated frames, with PictureServer as the harness's web
 * handler in place of the network. A test sets the server's Answer, queues a picture with
 * SetAsyncImage on the engine's context, runs time forward, and then compares the image's sprite,
 * the files in the cache folder and the requests recorded. CreateSut gives the shared instance its
 * placeholder, NewImage makes an empty target, and Load carries one picture through to its file.
 */
using System.Net;
using System.Runtime.Versioning;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

/// <summary>
/// The picture cache against a picture server in the test: files named by a hash of the URL and
/// private to the user, pictures served from memory and from disk without the network, failed
/// downloads retried and never kept, the size bound dropping the least recently used, and
/// addresses that are not http or https refused.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class AsyncImageDownloadTests : IDisposable
{
    private const string Url = "https://img.example.com/goods/tea-cup.png?v=3";

    private readonly PictureServer _server = new();
    private readonly EngineHarness _harness;
    /// <summary>
    /// Kept as one instance so that Assert.Same can tell the placeholder from any downloaded
    /// picture.
    /// </summary>
    private readonly Sprite _placeholder = Sprite.FromPng("placeholder", PictureServer.Png(4));

    public AsyncImageDownloadTests()
    {
        // The server's field initializer has already run here, so the harness gets a ready
        // handler.
        _harness = new EngineHarness(webHandler: _server);
    }

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData("https://img.example.com/goods/tea-cup.png?v=3")]
    [InlineData("http://img.example.com/../../../../etc/passwd")]
    [InlineData("https://img.example.com/a%2F..%2F..%2Fb.png")]
    [InlineData("https://例子.测试/图片.png")]
    public void FileNameOf_AnyUrl_IsItsHashInHexAndNothingOfTheUrl(string url)
    {
        var name = AsyncImageDownload.FileNameOf(url);

        Assert.Matches("^[0-9a-f]{64}\\.img$", name);
        Assert.Equal(name, AsyncImageDownload.FileNameOf(url));
        // A fragment is not part of what HTTP sends to a server, yet it changes the name: the hash
        // covers the whole string, not just the part requested.
        Assert.NotEqual(name, AsyncImageDownload.FileNameOf(url + "#"));
        // Path.GetFileName returns its input only when that has no directory part, so no URL can
        // steer the file out of the cache folder.
        Assert.Equal(name, Path.GetFileName(name));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://img.example.com/a.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/goods/a.png")]
    [InlineData("img.example.com/a.png")]
    [InlineData("http://")]
    [InlineData("https://img.example.com/a b.png")]
    [InlineData("")]
    [InlineData(null)]
    public void SetAsyncImage_NotHttpOrHttps_IsRefusedWithoutARequestAndShowsThePlaceholder(string? url)
    {
        var (sut, image) = CreateSut();

        var queued = false;
        _harness.Run(() => queued = sut.SetAsyncImage(url, image));
        // Gives a wrongly queued download time to reach the server, so that the empty request list
        // means something.
        _harness.RunFor(2);

        Assert.False(queued);
        Assert.Empty(_server.Requests);
        Assert.Same(_placeholder, image.Sprite);
        Assert.Contains(_harness.LogLines, l => l.Message.Contains("不下载", StringComparison.Ordinal));
        Assert.Equal(0, sut.CacheBytes);
    }

    [Fact]
    public void SetAsyncImage_Downloaded_IsShownThenKeptAsAPrivateFileAndServedWithoutTheNetwork()
    {
        var (sut, image) = CreateSut();
        var picture = PictureServer.Png(100);
        _server.Answer = _ => (HttpStatusCode.OK, picture);

        _harness.Run(() => sut.SetAsyncImage(Url, image));
        _harness.RunUntil(() => image.Sprite is not null, "the picture shown", TimeSpan.FromSeconds(2));
        // The picture is shown before its file is in place, so the extra time lets the write
        // finish before the folder is read.
        _harness.RunFor(1.5);

        Assert.Equal(picture, image.Sprite!.Data);
        var path = Path.Combine(sut.ImageCacheFolderPath, AsyncImageDownload.FileNameOf(Url));
        Assert.Equal(picture, File.ReadAllBytes(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.StartsWith(Path.Combine(_harness.DataPath, "Caches"), sut.ImageCacheFolderPath, StringComparison.Ordinal);
        // The picture must be the one file in the folder, so nothing temporary may be left beside
        // it.
        Assert.Equal([AsyncImageDownload.FileNameOf(Url)], Directory.GetFiles(sut.ImageCacheFolderPath).Select(Path.GetFileName));

        // From memory in this run, from the file in the next.
        var again = NewImage();
        _harness.Run(() => sut.SetAsyncImage(Url, again));
        _harness.RunFor(0.5);
        // The same sprite object, not an equal one, shows that the second image was served from
        // memory.
        Assert.Same(image.Sprite, again.Sprite);
        // Destroying the owner ends this instance and its memory cache, and the step lets that
        // take effect. CreateSut then gets a new instance, which has only the file to read from.
        _harness.Run(() => SceneObject.Destroy(sut.Owner));
        _harness.Step();
        var (nextRun, nextImage) = CreateSut();
        _harness.Run(() => nextRun.SetAsyncImage(Url, nextImage));
        _harness.RunUntil(() => nextImage.Sprite is not null, "the picture shown from the file", TimeSpan.FromSeconds(2));

        Assert.Equal(picture, nextImage.Sprite!.Data);
        // One request covers all three showings: network, memory, file.
        Assert.Single(_server.Requests);
    }

    // what the server answers: a status, or a body that is not a whole picture
    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, "")]
    [InlineData(HttpStatusCode.NotFound, "")]
    [InlineData(HttpStatusCode.OK, "<html>offline</html>")]
    [InlineData(HttpStatusCode.OK, "cut")]
    public void SetAsyncImage_DownloadFails_RetriesThreeTimesShowsThePlaceholderAndKeepsNothing(HttpStatusCode status, string body)
    {
        var (sut, image) = CreateSut();
        // Png(50) is 95 bytes long: 8 of signature, 25 of header, 50 of filler and 12 of end
        // chunk. The first 40 keep a valid start but lose the end chunk, as a broken transfer
        // would.
        var bytes = body == "cut" ? PictureServer.Png(50)[..40] : System.Text.Encoding.UTF8.GetBytes(body);
        _server.Answer = _ => (status, bytes);

        _harness.Run(() => sut.SetAsyncImage(Url, image));
        _harness.RunFor(4);

        // One first try and three retries make 4 requests.
        Assert.Equal(4, _server.Requests.Count);
        Assert.Same(_placeholder, image.Sprite);
        Assert.Single(_harness.Errors, e => e.Contains("重试3次后加载失败", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(sut.ImageCacheFolderPath));

        // Not cached: the next request asks the network again and keeps what it gets.
        _server.Answer = _ => (HttpStatusCode.OK, PictureServer.Png(10));
        var later = NewImage();
        _harness.Run(() => sut.SetAsyncImage(Url, later));
        _harness.RunFor(2);
        // Exactly one more request: the failure was not remembered, and the good answer needs no
        // retry.
        Assert.Equal(5, _server.Requests.Count);
        Assert.NotSame(_placeholder, later.Sprite);
        Assert.Single(Directory.GetFiles(sut.ImageCacheFolderPath));
    }

    [Fact]
    public void Cache_PastItsBound_DropsTheLeastRecentlyUsedFilesFromDiskAndMemory()
    {
        var (sut, _) = CreateSut();
        var size = PictureServer.Png(1000).Length;
        // Png(1000) is 1045 bytes, so the bound is 2090 + 522 = 2612: two files fit, and a third
        // would make 3135 and force one out.
        _harness.Run(() => sut.MaxCacheBytes = (size * 2) + (size / 2));
        _server.Answer = _ => (HttpStatusCode.OK, PictureServer.Png(1000));
        const string a = "https://img.example.com/a.png";
        const string b = "https://img.example.com/b.png";
        const string c = "https://img.example.com/c.png";

        Load(sut, a);
        // Moves the phone's clock between loads so that each use has its own time; used within the
        // same moment, the pictures would have no clear oldest.
        _harness.PhoneClock.Advance(TimeSpan.FromMinutes(1));
        Load(sut, b);
        _harness.PhoneClock.Advance(TimeSpan.FromMinutes(1));
        // Served from the cache, this still counts as a use. It makes b the oldest, so loading c
        // drops b and not a, which was downloaded first.
        Load(sut, a);
        _harness.PhoneClock.Advance(TimeSpan.FromMinutes(1));
        Load(sut, c);

        var kept = Directory.GetFiles(sut.ImageCacheFolderPath).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(new[] { a, c }.Select(AsyncImageDownload.FileNameOf).Order(StringComparer.Ordinal), kept);
        Assert.Equal(2L * size, sut.CacheBytes);
        // Three requests for four loads, as the second load of a did not reach the server.
        Assert.Equal(3, _server.Requests.Count);

        // b went from memory too; a next run finds the same order on disk.
        Load(sut, b);
        Assert.Equal(4, _server.Requests.Count);
        Assert.Equal(b, _server.Requests[^1]);
        var kept2 = Directory.GetFiles(sut.ImageCacheFolderPath).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(new[] { b, c }.Select(AsyncImageDownload.FileNameOf).Order(StringComparer.Ordinal), kept2);
    }

    [Fact]
    public void SetAsyncImage_ReloadOrImageGoneBeforeItsTurn_DownloadsAgainOrNotAtAll()
    {
        var (sut, image) = CreateSut();
        _server.Answer = _ => (HttpStatusCode.OK, PictureServer.Png(20));
        // Loads into an image of its own, so the URL is cached while the test's image is still
        // empty.
        Load(sut, Url);

        var gone = NewImage();
        _harness.Run(() =>
        {
            // Queued and destroyed within one Run, before a frame can start the download. The one
            // request counted below is from the earlier load.
            sut.SetAsyncImage("https://img.example.com/other.png", gone);
            SceneObject.Destroy(gone.Owner);
        });
        _harness.RunFor(1);
        Assert.Single(_server.Requests);

        // A different filler length makes the new picture's bytes differ from the cached ones, so
        // a stale copy cannot pass.
        var fresh = PictureServer.Png(30);
        _server.Answer = _ => (HttpStatusCode.OK, fresh);
        // The reload flag skips the cached copy and must also replace the file, which the last
        // check reads back.
        _harness.Run(() => sut.SetAsyncImage(Url, image, isReload: true));
        _harness.RunFor(2);

        Assert.Equal(2, _server.Requests.Count);
        Assert.Equal(fresh, image.Sprite!.Data);
        Assert.Equal(fresh, File.ReadAllBytes(Path.Combine(sut.ImageCacheFolderPath, AsyncImageDownload.FileNameOf(Url))));
    }

    /// <summary>
    /// Waits for a sprite and then for the file to be written. The placeholder would end the wait
    /// too, so callers check requests and files themselves.
    /// </summary>
    private void Load(AsyncImageDownload sut, string url)
    {
        var image = NewImage();
        _harness.Run(() => sut.SetAsyncImage(url, image));
        _harness.RunUntil(() => image.Sprite is not null, "the picture of " + url + " shown", TimeSpan.FromSeconds(2));
        _harness.RunFor(1.5);
    }

    /// <summary>
    /// A new image has no sprite, which is what the waits for a non-null sprite depend on.
    /// </summary>
    private Image NewImage()
    {
        Image? image = null;
        _harness.Run(() => image = new SceneObject("Picture", _harness.Canvas).AddComponent<Image>());
        return image!;
    }

    private (AsyncImageDownload Sut, Image Image) CreateSut()
    {
        AsyncImageDownload? sut = null;
        _harness.Run(() =>
        {
            sut = AsyncImageDownload.Instance;
            sut.DefaultImage = _placeholder;
        });
        return (sut!, NewImage());
    }

    /// <summary>Answers every picture request from <see cref="Answer"/> and records its URL.</summary>
    private sealed class PictureServer : HttpMessageHandler
    {
        private readonly object _gate = new();
        private readonly List<string> _requests = [];

        /// <summary>
        /// Read anew for each request, so a test can change the answer midway. Until one is set,
        /// each picture is a 404.
        /// </summary>
        public Func<string, (HttpStatusCode Status, byte[] Body)> Answer { get; set; } = _ => (HttpStatusCode.NotFound, []);

        // HttpClient may call from a pool thread; the test reads on the main thread.
        public IReadOnlyList<string> Requests
        {
            get
            {
                lock (_gate)
                {
                    // Returns a copy made under the lock, so a later request cannot change the
                    // list while a test goes through it.
                    return [.. _requests];
                }
            }
        }

        /// <summary>A PNG's signature and header (1 by 1), <paramref name="filler"/> bytes, then its end chunk.</summary>
        public static byte[] Png(int filler) =>
        [
            0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A,
            0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0, 0x1F, 0x15, 0xC4, 0x89,
            .. new byte[filler],
            0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82,
        ];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var url = request.RequestUri!.ToString();
            lock (_gate)
            {
                // Recorded before the answer is chosen, so failed tries count too.
                _requests.Add(url);
            }

            var (status, body) = Answer(url);
            return Task.FromResult(new HttpResponseMessage(status) { Content = new ByteArrayContent(body) });
        }
    }
}
