/*
 * Runs Http against a loopback server that answers from a fixed table of paths. Responses arrive
 * in the background but are handed over only when the MainThreadQueue is drained, so a test must
 * drain it before a request can complete, as RunUntilDone does. Failures are read from the
 * request's Error and are not expected as exceptions. Abort is the exception to the hand-over: it
 * finishes the request at once.
 */
using System.Text;
using Korvo.Platform.Services;
using Korvo.Platform.Timing;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvo.Platform.Tests.Services;

public sealed class HttpTests : IDisposable
{
    /// <summary>
    /// A 2×2 picture with four 8-bit samples per pixel. The last pixel, 1, 2, 3, 4, has a low
    /// alpha, so multiplying colour by alpha would turn its colours to 0 and be noticed.
    /// </summary>
    private static readonly byte[] Png = PngWriter.Write(2, 2, 6, 8, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 1, 2, 3, 4]);

    private readonly MainThreadQueue _queue = new();
    private readonly Http _http;
    /// <summary>
    /// The cut at 30 bytes falls inside the PNG header chunk, which ends at byte 33. The five
    /// seconds of /slow far exceed the 200 ms timeout used below.
    /// </summary>
    private readonly LoopbackHttpServer _server = new(path => path switch
    {
        "/ping" => (200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("{\"ok\":true,\"name\":\"Jönö\"}"), TimeSpan.Zero),
        "/pic.png" => (200, "image/png", Png, TimeSpan.Zero),
        "/broken.png" => (200, "image/png", Png[..30], TimeSpan.Zero),
        "/slow" => (200, "text/plain", "late"u8.ToArray(), TimeSpan.FromSeconds(5)),
        _ => (404, "text/plain", "no such thing"u8.ToArray(), TimeSpan.Zero),
    });

    /// <summary>
    /// Built here and not in a field initializer, because an initializer may not refer to another
    /// instance field such as _queue.
    /// </summary>
    public HttpTests() => _http = new Http(_queue, log: NullLogger.Instance);

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
    }

    /// <summary>Drains the queue (as the host does each frame) until the request is done.</summary>
    private void RunUntilDone(HttpRequest request)
    {
        // The deadline turns a lost response into a failed assertion instead of a test that hangs.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            // Sleeps only when nothing was waiting, so queued work is handled without delay.
            if (_queue.Drain() == 0)
            {
                Thread.Sleep(5);
            }
        }

        Assert.True(request.IsDone, "request did not finish");
    }

    [Fact]
    public void Text_arrives_on_the_main_thread_only_when_the_queue_is_drained()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 can match the main thread only if the callback
        // has really run there.
        var callbackThread = -1;
        var request = _http.GetText(_server.BaseUrl + "ping", r => callbackThread = Environment.CurrentManagedThreadId);

        // Watches the count without draining, which leaves the response waiting in the queue.
        SpinWait.SpinUntil(() => _queue.Count > 0, TimeSpan.FromSeconds(10));
        Assert.False(request.IsDone); // the response is in, but not handed over yet
        Assert.Equal(string.Empty, request.Text);

        _queue.Drain();
        Assert.True(request.IsSuccess);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"ok\":true,\"name\":\"Jönö\"}", request.Text);
        Assert.Equal(mainThread, callbackThread);
    }

    [Fact]
    public void A_picture_is_decoded_into_a_sprite()
    {
        var request = _http.GetSprite(_server.BaseUrl + "pic.png");
        RunUntilDone(request);
        Assert.Null(request.Error);
        Assert.NotNull(request.Sprite);
        Assert.Equal((2, 2), (request.Sprite.Width, request.Sprite.Height));
        // Four bytes per pixel put the fourth pixel at bytes 12 to 15.
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, request.Sprite.Pixels[12..16]);
    }

    [Theory]
    [InlineData("missing", "HTTP 404")]
    [InlineData("broken.png", "cannot decode picture")]
    public void Failures_end_with_an_error_instead_of_throwing(string path, string error)
    {
        var request = path.EndsWith(".png", StringComparison.Ordinal) ? _http.GetSprite(_server.BaseUrl + path) : _http.GetText(_server.BaseUrl + path);
        RunUntilDone(request);
        Assert.False(request.IsSuccess);
        // The broken picture arrives with status 200 and fails only in decoding, so a good status
        // alone does not make a request succeed.
        Assert.StartsWith(error, request.Error, StringComparison.Ordinal);
        Assert.Null(request.Sprite);
    }

    [Fact]
    public void Refused_connection_bad_url_and_timeout_are_errors()
    {
        // Port 0 lets the system choose a free port. Stopping the listener leaves a port where
        // nothing answers, so the connection is refused.
        var closedPort = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closedPort.Start();
        var port = ((System.Net.IPEndPoint)closedPort.LocalEndpoint).Port;
        closedPort.Stop();

        var refused = _http.GetText($"http://127.0.0.1:{port}/ping");
        var badUrl = _http.GetText("file:///etc/passwd");
        var slow = _http.GetText(_server.BaseUrl + "slow", timeout: TimeSpan.FromMilliseconds(200));
        // All three requests are already running and share one queue, so waiting for one may
        // complete the others as well.
        RunUntilDone(refused);
        RunUntilDone(badUrl);
        RunUntilDone(slow);
        Assert.NotNull(refused.Error);
        // No response came, so there is no status to report.
        Assert.Equal(0, refused.StatusCode);
        Assert.StartsWith("not an http(s) URL", badUrl.Error, StringComparison.Ordinal);
        Assert.StartsWith("timed out", slow.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_aborted_request_never_calls_back()
    {
        var called = false;
        var request = _http.GetText(_server.BaseUrl + "slow", _ => called = true);
        request.Abort();
        // The request is done before any drain; the pause and drain that follow give a late
        // callback its chance to show up.
        Assert.True(request.IsDone);
        Assert.Equal("aborted", request.Error);
        Thread.Sleep(50);
        _queue.Drain();
        Assert.False(called);
    }

    [Fact]
    public void A_routine_can_wait_on_the_request()
    {
        System.Collections.IEnumerator routine = _http.GetText(_server.BaseUrl + "ping");
        var frames = 0;
        // MoveNext stays true while the request is pending. Draining inside the loop is what lets
        // it finish, and 2000 rounds of at least 5 ms bound the wait.
        while (routine.MoveNext() && frames++ < 2000)
        {
            _queue.Drain();
            Thread.Sleep(5);
        }

        Assert.True(((HttpRequest)routine).IsSuccess);
    }
}
