using Korvo.Platform.Behaviours;
using Korvo.Platform.Services;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>
/// An audio source attached to an object: enabling the component enables the source (and starts it when it plays
/// on enable), disabling or destroying it stops it.
/// </summary>
public sealed class AudioPlayer : Behaviour
{
    public AudioSource? Source;

    protected override void OnEnable()
    {
        if (Source != null)
        {
            Source.Enabled = true;
        }
    }

    protected override void OnDisable()
    {
        if (Source != null)
        {
            Source.Enabled = false;
        }
    }

    protected override void OnDestroy() => Source?.Stop();
}
