using System.Text;

namespace Korvo.SocketIo.EngineIo;

/// <summary>
/// One outgoing Engine.IO packet: a text frame as UTF-8 (type byte first), binary data, or a message encoded when
/// it is sent.
/// </summary>
internal readonly struct EnginePacket
{
    public const char Open = '0';
    public const char Close = '1';
    public const char Ping = '2';
    public const char Pong = '3';
    public const char Message = '4';
    public const char Upgrade = '5';
    public const char Noop = '6';

    /// <summary>What a message encoded on the send side counts for in the queue's byte limit.</summary>
    public const int DeferredSize = 512;

    public static readonly EnginePacket PingPacket = Frame("2"u8.ToArray());
    public static readonly EnginePacket NoopPacket = Frame("6"u8.ToArray());
    public static readonly EnginePacket ClosePacket = Frame("1"u8.ToArray());

    private EnginePacket(ReadOnlyMemory<byte> data, IDeferredMessage? deferred, bool binary)
    {
        Data = data;
        Deferred = deferred;
        IsBinary = binary;
    }

    /// <summary>A text frame (type byte first) or the binary data.</summary>
    public ReadOnlyMemory<byte> Data { get; }

    public IDeferredMessage? Deferred { get; }

    public bool IsBinary { get; }

    public char Type => IsBinary || Deferred != null ? Message : (char)Data.Span[0];

    /// <summary>Memory the packet holds while queued, in bytes.</summary>
    public long Size => Deferred != null ? DeferredSize : Data.Length + 16;

    public static EnginePacket Frame(ReadOnlyMemory<byte> frame) => new(frame, null, false);

    public static EnginePacket Of(char type, string text = "")
    {
        var frame = new byte[1 + Encoding.UTF8.GetByteCount(text)];
        frame[0] = (byte)type;
        Encoding.UTF8.GetBytes(text, frame.AsSpan(1));
        return new(frame, null, false);
    }

    public static EnginePacket Bytes(ReadOnlyMemory<byte> data) => new(data, null, true);

    public static EnginePacket Later(IDeferredMessage message) => new(default, message, false);
}
