using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvio.Core;

// Reading the reply: the envelope, its payload as the caller's type, and the client's own
// reactions to the server's result codes.
public static partial class OrvioRequest
{
    // The program's JSON settings, plus a faster reader of the loose object that gives the same
    // result: one document per object rather than one per member.
    private static readonly JsonSerializerOptions _replyOptions = CreateReplyOptions();

    /// <summary>Reads the reply envelope into <typeparamref name="T"/> and reacts to its result code.</summary>
    internal static ResponseBody<T> ResponseResolveJson<T>(WebResult result)
    {
        if (!CheckNetworkException(result))
        {
            return ResponseBody<T>.ResultFailure(ResponseErrorEnum.RequestError, 0, ConnectFailedMessage);
        }

        var path = PathOf(result.Url);
        BaseResult<T>? envelope;
        try
        {
            envelope = Decode<T>(result);
        }
        catch (Exception exception)
        {
            Toast(NotificationLevel.Error, ParseErrorTip, Redact("URI:" + path + ",Exception:" + exception.Message + ",Response:" + result.Text));
            return ResponseBody<T>.ResultFailure(ResponseErrorEnum.RespParseError, 0, ParseFailedMessage);
        }

        if (envelope is null)
        {
            Toast(NotificationLevel.Error, ErrorTip, Redact("URI:" + path + ",Exception:响应解析为空,Response:" + result.Text));
            return ResponseBody<T>.ResultFailure(ResponseErrorEnum.RespParseError, 0, EmptyResultMessage);
        }

        if (envelope.Code == SuccessCode)
        {
            SkTools.Instance.FindResponse(result.Headers);
            return ResponseBody<T>.ResultSuccess(envelope.Records);
        }

        try
        {
            React(envelope.Code, envelope.Msg, result, Redact("URI:" + path + ",Response:" + result.Text));
        }
        catch (Exception exception)
        {
            // A failing toast or re-login must not turn the server's answer into another one.
            GameEngine.Current.Log.Exception(exception);
        }

        return ResponseBody<T>.ResultFailure(ResponseErrorEnum.ServerError, envelope.Code, envelope.Msg);
    }

    private static BaseResult<T>? Decode<T>(WebResult result)
    {
        if (!IsUtf8(result.GetHeader("Content-Type")))
        {
            return JsonSerializer.Deserialize<BaseResult<T>>(result.Text, _replyOptions);
        }

        // UTF-8 (what the server speaks) is read as it came, without a detour through a text.
        var bytes = result.Bytes.AsSpan();
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        return JsonSerializer.Deserialize<BaseResult<T>>(bytes, _replyOptions);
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
        var options = new JsonSerializerOptions(JsonSettings.Settings);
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
    private static void ReLogin() =>
        LockUtils.LimitPass(() => AppShell.Instance.Shell.ReLogin(null, null, null), ReLoginCycleSeconds, ReLoginKey);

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
