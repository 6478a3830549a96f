/*
 * Runs HTTP GETs in the background and hands each outcome back through the main-thread queue. A
 * public getter calls Start, which checks the URL, creates the request object and launches
 * RunAsync without awaiting it. RunAsync fetches headers, reads the body under a size cap, then
 * decodes text or a picture into locals. Only the posted closure touches the request's results, so
 * game code sees them change when the queue is drained. Time-out, abort and shutdown all reach the
 * transfer through one linked token.
 */
using System.Net;
using System.Text;
using Korvo.Platform.Rendering;
using Korvo.Platform.Timing;
using Microsoft.Extensions.Logging;

namespace Korvo.Platform.Services;

/// <summary>
/// HTTP GET for the game: text and picture results are handed over on the main thread through the
/// <see cref="MainThreadQueue"/>. Failures (no connection, time-out, error status, undecodable picture) end the
/// request with an <see cref="HttpRequest.Error"/>; nothing is thrown into the game.
/// </summary>
public sealed class Http : IDisposable
{
    private readonly MainThreadQueue _queue;
    private readonly HttpClient _client;
    /// <summary>
    /// Cancelled once, in Dispose; linked into each running request so that all of them stop
    /// together.
    /// </summary>
    private readonly CancellationTokenSource _shutdown = new();
    private readonly ILogger _log;

    public Http(MainThreadQueue queue, HttpMessageHandler? handler = null, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(queue);
        _queue = queue;
        _log = log ?? Services.Log.For("Http");
        handler ??= new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
        };
        // The client's own time-out (100 seconds by default) would cut off requests that ask for
        // longer, so it is switched off and RunAsync's timer alone sets the limit.
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Korvo/1.0");
    }

    /// <summary>Time-out of a request that names none.</summary>
    public TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Larger bodies end the request with an error.</summary>
    public long MaxResponseBytes { get; set; } = 16 * 1024 * 1024;

    public HttpRequest GetText(string url, Action<HttpRequest>? onDone = null, TimeSpan? timeout = null) =>
        Start(url, HttpResultKind.Text, onDone, timeout);

    /// <summary>Downloads and decodes a picture (PNG, JPEG) into a sprite named after the URL.</summary>
    public HttpRequest GetSprite(string url, Action<HttpRequest>? onDone = null, TimeSpan? timeout = null) =>
        Start(url, HttpResultKind.Sprite, onDone, timeout);

    public void Dispose()
    {
        // Cancelling comes first so that running requests see the shutdown token and end without
        // delivering anything.
        _shutdown.Cancel();
        _client.Dispose();
        _shutdown.Dispose();
    }

    private HttpRequest Start(string url, HttpResultKind kind, Action<HttpRequest>? onDone, TimeSpan? timeout)
    {
        var request = new HttpRequest(url ?? string.Empty, kind, onDone);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Even this immediate failure goes through the queue: the caller gets the request
            // object back before its callback runs, just as with a real download.
            _queue.Post(() => request.Complete(0, string.Empty, null, "not an http(s) URL: " + url));
            return request;
        }

        // The task is discarded, so nobody observes its exceptions; RunAsync has to turn failures
        // into an error text itself.
        _ = RunAsync(request, uri, timeout ?? DefaultTimeout);
        return request;
    }

    private async Task RunAsync(HttpRequest request, Uri uri, TimeSpan timeout)
    {
        var status = 0;
        var text = string.Empty;
        Sprite? sprite = null;
        string? error = null;
        // Covers the whole exchange, headers and body, because the same linked token is passed to
        // both steps.
        using var timer = new CancellationTokenSource(timeout);
        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, request.AbortToken, _shutdown.Token);
            // Returning once the headers are read lets ReadBodyAsync enforce the size limit while
            // streaming, before the client would buffer the body itself.
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            var body = await ReadBodyAsync(response, linked.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                // The body of an error status is still decoded, so a server's explanation is
                // available in the text next to the error. TrimEnd drops the trailing space left
                // by an empty reason phrase.
                error = $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
                text = Decode(body, response);
            }
            else if (request.Kind == HttpResultKind.Text)
            {
                text = Decode(body, response);
            }
            else if (!ImageDecoder.TryDecode(body, uri.ToString(), out sprite, out var decodeError))
            {
                error = "cannot decode picture: " + decodeError;
            }
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested && !request.IsAborted)
        {
            error = $"timed out after {timeout.TotalSeconds:0.#} s";
        }
        catch (OperationCanceledException)
        {
            return; // aborted or shutting down: nothing is delivered
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidDataException)
        {
            error = ex.Message;
        }
        catch (Exception ex)
        {
            error = ex.Message;
            _log.Write(LogLevel.Error, $"GET {uri} failed unexpectedly", ex);
        }

        if (!request.IsAborted)
        {
            // An abort can still arrive between this post and the drain; Complete then finds the
            // request already done and ignores the result.
            _queue.Post(() => request.Complete(status, text, sprite, error));
        }
    }

    private async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, CancellationToken ct)
    {
        // Refuses early when the server announces its size. A chunked or automatically
        // decompressed body carries no usable length, so the loop below counts as well.
        if (response.Content.Headers.ContentLength is long declared && declared > MaxResponseBytes)
        {
            throw new InvalidDataException($"response of {declared} bytes is larger than {MaxResponseBytes}");
        }

        await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the buffer never holds more than the limit. With
            // 16,777,216 bytes allowed, a body of exactly that size passes and one more byte
            // fails. Decompressed bytes are what is counted.
            if (ms.Length + n > MaxResponseBytes)
            {
                throw new InvalidDataException($"response is larger than {MaxResponseBytes} bytes");
            }

            ms.Write(buffer, 0, n);
        }

        return ms.ToArray();
    }

    private static string Decode(byte[] body, HttpResponseMessage response)
    {
        var encoding = Encoding.UTF8;
        // Some servers quote the value, as in charset="utf-8"; GetEncoding would not recognise the
        // name with its quotes.
        var charset = response.Content.Headers.ContentType?.CharSet?.Trim('"');
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset);
            }
            catch (ArgumentException)
            {
                // Unknown charset: read it as UTF-8.
            }
        }

        return encoding.GetString(body);
    }
}
