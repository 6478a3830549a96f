using Korvo.Game.Core;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Services;

namespace Korvo.Game.Ludo.Match;

/// <summary>Plays the result clips of the Ludo and Tambola matches; the source is muted until a result is shown.</summary>
public sealed class WinningSound : Behaviour
{
    public static WinningSound? Inst { get => ClientContext.Current.Get<WinningSound>(); set => ClientContext.Current.Set(value); }

    public AudioSource? ThisAudio;
    public AudioClip? WinLudo;
    public AudioClip? LoseLudo;
    public AudioClip? winTambola;
    public AudioClip? LoseTambola;

    /// <summary>Whether the Tambola match shows its result (set by the Tambola match screen).</summary>
    public static Func<bool>? TambolaIsWinner { get => TambolaIsWinnerValue.Value; set => TambolaIsWinnerValue.Value = value; }

    private static readonly ContextValue<Func<bool>?> TambolaIsWinnerValue = new(() => null);

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        ThisAudio?.Stop();
        if (Inst == this)
        {
            Inst = null;
        }
    }

    protected override void Update()
    {
        if (ThisAudio == null)
        {
            return;
        }

        var screen = Host?.Screens.ActiveScreen;
        if (screen == "LudoPlay")
        {
            ThisAudio.Mute = GameManager.Inst is not { IsDestroyed: false, isWinner: true };
        }
        else if (screen == "TambolaPlay")
        {
            ThisAudio.Mute = TambolaIsWinner?.Invoke() != true;
        }
    }

    /// <summary>Plays <paramref name="clip"/> from its start when the preference "SOUND" is on.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (ThisAudio == null || GamePrefs.GetInt("SOUND", 1) != 1)
        {
            return;
        }

        ThisAudio.Clip = clip;
        ThisAudio.Play();
    }
}
