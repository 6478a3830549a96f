/*
 * Runs one WebSocket as an Engine.IO session with three loops started from RunAsync: the receive
 * loop reads messages and hands them to OnText or BinaryMessage, the write loop takes frames from
 * the queue, and the ping loop queues pings and waits for the pong that OnText reports. Senders
 * and the ping loop go through Enqueue, so the write loop alone calls the socket's send methods.
 * Closing starts in BeginClose, where the first caller sets the reason and stops the ping and
 * write loops. RunAsync then waits for the loops, disposes the socket and raises Closed.
 */
using System.Buffers;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Korvo.SocketIo;

/// <summary>
/// One Engine.IO 4 connection over a WebSocket: the open packet, server pings with pong time-out, message
/// framing, a bounded send queue with a single writer, and the close handshake. Knows nothing of Socket.IO.
/// </summary>
public sealed class EngineIoConnection
{
    private readonly WebSocket _ws;
    private readonly EngineIoOptions _options;
    private readonly ILogger _log;
    private readonly Channel<OutFrame> _queue;
    /// <summary>
    /// Cancelled by BeginClose when there is nothing to flush; it breaks off a send in progress and
    /// leaves the remaining queued frames unsent.
    /// </summary>
    private readonly CancellationTokenSource _writerCts = new();
    /// <summary>
    /// Armed as a timer at the end of WriteLoopAsync, so that a peer which does not answer the
    /// close frame cannot hold the receive loop open.
    /// </summary>
    private readonly CancellationTokenSource _receiveCts = new();
    private readonly CancellationTokenSource _pingCts = new();
    /// <summary>
    /// Throws on invalid UTF-8 instead of putting in replacement characters; ReceiveLoopAsync turns
    /// the exception into a parse error.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    /// <summary>
    /// Set by PingLoopAsync before a ping is queued and completed by OnText on a "3" packet. It is
    /// null until the first ping, so an earlier pong has no effect.
    /// </summary>
    private TaskCompletionSource? _pong;
    /// <summary>
    /// 0 while open, 1 from the first BeginClose on. It is not set back, so an instance serves a
    /// single connection.
    /// </summary>
    private int _closing;
    private volatile bool _serverStopping;
    private string _closeReason = "";
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;

    internal EngineIoConnection(WebSocket ws, EngineIoOptions options, ILogger log, string remoteAddress)
    {
        _ws = ws;
        _options = options;
        _log = log;
        RemoteAddress = remoteAddress;
        Id = NewId();
        // Wait mode makes TryWrite return false on a full queue, which Enqueue relies on to notice
        // a slow peer; a drop mode would lose frames silently. The capacity has a floor of 16, so
        // a limit of 4 still gives 16.
        _queue = Channel.CreateBounded<OutFrame>(new BoundedChannelOptions(Math.Max(16, options.SendQueueLimit))
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    /// <summary>The Engine.IO session id announced in the open packet.</summary>
    public string Id { get; }

    public string RemoteAddress { get; }

    public bool IsOpen => Volatile.Read(ref _closing) == 0;

    /// <summary>Why the connection closed ("transport close", "ping timeout", "parse error", ...); empty while open.</summary>
    public string CloseReason => _closeReason;

    /// <summary>A text message (Engine.IO "4" packet) arrived; called on the receive loop, one at a time.</summary>
    internal Action<string>? TextMessage { get; set; }

    /// <summary>A binary message arrived; called on the receive loop, one at a time.</summary>
    internal Action<byte[]>? BinaryMessage { get; set; }

    /// <summary>Raised once, after the WebSocket is gone, with the close reason.</summary>
    internal event Action<string>? Closed;

    internal static string NewId()
    {
        // 15 bytes are a multiple of 3, so Base64 gives exactly 20 characters without "=" padding.
        // The two replacements make the id usable in a URL.
        Span<byte> b = stackalloc byte[15];
        RandomNumberGenerator.Fill(b);
        return Convert.ToBase64String(b).Replace('+', '-').Replace('/', '_');
    }

    /// <summary>Queues a message packet. False when the connection is closed (or was closed because its queue is full).</summary>
    public bool SendMessage(string text) => Enqueue(new OutFrame("4" + text, null));

    /// <summary>Queues a message packet followed by binary frames, sent without anything in between.</summary>
    public bool SendMessage(string text, IReadOnlyList<ReadOnlyMemory<byte>> binaries) =>
        Enqueue(new OutFrame("4" + text, binaries.Count > 0 ? binaries.ToArray() : null));

    /// <summary>Closes the connection. With <paramref name="flush"/> the frames already queued are sent first.</summary>
    public void Close(string reason, bool flush = false) => BeginClose(reason, flush, WebSocketCloseStatus.NormalClosure);

    /// <summary>
    /// Does not wait: the frame is either accepted at once or refused. True means queued, not sent,
    /// because a later close without flush drops what is still in the queue.
    /// </summary>
    private bool Enqueue(OutFrame frame)
    {
        if (!IsOpen)
        {
            return false;
        }

        if (_queue.Writer.TryWrite(frame))
        {
            return true;
        }

        // TryWrite also fails if another thread completed the queue after the first check. That is
        // an ordinary close, so the failure counts as a full queue only while the connection is
        // still open.
        if (IsOpen)
        {
            _log.LogWarning("Engine.IO {Sid}: send queue full, closing", Id);
            BeginClose("transport error", false, WebSocketCloseStatus.PolicyViolation);
        }

        return false;
    }

    private void BeginClose(string reason, bool flush, WebSocketCloseStatus status)
    {
        // The exchange lets one caller through. Later calls, from any loop, return here and leave
        // the first reason and status in place, which is why the loops can call BeginClose on
        // their way out without checking first.
        if (Interlocked.Exchange(ref _closing, 1) == 1)
        {
            return;
        }

        // Reason and status have to be stored before the queue is completed, since completing it
        // can release the write loop, which sends _closeStatus in the close frame.
        _closeReason = reason;
        _closeStatus = status;
        _queue.Writer.TryComplete();
        _pingCts.Cancel();
        // Without the cancel the write loop empties the completed queue and then ends by itself,
        // which is what flush means.
        if (!flush)
        {
            _writerCts.Cancel();
        }
    }

    internal async Task RunAsync(CancellationToken serverStopping)
    {
        // If the token is already cancelled, Register runs the callback right here. The queue is
        // then completed before the open packet is written, and the write loop goes straight to
        // the close handshake.
        using var stopReg = serverStopping.Register(() =>
        {
            // Set before Close, because the write loop reads it after its last frame to choose the
            // shorter wait for the peer's answer.
            _serverStopping = true;
            Close("server shutting down", flush: true);
        });
        var open = "0{\"sid\":\"" + Id + "\",\"upgrades\":[],\"pingInterval\":" + (long)_options.PingInterval.TotalMilliseconds
            + ",\"pingTimeout\":" + (long)_options.PingTimeout.TotalMilliseconds + ",\"maxPayload\":" + _options.MaxPayload + "}";
        // Written before the write and ping loops start and before anything is received, so that
        // no ping or reply to the client gets ahead of the open packet.
        _queue.Writer.TryWrite(new OutFrame(open, null));
        var writer = Task.Run(WriteLoopAsync);
        var pinger = Task.Run(PingLoopAsync);
        try
        {
            await ReceiveLoopAsync().ConfigureAwait(false);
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

        // Changes nothing if a close has already begun. Otherwise it makes sure the other two
        // loops are told to stop before they are awaited below.
        BeginClose("transport close", false, WebSocketCloseStatus.NormalClosure);
        // The order matters: the writer sends the close frame, the drain depends on the CloseSent
        // state this leaves, and the token sources may be disposed only after the loops using them
        // have ended.
        await writer.ConfigureAwait(false);
        await DrainUntilClosedAsync().ConfigureAwait(false);
        await pinger.ConfigureAwait(false);
        _ws.Abort();
        _ws.Dispose();
        _writerCts.Dispose();
        _receiveCts.Dispose();
        _pingCts.Dispose();
        try
        {
            Closed?.Invoke(_closeReason);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Engine.IO {Sid}: close handler failed", Id);
        }
    }

    /// <summary>
    /// After our close frame, reads (and drops) what the peer still sends until its close frame, so that unread
    /// data does not turn the close into a connection reset.
    /// </summary>
    private async Task DrainUntilClosedAsync()
    {
        if (_ws.State != WebSocketState.CloseSent)
        {
            return;
        }

        var buffer = ArrayPool<byte>.Shared.Rent(8192);
        try
        {
            // One limit of 2 seconds covers the whole drain, not each read, so a peer that keeps
            // sending cannot prolong it.
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            while (_ws.State == WebSocketState.CloseSent)
            {
                var r = await _ws.ReceiveAsync(buffer.AsMemory(), cts.Token).ConfigureAwait(false);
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

    private async Task ReceiveLoopAsync()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(8192);
        var length = 0;
        try
        {
            while (true)
            {
                // The message fills the buffer and its end has not arrived, so the buffer grows,
                // for example from 8192 to 16384 bytes. The cap of MaxPayload + 1 still leaves
                // room for the one byte that shows a message is too large.
                if (length == buffer.Length)
                {
                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, _options.MaxPayload + 1));
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }

                var result = await _ws.ReceiveAsync(buffer.AsMemory(length), _receiveCts.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    BeginClose("transport close", false, WebSocketCloseStatus.NormalClosure);
                    return;
                }

                length += result.Count;
                // Checked per fragment, so an oversized message is refused before its end arrives.
                // A message of exactly MaxPayload bytes passes.
                if (length > _options.MaxPayload)
                {
                    _log.LogWarning("Engine.IO {Sid}: message over {Max} bytes, closing", Id, _options.MaxPayload);
                    BeginClose("transport error", false, WebSocketCloseStatus.MessageTooBig);
                    return;
                }

                if (!result.EndOfMessage)
                {
                    continue;
                }

                if (result.MessageType == WebSocketMessageType.Binary)
                {
                    // The handler gets its own copy, because the rented buffer is overwritten by
                    // the next message and goes back to the pool at the end.
                    var data = buffer.AsSpan(0, length).ToArray();
                    length = 0;
                    if (IsOpen)
                    {
                        BinaryMessage?.Invoke(data);
                    }
                }
                else
                {
                    string text;
                    try
                    {
                        text = StrictUtf8.GetString(buffer, 0, length);
                    }
                    catch (DecoderFallbackException)
                    {
                        // An empty text has no packet type, so OnText closes with "parse error",
                        // just as for an empty frame.
                        text = "";
                    }

                    length = 0;
                    OnText(text);
                }

                // Handling the message may have closed the connection. Reading stops here and
                // DrainUntilClosedAsync takes over what still comes in.
                if (!IsOpen)
                {
                    return;
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void OnText(string text)
    {
        if (!IsOpen)
        {
            return;
        }

        // The first character is the packet type. An empty text maps to '\0' and so lands in the
        // default case, as does "0", which the server sends but does not accept.
        switch (text.Length > 0 ? text[0] : '\0')
        {
            case '1':
                BeginClose("transport close", false, WebSocketCloseStatus.NormalClosure);
                break;
            case '2':
                // The pong repeats whatever followed the type, so "2probe" is answered with
                // "3probe".
                Enqueue(new OutFrame("3" + text[1..], null));
                break;
            case '3':
                Volatile.Read(ref _pong)?.TrySetResult();
                break;
            case '4':
                TextMessage?.Invoke(text[1..]);
                break;
            case '5':
            case '6':
                break;
            default:
                _log.LogWarning("Engine.IO {Sid}: unparseable frame, closing", Id);
                BeginClose("parse error", false, WebSocketCloseStatus.InvalidPayloadData);
                break;
        }
    }

    private async Task WriteLoopAsync()
    {
        var token = _writerCts.Token;
        try
        {
            while (await _queue.Reader.WaitToReadAsync(token).ConfigureAwait(false))
            {
                while (_queue.Reader.TryRead(out var frame))
                {
                    var bytes = Encoding.UTF8.GetBytes(frame.Text);
                    await _ws.SendAsync(bytes, WebSocketMessageType.Text, true, token).ConfigureAwait(false);
                    if (frame.Binaries != null)
                    {
                        foreach (var bin in frame.Binaries)
                        {
                            await _ws.SendAsync(bin, WebSocketMessageType.Binary, true, token).ConfigureAwait(false);
                        }
                    }
                }
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // After a cancel from BeginClose this call does nothing; it takes effect when the send
            // itself failed.
            BeginClose("transport error", false, WebSocketCloseStatus.EndpointUnavailable);
        }

        // The close handshake: tell the peer, then give it a moment to answer before the receive loop is cut.
        if (_ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            try
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                // Sends the close frame without waiting for the peer's, because the receive loop
                // may still be reading and a WebSocket allows one receive at a time.
                await _ws.CloseOutputAsync(_closeStatus, null, cts.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
            {
            }
        }

        // Queued frames went out before the close frame; a stopping server waits for the answer only briefly
        // (some clients never send one).
        try
        {
            _receiveCts.CancelAfter(_serverStopping ? TimeSpan.FromMilliseconds(200) : TimeSpan.FromSeconds(2));
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task PingLoopAsync()
    {
        var token = _pingCts.Token;
        try
        {
            while (!token.IsCancellationRequested)
            {
                await Task.Delay(_options.PingInterval, _options.Time, token).ConfigureAwait(false);
                // Asynchronous continuations keep the ping loop from resuming inside OnText, on
                // the receive loop.
                var pong = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                // Published before the ping is queued, so that even a very quick pong finds the
                // right task to complete.
                Volatile.Write(ref _pong, pong);
                if (!Enqueue(new OutFrame("2", null)))
                {
                    return;
                }

                // The next interval starts only after the pong. With the default options a silent
                // peer is pinged at 25 s and dropped at 45 s.
                var timeout = Task.Delay(_options.PingTimeout, _options.Time, token);
                if (await Task.WhenAny(pong.Task, timeout).ConfigureAwait(false) != pong.Task)
                {
                    // A cancelled delay also completes WhenAny, so the token tells a connection
                    // that is closing anyway from a real time-out.
                    if (!token.IsCancellationRequested)
                    {
                        _log.LogInformation("Engine.IO {Sid}: ping timeout", Id);
                        BeginClose("ping timeout", false, WebSocketCloseStatus.NormalClosure);
                    }

                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// One unit of the send queue. Text and binaries share a frame so that the write loop cannot
    /// put a ping between them. Binaries refer to the caller's memory, which must stay unchanged
    /// until it is sent.
    /// </summary>
    private sealed record OutFrame(string Text, ReadOnlyMemory<byte>[]? Binaries);
}
