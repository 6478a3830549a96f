/*
 * Drives the socket handler over a fake socket that can open, drop, fail and stop answering
 * heartbeats on request. The host's clock is advanced by hand, so reconnects and heartbeat
 * timeouts are checked without real waiting. Connection tests count calls to the socket and
 * re-sign-in requests together, because a reconnect must cause one of each. The remaining tests
 * cover what is logged and emitted on sending, how received text is parsed, and how a reopen
 * changes the stored pause mark.
 */
using System.Text.Json.Nodes;
using Korvo.Client.Tests.Support;

namespace Korvo.Client.Tests.Core;

public sealed class SocketHandlerTests
{
    [Fact]
    public void Start_up_connects_once_and_the_first_open_asks_for_no_re_sign_in()
    {
        using var h = new ClientHarness();
        var reSignIns = 0;
        // The subscription is static and would outlive the test, so it is removed in the finally
        // block even when an assertion fails.
        SocketHandler.AddOnSocketOpenCustomCall(Count);
        try
        {
            // No connection is attempted in the first 2.4 seconds. The three seconds after the
            // connect then show that no second attempt follows an open socket.
            h.Host.Advance(2.4);
            Assert.Equal(0, h.Socket.ConnectCalls);
            h.Connect();
            h.Host.Advance(3);
            Assert.Equal(1, h.Socket.ConnectCalls);
            Assert.Equal(0, reSignIns);
            Assert.Equal(Config_Server.Inst.ServerUrl, h.Socket.Url);
        }
        finally
        {
            SocketHandler.RemoveOnSocketOpenCustomCall(Count);
        }

        void Count() => reSignIns++;
    }

    [Fact]
    public void A_close_is_reconnected_and_each_reopen_asks_for_one_re_sign_in()
    {
        using var h = new ClientHarness();
        var reSignIns = 0;
        SocketHandler.AddOnSocketOpenCustomCall(Count);
        try
        {
            h.Connect();
            h.Socket.Drop();
            Assert.Equal(SocketState.Close, SocketHandler.Inst.socketState);
            Assert.True(h.Host.RunUntil(() => SocketHandler.Inst.IsConnected(), 5));
            // Extra frames give the re-sign-in request time to run after the socket reports open.
            // Two connects and one request are expected, since the first open asks for none.
            h.Host.StepFrames(2);
            Assert.Equal((2, 1), (h.Socket.ConnectCalls, reSignIns));

            h.Host.Advance(3);
            h.Socket.Drop();
            Assert.True(h.Host.RunUntil(() => SocketHandler.Inst.IsConnected(), 5));
            // A long wait after the second reopen would expose a duplicate reconnect or request.
            // The totals must stay at three connects and two requests.
            h.Host.Advance(6);
            Assert.Equal((3, 2), (h.Socket.ConnectCalls, reSignIns));
            // Reconnecting reuses the holder of the core objects; a second one under the root
            // would mean that start-up had been repeated.
            Assert.Single(h.Host.Root.Children, n => n.Name == CoreObjects.HolderName);
        }
        finally
        {
            SocketHandler.RemoveOnSocketOpenCustomCall(Count);
        }

        void Count() => reSignIns++;
    }

    [Fact]
    public void Failed_reconnect_attempts_are_repeated_until_one_opens()
    {
        using var h = new ClientHarness();
        h.Connect();
        // Keeps the next attempt hanging, so that the test itself can fail it and later open the
        // third one by hand.
        h.Socket.OpenOnConnect = false;
        h.Socket.Drop();
        Assert.True(h.Host.RunUntil(() => h.Socket.ConnectCalls == 2, 5));
        h.Socket.Fail("refused");
        Assert.Equal(SocketState.Error, SocketHandler.Inst.socketState);
        Assert.True(h.Host.RunUntil(() => h.Socket.ConnectCalls == 3, 5));
        h.Socket.Open();
        h.Host.StepFrames();
        Assert.True(SocketHandler.Inst.IsConnected());
    }

    [Fact]
    public void Two_unanswered_heartbeats_close_the_connection_which_is_then_reopened()
    {
        using var h = new ClientHarness();
        h.Connect();
        h.Host.Advance(20);
        Assert.Equal(0, h.Socket.CloseCalls);
        var beats = h.Socket.Emitted.Count(e => e.Event == "hb");
        // Twenty seconds of answered heartbeats give three or four beats and no close. The exact
        // count depends on where the first beat falls.
        Assert.InRange(beats, 3, 4);

        h.Socket.AnswerHeartbeats = false;
        h.Socket.Res("{\"en\":\"RTS\",\"data\":{}}");
        Assert.True(h.Host.RunUntil(() => h.Socket.Emitted.Count(e => e.Event == "hb") > beats, 6));
        // Timing starts at the first beat that gets no answer, not at the moment answers are
        // switched off, which may lie between two beats.
        var firstMissed = h.Host.Time.RealtimeSinceStartup;
        Assert.True(h.Host.RunUntil(() => h.Socket.CloseCalls == 1, 12));
        // The close must come ten seconds after that beat, within a tenth. The log line ends in
        // the miss count, 2, and the counter is back at 0 so that the next connection starts
        // without misses.
        Assert.InRange(h.Host.Time.RealtimeSinceStartup - firstMissed, 9.9, 10.1);
        Assert.Contains(h.Logged, l => l == "<Color=red>Ping server call missing>></Color>2");
        Assert.Equal(0, SocketHandler.Inst.pingMissCounter);

        h.Socket.AnswerHeartbeats = true;
        Assert.True(h.Host.RunUntil(() => SocketHandler.Inst.IsConnected() && h.Socket.ConnectCalls == 2, 5));
    }

    [Theory]
    [InlineData(SocketState.None)]
    [InlineData(SocketState.Connecting)]
    [InlineData(SocketState.Close)]
    [InlineData(SocketState.Error)]
    public void Close_does_nothing_unless_connected(SocketState state)
    {
        using var h = new ClientHarness();
        SocketHandler.Inst.socketState = state;
        SocketHandler.Inst.Close();
        Assert.Equal(0, h.Socket.CloseCalls);
    }

    [Fact]
    public void Connect_does_nothing_while_running()
    {
        using var h = new ClientHarness();
        h.Connect();
        // A received message puts the handler in the Running state, the state in which Connect
        // must make no second call.
        h.Socket.Res("{\"en\":\"RTS\",\"data\":{}}");
        Assert.Equal(SocketState.Running, SocketHandler.Inst.socketState);
        SocketHandler.Inst.Connect();
        Assert.Equal(1, h.Socket.ConnectCalls);
    }

    [Fact]
    public void Sent_sign_up_is_logged_with_its_secrets_starred_and_emitted_with_them()
    {
        using var h = new ClientHarness();
        var ev = new JsonObject
        {
            ["en"] = "SP",
            ["data"] = new JsonObject { ["SerialNumber"] = "g-secret", ["oft"] = "fb-secret", ["password"] = "1234", ["un"] = "Ann" },
        };

        SocketHandler.Inst.SendData(ev);

        // The starred text is for the log alone. The emitted event must still carry the real
        // values, so masking may not alter the object that is sent.
        var line = Assert.Single(h.Logged, l => l.StartsWith("<color=blue>SEND : </color> : ", StringComparison.Ordinal));
        Assert.DoesNotContain("secret", line, StringComparison.Ordinal);
        Assert.DoesNotContain("1234", line, StringComparison.Ordinal);
        Assert.Contains("\"un\":\"Ann\"", line, StringComparison.Ordinal);
        Assert.Contains("Time => ", line, StringComparison.Ordinal);
        var sent = Assert.Single(h.Socket.Emitted, e => e.Event == "req").Argument;
        Assert.Equal("fb-secret", sent["data"]!["oft"]!.GetValue<string>());
    }

    /// <summary>
    /// The argument may be an object or a string that contains an object's JSON, and both are
    /// delivered. Plain text and an array are dropped without reaching subscribers, and the
    /// connection stays up.
    /// </summary>
    [Theory]
    [InlineData("{\"en\":\"RTS\",\"data\":{}}", true)]
    [InlineData("\"{\\\"en\\\":\\\"RTS\\\",\\\"data\\\":{}}\"", true)]
    [InlineData("\"not json\"", false)]
    [InlineData("[1,2]", false)]
    public void Res_is_parsed_from_its_trimmed_text(string argument, bool delivered)
    {
        using var h = new ClientHarness();
        h.Connect();
        var got = new List<JsonObject>();
        SocketHandler.AddOnSocketResponse(got.Add);
        try
        {
            h.Socket.Raise("res", JsonNode.Parse(argument));
        }
        finally
        {
            // Removal works although got.Add is written anew, because two delegates for the same
            // method on the same list are equal.
            SocketHandler.RemoveOnSocketResponse(got.Add);
        }

        Assert.Equal(delivered ? 1 : 0, got.Count);
        Assert.Equal(SocketState.Running, SocketHandler.Inst.socketState);
    }

    /// <summary>
    /// A reopen on the dashboard or in a match turns T into F, the value that lets a later sign-up
    /// reply rejoin a running table. On game selection the mark stays T.
    /// </summary>
    [Theory]
    [InlineData("LudoDashBoard", "F")]
    [InlineData("LudoPlay", "F")]
    [InlineData("GameSelection", "T")]
    public void A_reopen_outside_the_sign_in_screens_marks_the_pause_as_over(string screen, string appPause)
    {
        // The mark is placed in the preferences while the harness is built, before the first
        // connection, so the F seen later must have been written during the run.
        using var h = new ClientHarness(prefs: p => p.Set("APP_PAUSE", "T"));
        h.Connect();
        h.Host.Screens.LoadScreen(screen);
        h.Host.StepFrames();
        h.Socket.Drop();
        Assert.True(h.Host.RunUntil(() => SocketHandler.Inst.IsConnected(), 5));
        h.Host.StepFrames();

        Assert.Equal(appPause, GamePrefs.GetString("APP_PAUSE"));
    }
}
