/*
 * Answers requests as middleware that UseKorvoGame puts in the pipeline. ServeAsync compares the
 * path exactly and case-sensitively, and passes whatever it does not answer to the next delegate,
 * including a /chooseServer request that is not a GET. It keeps no state between requests beyond
 * its injected services.
 */
using System.Text.Json.Nodes;
using Korvo.Json;
using Korvo.SocketIo;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;

namespace Korvo.Server.Hosting;

/// <summary>The server's HTTP side: the Socket.IO endpoint (/socket.io/), /ping and /chooseServer.</summary>
public sealed class GameHttpEndpoints(SocketIoServer io, IOptions<ServerSettings> settings)
{
    public async Task ServeAsync(HttpContext http, RequestDelegate next)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(next);
        var path = http.Request.Path.Value ?? "";
        if (path is "/socket.io/" or "/socket.io")
        {
            await io.HandleAsync(http).ConfigureAwait(false);
        }
        else if (path == "/ping")
        {
            http.Response.ContentType = "text/plain";
            await http.Response.WriteAsync("true").ConfigureAwait(false);
        }
        else if (path == "/chooseServer" && HttpMethods.IsGet(http.Request.Method))
        {
            var s = settings.Value;
            // A configured public host wins. Otherwise the client gets the local address its
            // connection arrived on, or the request's Host header when the connection has none.
            var host = s.PublicHost is { Length: > 0 } h ? h
                : UrlHost.Format(http.Connection.LocalIpAddress?.ToString() ?? http.Request.Host.Host);
            var port = s.PublicPort ?? http.Connection.LocalPort;
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync(JsJson.Serialize(new JsonObject { ["host"] = host, ["port"] = port })).ConfigureAwait(false);
        }
        else
        {
            await next(http).ConfigureAwait(false);
        }
    }
}
