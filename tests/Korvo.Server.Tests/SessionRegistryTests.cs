/*
 * Checks that binding a session to a second account raises the same Disconnected event for the
 * first account as removing the session does.
 */
using Korvo.Server.Game;

namespace Korvo.Server.Tests;

public sealed class SessionRegistryTests
{
    [Fact]
    public void Signing_in_as_another_account_ends_the_first_account_as_a_disconnect_does()
    {
        var sessions = new SessionRegistry();
        var departed = new List<string>();
        // As the table modules tell a real departure from a reconnect.
        sessions.Disconnected += s =>
        {
            if (s.AccountId is { } id && sessions.FindByAccount(id) is null)
            {
                departed.Add(id);
            }
        };
        var socket = new Session("s1", (_, _) => { });
        sessions.Add(socket);
        sessions.Bind(socket, "A");
        socket.Items["table"] = "t1";

        sessions.Bind(socket, "A"); // a repeated sign-up as the same account changes nothing
        Assert.Empty(departed);

        // The event must fire while the session still carries A but the lookup for A already
        // fails, otherwise the handler above would record nothing. The session's items go too, so
        // B does not inherit A's table.
        sessions.Bind(socket, "B");
        Assert.Equal(["A"], departed);
        Assert.Null(sessions.FindByAccount("A"));
        Assert.Same(socket, sessions.FindByAccount("B"));
        Assert.Empty(socket.Items);

        sessions.Remove(socket);
        Assert.Equal(["A", "B"], departed);
    }
}
