using Korvo.Platform.Behaviours;
using Korvo.Platform.Services;

namespace Korvo.Game.Tambola.Match;

/// <summary>The voice that reads out each called number: entry i − 1 of <see cref="numberAudio"/> speaks i.</summary>
public sealed class NumberSoundGenerate : Behaviour
{
    public static NumberSoundGenerate? Inst { get => ClientContext.Current.Get<NumberSoundGenerate>(); set => ClientContext.Current.Set(value); }

    public List<AudioClip?> numberAudio = [];
    public AudioSource? ThisAudio;
    public bool OnMusic = true;

    protected override void Awake()
    {
        Inst = this;
        ThisAudio ??= GetComponent<Ludo.Lobby.AudioPlayer>()?.Source;
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>The clip of <paramref name="number"/> when there is one.</summary>
    public void PlayNumber(int number)
    {
        if (number >= 1 && number <= numberAudio.Count)
        {
            PlaySound(numberAudio[number - 1]);
        }
    }

    /// <summary>Plays <paramref name="clip"/> (cutting off the last) while the preference "SOUND" is 1.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (GamePrefs.GetInt("SOUND", 1) != 1 || ThisAudio == null)
        {
            return;
        }

        ThisAudio.Clip = clip;
        ThisAudio.Play();
    }
}
