using System.Net;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.LocalServer.Protocol;
using Orvio.Testing;

namespace Orvio.Benchmarks;

/// <summary>
/// The server client's own cost: building and signing a request, and reading a 100 KB reply
/// (about 350 garden rows) into records or loose objects, against an in-process transport that
/// answers at once. Target: the client's overhead (a whole call minus the bare transfer) under
/// 0.5 ms, and a whole call under 2 bytes allocated per byte of reply. Two forms of the same
/// rows: every Chinese character escaped (the serializer's default encoder), and as the server
/// writes it (Chinese as UTF-8 characters, a smaller body with fewer escapes to undo).
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
public class RequestBenchmarks
{
    private const int TargetReplyBytes = 100 * 1024;

    /// <summary>How the reply's Chinese texts are written.</summary>
    public enum ReplyForm
    {
        Escaped,
        AsTheServerWrites,
    }

    [Params(ReplyForm.Escaped, ReplyForm.AsTheServerWrites)]
    public ReplyForm Form { get; set; }

    private EngineHarness _harness = null!;
    private byte[] _reply = null!;
    private WebResult _received = null!;

    [GlobalSetup]
    public void Setup()
    {
        _reply = BuildReply(Form == ReplyForm.Escaped ? JsonSerializerOptions.Default : Envelope.JsonOptions);
        _harness = new EngineHarness(webHandler: new InstantTransport(_reply));
        NetworkManager.Instance.Probe = new OnlineProbe();
        RequestIdentity.Instance.UserId = () => "u7x2k9q4m1p8";
        SkTools.Instance.St = Convert.ToBase64String(Encoding.UTF8.GetBytes("Ab3dE9_Fg7hJ2_b_Kl5mN1_Op8qR4_St6uV0_Wx2yZ7"));
        SkTools.Instance.Tk = "9f1c2e7a4b5d6e8f0a1b2c3d4e5f6a7b8c9d0e1f2a3b4c5d";
        _received = new WebResult(Settings.HostDomain + "/flower/list?v=1.2.3", WebResultKind.Success, 200, WebFailureReason.None, null, new Dictionary<string, string>(), _reply, "utf-8");
        var first = Call();
        if (!first.Success || first.Result is not { Count: > 0 } rows)
        {
            throw new InvalidOperationException("The reply did not decode: " + first.ErrorMsg);
        }

        var typed = TypedCall();
        if (!typed.Success || typed.Result?.Records?.Count != rows.Count)
        {
            throw new InvalidOperationException("The typed reply did not decode: " + typed.ErrorMsg);
        }

        Console.WriteLine($"// reply: {_reply.Length} bytes, {rows.Count} rows");
    }

    [GlobalCleanup]
    public void Cleanup() => _harness.Dispose();

    [Benchmark(Description = "build and sign a GET with 3 parameters")]
    public string BuildAndSign()
    {
        var request = new OrvioRequestMessage("GET", OrvioRequest.FillURL("/core/challenge/public/page"));
        var urlParams = new Dictionary<string, string?>(StringComparer.Ordinal) { ["page"] = "3", ["size"] = "10", ["searchText"] = "早起 读书" };
        OrvioRequest.FillURLParams(urlParams, request);
        OrvioRequest.FillHeader(null, request);
        return request.Url;
    }

    [Benchmark(Description = "read a 100 KB reply into records")]
    public int DecodeRecords() => OrvioRequest.ResponseResolveJson<List<FlowerRow>>(_received).Result!.Count;

    [Benchmark(Description = "read a 100 KB reply into a typed list reply")]
    public int DecodeTyped() => OrvioRequest.ResponseResolveReply<RecordListReply<FlowerRow>>(_received).Result!.Records!.Count;

    [Benchmark(Description = "read a 100 KB reply into loose objects")]
    public int DecodeLoose() => OrvioRequest.ResponseResolveJson<List<Dictionary<string, JsonElement>>>(_received).Result!.Count;

    [Benchmark(Baseline = true, Description = "bare transfer of the 100 KB reply (no client)")]
    public int BareTransfer()
    {
        var task = _harness.Start(() => _harness.Engine.Web.GetAsync(Settings.HostDomain + "/flower/list?v=1.2.3", timeout: TimeSpan.FromSeconds(9)));
        while (!task.IsCompleted)
        {
            _harness.Engine.Tick(0);
        }

        var result = task.Result;
        result.ReleaseBody();
        return result.Length;
    }

    [Benchmark(Description = "whole Get<List<FlowerRow>>: build, sign, send, read 100 KB")]
    public int WholeCall() => Call().Result!.Count;

    [Benchmark(Description = "whole GetReply<RecordListReply<FlowerRow>>: build, sign, send, read 100 KB")]
    public int WholeTypedCall() => TypedCall().Result!.Records!.Count;

    // The garden's own call and record.
    [Benchmark(Description = "whole GardenApi.List: build, sign, send, read 100 KB into FlowerDomain")]
    public int WholeGardenCall() => Run(() => GardenApi.List(false)).Result!.Records!.Count;

    private ResponseBody<List<FlowerRow>> Call() => Run(() => OrvioRequest.Get<List<FlowerRow>>("/flower/list", RequestOptions.Quiet));

    private ResponseBody<RecordListReply<FlowerRow>> TypedCall() =>
        Run(() => OrvioRequest.GetReply<RecordListReply<FlowerRow>>("/flower/list", RequestOptions.Quiet));

    private T Run<T>(Func<Task<T>> call)
    {
        var task = _harness.Start(call);
        while (!task.IsCompleted)
        {
            _harness.Engine.Tick(0);
        }

        return task.Result;
    }

    private static byte[] BuildReply(JsonSerializerOptions written)
    {
        var rows = new List<object>();
        while (true)
        {
            var i = rows.Count;
            rows.Add(new
            {
                id = $"f{i:D8}a1b2c3",
                createTime = 1_766_000_000_000L + (i * 60_000L),
                updateTime = 1_766_100_000_000L + (i * 60_000L),
                title = $"每天早起读书 第{i}天",
                seriesCode = $"S{i % 17:D3}",
                flowerType = i % 2 == 0 ? "Habit" : "MicroTarget",
                lifeDay = 7,
                appointedTime = "07:30",
                continueMinutes = 25,
                keepDays = i % 30,
                loseDays = i % 3,
                location = i % 3,
                status = "Normal",
            });
            if (rows.Count % 10 != 0)
            {
                continue;
            }

            var json = JsonSerializer.SerializeToUtf8Bytes(new { code = 6000, msg = "ok", records = rows }, written);
            if (json.Length >= TargetReplyBytes)
            {
                return json;
            }
        }
    }

    // A garden row with settable members, as every record the program reads from a list reply
    // has (a positional record would be read by the serializer's constructor path instead).
    public sealed class FlowerRow
    {
        public string Id { get; set; } = string.Empty;

        public DateTime CreateTime { get; set; }

        public DateTime UpdateTime { get; set; }

        public string? Title { get; set; }

        public string? SeriesCode { get; set; }

        public string? FlowerType { get; set; }

        public int LifeDay { get; set; }

        public string? AppointedTime { get; set; }

        public int ContinueMinutes { get; set; }

        public int KeepDays { get; set; }

        public int LoseDays { get; set; }

        public int Location { get; set; }

        public string? Status { get; set; }
    }

    private sealed class OnlineProbe : INetworkProbe
    {
        public bool IsNetworkAvailable() => true;
    }

    /// <summary>Answers every request at once with the same reply, as a server next door would.</summary>
    private sealed class InstantTransport(byte[] reply) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var response = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(reply) };
            response.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json; charset=utf-8");
            return Task.FromResult(response);
        }
    }
}
