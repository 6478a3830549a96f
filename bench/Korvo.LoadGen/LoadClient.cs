/*
 * Simulates a client whose sending methods and background receive loop share one socket.
 * ConnectAsync comes first and starts that loop; SignInAsync then waits for the loop to see the
 * sign-in answer, after which the heartbeat, flood or table traffic can run. Senders leave a
 * timestamp in a field, and OnFrame turns it into a latency when the matching answer arrives.
 * Table play has no loop of its own: OnTableEvent reacts to each server event with the next
 * request. Results go to the LoadStats object passed in.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Korvo.LoadGen;

/// <summary>
/// One simulated game client over a bare WebSocket: Engine.IO handshake, joins "/", signs in as a guest
/// ("SP"), then sends "hb" and a game request ("GMDS", answered on the game thread) every interval and times each
/// answer, answering the server's pings. A flooding client instead sends friends-list requests ("GAFL") as fast as
/// the socket takes them. A table client sits at a computer table ("FTAJ" with fee 0, filled with bots) on
/// automatic play ("UADR"), rolls its own turns at once ("RC", timed until the table's "RC") and leaves the moves
/// to the server; after each result ("WD") it joins the next table while <see cref="KeepPlaying"/>.
/// </summary>
internal sealed class LoadClient(int index, LoadOptions options, LoadStats stats)
{
    private readonly ClientWebSocket _ws = new();
    /// <summary>
    /// Stopwatch timestamp of the unanswered heartbeat, 0 when none is pending. The heartbeat loop
    /// sets it and the receive loop clears it, hence the Interlocked access.
    /// </summary>
    private long _hbSentAt;
    private long _gameSentAt;
    private long _spSentAt;
    /// <summary>
    /// Created in ConnectAsync before the receive loop starts, so the loop finds it when the
    /// sign-in answer arrives.
    /// </summary>
    private TaskCompletionSource? _signedIn;
    /// <summary>
    /// Asynchronous continuations keep code that awaits Seated from running inside the receive loop
    /// and delaying later frames.
    /// </summary>
    private readonly TaskCompletionSource _seated = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long _rollSentAt;
    /// <summary>
    /// Own seat from the latest "GTI", -1 before the first one; compared with "si" to tell own
    /// turns from others'.
    /// </summary>
    private int _seat = -1;

    public bool KeepPlaying { get; set; } = true;

    /// <summary>Completes at the first "GTI" (the client has a seat).</summary>
    public Task Seated => _seated.Task;

    public bool Connected => _ws.State == WebSocketState.Open;

    public async Task<bool> ConnectAsync(CancellationToken ct)
    {
        try
        {
            // Turns off the WebSocket's own keep-alive; the Engine.IO pings answered in OnFrame
            // are ordinary text messages.
            _ws.Options.KeepAliveInterval = TimeSpan.Zero;
            var wsUrl = new UriBuilder(options.Url) { Scheme = options.Url.Scheme == "https" ? "wss" : "ws", Path = "/socket.io/", Query = "EIO=4&transport=websocket" }.Uri;
            await _ws.ConnectAsync(wsUrl, ct);
            _signedIn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _ = Task.Run(() => ReceiveLoopAsync(ct), ct);
            // "40" is the Socket.IO packet that joins the default namespace.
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
        // Stamped before the send, so the sign-up latency includes the time taken to write the
        // request.
        Volatile.Write(ref _spSentAt, Stopwatch.GetTimestamp());
        await SendAsync(sp, ct);
        // Needs a successful ConnectAsync first. Throws TimeoutException when no answer comes
        // within 30 seconds.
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

            // One heartbeat is in flight at a time, so an answer can be paired with its send
            // without an id. If the last is still unanswered when the next falls due, this one is
            // skipped and counted as missed.
            if (Interlocked.Read(ref _hbSentAt) == 0)
            {
                Interlocked.Exchange(ref _hbSentAt, Stopwatch.GetTimestamp());
                await SendAsync("42[\"hb\",{}]", ct);
            }
            else
            {
                stats.MissedHeartbeats.Increment();
            }

            // The game request follows the same one-in-flight rule, but a skipped one is not
            // counted.
            if (Interlocked.Read(ref _gameSentAt) == 0)
            {
                Interlocked.Exchange(ref _gameSentAt, Stopwatch.GetTimestamp());
                await SendAsync("42[\"req\",{\"en\":\"GMDS\",\"data\":{}}]", ct);
            }

            // Steps from the planned time rather than from now, so delays do not shift the
            // schedule. A loop that has fallen behind sends without waiting until it catches up.
            next += options.HeartbeatInterval;
        }
    }

    /// <summary>Asks for a seat at a computer table of the configured seats.</summary>
    public Task JoinTableAsync(CancellationToken ct) =>
        SendAsync("42[\"req\",{\"en\":\"FTAJ\",\"data\":{\"ms\":" + options.Seats + ",\"bv\":0}}]", ct);

    /// <summary>Sends "GAFL" requests back to back until <paramref name="until"/> (the starving load).</summary>
    public async Task FloodLoopAsync(DateTime until, CancellationToken ct)
    {
        while (DateTime.UtcNow < until && Connected && !ct.IsCancellationRequested)
        {
            // Awaits only the send, not the answer, so requests can pile up on the server.
            await SendAsync("42[\"req\",{\"en\":\"GAFL\",\"data\":{\"type\":\"GAME\"}}]", ct);
            stats.FloodSent.Increment();
        }
    }

    private async Task SendAsync(string text, CancellationToken ct)
    {
        try
        {
            // Send failures are swallowed here, so callers and the fire-and-forget sends see no
            // exception; lost connections are counted in the receive loop.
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
                // A message may arrive in several pieces; they collect in sb until the last one,
                // and only then is the frame handled.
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
            // Cancellation is the normal end of a run and does not count as a dropped connection.
            if (!ct.IsCancellationRequested)
            {
                stats.Dropped.Increment();
            }
        }
    }

    private void OnFrame(string frame, CancellationToken ct)
    {
        // Engine.IO sends "2" as a ping and expects "3" back; a client that stays silent is
        // disconnected.
        if (frame == "2")
        {
            _ = SendAsync("3", ct);
            stats.Pings.Increment();
        }
        else if (frame.StartsWith("42[\"hb\"", StringComparison.Ordinal))
        {
            // Reads and clears the stamp in one step, which also lets the next heartbeat go out.
            // An "hb" frame with nothing pending reads 0 and records no latency.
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
        else if (frame.StartsWith("42[\"res\",{\"en\":\"", StringComparison.Ordinal) && IsTableEvent(frame))
        {
            OnTableEvent(frame, ct);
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
            // "44" is the Socket.IO packet for a refused namespace connection.
            stats.Errors.Add($"client {index}: connect refused {frame}");
        }
    }

    private static readonly string[] TableEvents = ["GTI", "PSCO", "RTS", "UTS", "RC", "MUK", "WD", "IC", "WC"];

    private static bool IsTableEvent(string frame)
    {
        // Cuts out the event name up to its closing quote: 42["res",{"en":"RC",... yields RC.
        var start = "42[\"res\",{\"en\":\"".Length;
        var end = frame.IndexOf('"', start);
        return end > start && Array.IndexOf(TableEvents, frame[start..end]) >= 0;
    }

    private void OnTableEvent(string frame, CancellationToken ct)
    {
        // Skips the "42" packet prefix, leaving a JSON array whose element 0 is "res" and element
        // 1 the envelope.
        using var doc = JsonDocument.Parse(frame.AsMemory(2));
        var envelope = doc.RootElement[1];
        var en = envelope.GetProperty("en").GetString();
        envelope.TryGetProperty("data", out var data);
        // Gives -1 when data is not an object, or the field is missing or not a number.
        int Int(string name) => data.ValueKind == JsonValueKind.Object && data.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : -1;
        switch (en)
        {
            case "GTI":
                _seat = Int("si");
                stats.Seated.Increment();
                _seated.TrySetResult();
                break;
            case "PSCO":
                stats.MatchesStarted.Increment();
                break;
            case "RTS":
                // Sent at each "RTS", so automatic play is requested again for every table joined.
                _ = SendAsync("42[\"req\",{\"en\":\"UADR\",\"data\":{\"isAuto\":true}}]", ct);
                break;
            case "UTS":
                // Counts each turn this client is told about, other seats' included.
                stats.Turns.Increment();
                var tripleSix = data.ValueKind == JsonValueKind.Object && data.TryGetProperty("IsTtsix", out var t) && t.ValueKind == JsonValueKind.True;
                // Rolls only on its own turn, and not when the event carries IsTtsix as true.
                if (Int("si") == _seat && !tripleSix)
                {
                    Interlocked.Exchange(ref _rollSentAt, Stopwatch.GetTimestamp());
                    _ = SendAsync("42[\"req\",{\"en\":\"RC\",\"data\":{\"si\":" + _seat + "}}]", ct);
                }

                break;
            case "RC":
                // Rolls by other seats arrive here too and must not end this client's measurement.
                if (Int("si") == _seat)
                {
                    var sent = Interlocked.Exchange(ref _rollSentAt, 0);
                    if (sent != 0)
                    {
                        stats.Roll.Add(Stopwatch.GetElapsedTime(sent));
                    }
                }

                break;
            case "MUK":
                stats.Moves.Increment();
                break;
            case "WD":
                stats.MatchesDecided.Increment();
                // Joining again from the result event keeps the client playing with no outer loop;
                // clearing KeepPlaying lets the current match finish without starting another.
                if (KeepPlaying)
                {
                    _ = JoinTableAsync(ct);
                }

                break;
            case "IC" or "WC":
                stats.Errors.Add($"client {index}: {frame}");
                break;
        }
    }

    public async Task CloseAsync()
    {
        try
        {
            if (_ws.State == WebSocketState.Open)
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                // Sends the close frame without waiting for the server's reply, and gives up after
                // 5 seconds.
                await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cts.Token);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException)
        {
        }

        // Reached even when the close above failed, so the socket is released either way.
        _ws.Dispose();
    }
}
