/*
 * Exercises ResManager's web calls against a local HTTP server that records what it receives. The
 * asynchronous calls answer through a callback while frames are stepped, so tests collect results
 * in a list and wait with AnswerArrives. The blocking form post instead returns its text or throws
 * directly. Each test sets the server's answer for a path before requesting it, and may then check
 * the recorded body and content type.
 */
using Engine.Headless;
using Engine.Scene;
using Host.Resources;

namespace Host.Tests.Resources;

public sealed class WebHelperTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly RecordingHttpServer _server = new();
    private readonly ResManager _res;

    public WebHelperTests()
    {
        _res = new SceneObject("res").AddComponent<ResManager>();
    }

    public void Dispose()
    {
        _server.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// An error status yields an empty text, not the error's body: 500 with "server broke" arrives
    /// as "".
    /// </summary>
    [Theory]
    [InlineData(200, "hello", "hello")]
    [InlineData(500, "server broke", "")]
    [InlineData(404, "missing", "")]
    public void TextGetDeliversTheBodyOnlyOnSuccess(int status, string body, string expected)
    {
        _server.Answer("/page", status, body);
        var results = new List<string>();
        _res.LoadWebPage(_server.Url("/page"), results.Add);
        AnswerArrives(results);
        // Extra frames after the first answer would expose a callback that runs twice, since the
        // list must hold exactly one entry.
        _run.StepFrames(3);
        Assert.Equal([expected], results);
    }

    [Fact]
    public void AServerThatNeverAnswersGivesAnEmptyTextOnceAfterTheTimeOut()
    {
        _server.NeverAnswer("/silent");
        var results = new List<string>();
        _res.LoadWebPage(_server.Url("/silent"), results.Add, timeOut: 1);
        // Nine frames of 0.1 s make 0.9 s, short of the one-second limit; ten more reach 1.9 s. No
        // real second has to pass.
        _run.StepFrames(9, 0.1f);
        Assert.Empty(results);
        _run.StepFrames(10, 0.1f);
        Assert.Equal([""], results);
    }

    [Fact]
    public void JsonPostSendsTheBodyAsUtf8Json()
    {
        _server.Answer("/post", 200, "ok");
        var results = new List<string>();
        // The non-ASCII member name would come back damaged if the body were not encoded in the
        // charset that the header names.
        _res.LoadWebPagePost(_server.Url("/post"), "{\"名\":1}", results.Add);
        AnswerArrives(results);
        Assert.Equal(["ok"], results);
        var received = Assert.Single(_server.Received);
        Assert.Equal("application/json; charset=utf-8", received.ContentType);
        Assert.Equal("{\"名\":1}", received.Body);
    }

    [Fact]
    public void TheBlockingPostPrefixesErrorBodiesAndRaisesTransportFailures()
    {
        _server.Answer("/form", 200, "accepted");
        _server.Answer("/gone", 404, "not here");
        Assert.Equal("accepted", _res.GetResponseData("a=1&b=2", _server.Url("/form")));
        // The error body comes back with an H in front, which is how a caller can tell it from an
        // accepted answer.
        Assert.Equal("Hnot here", _res.GetResponseData("a=1", _server.Url("/gone")));
        var form = _server.Received.First(r => r.Path == "/form");
        Assert.Equal(("application/x-www-form-urlencoded", "a=1&b=2", "no-cache"), (form.ContentType, form.Body, form.Parameters));

        // Without any HTTP answer there is no text to return, so the caller gets an exception: a
        // time-out for the silent server, a request failure for the refused connection.
        _server.NeverAnswer("/slow");
        Assert.Throws<TimeoutException>(() => _res.GetResponseData("x", _server.Url("/slow")));

        using var refusing = new RefusingPort();
        Assert.Throws<HttpRequestException>(() => _res.GetResponseData("x", $"http://127.0.0.1:{refusing.Port}/"));
    }

    [Fact]
    public void TheChatSafetyPostSendsExactlyTheRecordsMembersInOrder()
    {
        _server.Answer("/safe", 200, "{\"code\":0}");
        var results = new List<string>();
        // The input has msgType before appId, an unknown member and many gaps. The expected body
        // shows it read into a record and written out again: appId comes first, missing numbers
        // become 0, missing texts become empty, and the unknown member is gone.
        _res.PostSafeJson(_server.Url("/safe"), "{\"msgType\":2,\"appId\":7,\"unknown\":5,\"contents\":{\"content\":\"hi\"}}", results.Add);
        AnswerArrives(results);
        Assert.Equal(["{\"code\":0}"], results);
        Assert.Equal(
            "{\"appId\":7,\"sendTime\":0,\"serverId\":0,\"msgType\":2,\"senderOpenId\":0,\"senderRoleId\":0,\"recvOpenId\":0," +
            "\"contents\":{\"contentId\":\"\",\"contentType\":0,\"content\":\"hi\"},\"extra\":{\"ip\":\"\",\"contentCombineType\":0}}",
            Assert.Single(_server.Received).Body);
    }

    // Frames of a millisecond: the request's time-out runs on the frame clock, which must not get
    // there before the time has really passed while a loaded machine answers.
    private void AnswerArrives(List<string> results) =>
        Assert.True(_run.StepUntilWithWallClock(() => results.Count > 0, TimeSpan.FromSeconds(20), seconds: 0.001f));
}
