/*
 * Runs three measurements in a fixed order, each a delegate called in a warm-up loop and then in a
 * counted loop. The decode result is stored under its name, because the acknowledgement delegate
 * has to decode a packet first and that cost is taken out again when its line is printed. The
 * third delegate keeps its writer, list and payload outside the loop, so their construction is not
 * in its figures.
 */
using System.Collections.Specialized;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvo.SocketIo;
using Korvo.SocketIo.Buffers;

namespace Korvo.SocketIo.Bench;

/// <summary>
/// Bytes allocated and time per message on the transport's own encode/decode paths, on one thread:
/// an inbound event decoded from its UTF-8 frame, its acknowledgement encoded to a frame, and a game reply
/// ("res" with a small table list) encoded on the send side into a reused buffer.
/// </summary>
internal static class CodecBench
{
    private const int Rounds = 200_000;

    public static void Run()
    {
        var inbound = "42[\"echo\",{\"t\":1767000000000,\"pad\":\"0123456789abcdef\"}]"u8.ToArray();
        var reply = new JsonObject
        {
            ["tables_category"] = new JsonArray(
                new JsonObject { ["bv"] = 100, ["name"] = "Classic", ["players"] = 4 },
                new JsonObject { ["bv"] = 500, ["name"] = "Quick ₹", ["players"] = 2 }),
        };

        Measure("decode inbound event", () =>
        {
            // The span starts after the Engine.IO message digit '4', so the codec sees the
            // Socket.IO type '2' first.
            SocketIoCodec.TryDecode(inbound.AsSpan(1), out var packet, out _);
            return packet;
        });
        Measure("encode ack frame", () =>
        {
            SocketIoCodec.TryDecode(inbound.AsSpan(1), out var packet, out _);
            // The first array element is the event name "echo"; an acknowledgement carries the
            // arguments alone.
            var args = ((JsonArray)packet!.Data!).Skip(1).ToArray();
            var w = new PooledBufferWriter();
            var attachments = new List<ReadOnlyMemory<byte>>(0);
            w.Write((byte)'4');
            SocketIoCodec.Encode(w, SocketIoPacketType.Ack, "/", 12, args, true, attachments);
            // Copied out while the writer still holds its buffer; the copy counts towards the
            // bytes per operation.
            var frame = w.WrittenSpan.ToArray();
            w.Release();
            return frame;
        }, subtract: "decode inbound event");
        var sendBuffer = new PooledBufferWriter();
        var binaries = new List<ReadOnlyMemory<byte>>();
        var envelope = new OrderedDictionary { ["en"] = "GMDS", ["data"] = reply };
        Measure("encode game reply (send side)", () =>
        {
            sendBuffer.Reset();
            sendBuffer.Write((byte)'4');
            SocketIoCodec.Encode(sendBuffer, SocketIoPacketType.Event, "/", null, new object?[] { "res", envelope }, true, binaries);
            return sendBuffer;
        });
    }

    /// <summary>
    /// Filled in call order, so a measurement can subtract only one that ran before it.
    /// </summary>
    private static readonly Dictionary<string, (double Bytes, double Ns)> Results = [];

    private static void Measure(string name, Func<object?> op, string? subtract = null)
    {
        // Gives the JIT a chance to optimize the delegate and fills one-time caches before
        // counting starts.
        for (var i = 0; i < 20_000; i++)
        {
            op();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Rounds; i++)
        {
            op();
        }

        sw.Stop();
        // The cast keeps fractions: 41,700,000 bytes over 200,000 rounds give 208.5, not 208.
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Rounds;
        var ns = sw.Elapsed.TotalNanoseconds / Rounds;
        Results[name] = (bytes, ns);
        if (subtract != null && Results.TryGetValue(subtract, out var s))
        {
            Console.WriteLine($"{name,-32} {bytes - s.Bytes,8:F0} B/op {ns - s.Ns,8:F0} ns/op (decode subtracted)");
        }
        else
        {
            Console.WriteLine($"{name,-32} {bytes,8:F0} B/op {ns,8:F0} ns/op");
        }
    }
}
