using Korvo.Platform.Behaviours;
using Korvo.Platform.Screens;

namespace Korvo.Game.Core;

/// <summary>The splash screen's own component: it only turns the screen to portrait when the screen loads.</summary>
public sealed class SplashScreen : Behaviour
{
    protected override void Awake()
    {
        if (Host != null)
        {
            Host.Orientation = Orientation.Portrait;
        }
    }
}
