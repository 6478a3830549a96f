/*
 * Runs the real client against a live server on the local machine and checks that it reconnects
 * and signs up exactly once for each lost connection. Each test runs against both kinds of peer,
 * which share the IPeer interface for dropping connections, muting heartbeats and counting.
 * ClientHarness.Pump drives the client until a condition holds or its time limit ends, so every
 * wait goes through it.
 */
using Korvo.Client.Tests.Support;
using Korvo.EndToEnd.Tests.Support;

namespace Korvo.EndToEnd.Tests;

/// <summary>The client's connection logic against real Socket.IO servers: our transport and the npm server.</summary>
public sealed class ConnectionPeerTests
{
    public static TheoryData<string> Peers => ["transport", "npm"];

    private static async Task<IPeer> StartPeerAsync(string kind) =>
        kind == "npm" ? await NodePeer.StartAsync() : await TransportPeer.StartAsync();

    /// <summary>
    /// The stored "guest" login lets the client sign up without any input, so the tests only wait
    /// for "GameSelection". Both address settings point at the peer's port.
    /// </summary>
    private static ClientHarness ReturningGuest(IPeer peer) => new(
        new ClientSettings
        {
            connType = ConnectionType.Websocket,
            ServerUrl = Config_Server.GameServerUrl("127.0.0.1", peer.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            allserver = ["http://127.0.0.1:" + peer.Port + "/", "", ""],
        },
        prefs: p => p.Set("ULT", "guest"),
        realSocket: true);

    [Theory]
    [MemberData(nameof(Peers))]
    public async Task A_dropped_connection_is_reopened_and_signs_up_again_once_per_reopen(string kind)
    {
        await using var peer = await StartPeerAsync(kind);
        using var h = ReturningGuest(peer);
        Assert.True(h.Pump(() => h.Screen == "GameSelection", 20), string.Join("\n", h.Logged));
        Assert.Equal((1, 1), (peer.Connections, peer.SignUps));

        for (var reopen = 1; reopen <= 2; reopen++)
        {
            await peer.DropAllAsync();
            // The first sign-up counts too, so reopen 1 expects 2 and reopen 2 expects 3.
            var expected = reopen + 1;
            Assert.True(h.Pump(() => peer.SignUps == expected, 20), $"reopen {reopen}: {peer.SignUps} sign-ups\n" + string.Join("\n", h.Logged));
            // The condition never holds, so the client simply runs on for the full time. A surplus
            // reconnect or sign-up would show up in the counts below.
            h.Pump(() => false, 4);
            // Compares what the peer received with what the client sent, so a sign-up sent twice
            // is noticed even if only one arrived.
            Assert.Equal((expected, expected, expected), (peer.Connections, peer.SignUps, h.SignUpsSent));
        }

        Assert.Equal("peer-user-1", GS.Inst.userinfo.ID);
    }

    [Theory]
    [MemberData(nameof(Peers))]
    public async Task Two_missed_heartbeats_close_and_reopen_the_connection(string kind)
    {
        await using var peer = await StartPeerAsync(kind);
        using var h = ReturningGuest(peer);
        Assert.True(h.Pump(() => h.Screen == "GameSelection", 20), string.Join("\n", h.Logged));
        // With heartbeats answered, the same idle running must not cause a reconnect; this is the
        // control for the next step.
        h.Pump(() => false, 12);
        Assert.Equal(1, peer.Connections);

        await peer.SetAnswerHeartbeatsAsync(false);
        Assert.True(h.Pump(() => SocketHandler.Inst.socketState == SocketState.Close, 20), string.Join("\n", h.Logged));
        // The number at the end of the logged text is the count of missed heartbeats.
        Assert.Contains("<Color=red>Ping server call missing>></Color>2", h.Logged);
        // Answers must be on again before the client reopens, or the new connection would miss its
        // heartbeats as well.
        await peer.SetAnswerHeartbeatsAsync(true);

        Assert.True(h.Pump(() => peer.Connections == 2 && peer.SignUps == 2, 20), string.Join("\n", h.Logged));
        // Runs on to show that the missed count does not carry over and close the new connection.
        h.Pump(() => false, 15);
        Assert.Equal((2, 2), (peer.Connections, peer.SignUps));
        Assert.True(SocketHandler.Inst.IsConnected());
    }
}
