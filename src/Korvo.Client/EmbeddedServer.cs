using System.Net;
using Korvo.Game.Core;
using Korvo.Server.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Korvo.Client;

/// <summary>
/// The game server inside the client: started on the configured loopback address unless a server already
/// answers there ("ping").
/// </summary>
public static class EmbeddedServer
{
    /// <summary>True when a game server answers GET base + "ping" with "true".</summary>
    public static async Task<bool> AnswersAsync(string baseUrl, TimeSpan timeout)
    {
        try
        {
            using var http = new HttpClient { Timeout = timeout };
            var body = await http.GetStringAsync(new Uri(new Uri(baseUrl), "ping")).ConfigureAwait(false);
            return body.Contains("true", StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or UriFormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Starts a server on the host and port of <paramref name="baseUrl"/> when nothing answers there and the host
    /// is this machine; null when one already answers (or the address is not local).
    /// </summary>
    public static async Task<GameServer?> EnsureAsync(string baseUrl, IConfiguration configuration, ILoggerFactory? loggerFactory)
    {
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri))
        {
            GameLog.Error("server address '" + baseUrl + "' is not a URL; no server started");
            return null;
        }

        if (await AnswersAsync(baseUrl, TimeSpan.FromSeconds(1)).ConfigureAwait(false))
        {
            GameLog.Log("game server already running at " + baseUrl);
            return null;
        }

        if (!IsLocal(uri.Host))
        {
            GameLog.Log("game server " + baseUrl + " does not answer yet; it is not on this machine, so none is started");
            return null;
        }

        try
        {
            var server = await GameServer.StartAsync(new GameServerOptions
            {
                Host = uri.Host == "localhost" ? "127.0.0.1" : uri.Host,
                Port = uri.Port,
                Configuration = configuration,
                LoggerFactory = loggerFactory,
            }).ConfigureAwait(false);
            GameLog.Log("embedded game server listening at " + server.BaseUrl);
            return server;
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or System.Net.Sockets.SocketException
            or UnauthorizedAccessException)
        {
            // The game still starts and keeps trying to reach a server at that address.
            GameLog.Error("embedded game server could not start at " + baseUrl + ": " + ex.Message);
            return null;
        }
    }

    private static bool IsLocal(string host) =>
        host == "localhost" || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
}
