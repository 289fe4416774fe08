using System.Globalization;
using System.Net.Http.Headers;
using System.Runtime.ExceptionServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvio.Core;

// Reading the reply: the envelope, its payload as the caller's type, and the client's own
// reactions to the server's result codes.
public static partial class OrvioRequest
{
    // The reply settings, plus a faster reader of the loose object that gives the same result: one
    // document per object rather than one per member.
    private static readonly JsonSerializerOptions _replyOptions = CreateReplyOptions();

    /// <summary>Reads the reply envelope into <typeparamref name="T"/> (the program's JSON settings) and reacts to its result code.</summary>
    internal static ResponseBody<T> ResponseResolveJson<T>(WebResult result) =>
        !CheckNetworkException(result)
            ? ResponseBody<T>.ResultFailure(ResponseErrorEnum.RequestError, 0, ConnectFailedMessage)
            : Apply(result, DecodeBody(result, LooseReader<T>.Instance, TimeTools.GetSystemTime()));

    /// <summary>The same with <typeparamref name="T"/>'s own total decoder.</summary>
    internal static ResponseBody<T> ResponseResolveReply<T>(WebResult result)
        where T : IReply<T> =>
        !CheckNetworkException(result)
            ? ResponseBody<T>.ResultFailure(ResponseErrorEnum.RequestError, 0, ConnectFailedMessage)
            : Apply(result, DecodeBody(result, TypedReader<T>.Instance, TimeTools.GetSystemTime()));

    // On the main thread: what a reply decoded where it arrived means (toasts, credentials, re-logins).
    private static ResponseBody<T> Resolve<T>(WebResult result, Decoded<T>? decoded)
    {
        if (!CheckNetworkException(result) || decoded is not { } read)
        {
            return ResponseBody<T>.ResultFailure(ResponseErrorEnum.RequestError, 0, ConnectFailedMessage);
        }

        return Apply(result, read);
    }

    private static ResponseBody<T> Apply<T>(WebResult result, Decoded<T> decoded)
    {
        var path = PathOf(result.Url);
        if (decoded.Error is { } error)
        {
            Toast(NotificationLevel.Error, ParseErrorTip, Redact("URI:" + path + ",Exception:" + error + ",Response:" + result.Text));
            return ResponseBody<T>.ResultFailure(ResponseErrorEnum.RespParseError, 0, ParseFailedMessage);
        }

        if (decoded.IsNull)
        {
            Toast(NotificationLevel.Error, ErrorTip, Redact("URI:" + path + ",Exception:响应解析为空,Response:" + result.Text));
            return ResponseBody<T>.ResultFailure(ResponseErrorEnum.RespParseError, 0, EmptyResultMessage);
        }

        if (decoded.Code == SuccessCode)
        {
            SkTools.Instance.FindResponse(result.Headers);
            return ResponseBody<T>.ResultSuccess(decoded.Records);
        }

        try
        {
            React(decoded.Code, decoded.Msg, result, Redact("URI:" + path + ",Response:" + result.Text));
        }
        catch (Exception exception)
        {
            // A failing toast or re-login must not turn the server's answer into another one.
            GameEngine.Current.Log.Exception(exception);
        }

        return ResponseBody<T>.ResultFailure(ResponseErrorEnum.ServerError, decoded.Code, decoded.Msg);
    }

    /// <summary>
    /// The envelope and payload of a reply, read from its bytes; never throws. It may run on any
    /// thread: records it makes take <paramref name="madeAt"/> (app clock, read on the main thread) as their making time.
    /// </summary>
    private static Decoded<T> DecodeBody<T>(WebResult result, IReplyReader<T> reader, DateTime madeAt)
    {
        try
        {
            // UTF-8 (what the server speaks) is read as it came, without a detour through a text.
            ReadOnlyMemory<byte> bytes = IsUtf8(result.GetHeader("Content-Type"))
                ? result.Body
                : System.Text.Encoding.UTF8.GetBytes(result.Text);
            if (bytes.Span.StartsWith("\uFEFF"u8))
            {
                bytes = bytes[3..];
            }

            return BaseDomain.MadeAt(madeAt, () => reader.Read(bytes));
        }
        catch (Exception exception) when (exception is JsonException or ReplyFormatException or FormatException
            or InvalidOperationException or OverflowException or ArgumentException or NotSupportedException)
        {
            return new Decoded<T>(false, 0, null, default, exception.Message);
        }
    }

    private static bool IsUtf8(string? contentType)
    {
        if (contentType is null || !MediaTypeHeaderValue.TryParse(contentType, out var mediaType) || mediaType.CharSet is not { } charset)
        {
            return true;
        }

        charset = charset.Trim().Trim('"');
        return charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase) || charset.Equals("utf8", StringComparison.OrdinalIgnoreCase);
    }

    private static JsonSerializerOptions CreateReplyOptions()
    {
        var options = new JsonSerializerOptions(JsonSettings.ReplySettings);
        options.Converters.Add(new LooseObjectConverter());
        options.MakeReadOnly();
        return options;
    }

    private static void React(int code, string? msg, WebResult result, string logText)
    {
        switch (code)
        {
            case 7000 or 7001 or 7002:
                Toast(NotificationLevel.Warning, msg ?? string.Empty, null);
                break;
            case 7003:
                GameEngine.Current.Log.Error(string.Format(CultureInfo.InvariantCulture, "{0},请求错误,Code:{1}", logText, code));
                break;
            case 8005:
                ReLogin();
                break;
            case 8009:
                Toast(NotificationLevel.Error, AccessDeniedTip, logText);
                break;
            case 8010:
                TimeManager.Instance.SuccessHandler(result.Headers);
                Toast(NotificationLevel.Error, msg ?? string.Empty, logText);
                break;
            case 9001 or 9003:
                Toast(NotificationLevel.Error, LoginExpiredTip, logText);
                ReLogin();
                break;
            default:
                Toast(NotificationLevel.Error, ErrorTip, logText);
                break;
        }
    }

    // One throttle for every code that restarts the start-up chain: a burst of such replies starts one re-login.
    // The server has lost this session, so the chain must log in again, also in a run that has just registered.
    private static void ReLogin() =>
        LockUtils.LimitPass(
            () =>
            {
                // A running chain ignores the re-login (it is logging in already), so nothing is owed then.
                if (PlayerManager.HasInstance && DataLoader.Instance is not { IsChainRunning: true })
                {
                    PlayerManager.Instance.ConfirmAtNextStart();
                }

                AppShell.Instance.Shell.ReLogin(null, null, null);
            },
            ReLoginCycleSeconds,
            ReLoginKey);

    /// <summary>A decoded reply: the JSON null, an envelope, or the reason it could not be read.</summary>
    private readonly record struct Decoded<T>(bool IsNull, int Code, string? Msg, T? Records, string? Error);

    private interface IReplyReader<T>
    {
        Decoded<T> Read(ReadOnlyMemory<byte> utf8);
    }

    /// <summary>The envelope and payload through the program's JSON settings, as every untyped call reads them.</summary>
    private sealed class LooseReader<T> : IReplyReader<T>
    {
        public static readonly LooseReader<T> Instance = new();

        public Decoded<T> Read(ReadOnlyMemory<byte> utf8) =>
            JsonSerializer.Deserialize<BaseResult<T>>(utf8.Span, _replyOptions) is { } envelope
                ? new Decoded<T>(false, envelope.Code, envelope.Msg, envelope.Records, null)
                : new Decoded<T>(true, 0, null, default, null);
    }

    /// <summary>The reader of <typeparamref name="T"/>'s replies: in one pass when it reads its payload in place, otherwise through a document.</summary>
    private static class TypedReader<T>
        where T : IReply<T>
    {
        public static readonly IReplyReader<T> Instance = Array.Exists(typeof(T).GetInterfaces(), IsStreamedReply)
            ? (IReplyReader<T>)Activator.CreateInstance(typeof(StreamedReader<>).MakeGenericType(typeof(T)))!
            : new DocumentReader<T>();

        private static bool IsStreamedReply(Type contract) =>
            contract.IsGenericType && contract.GetGenericTypeDefinition() == typeof(IStreamedReply<>) && contract.GenericTypeArguments[0] == typeof(T);
    }

    /// <summary>The envelope read by hand, the payload of a success by the reply's own decoder; other codes leave it unread.</summary>
    private sealed class DocumentReader<T> : IReplyReader<T>
        where T : IReply<T>
    {
        public Decoded<T> Read(ReadOnlyMemory<byte> utf8)
        {
            // Parsed in place over the received bytes; the document's own index comes from a pool.
            using var document = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = 64 });
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
            {
                return new Decoded<T>(true, 0, null, default, null);
            }

            var envelope = ReplyFields.Of(root, "reply");
            var code = envelope.RequiredInt("code");
            var msg = envelope.Text("msg");
            if (code != SuccessCode)
            {
                return new Decoded<T>(false, code, msg, default, null);
            }

            var records = FindMember(root, "records");
            return new Decoded<T>(false, code, msg, T.Read(records), null);
        }

        private static JsonElement FindMember(JsonElement root, string name)
        {
            foreach (var member in root.EnumerateObject())
            {
                if (string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    return member.Value;
                }
            }

            return default;
        }
    }

    /// <summary>
    /// The same envelope and payload in one pass over the bytes, with the document reader's
    /// answers: "code" and "msg" are the last member of exactly that name, else the first in any
    /// case; "records" the first in any case; the whole body must be JSON. The payload is read
    /// where it stands once the code so far is a success (the server writes the code first), or
    /// again from its place at the end; a payload that fails under a code that ends up no
    /// success is left unread, as the document reader leaves it.
    /// </summary>
    private sealed class StreamedReader<T> : IReplyReader<T>
        where T : IStreamedReply<T>
    {
        private const int NoMatch = 0;
        private const int AnyCase = 1;
        private const int Exact = 2;

        public Decoded<T> Read(ReadOnlyMemory<byte> utf8)
        {
            var body = utf8.Span;
            var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = 64 });
            if (!reader.Read())
            {
                throw new JsonException("The reply holds no JSON value.");
            }

            if (reader.TokenType == JsonTokenType.Null)
            {
                EndOfBody(ref reader);
                return new Decoded<T>(true, 0, null, default, null);
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                var kind = ReplyFields.Kind(reader.TokenType);
                reader.Skip();
                EndOfBody(ref reader);
                throw new ReplyFormatException($"reply: expected an object, found {kind}.");
            }

            var code = new Member();
            var msg = new Member();
            Utf8JsonReader recordsAt = default;
            var hasRecords = false;
            var readInPlace = false;
            T? records = default;
            ExceptionDispatchInfo? failure = null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var codeMatch = Match(ref reader, "code"u8, "code");
                var msgMatch = codeMatch == NoMatch ? Match(ref reader, "msg"u8, "msg") : NoMatch;
                var recordsMatch = codeMatch == NoMatch && msgMatch == NoMatch ? Match(ref reader, "records"u8, "records") : NoMatch;
                reader.Read();
                code.Offer(codeMatch, reader);
                msg.Offer(msgMatch, reader);
                if (recordsMatch == NoMatch || hasRecords)
                {
                    reader.Skip();
                    continue;
                }

                hasRecords = true;
                recordsAt = reader;
                if (!code.Holds(SuccessCode))
                {
                    reader.Skip();
                    continue;
                }

                try
                {
                    records = T.Read(ref reader);
                    readInPlace = true;
                }
                catch (Exception exception) when (IsReplyFault(exception))
                {
                    // Kept until the code is known; the rest of the body is still read from the payload's end.
                    failure = ExceptionDispatchInfo.Capture(exception);
                    reader = recordsAt;
                    reader.Skip();
                }
            }

            EndOfBody(ref reader);
            var resultCode = ReplyFields.RequiredInt("code", code.Value, body);
            var message = ReplyFields.Text("msg", msg.Value, body);
            if (resultCode != SuccessCode)
            {
                return new Decoded<T>(false, resultCode, message, default, null);
            }

            failure?.Throw();
            if (!readInPlace)
            {
                var again = recordsAt;
                records = hasRecords ? T.Read(ref again) : T.Read(default(JsonElement));
            }

            return new Decoded<T>(false, resultCode, message, records, null);
        }

        // The reader validates what follows the root value itself: a second value or stray text throws.
        private static void EndOfBody(ref Utf8JsonReader reader)
        {
            if (reader.Read())
            {
                throw new JsonException("The reply goes on after its JSON value.");
            }
        }

        private static int Match(ref Utf8JsonReader reader, ReadOnlySpan<byte> key, string name)
        {
            if (reader.ValueTextEquals(key))
            {
                return Exact;
            }

            var raw = reader.ValueSpan;
            if (!reader.ValueIsEscaped && Ascii.IsValid(raw))
            {
                return raw.Length == key.Length && Ascii.EqualsIgnoreCase(raw, key) ? AnyCase : NoMatch;
            }

            return string.Equals(reader.GetString(), name, StringComparison.OrdinalIgnoreCase) ? AnyCase : NoMatch;
        }

        private static bool IsReplyFault(Exception exception) =>
            exception is JsonException or ReplyFormatException or FormatException or InvalidOperationException
                or OverflowException or ArgumentException or NotSupportedException;

        /// <summary>Where an envelope member's value stands: the last of the exact name, else the first in any case.</summary>
        private ref struct Member
        {
            private bool _set;

            public Utf8JsonReader Value { get; private set; }

            public void Offer(int match, Utf8JsonReader value)
            {
                if (match == Exact || (match == AnyCase && !_set))
                {
                    Value = value;
                    _set = true;
                }
            }

            public readonly bool Holds(int expected) => _set && ReplyFields.IsInt(Value, expected);
        }
    }

    /// <summary>A JSON object read as a map of its members, each member's value pointing into one document of the whole object.</summary>
    private sealed class LooseObjectConverter : JsonConverter<Dictionary<string, JsonElement>>
    {
        public override Dictionary<string, JsonElement>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                return null;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException($"Expected a JSON object, found {reader.TokenType}.");
            }

            var element = JsonElement.ParseValue(ref reader);
            var map = new Dictionary<string, JsonElement>(element.GetPropertyCount());
            foreach (var member in element.EnumerateObject())
            {
                map[member.Name] = member.Value;
            }

            return map;
        }

        public override void Write(Utf8JsonWriter writer, Dictionary<string, JsonElement> value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            foreach (var (name, member) in value)
            {
                writer.WritePropertyName(name);
                member.WriteTo(writer);
            }

            writer.WriteEndObject();
        }
    }
}
