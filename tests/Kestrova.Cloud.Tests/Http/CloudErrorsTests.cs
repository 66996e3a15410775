/*
 * Pins down how an HTTP error reply becomes an exception with a code, a status and a bounded
 * message. Bodies are passed to CloudErrors.FromReply as text, so no HTTP takes place.
 */
using Kestrova.Cloud.Http;

namespace Kestrova.Cloud.Tests.Http;

public class CloudErrorsTests
{
    [Theory]
    [InlineData("""{"error":{"code":404,"message":"Document missing","status":"NOT_FOUND"}}""", 404, false, "NOT_FOUND")]
    [InlineData("""{"error":{"code":400,"message":"INVALID_PASSWORD","errors":[]}}""", 400, true, "INVALID_PASSWORD")]
    [InlineData("""{"error":{"code":400,"message":"TOO_MANY_ATTEMPTS_TRY_LATER : wait","status":"INVALID_ARGUMENT"}}""", 400, true, "TOO_MANY_ATTEMPTS_TRY_LATER")]
    [InlineData("""{"error":{"code":400,"message":"Bad thing","status":"INVALID_ARGUMENT"}}""", 400, true, "INVALID_ARGUMENT")]
    [InlineData("<html>gateway</html>", 502, false, "INTERNAL")]
    [InlineData("", 409, false, "ABORTED")]
    [InlineData("""{"error":"denied"}""", 403, false, "PERMISSION_DENIED")]
    public void Error_replies_name_their_code(string body, int status, bool signIn, string code)
    {
        // With Message as source, text after " :" is dropped, and "Bad thing", which is not shaped
        // like a code, gives way to the status field. Bodies without a usable code fall back on
        // the HTTP status: 409 becomes ABORTED.
        var e = CloudErrors.FromReply("documents", status, body, signIn ? ErrorCodeSource.Message : ErrorCodeSource.Status);

        Assert.Equal(code, e.ErrorCode);
        Assert.Equal(status, e.HttpStatus);
        Assert.Equal("documents", e.Service);
    }

    [Fact]
    public void Long_server_messages_are_cut_and_control_characters_dropped()
    {
        // In a raw string \n stays a backslash and an n, so the JSON is valid and the parser makes
        // the real line break.
        var body = """{"error":{"status":"INTERNAL","message":"line1\nline2""" + new string('x', 1000) + "\"}}";
        var e = CloudErrors.FromReply("functions", 500, body, ErrorCodeSource.Status);

        Assert.DoesNotContain('\n', e.Message);
        Assert.True(e.Message.Length < 400);
    }
}
