/*
 * Checks SocketIoGameSocket without a server: the URL conversion by its results, and Connect by
 * the order of the events it raises for a URL it cannot use.
 */
namespace Korvo.Client.Tests.Core;

public sealed class SocketIoGameSocketTests
{
    [Theory]
    [InlineData("ws://10.0.0.5:4000/socket.io/?EIO=4&transport=websocket", "http://10.0.0.5:4000/", "/socket.io")]
    [InlineData("wss://play.example:443/socket.io/", "https://play.example/", "/socket.io")]
    [InlineData("http://127.0.0.1:3011", "http://127.0.0.1:3011/", "/socket.io")]
    public void Game_server_url_becomes_the_library_address_and_path(string url, string address, string path)
    {
        // The expected address loses the query and the default port 443, and a URL without a path
        // gets /socket.io.
        var uri = SocketIoGameSocket.ToSocketIoUri(url, out var p);
        Assert.Equal((address, path), (uri.ToString(), p));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    public void An_unusable_url_reports_an_error_then_a_close(string url)
    {
        var reports = new List<string>();
        // The delegate runs an action as soon as it gets it, so the test can check the reports
        // without waiting.
        using var socket = new SocketIoGameSocket(a => a()) { Url = url };
        socket.Errored += _ => reports.Add("error");
        socket.Closed += _ => reports.Add("close");

        socket.Connect();

        Assert.Equal(["error", "close"], reports);
        Assert.False(socket.Connected);
    }
}
