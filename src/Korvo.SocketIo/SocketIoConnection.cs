/*
 * Connects one Engine.IO connection to the namespaces its client has joined. Text messages are
 * decoded in OnText; a packet with attachments is held until OnBinary has collected them, and
 * complete packets go to Handle, which joins a namespace or passes the packet to the joined
 * socket. Replies and socket traffic leave through SendPacket. Malformed or oversized input closes
 * the whole connection, while a packet for a namespace that was not joined is ignored. When the
 * engine closes, OnClosed tells the joined sockets.
 */
using System.Text;
using System.Text.Json.Nodes;
using Korvo.SocketIo.Buffers;
using Korvo.SocketIo.EngineIo;
using Microsoft.Extensions.Logging;

namespace Korvo.SocketIo;

/// <summary>The Socket.IO side of one Engine.IO connection: packet decoding, binary reassembly, namespace membership.</summary>
internal sealed class SocketIoConnection
{
    private readonly SocketIoServer _server;
    private readonly ILogger _log;
    private readonly Dictionary<string, SocketIoSocket> _sockets = new(1); // guarded by locking it
    /// <summary>
    /// The packet whose binary frames are still arriving, or null. It is used without a lock, so
    /// the engine has to deliver messages one at a time.
    /// </summary>
    private SocketIoPacket? _pendingBinary;
    /// <summary>
    /// Size counted so far for the pending packet, its text included; compared with
    /// MaxBinaryPacketBytes.
    /// </summary>
    private long _pendingBytes;
    /// <summary>
    /// Becomes 1 at the first join and stays so, which means that leaving the last namespace later
    /// does not bring back the connect time-out.
    /// </summary>
    private int _everConnected;
    private TimerWheel.Slot? _connectTimer;

    public SocketIoConnection(SocketIoServer server, EngineIoConnection engine, ILogger log)
    {
        _server = server;
        Engine = engine;
        _log = log;
        engine.Utf8Message += (_, text) => OnText(text);
        engine.BinaryMessage += (_, data) => OnBinary(data);
        engine.Closed += (_, reason) => OnClosed(reason);
    }

    public EngineIoConnection Engine { get; }

    public TimeProvider Time => _server.Options.Time;

    public void StartConnectTimer()
    {
        _connectTimer = _server.Engine.Timers.Once(_server.SocketOptions.ConnectTimeout, () =>
        {
            // Checked again inside the callback, because the timer may fire while a join or a
            // close is cancelling it.
            if (Volatile.Read(ref _everConnected) == 0 && Engine.IsOpen)
            {
                _log.LogInformation("Engine.IO {Sid}: no namespace joined in time, closing", Engine.Id);
                Engine.Close("connect timeout");
            }
        });
    }

    /// <summary>
    /// Frees the namespace name, so that a later connect packet on this connection can join it
    /// again with a new socket.
    /// </summary>
    public void Forget(SocketIoSocket socket)
    {
        lock (_sockets)
        {
            _sockets.Remove(socket.Namespace.Name);
        }
    }

    private SocketIoSocket? Joined(string nsp)
    {
        lock (_sockets)
        {
            return _sockets.GetValueOrDefault(nsp);
        }
    }

    private void OnText(ReadOnlySpan<byte> text)
    {
        // The attachments must follow their packet directly, so any text message in between is an
        // error.
        if (_pendingBinary != null)
        {
            ParseError("text frame while binary attachments were awaited");
            return;
        }

        if (!SocketIoCodec.TryDecode(text, out var packet, out var error))
        {
            ParseError(error!);
            return;
        }

        if (packet!.AttachmentCount > 0)
        {
            _pendingBinary = packet;
            // Counts the text as two bytes per UTF-16 character, so 1,000 characters add 2,000
            // bytes before the first attachment arrives.
            _pendingBytes = 2L * Encoding.UTF8.GetCharCount(text);
            if (_pendingBytes > _server.MaxBinaryPacketBytes)
            {
                TooLarge();
            }

            return;
        }

        Handle(packet);
    }

    private void OnBinary(byte[] data)
    {
        if (_pendingBinary == null)
        {
            ParseError("unexpected binary frame");
            return;
        }

        _pendingBytes += data.Length;
        // Checked before the frame is added, so the attachments kept stay within the limit.
        if (_pendingBytes > _server.MaxBinaryPacketBytes)
        {
            TooLarge();
            return;
        }

        _pendingBinary.Attachments.Add(data);
        if (_pendingBinary.IsComplete)
        {
            var packet = _pendingBinary;
            // Cleared before Handle runs, so the next text message is decoded as a new packet even
            // if handling this one throws.
            _pendingBinary = null;
            _pendingBytes = 0;
            SocketIoCodec.RestoreBinaries(packet);
            Handle(packet);
        }
    }

    private void TooLarge()
    {
        _log.LogWarning("Engine.IO {Sid} from {Remote}: binary packet over {Max} bytes; closing", Engine.Id, Engine.RemoteAddress,
            _server.MaxBinaryPacketBytes);
        _pendingBinary = null;
        _pendingBytes = 0;
        Engine.Close("parse error");
    }

    private void ParseError(string why)
    {
        _log.LogWarning("Engine.IO {Sid} from {Remote}: {Why}; closing", Engine.Id, Engine.RemoteAddress, why);
        Engine.Close("parse error");
    }

    private void Handle(SocketIoPacket packet)
    {
        // Handled before the lookup below, since a connect packet names a namespace that is not
        // joined yet.
        if (packet.Type == SocketIoPacketType.Connect)
        {
            Connect(packet);
            return;
        }

        if (Joined(packet.Namespace) is not { } socket)
        {
            _log.LogDebug("Engine.IO {Sid}: packet for namespace {Nsp} not joined, ignored", Engine.Id, packet.Namespace);
            return;
        }

        switch (packet.Type)
        {
            case SocketIoPacketType.Event:
            case SocketIoPacketType.BinaryEvent:
                socket.OnEvent(packet);
                break;
            case SocketIoPacketType.Ack:
            case SocketIoPacketType.BinaryAck:
                socket.OnAck(packet);
                break;
            case SocketIoPacketType.Disconnect:
                socket.OnDisconnect("client namespace disconnect");
                break;
            // Of the types the decoder lets through, ConnectError alone gets here.
            default:
                _log.LogDebug("Engine.IO {Sid}: packet type {Type} from a client ignored", Engine.Id, packet.Type);
                break;
        }
    }

    private void Connect(SocketIoPacket packet)
    {
        var nsp = _server.Find(packet.Namespace);
        if (nsp == null)
        {
            SendRaw(SocketIoPacketType.ConnectError, packet.Namespace, SocketIoNamespace.ErrorPayload("Invalid namespace"));
            return;
        }

        if (Joined(nsp.Name) != null)
        {
            _log.LogDebug("Engine.IO {Sid}: namespace {Nsp} joined twice, ignored", Engine.Id, nsp.Name);
            return;
        }

        // A connect packet without a payload has null data; the socket then gets an empty object.
        var socket = new SocketIoSocket(this, nsp, packet.Data as JsonObject ?? [], _log);
        string? refusal;
        try
        {
            refusal = nsp.RunChecks(socket);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Namespace {Nsp}: connection check failed", nsp.Name);
            // The client sees this general text; the exception itself goes to the log only.
            refusal = "Server error";
        }

        if (refusal != null)
        {
            SendRaw(SocketIoPacketType.ConnectError, nsp.Name, SocketIoNamespace.ErrorPayload(refusal));
            return;
        }

        // The socket is registered before the reply is sent, so that the client's first event
        // finds it.
        lock (_sockets)
        {
            _sockets[nsp.Name] = socket;
        }

        Interlocked.Exchange(ref _everConnected, 1);
        Volatile.Read(ref _connectTimer)?.Cancel();
        // Sent before nsp.Add, so that anything sent while the socket is being added follows the
        // connect reply.
        SendRaw(SocketIoPacketType.Connect, nsp.Name, new JsonObject { ["sid"] = socket.Id });
        try
        {
            nsp.Add(socket);
        }
        catch (Exception ex)
        {
            // A failure here is only logged: the client has its reply already and the socket stays
            // joined.
            _log.LogError(ex, "Namespace {Nsp}: connection handler failed", nsp.Name);
        }
    }

    private void SendRaw(SocketIoPacketType type, string nsp, JsonNode payload) => SendPacket(type, nsp, null, payload, true);

    /// <summary>Encodes a packet now and queues it (with its attachments, if any).</summary>
    internal bool SendPacket(SocketIoPacketType type, string nsp, long? id, object? data, bool hasData)
    {
        var w = new PooledBufferWriter();
        var attachments = new List<ReadOnlyMemory<byte>>(0);
        byte[] frame;
        try
        {
            // The Engine.IO type byte goes in first. Encode leaves it alone even when it rewrites
            // the header, as it rewinds only to where it began.
            w.Write((byte)EngineIo.EnginePacket.Message);
            SocketIoCodec.Encode(w, type, nsp, id, data, hasData, attachments);
            // Copied out because Release gives up the writer's buffer while the frame still has to
            // be sent.
            frame = w.WrittenSpan.ToArray();
        }
        finally
        {
            w.Release();
        }

        return Engine.SendFrame(frame, attachments);
    }

    private void OnClosed(string reason)
    {
        Volatile.Read(ref _connectTimer)?.Cancel();
        SocketIoSocket[] sockets;
        lock (_sockets)
        {
            // Copied so that OnDisconnect runs without the lock and Forget may change the
            // dictionary meanwhile.
            sockets = [.. _sockets.Values];
        }

        foreach (var socket in sockets)
        {
            socket.OnDisconnect(reason);
        }
    }
}
