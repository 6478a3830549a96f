/*
 * Gives tests direct control over a polling session: OpenAsync performs the handshake and stores
 * the session id, and later GETs and POSTs reuse it through SessionUrl. Requests funnel through
 * SendAsync, which returns status and body without judging them, so that tests can also check
 * refusals. PollUntilAsync builds on this to wait for one packet while keeping the session alive.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests.SocketIo;

/// <summary>Engine.IO long-polling by hand: the handshake GET, then GETs and POSTs on the session id.</summary>
internal sealed class PollingClient : IDisposable
{
    private readonly HttpClient _http = new() { Timeout = Timeouts.Default };

    private PollingClient(int port, string path)
    {
        Port = port;
        Base = $"http://127.0.0.1:{port}{path}?EIO=4&transport=polling";
    }

    public int Port { get; }

    public string Base { get; }

    public string Sid { get; private set; } = "";

    public JsonObject Open { get; private set; } = [];

    /// <summary>
    /// Computed on each read, because Sid is empty until the handshake has answered.
    /// </summary>
    public string SessionUrl => Base + "&sid=" + Sid;

    public static async Task<PollingClient> OpenAsync(int port, string path = "/socket.io/")
    {
        var c = new PollingClient(port, path);
        // The handshake uses Base, without a sid, which is what asks the server for a new session.
        var (status, body) = await c.SendAsync(HttpMethod.Get, c.Base);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.StartsWith("0{", body);
        // Skips the leading "0", the packet type, to leave only the JSON object.
        c.Open = JsonNode.Parse(body[1..])!.AsObject();
        c.Sid = (string)c.Open["sid"]!;
        return c;
    }

    public Task<(HttpStatusCode Status, string Body)> GetAsync() => SendAsync(HttpMethod.Get, SessionUrl);

    public Task<(HttpStatusCode Status, string Body)> PostAsync(string payload) => SendAsync(HttpMethod.Post, SessionUrl, payload);

    /// <summary>GETs until a packet matches (server pings are answered); returns that packet.</summary>
    public async Task<string> PollUntilAsync(Func<string, bool> match)
    {
        while (true)
        {
            // The loop has no overall limit: it ends on a match, on a status other than 200, or
            // when a request times out.
            var (status, body) = await GetAsync();
            Assert.Equal(HttpStatusCode.OK, status);
            // One body can hold several packets separated by U+001E; those after the match are
            // dropped, so a test that needs them must use GetAsync.
            foreach (var packet in body.Split('\x1e'))
            {
                if (packet == "2")
                {
                    await PostAsync("3");
                }
                else if (match(packet))
                {
                    return packet;
                }
            }
        }
    }

    public async Task<(HttpStatusCode Status, string Body)> SendAsync(HttpMethod method, string url, string? body = null,
        Action<HttpRequestMessage>? configure = null)
    {
        using var request = new HttpRequestMessage(method, url);
        // Null means no content at all, whereas an empty string still sends an empty text body.
        if (body != null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "text/plain");
        }

        configure?.Invoke(request);
        using var response = await _http.SendAsync(request, Timeouts.Token());
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public void Dispose() => _http.Dispose();
}
