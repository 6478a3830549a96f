using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Server.Hosting;

public static class KorvoGameApplicationBuilderExtensions
{
    /// <summary>WebSockets and the game's endpoints (see <see cref="GameHttpEndpoints"/>) in the request pipeline.</summary>
    public static IApplicationBuilder UseKorvoGame(this IApplicationBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.Use(app.ApplicationServices.GetRequiredService<GameHttpEndpoints>().ServeAsync);
        return app;
    }
}
