namespace Korvo.SocketIo.EngineIo;

/// <summary>One Engine.IO packet: a type and text, or (a message only) binary data.</summary>
internal readonly record struct EnginePacket(char Type, string? Text, ReadOnlyMemory<byte> Binary)
{
    public const char Open = '0';
    public const char Close = '1';
    public const char Ping = '2';
    public const char Pong = '3';
    public const char Message = '4';
    public const char Upgrade = '5';
    public const char Noop = '6';

    public bool IsBinary => Text == null;

    /// <summary>Memory the packet holds while queued, in bytes.</summary>
    public long Size => Text != null ? 2L * Text.Length + 16 : Binary.Length + 16;

    public static EnginePacket Of(char type, string text = "") => new(type, text, default);

    public static EnginePacket Bytes(ReadOnlyMemory<byte> data) => new(Message, null, data);
}
