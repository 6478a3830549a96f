/*
 * Accepts connections in a background loop that the constructor starts, and serves each on its own
 * task, so a delayed answer does not hold up the others. For each connection it reads one request,
 * asks the callback for the response, waits out the delay, writes the answer and closes. Dispose
 * cancels the token shared by the loop and the open requests, and the exceptions that follow from
 * it are swallowed as a normal end.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvo.Platform.Tests.Services;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1, any free port, answering each path with a canned response.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Receives the request target as sent, including any query string. Calls may overlap, since
    /// connections are served concurrently.
    /// </summary>
    private readonly Func<string, (int Status, string ContentType, byte[] Body, TimeSpan Delay)> _respond;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer(Func<string, (int Status, string ContentType, byte[] Body, TimeSpan Delay)> respond)
    {
        _respond = respond;
        // Must run before BaseUrl is read: port 0 asks the system for a free port, and the real
        // number is known only once the listener is bound.
        _listener.Start();
        _ = AcceptLoop();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = Serve(client);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                var requestLine = await reader.ReadLineAsync(_stop.Token) ?? string.Empty;
                // Headers are read and dropped up to the blank line; a null from a closed
                // connection ends the loop as well.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(_stop.Token)))
                {
                }

                // "GET /a.png HTTP/1.1" gives "/a.png"; an empty request line has no second part
                // and falls back to "/".
                var path = requestLine.Split(' ') is { Length: > 1 } parts ? parts[1] : "/";
                var (status, type, body, delay) = _respond(path);
                if (delay > TimeSpan.Zero)
                {
                    await Task.Delay(delay, _stop.Token);
                }

                var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Not Found")}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }
}
