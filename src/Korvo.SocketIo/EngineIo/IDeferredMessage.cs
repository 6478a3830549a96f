using Korvo.SocketIo.Buffers;

namespace Korvo.SocketIo.EngineIo;

/// <summary>A message encoded on the send side, when the connection is about to send it.</summary>
internal interface IDeferredMessage
{
    /// <summary>Writes the message text (UTF-8, after the Engine.IO type) and collects binary parts sent right after it.</summary>
    void Encode(PooledBufferWriter text, List<ReadOnlyMemory<byte>> binaries);
}
