using Korvo.Server.Game;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Hosting;

/// <summary>
/// The game loop as a hosted service. On start (before the web server listens) it creates the modules, lets them
/// register on the game thread and connects the Socket.IO sessions; on stop (after the web server stopped) it
/// disposes the modules on the game thread and ends the loop.
/// </summary>
public sealed class GameLoopService(
    IServiceProvider services,
    IEnumerable<GameModuleRegistration> registrations,
    GameContext context,
    GameSocketGateway gateway,
    ILoggerFactory loggers) : IHostedService
{
    private readonly ILogger _log = loggers.CreateLogger("Korvo.Server");
    private readonly List<IGameModule> _modules = [];
    private int _started;
    private int _stopped;

    /// <summary>The game modules, in registration order (use their state on the game thread).</summary>
    public IReadOnlyList<IGameModule> Modules => _modules;

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
        {
            return;
        }

        _modules.AddRange(registrations.Select(r => r.Create(services)));
        await context.Loop.InvokeAsync(() =>
        {
            foreach (var m in _modules)
            {
                m.Register(context);
            }
        }).ConfigureAwait(false);
        gateway.Attach();
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1)
        {
            return;
        }

        await context.Loop.InvokeAsync(() =>
        {
            foreach (var m in _modules.OfType<IDisposable>())
            {
                try
                {
                    m.Dispose();
                }
                catch (Exception ex)
                {
                    _log.LogError(ex, "Stopping module {Module} failed", m.GetType().Name);
                }
            }
        }).ConfigureAwait(false);
        context.Loop.Dispose();
    }
}
