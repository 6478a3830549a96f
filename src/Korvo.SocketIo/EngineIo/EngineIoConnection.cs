using System.Buffers;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Unicode;
using Korvo.SocketIo.Buffers;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Korvo.SocketIo.EngineIo;

/// <summary>
/// One Engine.IO 4 session, over HTTP long-polling or a WebSocket (directly, or upgraded from polling): server
/// pings with pong time-out, text and binary messages, a bounded send queue, the authentication deadline and the
/// close handshake. Messages are raised one at a time, in arrival order.
/// </summary>
public sealed class EngineIoConnection : TimerWheel.ITimed
{
    /// <summary>
    /// Receive buffer of a WebSocket, rented when a frame starts arriving, grown for a large message and given back
    /// once the message is handled.
    /// </summary>
    internal const int InitialReceiveBuffer = 8192;

    private static readonly TimeSpan CloseLinger = TimeSpan.FromSeconds(2);

    /// <summary>How long a stopping server waits for a close answer (some clients never send one).</summary>
    private static readonly TimeSpan StoppingLinger = TimeSpan.FromMilliseconds(200);

    internal const string ServerStoppingReason = "server shutting down";

    private readonly EngineIoServer _server;
    private readonly EngineIoOptions _options;
    private readonly ILogger _log;
    private readonly SendQueue _queue = new();
    private readonly Lock _sendLock = new();
    private readonly Lock _receiveLock = new();
    private readonly SemaphoreSlim _drain = new(1, 1);
    private readonly Lock _timerLock = new();

    /// <summary>Encoding buffer of the one sending at a time (the writer, or the receive loop in its place).</summary>
    private readonly PooledBufferWriter _sendText = new();
    private List<ReadOnlyMemory<byte>>? _sendBinaries;
    private readonly CancellationTokenSource _writerCts = new();
    private readonly CancellationTokenSource _receiveCts = new();
    private int _queuedCount;
    private long _queuedBytes;
    private readonly TimerWheel.Slot _pingSlot;
    private TimerWheel.Slot? _authSlot;
    private long _pingDue;
    private bool _awaitingPong;
    private int _closing;
    private int _finished;
    private int _authenticated;
    private string _closeReason = "";
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;
    private WebSocket? _ws;
    private WebSocket? _upgrading;
    private CancellationTokenSource? _pollWait;
    private int _probed;
    private int _getPending;
    private int _postPending;
    private volatile int _receiveBufferSize;

    internal EngineIoConnection(EngineIoServer server, EngineIoOptions options, ILogger log, string remoteAddress)
    {
        _server = server;
        _options = options;
        _log = log;
        RemoteAddress = remoteAddress;
        Id = NewId();
        _pingSlot = new TimerWheel.Slot(this);
    }

    /// <summary>The session id announced in the open packet.</summary>
    public string Id { get; }

    public string RemoteAddress { get; }

    /// <summary>"polling" or "websocket" (after an upgrade, "websocket").</summary>
    public string Transport => Volatile.Read(ref _ws) != null ? "websocket" : "polling";

    public bool IsOpen => Volatile.Read(ref _closing) == 0;

    /// <summary>Why the connection closed ("transport close", "ping timeout", "parse error", ...); empty while open.</summary>
    public string CloseReason => _closeReason;

    /// <summary>Whether <see cref="MarkAuthenticated"/> was called.</summary>
    public bool IsAuthenticated => Volatile.Read(ref _authenticated) == 1;

    /// <summary>Size of the WebSocket receive buffer held now: zero between messages.</summary>
    internal int ReceiveBufferSize => _receiveBufferSize;

    /// <summary>A text message arrived. Raised one at a time; a handler that throws is logged and the connection stays.</summary>
    public event Action<EngineIoConnection, string>? Message;

    /// <summary>A binary message arrived. Raised one at a time, in order with <see cref="Message"/>.</summary>
    public event Action<EngineIoConnection, byte[]>? BinaryMessage;

    /// <summary>Raised once, after the transport is gone, with the close reason.</summary>
    public event Action<EngineIoConnection, string>? Closed;

    /// <summary>A text message arrived, as the UTF-8 bytes of the frame (valid only during the call).</summary>
    internal event TextMessageHandler? Utf8Message;

    internal delegate void TextMessageHandler(EngineIoConnection connection, ReadOnlySpan<byte> text);

    internal static string NewId()
    {
        Span<byte> b = stackalloc byte[15];
        RandomNumberGenerator.Fill(b);
        return Convert.ToBase64String(b).Replace('+', '-').Replace('/', '_');
    }

    /// <summary>Queues a text message. False when the connection is closed (or was closed because its queue is full).</summary>
    public bool Send(string text) => Enqueue(EnginePacket.Of(EnginePacket.Message, text));

    /// <summary>Queues a binary message (the memory is read when it is sent: do not change it afterwards).</summary>
    public bool Send(ReadOnlyMemory<byte> data) => Enqueue(EnginePacket.Bytes(data));

    /// <summary>Queues an encoded text frame ("4" and the message, UTF-8), followed by binary messages if any.</summary>
    internal bool SendFrame(ReadOnlyMemory<byte> frame, List<ReadOnlyMemory<byte>>? binaries = null)
    {
        if (binaries == null || binaries.Count == 0)
        {
            return Enqueue(EnginePacket.Frame(frame));
        }

        var packets = new EnginePacket[binaries.Count + 1];
        packets[0] = EnginePacket.Frame(frame);
        for (var i = 0; i < binaries.Count; i++)
        {
            packets[i + 1] = EnginePacket.Bytes(binaries[i]);
        }

        return Enqueue(packets);
    }

    /// <summary>Queues a message that is encoded on the send side, when its turn comes.</summary>
    internal bool SendLater(IDeferredMessage message) => Enqueue(EnginePacket.Later(message));

    /// <summary>Queues a text message followed by binary messages, sent without anything in between.</summary>
    public bool Send(string text, IReadOnlyList<ReadOnlyMemory<byte>> binaries)
    {
        var packets = new EnginePacket[binaries.Count + 1];
        packets[0] = EnginePacket.Of(EnginePacket.Message, text);
        for (var i = 0; i < binaries.Count; i++)
        {
            packets[i + 1] = EnginePacket.Bytes(binaries[i]);
        }

        return Enqueue(packets);
    }

    /// <summary>Closes the connection. With <paramref name="flush"/> the messages already queued are sent first.</summary>
    public void Close(string reason = "forced close", bool flush = false) =>
        BeginClose(reason, flush, WebSocketCloseStatus.NormalClosure);

    /// <summary>Lifts the authentication deadline (<see cref="EngineIoOptions.AuthenticationTimeout"/>).</summary>
    public void MarkAuthenticated() => Interlocked.Exchange(ref _authenticated, 1);

    private bool Enqueue(in EnginePacket packet)
    {
        lock (_sendLock)
        {
            if (!IsOpen)
            {
                return false;
            }

            if (_queuedCount + 1 > Math.Max(16, _options.SendQueueLimit) || _queuedBytes + packet.Size > _options.SendQueueByteLimit)
            {
                QueueFull();
                return false;
            }

            _queuedCount++;
            _queuedBytes += packet.Size;
            _queue.TryWrite(packet);
        }

        return true;
    }

    private void QueueFull()
    {
        _log.LogWarning("Engine.IO {Sid}: send queue full ({Count} packets, {Bytes} bytes), closing", Id, _queuedCount, _queuedBytes);
        BeginClose("transport error", false, WebSocketCloseStatus.PolicyViolation);
    }

    private bool Enqueue(EnginePacket[] packets)
    {
        long size = 0;
        foreach (var p in packets)
        {
            size += p.Size;
        }

        lock (_sendLock)
        {
            if (!IsOpen)
            {
                return false;
            }

            if (_queuedCount + packets.Length > Math.Max(16, _options.SendQueueLimit) || _queuedBytes + size > _options.SendQueueByteLimit)
            {
                QueueFull();
                return false;
            }

            _queuedCount += packets.Length;
            _queuedBytes += size;
            foreach (var p in packets)
            {
                _queue.TryWrite(p);
            }
        }

        return true;
    }

    private bool TryDequeue(out EnginePacket packet)
    {
        if (!_queue.TryRead(out packet))
        {
            return false;
        }

        lock (_sendLock)
        {
            _queuedCount--;
            _queuedBytes -= packet.Size;
        }

        return true;
    }

    private void BeginClose(string reason, bool flush, WebSocketCloseStatus status, bool byClient = false)
    {
        lock (_sendLock)
        {
            if (Interlocked.Exchange(ref _closing, 1) == 1)
            {
                return;
            }

            _closeReason = reason;
            _closeStatus = status;
            if (Volatile.Read(ref _ws) == null)
            {
                // Polling: the pending (or next) GET carries what is left and the close packet.
                if (!flush)
                {
                    while (_queue.TryRead(out _))
                    {
                    }

                    _queuedCount = 0;
                    _queuedBytes = 0;
                }

                // A client that closed gets a noop to end its pending GET; otherwise it is told to close.
                _queue.TryWrite(byClient ? EnginePacket.NoopPacket : EnginePacket.ClosePacket);
                _queuedCount++;
            }
        }

        _queue.Complete();
        lock (_timerLock)
        {
            _pingDue = 0;
            _pingSlot.Cancel();
            _authSlot?.Cancel();
        }
        if (Volatile.Read(ref _probed) == 0)
        {
            Volatile.Read(ref _upgrading)?.Abort();
        }

        if (Volatile.Read(ref _ws) == null)
        {
            _ = Task.Delay(reason == ServerStoppingReason ? StoppingLinger : CloseLinger).ContinueWith(_ => Finish(), TaskScheduler.Default);
        }
        else if (!flush)
        {
            _writerCts.Cancel();
        }
    }

    /// <summary>Removes the session and raises <see cref="Closed"/>, once.</summary>
    private void Finish()
    {
        if (Interlocked.Exchange(ref _finished, 1) == 1)
        {
            return;
        }

        _server.Remove(this);
        try
        {
            Closed?.Invoke(this, _closeReason);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Engine.IO {Sid}: close handler failed", Id);
        }
    }

    internal string OpenPacket(bool offerUpgrade) =>
        "0{\"sid\":\"" + Id + "\",\"upgrades\":" + (offerUpgrade ? "[\"websocket\"]" : "[]")
        + ",\"pingInterval\":" + (long)_options.PingInterval.TotalMilliseconds
        + ",\"pingTimeout\":" + (long)_options.PingTimeout.TotalMilliseconds
        + ",\"maxPayload\":" + _options.MaxPayload + "}";

    /// <summary>Starts the timers that run whatever the transport: pings and the authentication deadline.</summary>
    internal void StartTimers()
    {
        lock (_timerLock)
        {
            if (IsOpen)
            {
                _pingDue = _server.Timers.Schedule(_pingSlot, _options.PingInterval);
            }
        }

        if (_options.AuthenticationTimeout != Timeout.InfiniteTimeSpan)
        {
            var slot = _server.Timers.Once(_options.AuthenticationTimeout, () =>
            {
                if (!IsAuthenticated && IsOpen)
                {
                    _log.LogInformation("Engine.IO {Sid} from {Remote}: not authenticated in time, closing", Id, RemoteAddress);
                    Close("authentication timeout");
                }
            });
            lock (_timerLock)
            {
                _authSlot = slot;
                if (!IsOpen)
                {
                    slot.Cancel();
                }
            }
        }
    }

    /// <summary>The ping timer: sends a ping after the interval, closes when its pong is late.</summary>
    void TimerWheel.ITimed.OnDue(long due)
    {
        bool timedOut;
        lock (_timerLock)
        {
            if (due != _pingDue || !IsOpen)
            {
                return; // stale: a pong moved the deadline, or the connection closed
            }

            timedOut = _awaitingPong;
            if (!timedOut)
            {
                _awaitingPong = true;
                _pingDue = _server.Timers.Schedule(_pingSlot, _options.PingTimeout);
            }
        }

        if (timedOut)
        {
            _log.LogInformation("Engine.IO {Sid}: ping timeout", Id);
            BeginClose("ping timeout", false, WebSocketCloseStatus.NormalClosure);
        }
        else
        {
            Enqueue(EnginePacket.PingPacket);
        }
    }

    private void OnPong()
    {
        lock (_timerLock)
        {
            if (_awaitingPong && IsOpen)
            {
                _awaitingPong = false;
                _pingDue = _server.Timers.Schedule(_pingSlot, _options.PingInterval);
            }
        }
    }

    /// <summary>A text frame (type byte first, valid UTF-8) from the client.</summary>
    private void DispatchText(ReadOnlySpan<byte> frame)
    {
        lock (_receiveLock)
        {
            if (!IsOpen)
            {
                return;
            }

            switch ((char)frame[0])
            {
                case EnginePacket.Close:
                    BeginClose("transport close", false, WebSocketCloseStatus.NormalClosure, byClient: true);
                    break;
                case EnginePacket.Ping:
                    var pong = frame.ToArray();
                    pong[0] = (byte)EnginePacket.Pong;
                    Enqueue(EnginePacket.Frame(pong));
                    break;
                case EnginePacket.Pong:
                    OnPong();
                    break;
                case EnginePacket.Message:
                    try
                    {
                        Utf8Message?.Invoke(this, frame[1..]);
                        Message?.Invoke(this, Encoding.UTF8.GetString(frame[1..]));
                    }
                    catch (Exception ex)
                    {
                        _log.LogError(ex, "Engine.IO {Sid}: message handler failed", Id);
                    }

                    break;
                case EnginePacket.Upgrade:
                case EnginePacket.Noop:
                    break;
                default:
                    ParseError("unknown packet type");
                    break;
            }
        }
    }

    private void DispatchBinary(ReadOnlySpan<byte> data)
    {
        lock (_receiveLock)
        {
            if (!IsOpen)
            {
                return;
            }

            try
            {
                BinaryMessage?.Invoke(this, data.ToArray());
            }
            catch (Exception ex)
            {
                _log.LogError(ex, "Engine.IO {Sid}: message handler failed", Id);
            }
        }
    }

    private void ParseError(string why)
    {
        _log.LogWarning("Engine.IO {Sid} from {Remote}: {Why}; closing", Id, RemoteAddress, why);
        BeginClose("parse error", false, WebSocketCloseStatus.InvalidPayloadData);
    }

    // ---- HTTP long-polling ----

    internal bool IsFinished => Volatile.Read(ref _finished) == 1;

    internal bool CanUpgrade => Volatile.Read(ref _ws) == null && Volatile.Read(ref _upgrading) == null && IsOpen;

    /// <summary>A GET: answers with the queued packets, waiting for some when there are none.</summary>
    internal async Task PollAsync(HttpContext http)
    {
        if (Volatile.Read(ref _ws) != null)
        {
            await EngineIoServer.RejectAsync(http, 400, EngineIoError.BadRequest).ConfigureAwait(false);
            return;
        }

        if (_queue.IsFinished)
        {
            await EngineIoServer.RejectAsync(http, 400, EngineIoError.UnknownSid).ConfigureAwait(false);
            Finish();
            return;
        }

        if (Interlocked.Exchange(ref _getPending, 1) == 1)
        {
            _log.LogWarning("Engine.IO {Sid} from {Remote}: a second GET while one is pending; closing", Id, RemoteAddress);
            await EngineIoServer.RejectAsync(http, 400, EngineIoError.BadRequest).ConfigureAwait(false);
            BeginClose("transport error", false, WebSocketCloseStatus.ProtocolError);
            return;
        }

        var packets = new List<EnginePacket>();
        try
        {
            await _drain.WaitAsync(http.RequestAborted).ConfigureAwait(false);
            try
            {
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted);
                Interlocked.Exchange(ref _pollWait, wait);
                try
                {
                    if (Volatile.Read(ref _probed) == 0)
                    {
                        while (!_queue.HasItems && await _queue.WaitToReadAsync(wait.Token).ConfigureAwait(false))
                        {
                        }
                    }
                }
                catch (OperationCanceledException) when (!http.RequestAborted.IsCancellationRequested)
                {
                    // Released by an upgrade probe: answer at once.
                }
                finally
                {
                    Interlocked.CompareExchange(ref _pollWait, null, wait);
                }

                while (TryDequeue(out var p))
                {
                    packets.Add(p);
                }
            }
            finally
            {
                _drain.Release();
            }
        }
        catch (OperationCanceledException)
        {
            Volatile.Write(ref _getPending, 0);
            BeginClose("transport close", false, WebSocketCloseStatus.EndpointUnavailable);
            return;
        }

        if (packets.Count == 0)
        {
            packets.Add(EnginePacket.NoopPacket);
        }

        Volatile.Write(ref _getPending, 0);
        http.Response.ContentType = "text/plain; charset=UTF-8";
        var payload = new PooledBufferWriter();
        try
        {
            WritePayload(packets, payload);
            await http.Response.Body.WriteAsync(payload.WrittenMemory, http.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException)
        {
            BeginClose("transport close", false, WebSocketCloseStatus.EndpointUnavailable);
        }
        finally
        {
            payload.Release();
        }

        if (_queue.IsFinished)
        {
            Finish();
        }
    }

    /// <summary>The packets of one GET answer; messages queued for encoding are encoded here.</summary>
    private void WritePayload(List<EnginePacket> packets, PooledBufferWriter output)
    {
        List<ReadOnlyMemory<byte>>? binaries = null;
        var first = true;
        foreach (var p in packets)
        {
            var start = output.WrittenCount;
            if (!first)
            {
                output.Write((byte)PollingPayload.Separator);
            }

            if (p.Deferred != null)
            {
                binaries ??= [];
                binaries.Clear();
                output.Write((byte)EnginePacket.Message);
                if (!TryEncode(p.Deferred, output, binaries))
                {
                    output.Rewind(start);
                    continue;
                }

                foreach (var b in binaries)
                {
                    output.Write((byte)PollingPayload.Separator);
                    PollingPayload.WriteBinary(b.Span, output);
                }
            }
            else if (p.IsBinary)
            {
                PollingPayload.WriteBinary(p.Data.Span, output);
            }
            else
            {
                output.Write(p.Data.Span);
            }

            first = false;
        }

        if (first)
        {
            output.Write(EnginePacket.NoopPacket.Data.Span);
        }
    }

    private bool TryEncode(IDeferredMessage message, PooledBufferWriter output, List<ReadOnlyMemory<byte>> binaries)
    {
        try
        {
            message.Encode(output, binaries);
            return true;
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Engine.IO {Sid}: a message could not be encoded and is dropped", Id);
            return false;
        }
    }

    /// <summary>A POST: the client's packets, at most maxPayload bytes.</summary>
    internal async Task PostAsync(HttpContext http)
    {
        if (Volatile.Read(ref _ws) != null || !IsOpen)
        {
            await EngineIoServer.RejectAsync(http, 400, IsOpen ? EngineIoError.BadRequest : EngineIoError.UnknownSid).ConfigureAwait(false);
            return;
        }

        if (Interlocked.Exchange(ref _postPending, 1) == 1)
        {
            _log.LogWarning("Engine.IO {Sid} from {Remote}: a second POST while one is pending; closing", Id, RemoteAddress);
            await EngineIoServer.RejectAsync(http, 400, EngineIoError.BadRequest).ConfigureAwait(false);
            BeginClose("transport error", false, WebSocketCloseStatus.ProtocolError);
            return;
        }

        try
        {
            var body = await ReadBodyAsync(http).ConfigureAwait(false);
            if (body == null)
            {
                _log.LogWarning("Engine.IO {Sid} from {Remote}: POST over {Max} bytes, closing", Id, RemoteAddress, _options.MaxPayload);
                http.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                BeginClose("transport error", false, WebSocketCloseStatus.MessageTooBig);
                return;
            }

            var frames = new List<(ReadOnlyMemory<byte> Data, bool IsBinary)>();
            if (!Utf8.IsValid(body.Value.Span) || !PollingPayload.TryDecode(body.Value, frames))
            {
                await EngineIoServer.RejectAsync(http, 400, EngineIoError.BadRequest).ConfigureAwait(false);
                ParseError("unparseable POST payload");
                return;
            }

            foreach (var (data, binary) in frames)
            {
                if (binary)
                {
                    DispatchBinary(data.Span);
                }
                else
                {
                    DispatchText(data.Span);
                }
            }

            http.Response.ContentType = "text/html";
            await http.Response.WriteAsync("ok", http.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException or BadHttpRequestException)
        {
            BeginClose("transport error", false, WebSocketCloseStatus.EndpointUnavailable);
        }
        finally
        {
            Volatile.Write(ref _postPending, 0);
        }
    }

    /// <summary>The body, or null when it is over maxPayload (read no further than that).</summary>
    private async Task<ReadOnlyMemory<byte>?> ReadBodyAsync(HttpContext http)
    {
        var max = _options.MaxPayload;
        if (http.Request.ContentLength > max)
        {
            return null;
        }

        var buffer = new byte[Math.Min(max + 1, (int?)http.Request.ContentLength + 1 ?? 4096)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > max)
                {
                    return null;
                }

                Array.Resize(ref buffer, Math.Min(max + 1, buffer.Length * 2));
            }

            var n = await http.Request.Body.ReadAsync(buffer.AsMemory(length), http.RequestAborted).ConfigureAwait(false);
            if (n == 0)
            {
                return buffer.AsMemory(0, length);
            }

            length += n;
            if (length > max)
            {
                return null;
            }
        }
    }

    // ---- WebSocket ----

    /// <summary>A session that opened on a WebSocket: the open packet, then messages until it closes.</summary>
    internal async Task RunWebSocketAsync(WebSocket ws, bool offeredUpgrade)
    {
        Volatile.Write(ref _ws, ws);
        await _drain.WaitAsync().ConfigureAwait(false);
        _queue.TryWrite(EnginePacket.Of(EnginePacket.Open, OpenPacket(offeredUpgrade)[1..]));
        Interlocked.Increment(ref _queuedCount);
        StartTimers();
        await RunSwitchedAsync(ws).ConfigureAwait(false);
    }

    /// <summary>
    /// An upgrade of this polling session: "2probe" is answered "3probe" (a pending GET is released with a noop and
    /// polling answers at once from then on), "5" switches to the WebSocket. Anything else, a time-out or a lost
    /// WebSocket aborts the upgrade and the session stays on polling.
    /// </summary>
    internal async Task UpgradeAsync(WebSocket ws)
    {
        if (Interlocked.CompareExchange(ref _upgrading, ws, null) != null)
        {
            ws.Abort();
            ws.Dispose();
            return;
        }

        var switched = false;
        try
        {
            using var timeout = new CancellationTokenSource(_options.UpgradeTimeout);
            if (await ReceiveSmallTextAsync(ws, timeout.Token).ConfigureAwait(false) != "2probe")
            {
                return;
            }

            await ws.SendAsync("3probe"u8.ToArray(), WebSocketMessageType.Text, true, timeout.Token).ConfigureAwait(false);
            Interlocked.Exchange(ref _probed, 1);
            CancelPollWait();
            if (await ReceiveSmallTextAsync(ws, timeout.Token).ConfigureAwait(false) != "5")
            {
                return;
            }

            if (Volatile.Read(ref _closing) == 1)
            {
                // After "3probe" the client stops polling and takes the WebSocket as its transport: a session that
                // closed meanwhile tells it there, or it would wait for a ping that never comes.
                await ws.SendAsync("1"u8.ToArray(), WebSocketMessageType.Text, true, timeout.Token).ConfigureAwait(false);
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token).ConfigureAwait(false);
                await DrainUntilClosedAsync(ws).ConfigureAwait(false);
                return;
            }

            await _drain.WaitAsync(timeout.Token).ConfigureAwait(false);
            lock (_sendLock)
            {
                if (!IsOpen)
                {
                    _drain.Release();
                    return;
                }

                Volatile.Write(ref _ws, ws);
                switched = true;
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
        finally
        {
            Volatile.Write(ref _upgrading, null);
            if (!switched)
            {
                Interlocked.Exchange(ref _probed, 0);
                _log.LogInformation("Engine.IO {Sid}: upgrade aborted, staying on polling", Id);
                ws.Abort();
                ws.Dispose();
            }
        }

        if (switched)
        {
            _log.LogDebug("Engine.IO {Sid}: upgraded to websocket", Id);
            await RunSwitchedAsync(ws).ConfigureAwait(false);
        }
    }

    private void CancelPollWait()
    {
        try
        {
            Volatile.Read(ref _pollWait)?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private static async Task<string?> ReceiveSmallTextAsync(WebSocket ws, CancellationToken token)
    {
        var buffer = new byte[64];
        var r = await ws.ReceiveAsync(buffer, token).ConfigureAwait(false);
        return r.MessageType == WebSocketMessageType.Text && r.EndOfMessage ? Encoding.UTF8.GetString(buffer, 0, r.Count) : null;
    }

    /// <summary>Runs a WebSocket that carries the session (holding the queue's drain) until it closes.</summary>
    private async Task RunSwitchedAsync(WebSocket ws)
    {
        var writer = Task.Run(() => WriteLoopAsync(ws));
        try
        {
            await ReceiveLoopAsync(ws).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException)
        {
            BeginClose("transport error", false, WebSocketCloseStatus.EndpointUnavailable);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Engine.IO {Sid}: receive loop failed", Id);
            BeginClose("transport error", false, WebSocketCloseStatus.InternalServerError);
        }

        BeginClose("transport close", false, WebSocketCloseStatus.NormalClosure);
        await writer.ConfigureAwait(false);
        await DrainUntilClosedAsync(ws).ConfigureAwait(false);
        ws.Abort();
        ws.Dispose();
        Finish();
    }

    /// <summary>
    /// After our close frame, reads (and drops) what the peer still sends until its close frame, so that unread
    /// data does not turn the close into a connection reset.
    /// </summary>
    private static async Task DrainUntilClosedAsync(WebSocket ws)
    {
        if (ws.State != WebSocketState.CloseSent)
        {
            return;
        }

        var buffer = ArrayPool<byte>.Shared.Rent(InitialReceiveBuffer);
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            while (ws.State == WebSocketState.CloseSent)
            {
                var r = await ws.ReceiveAsync(buffer.AsMemory(), cts.Token).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    break;
                }
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private async Task ReceiveLoopAsync(WebSocket ws)
    {
        var token = _receiveCts.Token;
        while (true)
        {
            // Wait for the next frame without a buffer: an idle connection holds none.
            var result = await ws.ReceiveAsync(Memory<byte>.Empty, token).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                BeginClose("transport close", false, WebSocketCloseStatus.NormalClosure);
                return;
            }

            var buffer = ArrayPool<byte>.Shared.Rent(InitialReceiveBuffer);
            _receiveBufferSize = buffer.Length;
            var length = 0;
            var sendHere = false;
            try
            {
                while (!result.EndOfMessage)
                {
                    if (length == buffer.Length)
                    {
                        var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, _options.MaxPayload + 1));
                        buffer.AsSpan(0, length).CopyTo(bigger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = bigger;
                        _receiveBufferSize = buffer.Length;
                    }

                    result = await ws.ReceiveAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        BeginClose("transport close", false, WebSocketCloseStatus.NormalClosure);
                        return;
                    }

                    length += result.Count;
                    if (length > _options.MaxPayload)
                    {
                        _log.LogWarning("Engine.IO {Sid}: message over {Max} bytes, closing", Id, _options.MaxPayload);
                        BeginClose("transport error", false, WebSocketCloseStatus.MessageTooBig);
                        return;
                    }
                }

                var frame = buffer.AsSpan(0, length);
                if (result.MessageType == WebSocketMessageType.Binary)
                {
                    DispatchBinary(frame);
                }
                else if (length == 0 || !Utf8.IsValid(frame))
                {
                    ParseError("empty or invalid text frame");
                }
                else
                {
                    _queue.Hold();
                    try
                    {
                        DispatchText(frame);
                    }
                    finally
                    {
                        sendHere = _queue.EndHold();
                    }
                }
            }
            finally
            {
                // Given back after each message, large or small, rather than kept for the connection's life.
                ArrayPool<byte>.Shared.Return(buffer);
                _receiveBufferSize = 0;
            }

            if (sendHere)
            {
                // The replies of this message, sent from here while the writer is idle: no hop to it.
                await SendInlineAsync(ws).ConfigureAwait(false);
            }

            if (!IsOpen)
            {
                return;
            }
        }
    }

    private async Task SendInlineAsync(WebSocket ws)
    {
        try
        {
            while (TryDequeue(out var p))
            {
                await SendOneAsync(ws, p, _writerCts.Token).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            BeginClose("transport error", false, WebSocketCloseStatus.EndpointUnavailable);
        }
        finally
        {
            _sendText.Release();
            _queue.EndInline();
        }
    }

    /// <summary>Sends one packet; a message queued for encoding is encoded here first. Writer or inline sender only.</summary>
    private async ValueTask SendOneAsync(WebSocket ws, EnginePacket p, CancellationToken token)
    {
        if (p.Deferred != null)
        {
            var binaries = _sendBinaries ??= [];
            binaries.Clear();
            _sendText.Reset();
            _sendText.Write((byte)EnginePacket.Message);
            if (!TryEncode(p.Deferred, _sendText, binaries))
            {
                return;
            }

            await ws.SendAsync(_sendText.WrittenMemory, WebSocketMessageType.Text, true, token).ConfigureAwait(false);
            foreach (var b in binaries)
            {
                await ws.SendAsync(b, WebSocketMessageType.Binary, true, token).ConfigureAwait(false);
            }

            binaries.Clear();
        }
        else if (p.IsBinary)
        {
            await ws.SendAsync(p.Data, WebSocketMessageType.Binary, true, token).ConfigureAwait(false);
        }
        else if (p.Type != EnginePacket.Close)
        {
            await ws.SendAsync(p.Data, WebSocketMessageType.Text, true, token).ConfigureAwait(false);
        }
    }

    private async Task WriteLoopAsync(WebSocket ws)
    {
        var token = _writerCts.Token;
        try
        {
            while (await _queue.WaitToReadAsync(CancellationToken.None).ConfigureAwait(false))
            {
                while (TryDequeue(out var p))
                {
                    await SendOneAsync(ws, p, token).ConfigureAwait(false);
                }

                _sendText.Release(); // nothing to send: hold no buffer while waiting
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            BeginClose("transport error", false, WebSocketCloseStatus.EndpointUnavailable);
        }
        finally
        {
            _sendText.Release();
        }

        // The close handshake: tell the peer, then give it a moment to answer before the receive loop is cut.
        if (ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            try
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await ws.CloseOutputAsync(_closeStatus, null, cts.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
            {
            }
        }

        try
        {
            _receiveCts.CancelAfter(_closeReason == ServerStoppingReason ? StoppingLinger : TimeSpan.FromSeconds(2));
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
