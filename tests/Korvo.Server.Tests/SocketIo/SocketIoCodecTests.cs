/*
 * Checks the Socket.IO packet text in both directions without a server or a connection. Decoding
 * is fed valid and malformed lines, and encoding is compared character by character, with binary
 * data returned apart from the text.
 */
using System.Text;
using System.Text.Json.Nodes;
using Korvo.SocketIo;

namespace Korvo.Server.Tests.SocketIo;

public class SocketIoCodecTests
{
    /// <summary>
    /// The parts come in a fixed order, all but the type optional: type digit, attachment count
    /// with a dash, namespace with a comma, id, JSON. So 213["hb"] is type 2 with id 13, and
    /// 2/admin,7["x",1] is type 2 in /admin with id 7. A missing namespace reads as "/".
    /// </summary>
    [Theory]
    [InlineData("0", SocketIoPacketType.Connect, "/", null, null)]
    [InlineData("0/,", SocketIoPacketType.Connect, "/", null, null)]
    [InlineData("0{\"token\":\"x\"}", SocketIoPacketType.Connect, "/", null, "{\"token\":\"x\"}")]
    [InlineData("0/admin,{\"a\":1}", SocketIoPacketType.Connect, "/admin", null, "{\"a\":1}")]
    [InlineData("0/admin", SocketIoPacketType.Connect, "/admin", null, null)]
    [InlineData("1", SocketIoPacketType.Disconnect, "/", null, null)]
    [InlineData("1/admin,", SocketIoPacketType.Disconnect, "/admin", null, null)]
    [InlineData("2[\"req\",{\"en\":\"SP\"}]", SocketIoPacketType.Event, "/", null, "[\"req\",{\"en\":\"SP\"}]")]
    [InlineData("2/,[\"hb\",{}]", SocketIoPacketType.Event, "/", null, "[\"hb\",{}]")]
    [InlineData("213[\"hb\"]", SocketIoPacketType.Event, "/", 13L, "[\"hb\"]")]
    [InlineData("2/admin,7[\"x\",1]", SocketIoPacketType.Event, "/admin", 7L, "[\"x\",1]")]
    [InlineData("35[\"ok\"]", SocketIoPacketType.Ack, "/", 5L, "[\"ok\"]")]
    [InlineData("51-[\"up\",{\"_placeholder\":true,\"num\":0}]", SocketIoPacketType.BinaryEvent, "/", null, "[\"up\",{\"_placeholder\":true,\"num\":0}]")]
    public void DecodesValidPackets(string text, SocketIoPacketType type, string nsp, long? id, string? json)
    {
        // The decoder's error text doubles as the assertion message, so a failing case says why it
        // was refused.
        Assert.True(SocketIoCodec.TryDecode(text, out var p, out var error), error);
        Assert.Equal(type, p!.Type);
        Assert.Equal(nsp, p.Namespace);
        Assert.Equal(id, p.Id);
        Assert.Equal(json, p.Data?.ToJsonString());
    }

    /// <summary>
    /// Bad input must give false and a reason, not an exception. The cases include an event without
    /// a name (2[]), one whose name is not a string (2[1,2]), cut-off JSON, a binary packet without
    /// a count, and a placeholder numbered 3 where only one attachment is announced.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("7")]
    [InlineData("x[]")]
    [InlineData("2")]
    [InlineData("2[]")]
    [InlineData("2[1,2]")]
    [InlineData("2{\"en\":1}")]
    [InlineData("2[\"req\",")]
    [InlineData("0[1]")]
    [InlineData("1{}")]
    [InlineData("3{}")]
    [InlineData("5[\"a\"]")]
    [InlineData("5x-[\"a\"]")]
    [InlineData("51-[\"a\",{\"_placeholder\":true,\"num\":3}]")]
    [InlineData("5999-[\"a\"]")]
    [InlineData("4")]
    public void RejectsMalformedPackets(string text)
    {
        Assert.False(SocketIoCodec.TryDecode(text, out _, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void EncodesNamespaceIdAndBinaryAttachments()
    {
        var (plain, none) = SocketIoCodec.Encode(SocketIoPacketType.Event, "/", null, new object?[] { "res", new JsonObject { ["en"] = "SP" } });
        Assert.Equal("2[\"res\",{\"en\":\"SP\"}]", plain);
        Assert.Empty(none);

        var bytes = Encoding.ASCII.GetBytes("abc");
        // The caller asks for a plain Ack, type 3; the byte array found inside the dictionary
        // turns it into type 6 with a count of 1.
        var (bin, attachments) = SocketIoCodec.Encode(SocketIoPacketType.Ack, "/admin", 12, new object?[] { "x", new Dictionary<string, object?> { ["file"] = bytes } });
        Assert.Equal("61-/admin,12[\"x\",{\"file\":{\"_placeholder\":true,\"num\":0}}]", bin);
        // The bytes themselves leave through the attachment list, while the text holds only a
        // placeholder with their index.
        Assert.Equal("abc", Encoding.ASCII.GetString(attachments.Single().Span));
    }
}
