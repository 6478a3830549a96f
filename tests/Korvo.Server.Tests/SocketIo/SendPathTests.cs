/*
 * Covers what happens to an outgoing packet between an emit call and the wire, together with the
 * timer wheel. The encoding tests use JsJson.Serialize as the yardstick: whatever
 * SocketIoCodec.Encode writes for a node or a plain value must equal JsJson's text inside the
 * packet frame. The timer test moves a fake clock by hand, so it needs no real waiting. The last
 * test sends over a live server to show that an event which fails to encode does not hold up the
 * next one.
 */
using System.Collections.Specialized;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvo.Json;
using Korvo.Server.Tests.Support;
using Korvo.SocketIo;
using Korvo.SocketIo.EngineIo;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Korvo.Server.Tests.SocketIo;

public class SendPathTests
{
    /// <summary>JSON texts whose nodes must come out of the UTF-8 encoder exactly as JsJson writes them.</summary>
    public static TheoryData<string> JsonTexts => new()
    {
        "\"plain ascii\"",
        "\"quote \\\" backslash \\\\ slash / tab \\t nl \\n cr \\r bs \\b ff \\f\"",
        "\"ctl \\u0001\\u001f del \\u007f\"",
        "\"é ü ₹ \\u2028 \\u2029 😀 <&>\"",
        "\"pair \\ud83d\\ude00\"",
        "\"\\u0041\\u00e9\"",
        "[0,-0,7,-12,2147483647,2147483648,-9223372036854775808,12345678901234567890123]",
        "[1.0,1.5,-0.0,1e2,1E21,1e-7,0.000001,123456789012345680000,5e-324,1.7976931348623157e308]",
        "{\"en\":\"SP\",\"data\":{\"a\":[true,false,null,{}],\"b\":[],\"k\\u0000\":\"v\"}}",
    };

    [Theory]
    [MemberData(nameof(JsonTexts))]
    public void EncodedNodesMatchJsJson(string json)
    {
        var parsed = JsonNode.Parse(json);
        // Parsed nodes are backed by the source text and built ones by .NET values, so the encoder
        // may reach them by different routes; both must give the same output.
        var built = BuildCopy(parsed);
        foreach (var node in new[] { parsed, built })
        {
            var (text, attachments) = SocketIoCodec.Encode(SocketIoPacketType.Event, "/", null, new object?[] { "res", node });
            Assert.Equal("2[\"res\"," + JsJson.Serialize(node) + "]", text);
            Assert.Empty(attachments);
        }
    }

    [Fact]
    public void PlainValuesEncodeAsTheirJsonNodes()
    {
        var record = new { Name = "x\"y", Count = 3 };
        // Pairs each .NET value with the node whose text it must match. NaN is paired with null
        // because JSON has no such number, and integer dictionary keys turn into strings.
        var cases = new (object? Value, JsonNode? Node)[]
        {
            (null, null),
            ("a\u0007\ud800b \udc00 \ud83d\ude00 \ud800", JsonValue.Create("a\u0007\ud800b \udc00 \ud83d\ude00 \ud800")),
            (true, JsonValue.Create(true)),
            (42, JsonValue.Create(42)),
            (-7L, JsonValue.Create(-7L)),
            ((short)5, JsonValue.Create((short)5)),
            (ulong.MaxValue, JsonValue.Create(ulong.MaxValue)),
            (0.1, JsonValue.Create(0.1)),
            (1e21, JsonValue.Create(1e21)),
            (double.NaN, null),
            (2.5f, JsonValue.Create(2.5)),
            (1.25m, JsonValue.Create(1.25)),
            (new OrderedDictionary { ["en"] = "SP", ["data"] = new JsonObject { ["n"] = 1 } }, JsonNode.Parse("{\"en\":\"SP\",\"data\":{\"n\":1}}")),
            (new Dictionary<int, object?> { [1] = "one" }, JsonNode.Parse("{\"1\":\"one\"}")),
            (new List<object?> { 1, "two", null }, JsonNode.Parse("[1,\"two\",null]")),
            (record, JsonSerializer.SerializeToNode(record)),
        };
        foreach (var (value, node) in cases)
        {
            // The value is the only argument of an acknowledgement with id 9, so 42 must give
            // 3/admin,9[42].
            var (text, _) = SocketIoCodec.Encode(SocketIoPacketType.Ack, "/admin", 9, new[] { value });
            Assert.Equal("3/admin,9[" + JsJson.Serialize(node) + "]", text);
        }
    }

    [Fact]
    public void BinaryFoundAnywhereMakesABinaryPacketWithPlaceholdersInOrder()
    {
        byte[] a = [1, 2];
        byte[] b = [3];
        // Bytes sit at two depths, one inside a JSON node and one inside a plain list, with text
        // beyond ASCII between them.
        var data = new object?[] { "up", new JsonObject { ["x"] = JsonValue.Create(a), ["list"] = new JsonArray("é") }, new List<object> { b } };
        var (text, attachments) = SocketIoCodec.Encode(SocketIoPacketType.Event, "/", 12, data);
        // The requested type 2 becomes 5 because binary was found, the next 2 counts the
        // attachments, and 12 after the dash is the id. Each num is an index into the attachment
        // list, so the order [a, b] matters.
        Assert.Equal("52-12[\"up\",{\"x\":{\"_placeholder\":true,\"num\":0},\"list\":[\"é\"]},[{\"_placeholder\":true,\"num\":1}]]", text);
        Assert.Equal([a, b], attachments.Select(m => m.ToArray()));
    }

    [Fact]
    public void TheTimerWheelRunsEntriesWhenDueSkipsCancelledOnesAndSurvivesAFailingOne()
    {
        var time = new FakeTimeProvider();
        using var wheel = new TimerWheel(time);
        var owner = new Recorder();
        var slot = new TimerWheel.Slot(owner);
        var ran = new List<string>();
        // The same slot is scheduled twice and is expected to fire at 3 s and again at 5 s: the
        // second call adds an entry and does not replace the first.
        wheel.Schedule(slot, TimeSpan.FromSeconds(3));
        wheel.Schedule(slot, TimeSpan.FromSeconds(5));
        wheel.Once(TimeSpan.FromSeconds(1), () => ran.Add("once"));
        wheel.Once(TimeSpan.FromSeconds(4), () => throw new InvalidOperationException("boom"));
        wheel.Once(TimeSpan.FromSeconds(2), () => ran.Add("cancelled")).Cancel();
        var failures = 0;
        // Subscribing after scheduling is early enough, since the clock stands still until Advance
        // is called.
        wheel.Failed += _ => failures++;

        // At 2 s the entry due at 1 s has run, while the one due at 2 s was cancelled beforehand
        // and must leave no trace.
        time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(["once"], ran);
        // At 4 s the slot has fired once and the throwing entry has been reported through Failed;
        // the 5 s entry must still run after that.
        time.Advance(TimeSpan.FromSeconds(2));
        Assert.Single(owner.Fired);
        Assert.Equal(1, failures);
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(2, owner.Fired.Count);
        Assert.True(owner.Fired[0] < owner.Fired[1]);

        wheel.Schedule(slot, TimeSpan.FromSeconds(1));
        // Cancelling the slot drops its pending entry, so even a jump of 60 s adds nothing.
        slot.Cancel();
        time.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal(2, owner.Fired.Count);
        Assert.Equal(["once"], ran);
    }

    [Fact]
    public async Task AHandedOverEventThatCannotBeEncodedIsLoggedAndDroppedAndTheNextOneArrives()
    {
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(configure: o => o.LoggerFactory = log);
        server.Server.SocketIo.Of("/handover").OnConnection(socket => socket.On("go", e =>
        {
            socket.EmitHandedOver("bad", new Unwritable());
            socket.EmitHandedOver("good", e.Args[0]);
        }));
        await using var c = await RawClient.ConnectAsync(server.Port);
        // Consumes the open packet that arrives before the client has sent anything.
        await c.ReceiveAsync();
        await c.SendTextAsync("40/handover,");
        await c.ReceiveUntilAsync(f => f.StartsWith("40/handover,", StringComparison.Ordinal));
        await c.SendTextAsync("42/handover,[\"go\",{\"n\":\"é\"}]");
        // The filter accepts any frame, so a single stray byte sent for "bad" would show up here
        // instead of the good event.
        Assert.Equal("42/handover,[\"good\",{\"n\":\"é\"}]", await c.ReceiveUntilAsync(_ => true));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Rebuilds a tree from .NET values. The arms depend on their order: a number becomes a long if
    /// its text parses as one, otherwise a double, so 7 stays integral while 1.0, 1e2 and
    /// 12345678901234567890123 become doubles. True and false are cloned, because a node can have
    /// only one parent, and null stays null.
    /// </summary>
    private static JsonNode? BuildCopy(JsonNode? node) => node switch
    {
        JsonObject o => new JsonObject(o.Select(p => KeyValuePair.Create(p.Key, BuildCopy(p.Value)))),
        JsonArray a => new JsonArray([.. a.Select(BuildCopy)]),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => JsonValue.Create(v.GetValue<string>()),
        JsonValue v when v.GetValueKind() == JsonValueKind.Number && long.TryParse(v.ToJsonString(), out var l) => JsonValue.Create(l),
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonValue.Create(v.GetValue<double>()),
        _ => node?.DeepClone(),
    };

    private sealed class Recorder : TimerWheel.ITimed
    {
        public List<long> Fired { get; } = [];

        public void OnDue(long due) => Fired.Add(due);
    }

    /// <summary>
    /// Can be constructed and passed around freely; it fails only when a serializer reads Value,
    /// which places the error in the encoding step.
    /// </summary>
    private sealed class Unwritable
    {
        public string Value => throw new InvalidOperationException("not encodable");
    }
}
