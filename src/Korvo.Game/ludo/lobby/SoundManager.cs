using Korvo.Platform.Behaviours;
using Korvo.Platform.Services;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>
/// Plays the screen's sound effects through one audio source and switches the dashboards' music (the audio
/// source on the parent object) by the preference "SOUND" and <see cref="OnMusic"/>.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? Inst { get => ClientContext.Current.Get<SoundManager>(); set => ClientContext.Current.Set(value); }

    /// <summary>Screens whose music source this component leaves alone.</summary>
    private static readonly HashSet<string> ScreensWithoutMusicSwitch =
        new(StringComparer.Ordinal) { "TambolaPlay", "LudoPlay", "GameSelection", "Splace", "Login" };

    public AudioClip? DiceRoll;
    public AudioClip? TimeOut;
    public AudioClip? Timer;
    public AudioClip? MoveToken;
    public AudioClip? ButtonClick;
    public AudioClip? UserTurn;
    public AudioClip? TokenKill;
    public AudioClip? TokenSafe;
    public AudioClip? ReachHome;
    public List<AudioClip?> chatAudio = [];
    public AudioClip? EarlyFive;
    public AudioClip? TopLine;
    public AudioClip? BottomLine;
    public AudioClip? MiddleLine;
    public AudioClip? FourCorners;
    public AudioClip? FullHouse;

    public AudioSource? ThisAudio;
    public bool OnMusic = true;

    /// <summary>Whether the preference "SOUND" is on; a player who never changed it has sound.</summary>
    public static bool IsSoundOn => GamePrefs.GetInt("SOUND", 1) == 1;

    /// <summary>The music source: the audio player on the parent object.</summary>
    public AudioPlayer? Music => Node.Parent?.GetComponent<AudioPlayer>();

    /// <summary>The click every button plays first.</summary>
    public static void PlayClick() => Inst?.PlaySound(Inst.ButtonClick);

    protected override void Awake() => Inst = this;

    protected override void Start() => ThisAudio = GetComponent<AudioPlayer>()?.Source;

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    protected override void Update()
    {
        var screen = Host?.Screens.ActiveScreen;
        if (screen == null || ScreensWithoutMusicSwitch.Contains(screen))
        {
            return;
        }

        var music = Music;
        if (music != null)
        {
            music.Enabled = OnMusic && IsSoundOn;
        }
    }

    /// <summary>Plays <paramref name="clip"/> from its start on <see cref="ThisAudio"/> when "SOUND" is on.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (!IsSoundOn || ThisAudio == null)
        {
            return;
        }

        ThisAudio.Clip = clip;
        ThisAudio.Play();
    }
}
