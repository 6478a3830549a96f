/*
 * Registers four Socket.IO namespaces' worth of fixed behaviour on a test server's endpoint, so
 * that a client can provoke each transport feature by sending one event. Handlers are attached per
 * socket when it connects, and admission to "/secure" is decided before that from the auth data.
 * Register has to run on a server before clients connect to these namespaces, because nothing else
 * in this class adds them.
 */
using Korvo.Server.Hosting;
using Korvo.SocketIo;

namespace Korvo.Server.Tests.Support;

/// <summary>The "/test" and "/secure" namespaces the transport and interop tests talk to.</summary>
internal static class TestNamespace
{
    public static void Register(GameServer server)
    {
        var io = server.SocketIo;
        io.Of("/test").OnConnection(socket =>
        {
            // The arguments are copied into a new list, so the acknowledgement returns the same
            // values in the same order.
            socket.On("echo", e => e.Ack([.. e.Args]));
            socket.On("echo-all", e => e.Ack([.. e.Args]));
            socket.On("bin", e =>
            {
                // Only the first argument is used, and it must be binary; the bytes 1, 2, 3 come
                // back as 3, 2, 1.
                var data = e.GetBinary(e.Args[0])!;
                socket.Emit("bin", data.Reverse().ToArray());
            });
            // The task is discarded so that the handler returns at once instead of waiting up to
            // ten seconds for the client's answer.
            socket.On("ask", e => { _ = AskAsync(e.Socket); });
            socket.On("kick", _ => socket.Disconnect());
            socket.On("drop", _ => socket.Connection.Close("forced close"));
        });
        io.Of("/greet").OnConnection(socket => socket.Emit("welcome", "hi"));
        // Returning null admits the client; a returned text refuses it, which is also what happens
        // when no token is sent.
        io.Of("/secure").Use(s => (string?)s.Auth["token"] == "letmein" ? null : "not allowed");
    }

    private static async Task AskAsync(SocketIoSocket socket)
    {
        try
        {
            var answer = await socket.EmitWithAckAsync("question", TimeSpan.FromSeconds(10), "q");
            socket.Emit("answer", answer[0]);
        }
        catch (Exception ex) when (ex is TimeoutException or OperationCanceledException or InvalidOperationException)
        {
            // The client left or never answered; the test waiting for "answer" reports it.
        }
    }
}
