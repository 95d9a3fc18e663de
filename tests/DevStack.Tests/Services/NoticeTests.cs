/*
 * Checks the signed notice endpoint from both ends: NoticeSignature builds the request URL as a
 * client would, and the running services verify it. Each test case gets its own services, whose
 * clock stands at RunningServices.Now, so the edges of the accepted time window can be tested to
 * the second.
 */
using System.Net;
using System.Text;
using DevStack.Services;
using Host.Shell;

namespace DevStack.Tests.Services;

public sealed class NoticeTests : IAsyncLifetime
{
    private const string Secret = "shared-secret";
    private const string Text = "维护公告：今晚十点停服。";

    private RunningServices _run = null!;

    public async Task InitializeAsync() =>
        _run = await RunningServices.StartAsync(new LocalServicesOptions { NoticeSecret = Secret, NoticeText = Text });

    public async Task DisposeAsync() => await _run.DisposeAsync();

    [Fact]
    public void TheSignIsTheLowerCaseMd5OfTsFollowedByTheSecret()
    {
        // The hashed text is "1700000000local-notice-secret": the timestamp first, with no
        // separator.
        Assert.Equal("0ed35c127217112e78b2b5f34bd428e0", NoticeSignature.Sign("1700000000", "local-notice-secret"));
        Assert.Equal(
            "http://h/api/get_public_notice.php?ts=1700000000&sign=0ed35c127217112e78b2b5f34bd428e0",
            NoticeSignature.Build("http://h/api/get_public_notice.php", "local-notice-secret", DateTimeOffset.FromUnixTimeSeconds(1_700_000_000)));
    }

    /// <summary>
    /// The window reaches 300 seconds both ways with its ends included: an offset of 300 passes and
    /// 301 is refused, as is a wrong secret at offset 0.
    /// </summary>
    [Theory]
    [InlineData(Secret, 0, HttpStatusCode.OK)]
    [InlineData(Secret, -300, HttpStatusCode.OK)]
    [InlineData(Secret, 300, HttpStatusCode.OK)]
    [InlineData("other-secret", 0, HttpStatusCode.Forbidden)]
    [InlineData(Secret, -301, HttpStatusCode.Forbidden)]
    [InlineData(Secret, 301, HttpStatusCode.Forbidden)]
    public async Task OnlyACurrentRequestSignedWithTheSharedSecretGetsTheNotice(string secret, int offsetSeconds, HttpStatusCode expected)
    {
        var url = NoticeSignature.Build(_run.Services.NoticeUrl, secret, RunningServices.Now.AddSeconds(offsetSeconds));
        using var answer = await _run.Http.GetAsync(url);
        Assert.Equal(expected, answer.StatusCode);
        // Decoding the raw bytes as UTF-8 keeps the check independent of any charset in the
        // header.
        var body = Encoding.UTF8.GetString(await answer.Content.ReadAsByteArrayAsync());
        if (expected == HttpStatusCode.OK)
        {
            Assert.Equal(Text, body);
        }
        else
        {
            Assert.DoesNotContain(Text, body);
        }
    }

    /// <summary>
    /// No parameters, a ts without a sign, and a ts that is no number give 400, not the 403 of a
    /// wrong signature.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("?ts=1800000000")]
    [InlineData("?ts=soon&sign=0ed35c127217112e78b2b5f34bd428e0")]
    public async Task AnIncompleteQueryIsABadRequest(string query)
    {
        using var answer = await _run.Http.GetAsync(_run.Services.NoticeUrl + query);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }
}
