using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;

namespace Korvo.LoadGen;

/// <summary>
/// One simulated game client over a bare WebSocket: Engine.IO handshake, joins "/", signs in as a guest
/// ("SP"), then sends "hb" and a game request ("GMDS", answered on the game thread) every interval and times each
/// answer, answering the server's pings. A flooding client instead sends friends-list requests ("GAFL") as fast as
/// the socket takes them.
/// </summary>
internal sealed class LoadClient(int index, LoadOptions options, LoadStats stats)
{
    private readonly ClientWebSocket _ws = new();
    private long _hbSentAt;
    private long _gameSentAt;
    private long _spSentAt;
    private TaskCompletionSource? _signedIn;

    public bool Connected => _ws.State == WebSocketState.Open;

    public async Task<bool> ConnectAsync(CancellationToken ct)
    {
        try
        {
            _ws.Options.KeepAliveInterval = TimeSpan.Zero;
            var wsUrl = new UriBuilder(options.Url) { Scheme = options.Url.Scheme == "https" ? "wss" : "ws", Path = "/socket.io/", Query = "EIO=4&transport=websocket" }.Uri;
            await _ws.ConnectAsync(wsUrl, ct);
            _signedIn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _ = Task.Run(() => ReceiveLoopAsync(ct), ct);
            await SendAsync("40", ct);
            return true;
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException)
        {
            stats.Errors.Add("connect: " + ex.Message);
            return false;
        }
    }

    public async Task SignInAsync(CancellationToken ct)
    {
        var sp = "42[\"req\",{\"en\":\"SP\",\"data\":{\"det\":\"android\",\"DeviceId\":\"loadgen-" + Guid.NewGuid().ToString("N")
            + "\",\"os\":\"Linux\",\"av\":1,\"speed\":1,\"dc\":\"LoadGen\",\"nwt\":\"\",\"SerialNumber\":\"\",\"un\":\"\",\"_id\":\"\",\"pp\":\"\",\"iv\":\"\","
            + "\"fid\":\"\",\"from_upload\":false,\"gid\":\"\",\"oft\":\"\",\"password\":\"\",\"type\":\"\",\"ue\":\"\",\"mobile_no\":\"\",\"ult\":\"guest\",\"rfc\":\"\",\"tb_id\":\"\"}}]";
        Volatile.Write(ref _spSentAt, Stopwatch.GetTimestamp());
        await SendAsync(sp, ct);
        await _signedIn!.Task.WaitAsync(TimeSpan.FromSeconds(30), ct);
    }

    public async Task HeartbeatLoopAsync(DateTime until, CancellationToken ct)
    {
        // Spread the heartbeats of all clients over the interval, as real clients would be.
        var next = DateTime.UtcNow + TimeSpan.FromMilliseconds(Random.Shared.NextDouble() * options.HeartbeatInterval.TotalMilliseconds);
        while (next < until && !ct.IsCancellationRequested)
        {
            var wait = next - DateTime.UtcNow;
            if (wait > TimeSpan.Zero)
            {
                await Task.Delay(wait, ct);
            }

            if (!Connected)
            {
                return;
            }

            if (Interlocked.Read(ref _hbSentAt) == 0)
            {
                Interlocked.Exchange(ref _hbSentAt, Stopwatch.GetTimestamp());
                await SendAsync("42[\"hb\",{}]", ct);
            }
            else
            {
                stats.MissedHeartbeats.Increment();
            }

            if (Interlocked.Read(ref _gameSentAt) == 0)
            {
                Interlocked.Exchange(ref _gameSentAt, Stopwatch.GetTimestamp());
                await SendAsync("42[\"req\",{\"en\":\"GMDS\",\"data\":{}}]", ct);
            }

            next += options.HeartbeatInterval;
        }
    }

    /// <summary>Sends "GAFL" requests back to back until <paramref name="until"/> (the starving load).</summary>
    public async Task FloodLoopAsync(DateTime until, CancellationToken ct)
    {
        while (DateTime.UtcNow < until && Connected && !ct.IsCancellationRequested)
        {
            await SendAsync("42[\"req\",{\"en\":\"GAFL\",\"data\":{\"type\":\"GAME\"}}]", ct);
            stats.FloodSent.Increment();
        }
    }

    private async Task SendAsync(string text, CancellationToken ct)
    {
        try
        {
            await _ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, ct);
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or InvalidOperationException)
        {
        }
    }

    private async Task ReceiveLoopAsync(CancellationToken ct)
    {
        var buffer = new byte[16 * 1024];
        var sb = new StringBuilder();
        try
        {
            while (_ws.State == WebSocketState.Open)
            {
                var r = await _ws.ReceiveAsync(buffer, ct);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    stats.Dropped.Increment();
                    return;
                }

                sb.Append(Encoding.UTF8.GetString(buffer, 0, r.Count));
                if (!r.EndOfMessage)
                {
                    continue;
                }

                var frame = sb.ToString();
                sb.Clear();
                OnFrame(frame, ct);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException)
        {
            if (!ct.IsCancellationRequested)
            {
                stats.Dropped.Increment();
            }
        }
    }

    private void OnFrame(string frame, CancellationToken ct)
    {
        if (frame == "2")
        {
            _ = SendAsync("3", ct);
            stats.Pings.Increment();
        }
        else if (frame.StartsWith("42[\"hb\"", StringComparison.Ordinal))
        {
            var sent = Interlocked.Exchange(ref _hbSentAt, 0);
            if (sent != 0)
            {
                stats.Heartbeat.Add(Stopwatch.GetElapsedTime(sent));
            }
        }
        else if (frame.StartsWith("42[\"res\",{\"en\":\"GMDS\"", StringComparison.Ordinal))
        {
            var sent = Interlocked.Exchange(ref _gameSentAt, 0);
            if (sent != 0)
            {
                stats.GameRequest.Add(Stopwatch.GetElapsedTime(sent));
            }
        }
        else if (frame.StartsWith("42[\"res\",{\"en\":\"GAFL\"", StringComparison.Ordinal))
        {
            stats.FloodAnswered.Increment();
        }
        else if (frame.StartsWith("42[\"res\",{\"en\":\"SP\"", StringComparison.Ordinal))
        {
            stats.SignUp.Add(Stopwatch.GetElapsedTime(Volatile.Read(ref _spSentAt)));
            _signedIn?.TrySetResult();
        }
        else if (frame.StartsWith("44", StringComparison.Ordinal))
        {
            stats.Errors.Add($"client {index}: connect refused {frame}");
        }
    }

    public async Task CloseAsync()
    {
        try
        {
            if (_ws.State == WebSocketState.Open)
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cts.Token);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException)
        {
        }

        _ws.Dispose();
    }
}
