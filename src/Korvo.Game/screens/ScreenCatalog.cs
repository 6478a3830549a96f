using Korvo.Platform;

namespace Korvo.Game.Screens;

/// <summary>Every screen design of the game, registered with a host before the first screen loads.</summary>
public static class ScreenCatalog
{
    public static void RegisterAll(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Screens.Register(new SplaceScreen());
        host.Screens.Register(new LoginScreen());
        host.Screens.Register(new GameSelectionScreen());
        host.Screens.Register(new LudoDashBoardScreen());
        host.Screens.Register(new LudoPlayScreen());
        host.Screens.Register(new TambolaPlayScreen());
        host.Screens.Register(new TambolaDashBoardScreen());
    }
}
