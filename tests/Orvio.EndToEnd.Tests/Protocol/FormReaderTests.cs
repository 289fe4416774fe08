/*
 * Posts bodies that the server cannot read as a form, or forms whose id is out of range, and
 * checks the refusal code inside the reply envelope. The broken bodies are put in through the Edit
 * tweak, which swaps the request's content for raw bytes with a chosen content type. The claims by
 * id use an ordinary form instead, since there the body is readable and the id is what is wrong.
 */
using System.Net;
using System.Text;
using Orvio.EndToEnd.Tests.Support;

namespace Orvio.EndToEnd.Tests.Protocol;

/// <summary>Bodies the form reader cannot read, sent over a real socket: each is the envelope's refusal, never a 500.</summary>
public sealed class FormReaderTests : RegisteredUserTests
{
    public FormReaderTests()
        : base(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero))
    {
    }

    /// <summary>
    /// The multipart cases leave out the closing boundary, the delimiters altogether, or the
    /// boundary parameter of the header; the urlencoded one has percent signs without two hex
    /// digits after them.
    /// </summary>
    [Theory]
    [InlineData("/core/focus/fishing", "multipart/form-data; boundary=xyz", "--xyz\r\nContent-Disposition: form-data; name=\"fishingId\"\r\n\r\nrun")]
    [InlineData("/core/focus/fishing", "multipart/form-data; boundary=xyz", "not a multipart body at all")]
    [InlineData("/core/focus/fishing", "multipart/form-data", "--xyz\r\n\r\n--xyz--")]
    [InlineData("/login", "multipart/form-data; boundary=xyz", "--xyz\r\nContent-Disposition: form-data; name=\"appid\"\r\n\r\nORVIOTEST001")]
    [InlineData("/life/records/add/focus", "application/x-www-form-urlencoded", "fishingId=%ZZ%&continueDuration=%")]
    public async Task Post_BodyThatCannotBeRead_IsRefusedWithTheEnvelope(string path, string contentType, string body)
    {
        var reply = await Client.PostFormAsync(path, tweaks: new RequestTweaks
        {
            Edit = r => r.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) { Headers = { { "Content-Type", contentType } } },
        });

        Assert.Equal(HttpStatusCode.OK, reply.Response.StatusCode);
        Assert.Equal(7003, reply.Code);
        // A .NET stack trace line starts with three spaces and "at ", so this keeps exception
        // details out of the reply.
        Assert.DoesNotContain("   at ", reply.Body, StringComparison.Ordinal);
    }

    // Each form endpoint gives the same refusal for a body that is not the form it claims to be.
    [Theory]
    [InlineData("/login")]
    [InlineData("/core/focus/fishing")]
    [InlineData("/core/user/update")]
    [InlineData("/core/user/question/push")]
    [InlineData("/life/records/add/focus")]
    [InlineData("/core/user/email/reward/get")]
    [InlineData("/core/user/task/reward/get")]
    public async Task Post_BrokenMultipart_GetsTheUnreadableFormRefusal(string path)
    {
        var reply = await Client.PostFormAsync(path, tweaks: new RequestTweaks
        {
            Edit = r => r.Content = new ByteArrayContent("not a multipart body at all"u8.ToArray()) { Headers = { { "Content-Type", "multipart/form-data; boundary=xyz" } } },
        });

        Assert.Equal(7003, reply.Code);
        // Code 7003 is shared with other refusals, such as the id check below, so the message is
        // compared as well.
        Assert.Contains("\"unreadable form\"", reply.Body, StringComparison.Ordinal);
    }

    // The claims by id take ids of 1 to 64 characters; anything else is a bad request, not a "no such mail/task".
    [Theory]
    [InlineData("/core/user/email/reward/get", null, 7003)]
    [InlineData("/core/user/email/reward/get", 0, 7003)]
    [InlineData("/core/user/email/reward/get", 65, 7003)]
    [InlineData("/core/user/email/reward/get", 64, 7000)]
    [InlineData("/core/user/task/reward/get", null, 7003)]
    [InlineData("/core/user/task/reward/get", 0, 7003)]
    [InlineData("/core/user/task/reward/get", 65, 7003)]
    [InlineData("/core/user/task/reward/get", 64, 7000)]
    public async Task Post_ClaimById_RefusesAnIdMissingOrTooLong(string path, int? idLength, int code)
    {
        // Null sends a form with no id field, while 0 sends the field with an empty value.
        var form = idLength is { } n ? new Dictionary<string, string> { ["id"] = new string('m', n) } : [];

        var reply = await Client.PostFormAsync(path, form);

        Assert.Equal(code, reply.Code);
        // Works in both directions: an id of 64 characters passes the length check and gets 7000,
        // so the length message must then be absent.
        Assert.Equal(code == 7003, reply.Body.Contains("\"id missing or too long\"", StringComparison.Ordinal));
    }
}
