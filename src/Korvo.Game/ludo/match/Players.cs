using Korvo.Game.Core;
using Korvo.Game.Ludo.Lobby;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Match;

/// <summary>One seat panel: the seat index and colour it shows, the player's name, dice, turn pointer and ring.</summary>
public sealed class Players : Behaviour
{
    public static Players Inst { get => ClientContext.Current.Get<Players>()!; set => ClientContext.Current.Set(value); }

    public int SeatIndex;
    public string tokenColor = "";
    public LudoHomeController? PlayerHome;
    public Text? UserName;
    public Button? Dice;
    public Node? Arrow;
    public Node? autobutton;
    public Image? timerFill;
    public Image? mainBg;
    public Image? innerBg;
    public Image? token;
    public Image? msgBox;
    public Text? BubbleText;
    public Image? EmojiShow;
    public Image? ProfilePicture;
    public bool LowRatio;
    public string PlayerID = "";

    /// <summary>Name of the clip of the seat's turn sound.</summary>
    public const string TurnClip = "PlayerTurn";

    /// <summary>The seat's dice behaviour.</summary>
    public LudoDice? DiceOf => Dice?.GetComponent<LudoDice>();

    protected override void Awake()
    {
        Inst = this;
        if (GS.Inst.gameType == GS.GameType.OFFLINELOCAL)
        {
            autobutton?.SetActive(false);
        }
    }

    public void GeneRatePlayer()
    {
        var template = GameManager.Inst.PlayerPref;
        if (PlayerHome == null || template == null)
        {
            GameLog.Error("Seat " + SeatIndex + " has no home to create tokens in");
            return;
        }

        PlayerHome.GeneratePlayer(template);
    }

    /// <summary>The seat's turn sound, played when a turn of this seat starts and "SOUND" is on.</summary>
    public void PlayTurnSound()
    {
        if (SoundManager.IsSoundOn)
        {
            GetComponent<AudioPlayer>()?.Source?.Play();
        }
    }

    public void ShowArrow(bool show) => Arrow?.SetActive(show);

    public void ShowTimer(bool show)
    {
        if (timerFill != null)
        {
            timerFill.Enabled = show;
        }
    }

    /// <summary>Shows or hides the dice picture (the dice stays tappable only while shown).</summary>
    public void ShowDicePicture(bool show)
    {
        var image = Dice?.GetComponent<Image>();
        if (image != null)
        {
            image.Enabled = show;
        }
    }

    /// <summary>The picture the dice shows.</summary>
    public Image? DiceImage => Dice?.GetComponent<Image>();
}
